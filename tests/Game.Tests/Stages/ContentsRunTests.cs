/*
 * Tests that a dungeon run or tower attempt interrupted by the end of the process is settled
 * exactly once at the next start. CommitStore stands in for the preference file and can hand out
 * the writes committed so far. The tests play a run, keep such a copy as a Moment at each
 * interesting point, then start a new scene from each copy and compare tickets, stones and
 * records. The last test skips the play and writes the stored run's keys directly, including
 * values no real run would leave.
 */
using IdleAngel.Game.Platform;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Stages;

/// <summary>
/// A store that keeps only what was committed, as the preference file does: the game commits at
/// every tick's end, so what a killed process leaves is the state after some whole tick. A copy of
/// what was committed can be taken at any tick and started from later.
/// </summary>
public sealed class CommitStore : IPreferenceStore
{
    /// <summary>
    /// Writes are kept as actions, not values, so replaying them in order rebuilds the state,
    /// deletions included. _working has all writes applied, _pending those since the last commit,
    /// and _committed the ones that survive a kill.
    /// </summary>
    private readonly MemoryPreferenceStore _working = new();
    private readonly List<Action<IPreferenceStore>> _pending = new();
    private readonly List<Action<IPreferenceStore>> _committed = new();

    public CommitStore(IEnumerable<Action<IPreferenceStore>>? committed = null)
    {
        if (committed is null)
            return;
        foreach (var write in committed)
        {
            // Replayed writes count as committed at once, so a copy taken from this store before
            // its first commit still holds the state it was started from.
            write(_working);
            _committed.Add(write);
        }
    }

    /// <summary>What a process killed now would leave behind.</summary>
    public List<Action<IPreferenceStore>> Durable() => [.. _committed];

    /// <summary>
    /// Reads go to the working state, so the game sees its own writes before they are committed.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _working.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _working.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _working.GetString(key, defaultValue);
    public bool HasKey(string key) => _working.HasKey(key);
    public void SetInt(string key, int value) => Write(s => s.SetInt(key, value));
    public void SetFloat(string key, float value) => Write(s => s.SetFloat(key, value));
    public void SetString(string key, string value) => Write(s => s.SetString(key, value));
    public void DeleteKey(string key) => Write(s => s.DeleteKey(key));
    public void DeleteAll() => Write(s => s.DeleteAll());

    public bool Commit()
    {
        // Appended in the order they were made; a later write to the same key must still win when
        // the list is replayed.
        _committed.AddRange(_pending);
        _pending.Clear();
        return true;
    }

    public int PendingWrites => _pending.Count;

    /// <summary>
    /// Each change is applied at once and also queued, so it is visible now but lost if the process
    /// ends before Commit.
    /// </summary>
    private void Write(Action<IPreferenceStore> write)
    {
        write(_working);
        _pending.Add(write);
    }
}

/// <summary>
/// A run cut off by the process ending, at every kind of moment of a dungeon run and a tower
/// attempt: the next start settles it once, so no ticket is lost without pay and nothing is paid twice.
/// </summary>
public sealed class ContentsRunTests : ContentsFixture
{
    private const int Tickets = 3;
    /// <summary>
    /// Higher than the four kills the test makes, so a record replaced by the run can be told from
    /// one left alone.
    /// </summary>
    private const int OldRecord = 9;

    /// <summary>
    /// Entered and Kills are what the dungeon test computes its expected pay, tickets and record
    /// from; the tower test states its expectations itself and does not read them.
    /// </summary>
    private sealed record Moment(string Name, List<Action<IPreferenceStore>> Durable, bool Entered, int Kills);

    private CommitStore UseCommitStore(IEnumerable<Action<IPreferenceStore>>? committed = null)
    {
        var store = new CommitStore(committed);
        GamePlatform.Preferences = store;
        return store;
    }

    /// <summary>
    /// The old scene and its static handlers go first, and the store is swapped after that, so
    /// nothing the old scene does while unloading can write into the new store. The swap must come
    /// before Start, which reads what is stored.
    /// </summary>
    private void StartAgainFrom(Moment moment)
    {
        Scene.Unload();
        Engine.Scene.Current = null;
        EventManager.ClearAllHandlers();
        UseCommitStore(moment.Durable);
        Start();
        Step();
    }

