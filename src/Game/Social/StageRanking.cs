using System.Globalization;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>The stage ranking's texts and readings, as pure functions.</summary>
public static class StageRanking
{
    /// <summary>Rows the ranking screen shows.</summary>
    public const int ShownRows = 100;

    /// <summary>"메마른 황무지 3 - 35" for stage position 1234; the seventh map counts its levels on from 1.</summary>
    public static string StageText(int h) =>
        StagePosition.ShownMapName(h) + " " + StagePosition.ShownLevel(h).ToString(CultureInfo.InvariantCulture)
        + " - " + StagePosition.StageNumber(h).ToString(CultureInfo.InvariantCulture);

    /// <summary>"(1235 Stage)" for stage position 1234.</summary>
    public static string StageNumberText(int h) => "(" + (h + 1).ToString(CultureInfo.InvariantCulture) + " Stage)";

    /// <summary>
    /// The rows of a list answer the screen can show: rows that lack a field, hold a number that
    /// does not parse or a stage outside the game are skipped; at most <see cref="ShownRows"/>.
    /// </summary>
    public static List<StageRankRow> ShownRowsOf(RankingList list)
    {
        var rows = new List<StageRankRow>(Math.Min(ShownRows, list.Rows.Count));
        foreach (var piece in list.Rows)
        {
            if (rows.Count == ShownRows)
                break;
            if (ServerProtocol.ParseStageRow(piece) is { } row && row.HuntIndex is >= StagePosition.MinIndex and <= StagePosition.MaxIndex)
                rows.Add(row);
        }
        return rows;
    }

    /// <summary>Whether the answer is a ranking list at all (its two leading pieces), rather than a failed request.</summary>
    public static bool IsList(RankingList list) => list.Body.Split(ServerProtocol.RowSeparator).Length >= 3;

    /// <summary>
    /// The own rank to keep as "myRank": the rank text, "-" when the list has no row for the
    /// nickname, null when the answer is no list (a failed request leaves the stored rank alone).
    /// </summary>
    public static string? OwnRankToStore(RankingList list, string nickname) =>
        IsList(list) ? list.OwnRank(nickname) ?? "-" : null;

    /// <summary>
    /// <see cref="OwnRankToStore(RankingList, string)"/> read straight from the answer text, without
    /// cutting it into rows: the chat does this every minute and keeps nothing else of the list.
    /// </summary>
    public static string? OwnRankToStore(string body, string nickname)
    {
        var span = body.AsSpan();
        var piece = 0;
        var start = 0;
        while (true)
        {
            var end = span[start..].IndexOf(ServerProtocol.RowSeparator);
            if (end < 0)
                return piece >= 2 ? "-" : null; // the text after the last "#" is no row
            var row = span.Slice(start, end);
            if (piece >= 2 && nickname.Length > 0)
            {
                var first = row.IndexOf(ServerProtocol.FieldSeparator);
                if (first > 0)
                {
                    var rest = row[(first + 1)..];
                    var second = rest.IndexOf(ServerProtocol.FieldSeparator);
                    var nick = second < 0 ? rest : rest[..second];
                    if (nick.SequenceEqual(nickname))
                        return row[..first].ToString();
                }
            }
            piece++;
            start += end + 1;
        }
    }

    /// <summary>The four worn items with their upgrade counts, as the player's own row shows them.</summary>
    public static WornEquipment OwnEquipment(DataController d)
    {
        var sword = d.mySwordIndex;
        var ring = d.myRingIndex;
        var pendant = d.myPendantIndex;
        var earring = d.myEarringIndex;
        return new WornEquipment(
            sword, UpCount("sword_up", sword), ring, UpCount("ring_up", ring),
            pendant, UpCount("pendant_up", pendant), earring, UpCount("earring_up", earring));
    }

    private static int UpCount(string family, int index) =>
        index < 0 ? 0 : SmartSecurity.GetInt(family + index.ToString(CultureInfo.InvariantCulture), 0);

    /// <summary>What a boss victory uploads: the furthest stage, the attack level as the tie-break, the worn items.</summary>
    public static StageRankUpload Upload(DataController d) =>
        new(SmartSecurity.GetString("nick"), d.lastHuntIndex, d.damageLevel, OwnEquipment(d), d.level, d.myCostumeIndex);
}
