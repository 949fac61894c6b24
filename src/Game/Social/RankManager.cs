using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// The stage ranking screen: each time it is shown it loads the server's list and fills the
/// player's own row and the rows for ranks 1 to 100. The own rank found is kept as "myRank".
/// </summary>
public sealed class RankManager : Behaviour
{
    public RankItem? myRankObject;
    public RankItem[] RankObjects = [];
    public SceneObject? LoadingText;
    public string[] MapNames = Stages.StagePosition.MapNames;

    /// <summary>The list's scroll view: sized to the rows shown, back at the top after each load.</summary>
    public ScrollRect? ListScroll;
    public float RowHeight = 96f;

    /// <summary>Rows shown by the last load.</summary>
    public int ShownRows { get; private set; }

    /// <summary>Loads finished since the scene started (tests wait for them).</summary>
    public int Loads { get; private set; }

    protected override void OnEnable() => StartCoroutine(WebRequest());

    /// <summary>Loads and fills the screen.</summary>
    public IEnumerator<Wait> WebRequest()
    {
        myRankObject?.Owner.SetActive(false);
        foreach (var row in RankObjects)
            row.Owner.SetActive(false);
        ShownRows = 0;
        LoadingText?.SetActive(true);

        var list = RankingList.Parse("");
        var asked = OwnRank.Ask();
        if (GameServerLink.Api is { } api)
        {
            var task = api.GetStageRankingAsync();
            yield return Wait.For(task);
            list = task.Result;
        }

        var data = DataController.Instance;
        var nick = SmartSecurity.GetString("nick");
        // A failed load shows "-" without forgetting the rank the chat colours messages by.
        var stored = StageRanking.OwnRankToStore(list, nick);
        OwnRank.Keep(asked, stored);
        var own = stored ?? "-";
        myRankObject?.Show(own, nick, data.lastHuntIndex, StageRanking.OwnEquipment(data));

        var rows = StageRanking.ShownRowsOf(list);
        var count = Math.Min(rows.Count, RankObjects.Length);
        for (var i = 0; i < count; i++)
        {
            var r = rows[i];
            RankObjects[i].Show(r.Rank, r.Nickname, r.HuntIndex, r.Equipment);
        }
        ShownRows = count;
        if (ListScroll is not null)
        {
            ListScroll.ContentHeight = count * RowHeight;
            ListScroll.ScrollToTop();
        }
        LoadingText?.SetActive(false);
        Loads++;
    }
}
