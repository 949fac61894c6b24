using IdleAngel.Game.Equipment;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Equipment;

/// <summary>
/// A store that dies at its n-th write once armed, as a killed game would: what was committed
/// stays (a write outside a batch, or a whole outermost batch), the rest of the batch in flight is
/// lost, and nothing after the kill reaches it. <see cref="Durable"/> is what the next start finds.
/// </summary>
public sealed class KilledStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _working = new();
    private readonly List<Action<IPreferenceStore>> _pending = new();
    private int _depth;
    private int _writes;
    private int _killAtWrite = int.MaxValue;

    public MemoryPreferenceStore Durable { get; } = new();
    public bool Killed { get; private set; }

    /// <summary>Counts writes from now on and dies at the <paramref name="write"/>-th.</summary>
    public void Arm(int write)
    {
        _writes = 0;
        _killAtWrite = write;
    }

    public int GetInt(string key, int defaultValue = 0) => _working.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _working.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _working.GetString(key, defaultValue);
    public bool HasKey(string key) => _working.HasKey(key);
    public void SetInt(string key, int value) => Write(s => s.SetInt(key, value));
    public void SetFloat(string key, float value) => Write(s => s.SetFloat(key, value));
    public void SetString(string key, string value) => Write(s => s.SetString(key, value));
    public void DeleteKey(string key) => Write(s => s.DeleteKey(key));
    public void DeleteAll() => Write(s => s.DeleteAll());

    public void BeginBatch() => _depth++;

    public void EndBatch()
    {
        if (Killed || --_depth > 0)
            return;
        foreach (var write in _pending)
            write(Durable);
        _pending.Clear();
    }

    private void Write(Action<IPreferenceStore> write)
    {
        if (Killed)
            return;
        if (++_writes == _killAtWrite)
        {
            Killed = true;
            _pending.Clear();
            throw new KilledException();
        }
        write(_working);
        if (_depth > 0)
            _pending.Add(write);
        else
            write(Durable);
    }
}

public sealed class KilledException : Exception;

/// <summary>Kills the game at every write of an action in turn and looks at what a restart would find.</summary>
public sealed class KilledStoreTests : EquipmentFixture
{
    /// <summary>
    /// Runs <paramref name="act"/> on the state <paramref name="setup"/> writes, against stores that die at
    /// write 1, 2, 3, … until one survives it, and hands <paramref name="check"/> each state a restart would
    /// read (the last one: the finished action).
    /// </summary>
    private static void KillAtEveryWrite(Action setup, Action act, Action check)
    {
        var previous = GamePlatform.Preferences;
        for (var kill = 1; ; kill++)
        {
            var store = new KilledStore();
            GamePlatform.Preferences = store;
            setup();
            store.Arm(kill);
            try
            {
                act();
            }
            catch (KilledException)
            {
            }
            GamePlatform.Preferences = store.Durable;
            check();
            if (!store.Killed)
                break;
        }
        GamePlatform.Preferences = previous;
    }

    [Fact]
    public void A_draw_keeps_its_items_its_stones_and_its_price_together_or_none_of_them()
    {
        Start();
        var buttons = Object("GatchaPanel").GetComponent<GatchaButton>()!;
        var outcomes = new HashSet<string>();
        KillAtEveryWrite(
            () =>
            {
                Data.dia = 150;
                Data.reinforceStone = 7;
            },
            () =>
            {
                Manager.rng = new Random(3);
                buttons.GetEquip5();
            },
            () =>
            {
                var items = Enumerable.Range(0, 15).Sum(g => EquipItems.Copies(EquipKind.Sword, g));
                var state = (Data.dia, items, Data.swordGatchaCount, SmartSecurity.GetInt("repeatQuest9"), Data.reinforceStone > 7);
                Assert.True(state == (150, 0, 0, 0, false) || state == (50, 5, 1, 1, true), state.ToString());
                outcomes.Add(state.ToString());
            });
        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public void A_reinforcement_keeps_the_level_and_the_stones_together()
    {
        Start();
        var cell = Object("ring3").GetComponent<RingPanel>()!;
        KillAtEveryWrite(
            () =>
            {
                Give(EquipKind.Ring, 3, copies: 1);
                Data.reinforceStone = 100;
            },
            () => cell.ReinforceButton(),
            () =>
            {
                var state = (EquipItems.Level(EquipKind.Ring, 3), Data.reinforceStone);
                Assert.True(state == (0, 100) || state == (1, 60), state.ToString());
            });
    }

    [Fact]
    public void A_composition_keeps_both_grades_together()
    {
        Start();
        KillAtEveryWrite(
            () => Give(EquipKind.Earring, 8, copies: 6),
            () => Manager.EquipCompose("earring", 8),
            () =>
            {
                var state = (Copies(EquipKind.Earring, 8), Copies(EquipKind.Earring, 9), Owned(EquipKind.Earring, 9));
                Assert.True(state == (6, 0, false) || state == (1, 1, true), state.ToString());
            });
    }
}
