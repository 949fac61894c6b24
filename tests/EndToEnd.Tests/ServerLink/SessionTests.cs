/*
 * Runs the game executable with a script file and compares its JSON output with what a direct API
 * client reads from the same server. Play writes the script, starts the process and returns its
 * output; Dumps and Shown then pick values from the "dump" lines. Each run keeps its state in a
 * profile folder, so passing the same folder again continues that installation and a new folder is
 * a new one. The server is shared by the tests of the class, while xUnit builds a new instance,
 * and so a new temporary folder, for each test.
 */
using System.Text.Json;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests.ServerLink;

/// <summary>
/// The game binary against the real server on loopback, driven by scripts as a player would: a
/// new player signs in, registers a Korean nickname typed on the two-set layout, plays, kills and
/// saves; a second installation of the same account takes that save over.
/// </summary>
public sealed class SessionTests(LoopbackServer server) : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Asserts exit code 0 with the process's error text in the message, so a script that fails
    /// shows up here and not later as a missing dump. The random file name lets one test run
    /// several scripts from the same folder.
    /// </summary>
    private GameProcess.Result Play(string profile, string script, params string[] more)
    {
        var path = _dir.File(Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, script);
        var r = GameProcess.Run(["--profile", profile, "--headless", "--script", path, .. more],
            new Dictionary<string, string?> { ["IDLEANGEL_SERVER_URL"] = server.BaseAddress.ToString() });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        return r;
    }

    /// <summary>
    /// The JsonDocument is not disposed, because the returned element reads from it and would throw
    /// once it was.
    /// </summary>
    private static JsonElement Json(string line) => JsonDocument.Parse(line).RootElement;

    /// <summary>
    /// Keeps output order, so dumps[0] belongs to the first "dump" step of the script. The match is
    /// on exact text: a space after the colon would make the line invisible here.
    /// </summary>
    private static List<JsonElement> Dumps(GameProcess.Result r) =>
        r.Stdout.Where(l => l.Contains("\"event\":\"dump\"", StringComparison.Ordinal)).Select(Json).ToList();

    /// <summary>
    /// Takes the first widget of that name and throws if the dump has none.
    /// </summary>
    private static string Shown(JsonElement dump, string name) =>
        dump.GetProperty("widgets").EnumerateArray().First(w => w.GetProperty("name").GetString() == name).GetProperty("text").GetString()!;

    /// <summary>
    /// Reads a profile from inside the test process. SmartSecurity works on the global
    /// GamePlatform.Preferences, so the profile's store is swapped in for the read and the previous
    /// one put back even if the read throws.
    /// </summary>
    private static string StoredDeviceId(string profile)
    {
        var previous = GamePlatform.Preferences;
        using var store = new SqlitePreferenceStore(profile);
        GamePlatform.Preferences = store;
        try
        {
            return SmartSecurity.GetString(CloudSave.DeviceIdKey);
        }
        finally
        {
            GamePlatform.Preferences = previous;
        }
    }

    [Fact]
    public async Task A_new_player_registers_plays_and_saves_and_a_second_installation_takes_the_save_over()
    {
        var first = _dir.File("first");
        // On the two-set layout the keys c-j-s and t-k compose 천 and 사, so "cjstk12" becomes 천사12.
        // The script waits for the save's success message before it ends, so the API reads below
        // cannot run ahead of the save.
        var played = Play(first, """
            until NicknameInput
            tap HangulToggle
            type NicknameInput cjstk12
            tap NicknameConfirmButton
            until 환영합니다.
            until 게임 시작
            tap 게임 시작
            until BossButton
            wait 120
            tap Button_Setting
            tap SaveButton
            until 데이터 저장 성공
            dump
            """);
        var summary = Json(played.LastLine!);
        Assert.Equal("Game", summary.GetProperty("scene").GetString());
        Assert.True(summary.GetProperty("kills").GetInt64() > 0, "no kill in two minutes of play");

        // A client built with the id from the account file acts as the same player the game signed
        // in as.
        var account = File.ReadAllText(Path.Combine(first, LocalSignIn.FileName)).Trim();
        var api = server.Client(account);
        var lookup = await api.LookupUserAsync();
        Assert.Equal((LookupOutcome.Known, "천사12"), (lookup.Outcome, lookup.Nickname));
        Assert.Equal(StoredDeviceId(first), lookup.DeviceId);
        var save = await api.LoadDataAsync();
        Assert.NotNull(save);
        var saved = CloudSave.Check(save, out var problem);
        Assert.True(saved is not null, problem);
        Assert.Equal("천사12", saved.Nickname);
        // Single fails on a missing gold entry and on a duplicate one.
        var savedGold = saved.Floats.Single(e => e.Key == "gold").Float;
        Assert.True(savedGold > 0, "the save holds no gold");

        // The same account on another installation: offered the save, and it cannot play until it takes it.
        var second = _dir.File("second");
        Directory.CreateDirectory(second);
        // Only the account file is copied. The second profile therefore has the same account but
        // none of the first one's preferences, and ends up with a device id of its own.
        File.Copy(Path.Combine(first, LocalSignIn.FileName), Path.Combine(second, LocalSignIn.FileName));
        // The first dump must come before the tap to catch the offer's text; the second is taken
        // once the game runs on the adopted save.
        var adopted = Play(second, """
            until DataConfirmButton
            dump
            tap DataConfirmButton
            until 데이터 동기화 완료
            until 게임 시작
            tap 게임 시작
            until BossButton
            dump
            """);
        var dumps = Dumps(adopted);
        var offer = Shown(dumps[0], "DataText");
        Assert.Contains("닉네임 : 천사12", offer, StringComparison.Ordinal);
        Assert.Contains("저장된 날짜 : " + save.Date, offer, StringComparison.Ordinal);
        var player = dumps[1].GetProperty("player");
        // Gold is compared with "at least", since the game is already running when the dump is
        // taken and may have earned more.
        Assert.True(player.GetProperty("gold").GetDouble() >= savedGold, $"gold {player.GetProperty("gold")} after taking a save of {savedGold}");
        Assert.Equal(saved.Level, player.GetProperty("level").GetInt32());

        // Only the new installation may save now.
        var secondDevice = StoredDeviceId(second);
        Assert.NotEqual(lookup.DeviceId, secondDevice);
        Assert.Equal(secondDevice, await api.CheckUserAsync());
    }

    [Fact]
    public void A_start_as_if_three_hours_away_offers_the_offline_reward()
    {
        var profile = _dir.File("away");
        Play(profile, "wait 70\n", "--field", "game"); // a minute check records the last play

        var r = Play(profile, "until CompensationGetButton\ndump\ntap CompensationGetButton\ndump\n", "--field", "game", "--away", "10800");

        var dumps = Dumps(r);
        // 10800 seconds are 180 minutes. The pattern accepts 170 to 189, which leaves room for the
        // time between the recorded last play and the second start.
        Assert.Matches("^휴식 시간 : 1[78][0-9]분$", Shown(dumps[0], "RewardTimeText"));
        Assert.True(dumps[1].GetProperty("player").GetProperty("gold").GetDouble() > dumps[0].GetProperty("player").GetProperty("gold").GetDouble());
    }

    [Fact]
    public void With_the_server_down_the_start_scene_says_so_and_keeps_the_local_progress()
    {
        var profile = _dir.File("offline");
        Directory.CreateDirectory(profile);
        // The store is closed at the end of this block, before the game process opens the same
        // profile.
        using (var store = new SqlitePreferenceStore(profile))
        {
            var previous = GamePlatform.Preferences;
            GamePlatform.Preferences = store;
            SmartSecurity.SetInt("dia", 777);
            SmartSecurity.SetString("nick", "천사");
            GamePlatform.Preferences = previous;
        }
        // Play always points the game at the fixture's server, so this test starts the process
        // itself with another address.
        var path = _dir.File("offline.txt");
        File.WriteAllText(path, "until NonInternetPanel\ndump\n");

        // A port nothing listens on.
        var r = GameProcess.Run(["--profile", profile, "--headless", "--script", path],
            new Dictionary<string, string?> { ["IDLEANGEL_SERVER_URL"] = "http://127.0.0.1:9/" });

        Assert.True(r.ExitCode == 0, r.Stderr);
        var dump = Dumps(r).Single();
        Assert.Contains(dump.GetProperty("widgets").EnumerateArray(), w => w.GetProperty("text").GetString()!.Contains("서버에 연결할 수 없습니다", StringComparison.Ordinal));
        // 777 was written before the start, so seeing it here shows that the failed connection did
        // not reset the stored progress.
        Assert.Equal(777, dump.GetProperty("player").GetProperty("dia").GetInt32());
    }
}
