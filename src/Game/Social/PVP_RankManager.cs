using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// The PVP ranking screen: each time it is shown it loads the PVP list and fills the player's own
/// row (rank and today's score) and the rows of the players with a score, at most 100.
/// </summary>
public sealed class PVP_RankManager : Behaviour
{
    public RankItem? myRankObject;
    public RankItem[] RankObjects = [];
    public SceneObject? LoadingText;

    /// <summary>The list's scroll view: sized to the rows shown, back at the top after each load.</summary>
    public ScrollRect? ListScroll;
    public float RowHeight = 96f;

    /// <summary>Rows shown by the last load.</summary>
    public int ShownRows { get; private set; }

    /// <summary>Loads finished since the scene started (tests wait for them).</summary>
    public int Loads { get; private set; }

    protected override void OnEnable() => StartCoroutine(Load());

    private IEnumerator<Wait> Load()
    {
        myRankObject?.Owner.SetActive(false);
        foreach (var row in RankObjects)
            row.Owner.SetActive(false);
        ShownRows = 0;
        LoadingText?.SetActive(true);

        var list = RankingList.Parse("");
        if (GameServerLink.Api is { } api)
        {
            var task = api.GetPvpRankingAsync();
            yield return Wait.For(task);
            if (task.IsCompletedSuccessfully)
                list = task.Result;
        }

        var data = DataController.Instance;
        var nick = SmartSecurity.GetString("nick");
        var own = list.OwnRank(nick) is { } rank && data.score >= 1 ? rank : "-";
        myRankObject?.ShowScore(own, nick, data.score.ToString(System.Globalization.CultureInfo.InvariantCulture), StageRanking.OwnEquipment(data));

        var shown = 0;
        foreach (var piece in list.Rows)
        {
            if (shown == RankObjects.Length)
                break;
            // A row that cannot be read is left out; the scored rows end at the first without a score.
            if (ServerProtocol.ParsePvpRow(piece) is not { } row || !PvpOpponent.IsNickname(row.Nickname))
                continue;
            if (!row.HasScore)
                break;
            RankObjects[shown++].ShowScore(row.Rank, row.Nickname, row.Score, row.Equipment);
        }
        ShownRows = shown;
        if (ListScroll is not null)
        {
            ListScroll.ContentHeight = shown * RowHeight;
            ListScroll.ScrollToTop();
        }
        LoadingText?.SetActive(false);
        Loads++;
    }
}
