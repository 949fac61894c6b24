/*
 * Player records are uploaded through the game client and checked in the ranking list that the
 * server returns. Both PvpRankUpAsync and GetPvpScoreAsync send a full record, but only the first
 * changes the score the server holds. The class shares one server, so the list also contains
 * players of other tests, and each test picks out its own rows by nickname. Record supplies the
 * uploaded values, for the settlement test of RewardTests as well.
 */
using IdleAngel.Game.ServerLink;

namespace IdleAngel.EndToEnd.Tests.ServerLink;

/// <summary>"pvp_my_score.php", "pvp_rankUp.php" and "pvp_user_data.php": the record goes up in
/// one order and comes back in the other, and the server's score is the one that counts.</summary>
public sealed class PvpTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    /// <summary>
    /// Apart from the two zeros the values all differ, so slots that were swapped or shifted in
    /// transit would break the comparison.
    /// </summary>
    private static readonly WornEquipment Worn = new(14, 250, 3, 0, -1, 0, 7, 12);

    /// <summary>
    /// Callers vary only what their test checks; the rest stays fixed so that expected rows can be
    /// written out as literals.
    /// </summary>
    internal static PvpRecord Record(string nickname, int score, int level = 77, float totalDamage = 1.5e20f) => new(
        nickname, level, totalDamage, CriticalDamage: 2.75f, CriticalPer: 1234, AttackSpeed: 1.625f, AttackPerLevel: 17,
        SkillAttackPer1: 12.7f, SkillAttackPer2: 3f, Worn, score, SkinIndex: 5, LastPlayTime: 42);

    [Fact]
    public async Task A_first_record_holds_score_zero_and_a_match_result_is_stored_and_listed()
    {
        var player = await server.RegisteredPlayerAsync();

        // Asking for the score also creates the record, which is why a new player gets 0 and not
        // null.
        Assert.Equal(0, await player.Api.GetPvpScoreAsync(Record(player.Nickname, 0)));
        await player.Api.PvpRankUpAsync(Record(player.Nickname, 5));

        var list = await player.Api.GetPvpRankingAsync();
        var row = Assert.Single(ServerProtocol.ParsePvpRows(list.Rows), r => r.Nickname == player.Nickname);
        Assert.Equal("5", row.Score);
        // The rank is compared with the one in the player's own row, not with a fixed number,
        // because players of other tests may stand above.
        Assert.Equal(int.Parse(row.Rank, System.Globalization.CultureInfo.InvariantCulture), ServerProtocol.OwnPvpRank(list.Body, player.Nickname));
    }

    [Fact]
    public async Task The_download_row_carries_every_uploaded_value_in_its_own_order()
    {
        var player = await server.RegisteredPlayerAsync();
        await player.Api.PvpRankUpAsync(Record(player.Nickname, 9));

        var rows = ServerProtocol.ParsePvpRows((await player.Api.GetPvpRankingAsync()).Rows);

        var row = Assert.Single(rows, r => r.Nickname == player.Nickname);
        // The skill values come back as whole numbers with the fraction dropped: 12.7 is listed as
        // 12, not 13.
        Assert.Equal(
            (77, 1.5e20f, 2.75f, 17, 1234, 1.625f, 12, 3, Worn, 5, "9"),
            (row.Level, row.TotalDamage, row.CriticalDamage, row.AttackPerLevel, row.CriticalPer, row.AttackSpeed,
                row.SkillAttackPer1, row.SkillAttackPer2, row.Equipment, row.SkinIndex, row.Score));
        // The raw field shows that the exponent travels without a plus sign, while the parsed
        // value above is still 1.5e20.
        Assert.Equal("1.5E20", row.Fields[3]);
    }

    [Fact]
    public async Task Reading_the_score_refreshes_the_record_but_keeps_the_score_the_server_holds()
    {
        var player = await server.RegisteredPlayerAsync();
        await player.Api.PvpRankUpAsync(Record(player.Nickname, 30));

        // A fresh run of the game knows no score and sends 0.
        Assert.Equal(30, await player.Api.GetPvpScoreAsync(Record(player.Nickname, 0, level: 78, totalDamage: 2e20f)));

        var row = Assert.Single(ServerProtocol.ParsePvpRows((await player.Api.GetPvpRankingAsync()).Rows), r => r.Nickname == player.Nickname);
        // Level and damage come from the second upload, but the score is still the 30 of the
        // first, not the 0 just sent.
        Assert.Equal((78, 2e20f, "30"), (row.Level, row.TotalDamage, row.Score));
    }

    [Fact]
    public async Task Rows_without_a_score_stand_after_every_scored_row()
    {
        var idle = await server.RegisteredPlayerAsync();
        var scored = await server.RegisteredPlayerAsync();
        Assert.Equal(0, await idle.Api.GetPvpScoreAsync(Record(idle.Nickname, 0)));
        await scored.Api.PvpRankUpAsync(Record(scored.Nickname, 2));

        var rows = ServerProtocol.ParsePvpRows((await idle.Api.GetPvpRankingAsync()).Rows);

        Assert.Contains(rows, r => r.Nickname == idle.Nickname && !r.HasScore);
        // The assertion above proves that an unscored row exists, so the index cannot be -1. It
        // splits the list in two: everything from there on must lack a score, and the scored
        // player must stand before it.
        var firstUnscored = rows.ToList().FindIndex(r => !r.HasScore);
        Assert.All(rows.Skip(firstUnscored), r => Assert.False(r.HasScore));
        Assert.Contains(rows.Take(firstUnscored), r => r.Nickname == scored.Nickname);
    }

    [Fact]
    public async Task A_record_under_someone_elses_nickname_is_refused_and_changes_nothing()
    {
        var victim = await server.RegisteredPlayerAsync();
        var cheat = await server.RegisteredPlayerAsync();
        await victim.Api.PvpRankUpAsync(Record(victim.Nickname, 4));

        // A refusal is null, which differs from the 0 of an accepted record without a score.
        Assert.Null(await cheat.Api.GetPvpScoreAsync(Record(victim.Nickname, 0, level: 1)));
        // This call gives the test no result to check, so only the victim's row can show that the
        // upload was refused: level 77 and score 4 must survive.
        await cheat.Api.PvpRankUpAsync(Record(victim.Nickname, 999_999));

        var row = Assert.Single(ServerProtocol.ParsePvpRows((await victim.Api.GetPvpRankingAsync()).Rows), r => r.Nickname == victim.Nickname);
        Assert.Equal((77, "4"), (row.Level, row.Score));
    }
}
