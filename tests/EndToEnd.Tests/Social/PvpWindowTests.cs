/*
 * Plays one PVP match in the real game window against a loopback server and checks what the run
 * printed and drew. The fixture first fills the server with ranked opponents and registers the
 * player, Me. The test then writes a profile for Me, starts the game process with a script of taps
 * and waits, and reads its two dumps: one mid-match, one at the result. The server is shared by
 * the class, while the temporary directory belongs to a single test.
 */
using System.Globalization;
using System.Text.Json;
using IdleAngel.EndToEnd.Tests.ServerLink;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests.Social;

/// <summary>A server with a PVP ranking of thirty scored players around the one the test plays.</summary>
public sealed class PvpServer : LoopbackServer, IAsyncLifetime
{
    public const int Players = 30;

    public Player Me { get; private set; } = null!;

    /// <summary>
    /// Listing IAsyncLifetime again on this class makes xUnit, which calls through the interface,
    /// land here. The plain InitializeAsync call inside resolves to the inherited method, so it
    /// does not recurse, and it has to finish before a player can register.
    /// </summary>
    async Task IAsyncLifetime.InitializeAsync()
    {
        await InitializeAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(_ => RegisteredPlayerAsync()));
        // The records rise with i, so the ranking is spread out: from i = 0 to i = 29 the second
        // value goes from 20 to 78 and the third from 400 to 1560.
        await Task.WhenAll(players.Select((p, i) => p.Api.PvpRankUpAsync(new PvpRecord(
            p.Nickname, 20 + i * 2, 400f + i * 40f, 1.6f, 600 + i * 10, 1.3f + i * 0.02f, i * 5, i, i * 2,
            new WornEquipment(i % 15, i * 3, i % 7, 0, i % 4 - 1, 1, i % 9, 2), 90 - i * 3, i % 6, 100 + i))));
        // The suffix is one of the 100 code points starting at '가'. Me gets no PvpRankUpAsync call
        // here, so the match starts without an uploaded record.
        Me = await RegisteredPlayerAsync("나검사" + (char)('가' + Random.Shared.Next(100)));
    }

    Task IAsyncLifetime.DisposeAsync() => DisposeAsync();
}

[Collection("window")]
public sealed class PvpWindowTests(XDisplay display, PvpServer server) : IClassFixture<PvpServer>, IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A player past the tutorial's PVP step, in a costume, with a sword; today's server day already seen.</summary>
    private string Profile()
    {
        var profile = _dir.File("profile");
        // Preferences is static, so the test process's own store is kept and put back before the
        // temporary one is disposed. Everything written between the two assignments lands in the
        // profile the game process will open.
        var previous = GamePlatform.Preferences;
        using (var store = new SqlitePreferenceStore(profile))
        {
            GamePlatform.Preferences = store;
            var data = new DataController();
            SmartSecurity.SetString("nick", server.Me.Nickname);
            data.tutoQuestIndex = 20;
            data.level = 45;
            data.damage = 1200f;
            data.myCostumeIndex = 2;
            data.mySwordIndex = 8;
            SmartSecurity.SetInt("sword_have8", 1);
            data.lastHuntIndex = 800;
            data.lastLogin = DateTime.Now.Day;
            data.lastLoginMonth = DateTime.Now.Month;
            GamePlatform.Preferences = previous;
        }
        return profile;
    }

    [Fact]
    public void A_match_plays_in_the_window_to_its_result_against_a_real_ranking()
    {
        var path = _dir.File("pvp.txt");
        // The first dump comes 7 seconds after the start tap, while the match is still running;
        // the second waits for PvpHomeButton, which marks the result screen.
        File.WriteAllText(path, "until Button_PVP\ntap Button_PVP\nuntil StartButton\ntap StartButton\nwait 7\ndump\nuntil PvpHomeButton\ndump\n");
        // Written to the shared temp directory and not to _dir, so the picture outlives the test's
        // Dispose.
        var shot = Path.Combine(Path.GetTempPath(), "idle-angel-pvp.png");
        var r = GameProcess.Run(["--field", "game", "--profile", Profile(), "--script", path, "--screenshot", shot], new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display,
            ["IDLEANGEL_SERVER_URL"] = server.BaseAddress.ToString(),
            ["IDLEANGEL_DEBUG_BUILD"] = "1",
            ["IDLEANGEL_TEST_ID"] = server.Me.Id,
        });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var dumps = r.Stdout.Where(l => l.Contains("\"dump\"", StringComparison.Ordinal)).Select(l => JsonDocument.Parse(l).RootElement).ToList();

        // Mid-match: the clock runs, both sides have dealt damage, and the header names the opponent.
        var match = dumps[0];
        var fight = match.GetProperty("pvp");
        Assert.Equal("Match", fight.GetProperty("phase").GetString());
        Assert.True(fight.GetProperty("playerDamage").GetSingle() > 0 && fight.GetProperty("enemyDamage").GetSingle() > 0);
        var opponent = fight.GetProperty("opponent").GetString();
        Assert.Contains(WindowChecks.Widgets(match), w => w.Name == "EnemyNameText" && w.Text == opponent);
        Assert.Contains(WindowChecks.Widgets(match), w => w.Name == "TimeText" && int.Parse(w.Text, CultureInfo.InvariantCulture) is > 0 and < 10);

        // The result: the points on the server's score, shown with the gold.
        var end = dumps[1];
        var result = end.GetProperty("pvp").GetProperty("result");
        Assert.True(result.GetProperty("sent").GetBoolean());
        var score = result.GetProperty("score").GetInt32();
        // With no earlier record uploaded for Me, the server's total has to equal the points of
        // this one match.
        Assert.Equal(result.GetProperty("points").GetInt32(), score);
        // The two "or" belong to the name pattern, so the text condition applies to whichever of
        // the three widgets is found.
        Assert.Contains(WindowChecks.Widgets(end), w => w.Name is "WinText" or "DrawText" or "LoseText" && w.Text == "점수 : " + score);
        var png = PngReader.Read(shot);
        Assert.True(png.Colours() > 1000, "the match screen was not drawn with its pictures");
    }
}
