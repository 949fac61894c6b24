using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// The stage ranking screen: each time it is shown it loads the server's list and fills the
/// player's own row and the rows for ranks 1 to 100. The own rank found is kept as "myRank".
/// </summary>
public sealed class RankManager : RankScreen
{
    public string[] MapNames = Stages.StagePosition.MapNames;

    protected override IEnumerator<Wait> Load() => WebRequest();

    /// <summary>Loads and fills the screen.</summary>
    public IEnumerator<Wait> WebRequest()
    {
        Begin();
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
        Finish(count);
    }
}
