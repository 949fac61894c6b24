using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.State;

namespace IdleAngel.Game.Tests.Combat;

/// <summary>
/// A game scene with the shell services, the hero and the spawner on a fresh store, stepped on
/// the virtual clock at 60 frames a second. Records the combat events raised.
/// </summary>
public abstract class CombatSceneFixture : StoreFixture
{
    public const float Frame = 1f / 60f;

    protected CombatSceneFixture()
    {
        EventManager.ClearAllHandlers();
        Rng.Seed(1234);
        Scene = new Scene("Game", 1);
        Scene.Current = Scene;
        Scene.Build(() =>
        {
            Canvas = Scene.CreateUiObject("Canvas");
            Canvas.Rect!.Fill();
            ShellInstaller.Install(Scene, Canvas);
            Field = Scene.CreateObject("Field");
        });
        Data = DataController.Instance;
        EventManager.MonsterDieEvent += i => MonsterDies.Add(i);
        EventManager.GetExpEvent += i => GetExps.Add(i);
        EventManager.GetGoldEvent += i => GetGolds.Add(i);
        EventManager.TutoQuestEvent += i => TutoQuests.Add(i);
        EventManager.PlayerDieEvent += () => PlayerDies++;
        EventManager.MonsterAttackEvent += () => MonsterAttacks++;
        EventManager.HuntBossEvent += b => HuntBosses.Add(b);
        EventManager.ChangeAngelEvent += b => ChangeAngels.Add(b);
        EventManager.DungeonMonsterDieEvent += () => DungeonDies++;
    }

    protected Scene Scene { get; }
    protected SceneObject Canvas { get; private set; } = null!;
    protected SceneObject Field { get; private set; } = null!;
    protected DataController Data { get; }
    protected CombatParts Parts { get; set; } = null!;

    protected List<int> MonsterDies { get; } = new();
    protected List<int> GetExps { get; } = new();
    protected List<int> GetGolds { get; } = new();
    protected List<int> TutoQuests { get; } = new();
    protected List<bool> HuntBosses { get; } = new();
    protected List<bool> ChangeAngels { get; } = new();
    protected int PlayerDies { get; private set; }
    protected int MonsterAttacks { get; private set; }
    protected int DungeonDies { get; private set; }

    /// <summary>Installs combat and runs the first tick (everyone starts).</summary>
    protected CombatParts Install()
    {
        Parts = CombatInstaller.Install(Scene, Field);
        Scene.Tick(Frame);
        return Parts;
    }

    protected void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Frame);
        for (var i = 0; i < frames; i++)
            Scene.Tick(Frame);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    protected void RunUntil(Func<bool> condition, float maxSeconds = 20f)
    {
        var frames = (int)(maxSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return;
            Scene.Tick(Frame);
        }
        Assert.True(condition(), $"not reached within {maxSeconds} s");
    }

    /// <summary>The living monsters: the children of the spawner's group.</summary>
    protected List<Monster> LivingMonsters()
    {
        var list = new List<Monster>();
        foreach (var child in Parts.Spawner.Owner.Children)
            if (!child.IsDestroyed && child.GetComponent<Monster>() is { } m)
                list.Add(m);
        return list;
    }

    /// <summary>Makes one-strike kills: attack power far above any monster's hit points.</summary>
    protected void OneStrikeKills()
    {
        Data.damage = 1e30f;
        Data.SetDamage();
    }

    /// <summary>A monster set down by hand, touching the hero, with the given hit points.</summary>
    protected Monster PlaceMonster(float hp, string template = "Monster0")
    {
        var at = Parts.Hero.Position + new Vector2(1f, 0f);
        var o = Scene.Instantiate(template, at, Parts.Spawner.Owner);
        var monster = o.GetComponent<Monster>()!;
        monster.hp = hp;
        monster.nowHp = hp;
        return monster;
    }

    /// <summary>Stops the hero's strike timeline and the spawner, for tests that strike by hand.</summary>
    protected void HoldStill()
    {
        Parts.AttackEvent.SkeletonAnimation!.Enabled = false;
        Parts.Spawner.isInitMonster = false;
        foreach (var m in LivingMonsters())
            Scene.Destroy(m.Owner);
        Scene.Tick(0f);
    }

    public override void Dispose()
    {
        Scene.Unload();
        Scene.Current = null;
        EventManager.ClearAllHandlers();
        base.Dispose();
    }
}
