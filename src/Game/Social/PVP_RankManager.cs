using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// The PVP ranking screen: each time it is shown it loads the PVP list and fills the player's own
/// row (rank and today's score) and the rows of the players with a score, at most 100.
/// </summary>
public sealed class PVP_RankManager : RankScreen
{
    protected override IEnumerator<Wait> Load()
    {
        Begin();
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
        Finish(shown);
    }
}