    [Fact]
    public void A_dungeon_run_cut_off_at_any_moment_is_settled_once_at_the_next_start()
    {
        var store = UseCommitStore();
        // Position 600 is past the field level that unlocks dungeon 3. The default harmless damage
        // keeps the hero from killing anything, so the kill count is exactly the number of Kill
        // calls.
        Seed(tickets: Tickets, lastHuntIndex: 600);
        SmartSecurity.SetInt("dungeonMonsterCount3", OldRecord);
        Start();
        var moments = new List<Moment> { new("before the entry", store.Durable(), false, 0) };
        EnterDungeon(3);
        moments.Add(new("in the entry's tick", store.Durable(), true, 0));
        Run(1f);
        moments.Add(new("a second in, no kill yet", store.Durable(), true, 0));
        for (var k = 1; k <= 4; k++)
        {
            Kill();
            moments.Add(new("after kill " + k, store.Durable(), true, k));
        }
        RunUntilTheHeroDies();
        Step();
        Assert.True(Shown("DungeonRewardPanel"));
        // From here on the run may already have been paid in play, so the expected totals stay at
        // four kills: 4 * 210 = 840 magical stones and 4 * 50 = 200 reinforce stones.
        moments.Add(new("with the reward panel up", store.Durable(), true, 4));
        Tap("DungeonEndButton");
        Run(1f);
        moments.Add(new("back on the field", store.Durable(), true, 4));

        var rate = Dungeons.MagicalStonesPerKill(3);
        foreach (var moment in moments)
        {
            StartAgainFrom(moment);
            var why = "cut " + moment.Name;
            Assert.True(ContentsRun.Pending == ContentsKind.None, why);
            Assert.False(Data.isDungeon, why);
            Assert.True(Data.magicalStone == moment.Kills * rate, why + ": " + Data.magicalStone);
            Assert.True(Data.reinforceStone == moment.Kills * 50, why);
            // The ticket stays spent only if the run had a kill to pay for; a run cut off before
            // its first kill gives it back.
            var spent = moment.Entered && moment.Kills > 0 ? 1 : 0;
            Assert.True(Data.contentsKey == Tickets - spent, why + ": " + Data.contentsKey + " tickets");
            // The record takes the count of the run just settled, even when lower: 9 becomes 0
            // after a cut without kills, and stays 9 only if the dungeon was never entered.
            Assert.True(SmartSecurity.GetInt("dungeonMonsterCount3") == (moment.Entered ? moment.Kills : OldRecord), why);
            // Settled once: another start pays nothing more.
            Restart();
            Step();
            Assert.True(Data.magicalStone == moment.Kills * rate, why + ", started twice");
            Assert.True(Data.contentsKey == Tickets - spent, why + ", started twice");
        }
    }

    [Fact]
    public void A_tower_attempt_cut_off_counts_as_lost_and_a_won_one_is_paid_once()
    {
        var store = UseCommitStore();
        // Damage of 1e7 is ten times the first guardian's 1e6 hit points, so the attempt is won
        // well within the loop's 3600 frames.
        Seed(tickets: Tickets, damage: 1e7f);
        Start();
        EnterTower();
        var cut = new Moment("in the fight", store.Durable(), true, 0);
        for (var i = 0; i < 60 * 60 && !Shown("TowerRewardPanel"); i++)
            Step();
        Assert.True(Shown("TowerRewardPanel"));
        var won = new Moment("with the result up", store.Durable(), true, 0);

        StartAgainFrom(cut);
        Assert.Equal(ContentsKind.None, ContentsRun.Pending);
        Assert.Equal(ContentsRun.CutTowerNotice, Notice);
        // Unlike a dungeon run without kills, a cut tower attempt does not return its ticket: 3
        // becomes 2, the challenge is counted, and floor and dia stay at 0.
        Assert.Equal(Tickets - 1, Data.contentsKey);
        Assert.Equal(0, Data.dia);
        Assert.Equal(0, Data.infinityTowerIndex);
        Assert.Equal(1, SmartSecurity.GetInt("challengeCount_0"));

        StartAgainFrom(won);
        Assert.Equal(ContentsKind.None, ContentsRun.Pending);
        Assert.Equal(Tickets - 1, Data.contentsKey);
        Assert.Equal(100, Data.dia);
        Assert.Equal(500, Data.reinforceStone);
        Assert.Equal(1, Data.infinityTowerIndex);
        Assert.False(Data.isDungeon);
    }

    /// <summary>
    /// The seeded 3 tickets stand for the purse after entry, so Tickets + 1 is a refund. Index 99
    /// is paid as dungeon 0, 2 * 30 = 60, and -8 kills count as none. The unknown kind 7 is cleared
    /// without pay or refund, and its null notice means the notice is not checked.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 5, 5 * 210, Tickets, "중단된 던전의 보상을 받았습니다 (골렘의 신전 1, 몬스터 처치 수 : 5)")]
    [InlineData(1, 3, 0, 0, Tickets + 1, Dungeons.RefundNotice)]
    [InlineData(1, 99, 2, 2 * 30, Tickets, "중단된 던전의 보상을 받았습니다 (해골 던전 1, 몬스터 처치 수 : 2)")]
    [InlineData(1, 0, -8, 0, Tickets + 1, Dungeons.RefundNotice)]
    [InlineData(7, 0, 5, 0, Tickets, null)]
    public void A_stored_run_is_settled_from_whatever_the_store_holds(int kind, int index, int kills, int magic, int tickets, string? notice)
    {
        Seed(tickets: Tickets);
        SmartSecurity.SetInt(ContentsRun.KindKey, kind);
        SmartSecurity.SetInt(ContentsRun.IndexKey, index);
        SmartSecurity.SetInt(ContentsRun.KillsKey, kills);
        Start();

        Assert.Equal(ContentsKind.None, ContentsRun.Pending);
        Assert.Equal(0, SmartSecurity.GetInt(ContentsRun.KindKey));
        Assert.Equal(magic, Data.magicalStone);
        Assert.Equal(tickets, Data.contentsKey);
        if (notice is not null)
            Assert.Equal(notice, Notice);
    }
}
