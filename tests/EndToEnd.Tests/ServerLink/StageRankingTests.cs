/*
 * Uploads stage progress through the real client and checks the ranking list that comes back, both
 * as parsed rows and as the player's own rank. The tests share one server, so rows from earlier
 * tests stay in the list. Each test therefore registers its own players and looks only at their
 * nicknames, and none expects a fixed rank. The Upload helper covers tests that care only about
 * stage and damage level.
 */
using IdleAngel.Game.ServerLink;

namespace IdleAngel.EndToEnd.Tests.ServerLink;

/// <summary>"rankUp.php" and "im_smart.php": what a boss kill uploads is what the ranking screen reads.</summary>
public sealed class StageRankingTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    /// <summary>
    /// Mostly different numbers, with -1 and 0 among them, so that swapped or dropped fields show
    /// up in the comparison.
    /// </summary>
    private static readonly WornEquipment Worn = new(14, 250, 3, 0, -1, 0, 7, 12);

    [Fact]
    public async Task Uploaded_progress_comes_back_as_a_row_the_screen_reads_with_the_own_rank()
    {
        var player = await server.RegisteredPlayerAsync();
        var upload = new StageRankUpload(player.Nickname, LastHuntIndex: 25999, DamageLevel: 20000, Worn, Level: 99, SkinIndex: 4);

        Assert.True(ServerProtocol.IsSuccess(await player.Api.RankUpAsync(upload)));

        var list = await player.Api.GetStageRankingAsync();
        var rows = ServerProtocol.ParseStageRows(list.Rows);
        // Equal counts show that the parser dropped no row.
        Assert.Equal(list.Rows.Count, rows.Count);
        var own = Assert.Single(rows, r => r.Nickname == player.Nickname);
        // The rank depends on what other tests uploaded, so it is copied from the row itself;
        // record equality checks the remaining fields.
        Assert.Equal(new StageRankRow(own.Rank, player.Nickname, 25999, Worn), own);
        Assert.Equal(own.Rank, ServerProtocol.OwnStageRank(list.Body, player.Nickname));
        Assert.Equal(own.Rank, list.OwnRank(player.Nickname));
        // Ranks must run 1, 2, 3 and so on without gaps or ties over the whole list.
        Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(r => r.Rank));
    }

    [Fact]
    public async Task Players_rank_by_furthest_stage_then_by_damage_level()
    {
        var behind = await server.RegisteredPlayerAsync();
        var strong = await server.RegisteredPlayerAsync();
        var weak = await server.RegisteredPlayerAsync();
        // 19999 damage at stage 1233 must still lose to 7 damage at stage 1234. Between the two at
        // 1234, 20000 must beat 7, which a comparison as text would turn round.
        await Upload(behind, 1233, damageLevel: 19999);
        await Upload(strong, 1234, damageLevel: 20000);
        await Upload(weak, 1234, damageLevel: 7);

        var list = await weak.Api.GetStageRankingAsync();

        var order = ServerProtocol.ParseStageRows(list.Rows).Select(r => r.Nickname)
            .Where(n => n == behind.Nickname || n == strong.Nickname || n == weak.Nickname);
        Assert.Equal([strong.Nickname, weak.Nickname, behind.Nickname], order);
        var ranks = new[] { strong, weak, behind }.Select(p => int.Parse(list.OwnRank(p.Nickname)!, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The ranks must be adjacent but may start anywhere. This holds because no other test here
        // uploads stage 1233 or 1234; a new one that did could land between these players.
        Assert.Equal([ranks[0], ranks[0] + 1, ranks[0] + 2], ranks);
    }

    [Fact]
    public async Task A_later_upload_replaces_the_players_row()
    {
        var player = await server.RegisteredPlayerAsync();
        await Upload(player, 100, damageLevel: 1);
        await Upload(player, 5999, damageLevel: 2);

        var rows = ServerProtocol.ParseStageRows((await player.Api.GetStageRankingAsync()).Rows);

        // Single fails if the second upload added a row instead of replacing the first.
        Assert.Equal(5999, Assert.Single(rows, r => r.Nickname == player.Nickname).HuntIndex);
    }

    [Fact]
    public async Task A_nickname_that_is_a_part_of_another_finds_only_its_own_row()
    {
        // The longer name has six characters and the shorter is its first five. Only the longer
        // uploads, so a plain substring search for the shorter would wrongly find the other's row.
        var longer = await server.RegisteredPlayerAsync("ab" + LoopbackServer.NewNickname()[^4..]);
        var shorter = await server.RegisteredPlayerAsync(longer.Nickname[..5]);
        await Upload(longer, 20000, damageLevel: 1);

        var list = await shorter.Api.GetStageRankingAsync();

        Assert.Equal("-", ServerProtocol.OwnStageRank(list.Body, shorter.Nickname));
        Assert.NotEqual("-", ServerProtocol.OwnStageRank(list.Body, longer.Nickname));
    }

    [Fact]
    public async Task An_upload_under_someone_elses_nickname_is_refused_and_changes_nothing()
    {
        var victim = await server.RegisteredPlayerAsync();
        var cheat = await server.RegisteredPlayerAsync();
        await Upload(victim, 10, damageLevel: 1);

        // If this were accepted, the victim's row would jump from stage 10 to 25999.
        var forged = new StageRankUpload(victim.Nickname, 25999, 20000, Worn, 99, 0);
        Assert.False(ServerProtocol.IsSuccess(await cheat.Api.RankUpAsync(forged)));
        // Nor may a player who is not registered put anyone in the ranking.
        Assert.False(ServerProtocol.IsSuccess(await server.Client(LoopbackServer.NewPlayerId()).RankUpAsync(forged)));

        var rows = ServerProtocol.ParseStageRows((await victim.Api.GetStageRankingAsync()).Rows);
        Assert.Equal(10, Assert.Single(rows, r => r.Nickname == victim.Nickname).HuntIndex);
        // The refused upload must not be credited to the sender's own nickname either.
        Assert.DoesNotContain(rows, r => r.Nickname == cheat.Nickname);
    }

    /// <summary>
    /// Asserts success, so a refused upload stops the test here and not at a misleading ranking
    /// check.
    /// </summary>
    private static async Task Upload(Player p, int stage, int damageLevel) =>
        Assert.True(ServerProtocol.IsSuccess(await p.Api.RankUpAsync(new StageRankUpload(p.Nickname, stage, damageLevel, WornEquipment.None, 1, 0))));
}
