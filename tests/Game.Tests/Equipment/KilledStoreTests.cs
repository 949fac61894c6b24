using IdleAngel.Game.Equipment;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Equipment;

/// <summary>
/// A store that dies at its n-th write once armed, as a killed game would: what was committed
/// stays and the writes since are lost. Committed per tick (<see cref="Commit"/>, as the game does)
/// or, to see the order of an action's writes, after every write. <see cref="Durable"/> is what
/// the next start finds.
/// </summary>
public sealed class KilledStore(bool commitEveryWrite) : IPreferenceStore
{
    private readonly MemoryPreferenceStore _working = new();
    private readonly List<Action<IPreferenceStore>> _pending = new();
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

    public bool Commit()
    {
        if (Killed)
            return false;
        foreach (var write in _pending)
            write(Durable);
        _pending.Clear();
        return true;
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
        _pending.Add(write);
        if (commitEveryWrite)
            Commit();
    }
}

public sealed class KilledException : Exception;

/// <summary>Kills the game at every write of an action in turn and looks at what a restart would find.</summary>
public sealed class KilledStoreTests : EquipmentFixture
{
    /// <summary>
    /// Runs <paramref name="act"/> on the state <paramref name="setup"/> writes, against stores that die at
    /// write 1, 2, 3, … until one survives it, and hands <paramref name="check"/> each state a restart would
    /// read (the last one: the finished action). Per tick, the action and the end of its tick's commit;
    /// per write, every write durable as it is made.
    /// </summary>
    internal static void KillAtEveryWrite(bool commitEveryWrite, Action setup, Action act, Action check)
    {
        var previous = GamePlatform.Preferences;
        for (var kill = 1; ; kill++)
        {
            var store = new KilledStore(commitEveryWrite);
            GamePlatform.Preferences = store;
            setup();
            store.Commit();
            store.Arm(kill);
            try
            {
                act();
                store.Commit();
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

    // Per tick the game keeps an action whole; per write it must still never have taken the price alone.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_draw_never_keeps_the_price_without_its_items_and_stones(bool commitEveryWrite)
    {
        Start();
        var buttons = Object("GatchaPanel").GetComponent<GatchaButton>()!;
        var outcomes = new HashSet<string>();
        KillAtEveryWrite(commitEveryWrite,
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
                if (commitEveryWrite)
                    Assert.True(Data.dia == 150 || (items == 5 && state.Item5), state.ToString());
                else
                    Assert.True(state == (150, 0, 0, 0, false) || state == (50, 5, 1, 1, true), state.ToString());
                outcomes.Add(state.ToString());
            });
        Assert.True(outcomes.Count >= 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reinforcement_never_keeps_the_stones_without_the_level(bool commitEveryWrite)
    {
        Start();
        var cell = Object("ring3").GetComponent<RingPanel>()!;
        KillAtEveryWrite(commitEveryWrite,
            () =>
            {
                Give(EquipKind.Ring, 3, copies: 1);
                Data.reinforceStone = 100;
            },
            () => cell.ReinforceButton(),
            () =>
            {
                var state = (EquipItems.Level(EquipKind.Ring, 3), Data.reinforceStone);
                if (commitEveryWrite)
                    Assert.True(state.reinforceStone == 100 || state.Item1 == 1, state.ToString());
                else
                    Assert.True(state == (0, 100) || state == (1, 60), state.ToString());
            });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_composition_never_keeps_the_five_copies_without_the_one_made(bool commitEveryWrite)
    {
        Start();
        KillAtEveryWrite(commitEveryWrite,
            () => Give(EquipKind.Earring, 8, copies: 6),
            () => Manager.EquipCompose("earring", 8),
            () =>
            {
                var state = (Copies(EquipKind.Earring, 8), Copies(EquipKind.Earring, 9), Owned(EquipKind.Earring, 9));
                if (commitEveryWrite)
                    Assert.True(state.Item1 == 6 || (state.Item2 == 1 && state.Item3), state.ToString());
                else
                    Assert.True(state == (6, 0, false) || state == (1, 1, true), state.ToString());
            });
    }
}
