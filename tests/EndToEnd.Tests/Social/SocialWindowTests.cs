/*
 * Checks that the ranking panel and the chat window cope with a lot of data when drawn in the real
 * game window. The fixture uploads more ranked players than the panel lists, places Me among them,
 * and writes a chat log of mixed Korean and Latin lines. Each test passes a script to Run, which
 * starts the game process with Me's profile and returns the last dump and the screenshot. Widget
 * texts are checked in the dump, and the number of colours shows whether pictures were drawn.
 */
using System.Globalization;
using System.Text.Json;
using IdleAngel.EndToEnd.Tests.ServerLink;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests.Social;

/// <summary>A server with a full ranking and a long chat log, as a busy game would have them.</summary>
public sealed class BusyServer : LoopbackServer, IAsyncLifetime
{
    /// <summary>
    /// More than the 100 rows the panel test expects, so the list has to be cut.
    /// </summary>
    public const int Players = 120;
    public const int ChatLines = 50;

    public Player Me { get; private set; } = null!;

    async Task IAsyncLifetime.InitializeAsync()
    {
        // The inherited method starts the server; players can register only after it.
        await InitializeAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(_ => RegisteredPlayerAsync()));
        Me = await RegisteredPlayerAsync("나천사" + (char)('가' + Random.Shared.Next(100)));
        var worn = new WornEquipment(14, 250, 11, 30, 7, 3, -1, 0);
        // The second value falls by 97 per player, from 25999 to 14456 for i = 119, so no two of
        // them tie. Each third player wears the full set, and the others a varied one.
        await Task.WhenAll(players.Select((p, i) => p.Api.RankUpAsync(new StageRankUpload(p.Nickname, 25999 - i * 97, 500 - i, i % 3 == 0 ? worn : new WornEquipment(i % 15, i, -1, 0, i % 9, 1, 2, 0), 99, 0))));
        // 25999 - 56 * 97 = 20567 is the same value player 56 has, so 56 players stand clearly
        // above Me and the own row falls well inside the first hundred.
        await Me.Api.RankUpAsync(new StageRankUpload(Me.Nickname, 25999 - 56 * 97, 1, worn, 50, 0));
        string[] words = ["안녕하세요", "hello", "보스", "잡았다", "LLL급", "drop", "rate", "진짜", "좋네요", "ㅋㅋㅋ", "guild", "모집", "합니다", "gg", "다들", "파이팅"];
        for (var line = 0; line < ChatLines; line++)
        {
            var p = players[line % 10];
            var length = 2 + line * 7 % 13;
            // The step of 3 shares no factor with the 16 words, so a line of up to 14 words
            // repeats none.
            var text = string.Join(' ', Enumerable.Range(0, length).Select(k => words[(line * 5 + k * 3) % words.Length]));
            if (line % 9 == 4)
                text = new string('ㅋ', 40) + "long_word_without_any_space_to_break";
            // Each send is awaited, so the log keeps the order of the line numbers. The ten
            // speakers take turns, and the pause follows each full round.
            await p.Api.ChatUpAsync(p.Nickname, (line % 10 + 1).ToString(CultureInfo.InvariantCulture), line + ". " + text, "A2A2A2");
            if (line % 10 == 9)
                await Task.Delay(TimeSpan.FromSeconds(0.1));
        }
    }

    Task IAsyncLifetime.DisposeAsync() => DisposeAsync();
}

[Collection("window")]
public sealed class SocialWindowTests(XDisplay display, BusyServer server) : IClassFixture<BusyServer>, IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>The player's profile: the nickname the start scene would have stored.</summary>
    private string Profile()
    {
        var profile = _dir.File("profile");
        // The static preference store is swapped only while the nickname is written, and restored
        // before the temporary store is disposed.
        var previous = GamePlatform.Preferences;
        using (var store = new SqlitePreferenceStore(profile))
        {
            GamePlatform.Preferences = store;
            SmartSecurity.SetString("nick", server.Me.Nickname);
            GamePlatform.Preferences = previous;
        }
        return profile;
    }

    private (JsonElement Dump, PngReader.Picture Png) Run(string name, string script)
    {
        var path = _dir.File(name + ".txt");
        File.WriteAllText(path, script);
        var shot = _dir.File(name + ".png");
        var r = GameProcess.Run(["--profile", Profile(), "--field", "game", "--script", path, "--screenshot", shot], new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display,
            ["IDLEANGEL_SERVER_URL"] = server.BaseAddress.ToString(),
            ["IDLEANGEL_DEBUG_BUILD"] = "1",
            ["IDLEANGEL_TEST_ID"] = server.Me.Id,
        });
        // Asserted before the output is parsed, so a failed run reports its error output and not a
        // missing dump.
        Assert.True(r.ExitCode == 0, r.Stderr);
        return (JsonDocument.Parse(r.Stdout.Last(l => l.Contains("\"dump\""))).RootElement, PngReader.Read(shot));
    }

    [Fact]
    public void The_ranking_panel_lists_a_hundred_rows_and_the_players_own_row()
    {
        var (dump, png) = Run("ranking", "wait 1.5\ntap Button_Rank\nuntil MyRankRow\ndump\n");

        var widgets = WindowChecks.Widgets(dump);
        // The own row below the list has a Nickname widget of its own, hence one more than the
        // listed rows.
        Assert.Equal(StageRankingRows + 1, widgets.Count(w => w.Name == "Nickname"));
        Assert.Contains(("Nickname", server.Me.Nickname), widgets);
        Assert.DoesNotContain(widgets, w => w.Name == "LoadingText");
        Assert.True(png.Colours() > 1000, "the panel was not drawn with its pictures");
    }

    private const int StageRankingRows = 100;

    [Fact]
    public void The_chat_window_shows_a_long_log_of_korean_and_latin_lines_and_sends_what_is_typed()
    {
        var (dump, png) = Run("chat", "wait 1.5\ntap ChatButton\nwait 1\ntype Input_text 창에서 보낸 인사 hello\ntap SendButton\nwait 2\ndump\n");

        var widgets = WindowChecks.Widgets(dump);
        var log = Assert.Single(widgets, w => w.Name == "ChatLogContent").Text.Split('\n');
        Assert.True(log.Length >= BusyServer.ChatLines, $"{log.Length} lines");
        // The typed message has to be the last line, which shows it went to the server's log and
        // came back after the 50 lines already there.
        Assert.EndsWith("<" + server.Me.Nickname + "> 창에서 보낸 인사 hello", log[^1], StringComparison.Ordinal);
        Assert.True(png.Colours() > 1000, "the window was not drawn with its pictures");
    }
}
