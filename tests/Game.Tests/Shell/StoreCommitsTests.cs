using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.State;
using Microsoft.Data.Sqlite;

namespace IdleAngel.Game.Tests.Shell;

/// <summary>
/// The game scene on the desktop's SQLite store, with a disk that goes bad at a chosen write: the
/// player's values are committed per tick, so the file always holds a whole tick.
/// </summary>
public sealed class StoreCommitsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly string[] Watched = ["huntMonsters", "exp", "gold", "level", "dia", "relicCoupon", "contentsKey", "repeatQuest5"];

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "idle-angel-test-" + Guid.NewGuid().ToString("N"));
    private readonly IPreferenceStore _previousStore = GamePlatform.Preferences;
    private readonly Action<string> _previousSink = EngineLog.Sink;
    private readonly List<string> _log = new();
    private GameApp? _app;

    public StoreCommitsTests()
    {
        EventManager.ClearAllHandlers();
        Rng.Seed(3);
        EngineLog.Sink = _log.Add;
    }

    public void Dispose()
    {
        _app?.Scene?.Unload();
        Scene.Current = null;
        EventManager.ClearAllHandlers();
        EngineLog.Sink = _previousSink;
        GamePlatform.Preferences = _previousStore;
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A store that lets the test act at the moment a given key is written.</summary>
    private sealed class WatchedStore(SqlitePreferenceStore inner) : IPreferenceStore
    {
        public readonly SqlitePreferenceStore Inner = inner;
        public string? BreakAt;

        public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => Inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
        public bool HasKey(string key) => Inner.HasKey(key);
        public void DeleteKey(string key) => Inner.DeleteKey(key);
        public void DeleteAll() => Inner.DeleteAll();
        public bool Commit() => Inner.Commit();
        public string? CommitError => Inner.CommitError;
        public int PendingWrites => Inner.PendingWrites;

        public void SetInt(string key, int value)
        {
            Watch(key);
            Inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            Watch(key);
            Inner.SetFloat(key, value);
        }

        public void SetString(string key, string value)
        {
            Watch(key);
            Inner.SetString(key, value);
        }

        // The disk fills up right there: this tick's commit, and every one after, is refused.
        private void Watch(string key)
        {
            if (key != BreakAt)
                return;
            BreakAt = null;
            Inner.LimitFileSize(true);
            Inner.SetString("filler", new string('x', 100_000));
        }
    }

    private WatchedStore Open()
    {
        var store = new WatchedStore(new SqlitePreferenceStore(_dir));
        GamePlatform.Preferences = store;
        return store;
    }

    private void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _app!.Tick(Frame);
    }

    private Dictionary<string, float> Values()
    {
        var values = new Dictionary<string, float>();
        foreach (var key in Watched)
            values[key] = key == "gold" ? SmartSecurity.GetFloat(key) : SmartSecurity.GetInt(key, key == "level" ? 1 : 0);
        return values;
    }

    /// <summary>Plays on a one-strike hero until the tick in which <paramref name="key"/> is written, with the disk going bad at that write.</summary>
    private (WatchedStore Store, Dictionary<string, float> Before) PlayUntilTheDiskBreaksAt(string key, int exp)
    {
        var seed = Open();
        var data = new DataController();
        data.damage = 1e30f;
        data.exp = exp;
        seed.Inner.Dispose();

        var store = Open();
        _app = new GameApp();
        _app.Start(skipStart: true);
        var before = Values();
        Tick();
        store.BreakAt = key;
        for (var i = 0; i < 60 * 60 && store.BreakAt is not null; i++)
        {
            before = Values();
            Tick();
        }
        Assert.Null(store.BreakAt);
        return (store, before);
    }

    [Theory]
    [InlineData("huntMonsters", 0)] // the first write of a kill: its experience and gold come after
    [InlineData("level", 49)] // the first write of a level-up: its diamonds, tickets and quest count come after
    public void A_disk_that_fails_inside_a_kill_leaves_the_file_as_it_was_before_that_tick(string key, int exp)
    {
        var (store, before) = PlayUntilTheDiskBreaksAt(key, exp);

        // Play went on from memory: the kill (and the level) happened.
        Assert.Equal(0, _app!.Scene!.Errors);
        var after = Values();
        Assert.Equal(before["gold"] + 50, after["gold"]);
        if (key == "level")
            Assert.Equal([before["level"] + 1, before["dia"] + 100, before["contentsKey"] + 2], [after["level"], after["dia"], after["contentsKey"]]);
        Assert.True(_app.Commits.IsFailing);
        Assert.Equal(StoreCommits.SaveFailedNotice, NotiManager.Instance!.NotificationText.Text);
        Assert.Contains(_log, l => l.Contains("full") && l.Contains(SqlitePreferenceStore.FileName));

        store.Inner.Abandon(); // the process is killed
        _app.Scene!.Unload();
        _app = null;

        Open();
        Assert.Equal(before, Values());
        Assert.False(GamePlatform.Preferences.HasKey("filler"));
    }

    [Fact]
    public void A_disk_that_fails_for_a_while_then_takes_everything_played_meanwhile()
    {
        var (store, _) = PlayUntilTheDiskBreaksAt("huntMonsters", 0);
        var noti = NotiManager.Instance!;
        noti.NotificationText.Text = "";

        Tick(60 * 30); // half a minute of play that cannot be saved: more kills
        Assert.True(_app!.Commits.FailedCommits > 60 * 30);
        Assert.Equal("", noti.NotificationText.Text); // told once
        Assert.Single(_log, l => l.Contains("trying again every tick")); // and logged once

        store.Inner.LimitFileSize(false);
        Tick();
        Assert.False(_app.Commits.IsFailing);
        var played = Values();
        store.Inner.Abandon();
        _app.Scene!.Unload();
        _app = null;

        Open();
        Assert.Equal(played, Values());
        Assert.True(played["huntMonsters"] > 1 || played["level"] > 1);
    }
}
