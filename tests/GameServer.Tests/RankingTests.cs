/*
 * Tests the stage and PvP ranking lists: their order, row layout and length, who may upload, and
 * what renames and a database upgrade do to the rows. A test registers accounts, uploads through
 * rankUp.php, pvp_rankUp.php or pvp_my_score.php, then reads im_smart.php or pvp_user_data.php
 * back. Rows cuts a list into rows whose fields are split at @, and OwnRank finds a nickname's
 * place in it. The upgrade test instead fills an old schema by SQL through ExecAsync before a
 * server opens it.
 */
using static IdleAngel.GameServer.Tests.Client;

namespace IdleAngel.GameServer.Tests;

public class RankingTests
{
    public static TheoryData<string> Backend => Backends.Each();

    [Theory, MemberData(nameof(Backend))]
    public async Task Stage_list_ranks_by_stage_then_attack_level_in_the_row_layout(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        // Before any upload the list has no rows, and the place of an unlisted nickname reads as a
        // dash.
        Assert.Equal("-", OwnRank(await s.GetTextAsync("valdor/im_smart.php"), "ab"));
        Assert.Empty(Rows(await s.GetTextAsync("valdor/im_smart.php")));

        await RegisterAsync(s, "g1", "ab");
        await RegisterAsync(s, "g2", "abc");
        await RegisterAsync(s, "g3", "홍길동");
        await s.PostTextAsync("valdor/rankUp.php", StageUpload("g1", "ab", 1234, 12));
        await s.PostTextAsync("valdor/rankUp.php", StageUpload("g2", "abc", 1234, 20000));
        await s.PostTextAsync("valdor/rankUp.php", StageUpload("g3", "홍길동", 6000, 0));
        // A later upload replaces the earlier one.
        await s.PostTextAsync("valdor/rankUp.php", StageUpload("g1", "ab", 1235, 3, level: 44));

        var body = await s.GetTextAsync("valdor/im_smart.php");
        Assert.EndsWith("#", body);
        // Stage 1235 puts ab ahead of abc at 1234, although abc's attack level is 20000 against 3:
        // the stage decides first. Had the first upload of ab stayed, both would stand at 1234 and
        // abc would lead.
        var rows = Rows(body).Select(r => r.Split('@')).ToArray();
        Assert.Equal(["1", "2", "3"], rows.Select(r => r[0]));
        Assert.Equal(["홍길동", "ab", "abc"], rows.Select(r => r[1]));
        Assert.Equal("1235", rows[1][3]);
        // Fields 5 to 12 are four pairs of index and upgrade, for sword, ring, pendant and
        // earring. The ring's -1 must come through as it was sent.
        Assert.Equal(["3", "1", "-1", "0", "2", "4", "5", "6"], rows[1][5..13]);
        Assert.Equal("1", OwnRank(body, "홍길동"));
        Assert.Equal("2", OwnRank(body, "ab"));
        Assert.Equal("3", OwnRank(body, "abc"));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Lists_hold_the_configured_number_of_rows(string backend)
    {
        // Three players upload for two rows, with stages 0, 100 and 200. The lowest, p0, falls off
        // the list and so has no place.
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["GameServer:Ranking:Rows"] = "2" });
        for (var i = 0; i < 3; i++)
        {
            await RegisterAsync(s, $"g{i}", $"p{i}");
            await s.PostTextAsync("valdor/rankUp.php", StageUpload($"g{i}", $"p{i}", 100 * i, 0));
            await s.PostTextAsync("valdor/pvp_rankUp.php", PvpUpload($"g{i}", $"p{i}", i + 1));
        }
        Assert.Equal(2, Rows(await s.GetTextAsync("valdor/im_smart.php")).Length);
        Assert.Equal(2, Rows(await s.GetTextAsync("valdor/pvp_user_data.php")).Length);
        Assert.Equal("-", OwnRank(await s.GetTextAsync("valdor/im_smart.php"), "p0"));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task A_rank_upload_must_come_from_the_account_that_holds_the_nickname(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await RegisterAsync(s, "g1", "ab");
        await RegisterAsync(s, "g2", "cd");

        // The account g2 exists, but the nickname ab belongs to g1. Neither this upload nor the
        // same one without an account id may leave a row.
        var forged = StageUpload("g2", "ab", 25999, 99999);
        Assert.Equal(400, (await s.PostAsync("valdor/rankUp.php", forged)).Status);
        forged.Remove("google_id");
        Assert.Equal(400, (await s.PostAsync("valdor/rankUp.php", forged)).Status);
        Assert.Empty(Rows(await s.GetTextAsync("valdor/im_smart.php")));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Pvp_score_is_kept_by_my_score_and_replaced_by_rank_up(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await RegisterAsync(s, "g1", "ab");
        await RegisterAsync(s, "g2", "cd");
        await RegisterAsync(s, "g3", "ef");

        // The score is the second field of the answer. This first call finds no record and reports
        // 0.
        Assert.Equal("0", (await s.PostTextAsync("valdor/pvp_my_score.php", PvpUpload("g1", "ab", 0))).Split('@')[1]);
        await s.PostTextAsync("valdor/pvp_rankUp.php", PvpUpload("g1", "ab", 5));
        await s.PostTextAsync("valdor/pvp_rankUp.php", PvpUpload("g2", "cd", 8));
        // ef never calls pvp_rankUp.php, yet is listed last with score 0 below: my_score alone
        // creates the record.
        await s.PostTextAsync("valdor/pvp_my_score.php", PvpUpload("g3", "ef", 0));
        // The client sends 0 until it has read the server's score: the held score stays.
        Assert.Equal("5", (await s.PostTextAsync("valdor/pvp_my_score.php", PvpUpload("g1", "ab", 0))).Split('@')[1]);

        var body = await s.GetTextAsync("valdor/pvp_user_data.php");
        var rows = Rows(body).Select(r => r.Split('@')).ToArray();
        Assert.Equal(["cd", "ab", "ef"], rows.Select(r => r[1]));
        Assert.Equal(["8", "5", "0"], rows.Select(r => r[19]));
        // Pins the full layout of twenty fields, from the rank to the score at index 19. The large
        // damage total is expected in exponent form.
        Assert.Equal(["2", "ab", "12", "1.234568E15", "1.5", "7", "650", "1.44", "12", "3", "3", "1", "-1", "0", "2", "4", "5", "6", "2", "5"], rows[1]);
        Assert.Equal("2", OwnRank(body, "ab"));
    }

    /// <summary>A rename racing the first uploads: the rows end up under the new name, and the old
    /// name, free again, is never listed twice.</summary>
    [Theory, MemberData(nameof(Backend))]
    public async Task A_rename_racing_the_first_uploads_lists_every_row_under_its_current_name(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        const int tries = 40;
        for (var i = 0; i < tries; i++)
            await RegisterAsync(s, $"g{i}", $"old{i}");

        // Rename and both uploads of an account start together, so they may land in any order. An
        // upload under the old name can be refused once the rename is through, which is why these
        // answers aren't checked.
        await Task.WhenAll(Enumerable.Range(0, tries).Select(i => Task.WhenAll(
            s.GetAsync($"valdor/smart_user.php?name=new{i}&google_id=g{i}&inside_id=dev{i}"),
            s.PostAsync("valdor/rankUp.php", StageUpload($"g{i}", $"old{i}", 5555, 1)),
            s.PostAsync("valdor/pvp_my_score.php", PvpUpload($"g{i}", $"old{i}", 0)))));
        for (var i = 0; i < tries; i++)
        {
            // A second account takes over each freed name. A row that g5 had left behind as old5
            // would now stand beside the one of h5.
            await RegisterAsync(s, $"h{i}", $"old{i}");
            await s.PostTextAsync("valdor/rankUp.php", StageUpload($"h{i}", $"old{i}", 7777, 1));
            await s.PostTextAsync("valdor/pvp_my_score.php", PvpUpload($"h{i}", $"old{i}", 0));
        }

        var stage = Rows(await s.GetTextAsync("valdor/im_smart.php")).Select(r => r.Split('@')).ToArray();
        var pvp = Rows(await s.GetTextAsync("valdor/pvp_user_data.php")).Select(r => r.Split('@')[1]).ToArray();
        // Row counts aren't fixed, since a refused upload leaves no row. What must hold is that no
        // name appears twice, and that the stage fits the owner: 7777 came from the h accounts,
        // 5555 from the g accounts.
        Assert.Equal(stage.Length, stage.Select(r => r[1]).Distinct().Count());
        Assert.Equal(pvp.Length, pvp.Distinct().Count());
        Assert.All(stage.Where(r => r[1].StartsWith("old", StringComparison.Ordinal)), r => Assert.Equal("7777", r[3]));
        Assert.All(stage.Where(r => r[1].StartsWith("new", StringComparison.Ordinal)), r => Assert.Equal("5555", r[3]));
    }

    /// <summary>A database from before the ranking rows were keyed by account alone keeps its rows
    /// through the upgrade, listed under the accounts' names.</summary>
    [Theory, MemberData(nameof(Backend))]
    public async Task Ranking_rows_of_an_older_database_survive_the_upgrade(string backend)
    {
        var cs = await Backends.NewDatabaseAsync(backend);
        await using (var old = Storage.StoreFactory.Create(cs, "", new SqliteSettings()))
        {
            // Stops at schema version 1, whose ranking tables still keep a nickname of their own.
            // The rows therefore go in by plain SQL, which looks up the account's id and name by
            // google_id.
            await old.MigrateAsync(target: 1);
            await old.RegisterAsync("g1", "ab", "dev1", 1);
            await old.RegisterAsync("g2", "cd", "dev2", 2);
            foreach (var sql in new[]
            {
                "INSERT INTO stage_ranks (account_id, nickname, stage, damage_level, sword_index, sword_up, ring_index, ring_up, pendant_index, pendant_up, earring_index, earring_up, level, skin_index) SELECT id, nickname, 500, 3, 1, 2, -1, 0, 4, 5, 6, 7, 30, 1 FROM accounts WHERE google_id = 'g1'",
                "INSERT INTO pvp_records (account_id, nickname, level, total_damage, critical_damage, critical_per, attack_speed, attack_per_level, skill1, skill2, sword_index, sword_up, ring_index, ring_up, pendant_index, pendant_up, earring_index, earring_up, skin_index, score, play_time) SELECT id, nickname, 30, '1.5E20', '2', 700, '1.3', 4, 10, 20, 1, 2, -1, 0, 4, 5, 6, 7, 1, 12, 3600 FROM accounts WHERE google_id = 'g2'",
            })
            {
                await ExecAsync(cs, sql);
            }
        }
        // Started only after the old store is disposed. The server brings the schema up to date on
        // the existing database, and the lists must then show what was inserted.
        await using var s = await TestServer.StartOverAsync(cs);

        Assert.Equal(["1@ab@30@500@3@1@2@-1@0@4@5@6@7@1"], Rows(await s.GetTextAsync("valdor/im_smart.php")));
        // The list order differs from the columns: attack_per_level, here 4, comes before
        // critical_per, here 700. The play time of 3600 isn't listed.
        Assert.Equal(["1@cd@30@1.5E20@2@4@700@1.3@10@20@1@2@-1@0@4@5@6@7@1@12"], Rows(await s.GetTextAsync("valdor/pvp_user_data.php")));
    }

    private static async Task ExecAsync(string cs, string sql)
    {
        // The declared base type is needed, as the two connection classes have no common type that
        // var could infer from the conditional.
        await using System.Data.Common.DbConnection c = Storage.StoreFactory.IsPostgres(cs)
            ? new Npgsql.NpgsqlConnection(cs)
            : new Microsoft.Data.Sqlite.SqliteConnection(cs);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }
}
