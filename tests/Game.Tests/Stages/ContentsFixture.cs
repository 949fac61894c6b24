using IdleAngel.Game.App.Automation;
using IdleAngel.Game.Combat;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Stages;

/// <summary>The game scene with helpers for the dungeon menu, runs and the tower.</summary>
public abstract class ContentsFixture : GameSceneFixture
{
    /// <summary>A hero whose strikes never kill a dungeon monster or a guardian, so the tests choose every kill.</summary>
    protected const float HarmlessDamage = 1e-6f;

    /// <summary>Stores what a test starts from (before the scene is built).</summary>
    protected static void Seed(int tickets, float damage = HarmlessDamage, int lastHuntIndex = 0, int towerIndex = 0)
    {
        var stored = new DataController();
        stored.contentsKey = tickets;
        stored.damage = damage;
        stored.lastHuntIndex = lastHuntIndex;
        stored.infinityTowerIndex = towerIndex;
    }

    /// <summary>The game ends here and starts again on what the store holds: a new scene, nothing carried over in memory.</summary>
    protected void Restart()
    {
        Scene.Unload();
        Engine.Scene.Current = null;
        EventManager.ClearAllHandlers();
        Start();
    }

    /// <summary>Taps at a widget's centre through the input, as a finger (and a script) does: a cover takes the tap.</summary>
    protected void Press(string name)
    {
        var at = ScriptRunner.FindTarget(Scene, name) ?? throw new InvalidOperationException(name + " is not on screen");
        Scene.Input.PointerDown(at);
        Scene.Input.PointerUp(at);
        Step();
    }

    protected void OpenDungeonMenu()
    {
        Tap("MagicalStoneButton");
        Step();
    }

    /// <summary>Chooses dungeon <paramref name="d"/> in the list and enters it.</summary>
    protected void EnterDungeon(int d)
    {
        OpenDungeonMenu();
        Press("Dungeon" + d);
        Tap("EnterDungeonButton");
        Step();
    }

    protected void EnterTower()
    {
        OpenDungeonMenu();
        Press("Tab1");
        Tap("EnterTowerButton");
        Step();
    }

    /// <summary>The monster standing in the spawner's group, once it is there.</summary>
    protected Monster WaitForMonster()
    {
        var group = Object("MonsterSpawn");
        for (var i = 0; i < 120; i++)
        {
            foreach (var child in group.Children)
                if (child.ActiveInHierarchy && child.GetComponent<Monster>() is { isDead: false } m)
                    return m;
            Step();
        }
        throw new InvalidOperationException("No monster came");
    }

    /// <summary>Kills the monster on the field with one hit.</summary>
    protected void Kill()
    {
        var monster = WaitForMonster();
        monster.nowHp = float.Epsilon;
        monster.HitEvent(false);
        Step();
    }

    /// <summary>Runs until the hero's hearts have run out once (the monster strikes every 2 seconds).</summary>
    protected void RunUntilTheHeroDies()
    {
        var died = false;
        void Died() => died = true;
        EventManager.PlayerDieEvent += Died;
        try
        {
            for (var i = 0; i < 60 * 60 && !died; i++)
                Step();
        }
        finally
        {
            EventManager.PlayerDieEvent -= Died;
        }
        Assert.True(died, "the hero did not die within a minute");
    }
}
