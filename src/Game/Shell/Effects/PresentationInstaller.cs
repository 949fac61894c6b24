using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Effects;

/// <summary>
/// The field's finishing effects, where the fight calls for them: the camera shakes at a boss's end
/// and at the judgement sword's burst; a boss breaks into a burst of fragments under a flipbook
/// flash; the hero wears a golden outline and sheds feathers in angel mode; hit sparks take random
/// slash angles; the skills' hit effects drift with the field.
/// </summary>
public static class PresentationInstaller
{
    public const string FragmentBurst = "CellExplosion";
    public const string BossKillFlash = "BossKillFlash";
    public const string SwordBurstFlash = "SwordBurstFlash";
    public const string AngelFeather = "AngelFeather";

    /// <summary>Fragments of one burst.</summary>
    public const int Fragments = 12;

    private const int BurstPoolCount = 3;

    public static FieldEffects Install(Scene scene, SceneObject field, CombatParts combat)
    {
        var templates = scene.Templates;
        templates.Register(FragmentBurst, BuildBurst);
        templates.Register(BossKillFlash, root => BuildFlash(root, "flash", 3.2f, selfDestruct: true));
        templates.Register(SwordBurstFlash, root => BuildFlash(root, "flash", 5f, selfDestruct: false));
        templates.Register(AngelFeather, BuildFeather);
        FieldEffects effects = null!;
        scene.Build(() =>
        {
            var rig = scene.CreateObject("CameraRig");
            rig.AddComponent<CameraRig>();
            var shake = rig.AddComponent<ShakeObject>();

            if (scene.FindObjectOfType<ObjectPool>(includeInactive: true) is { } pool && pool.GetPoolItem(FragmentBurst) is null)
                pool.AddEntry(FragmentBurst, BurstPoolCount);

            effects = scene.CreateObject("FieldEffects", field).AddComponent<FieldEffects>();
            effects.Shake = shake;
            effects.Field = field;
            effects.Hero = combat.Hero;

            // The hero's golden outline while an angel.
            var body = combat.AttackEvent.Owner;
            var outliner = body.AddComponent<SpriteOutliner>();
            outliner.UpdateOnlyOnSpriteChange = true;
            effects.HeroOutline = body.Sprite!.Material ??= new SpriteMaterial { OutlineColor = Rgba.Parse("#FFD75A") };

            // Feathers shed every second while angel mode's aura shows, left behind on the field.
            if (combat.Hero.Find("AngelEffect") is { } aura)
            {
                var spawner = scene.CreateObject("AngelFeathers", aura);
                spawner.LocalPosition = new Vector2(-0.3f, 1.3f);
                var instance = spawner.AddComponent<ObjectInstance>();
                instance.template = AngelFeather;
                instance.RepeatTime = 0.5f;
                instance.StartTime = 0.2f;
                instance.DestroyTimeDelay = 2f;
                instance.CopiesParent = field;
                aura.AddComponent<RotateY>();
            }
        });
        // Every pooled spark turns to its own slash angle; the skills' hits drift with the field
        // (their hit window stays the skill's own).
        foreach (var name in new[] { DamageEffect.PoolName, CombatLayers.Skill1Tag, CombatLayers.Skill2Tag })
            if (templates.Contains(name))
                templates.Extend(name, root =>
                {
                    if (name == DamageEffect.PoolName)
                        root.AddComponent<SlashRotation>();
                    else
                        root.AddComponent<EffectMove>().SwitchesHitBox = false;
                });
        return effects;
    }

    private static void BuildBurst(SceneObject root)
    {
        var scene = root.Scene;
        root.AddComponent<CellExplosion>().radious = 3f;
        for (var i = 0; i < Fragments; i++)
        {
            var piece = scene.CreateObject("Fragment" + i, root);
            var angle = i * MathF.Tau / Fragments;
            piece.LocalPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.35f;
            piece.Sprite = new SpriteRenderer { Sprite = "shard/" + (i % 4), Size = new Vector2(0.48f, 0.48f), SortingOrder = WorldOrder.Effect + 1 };
            var body = piece.AddComponent<FragmentBody>();
            body.Spin = (i % 2 == 0 ? 1 : -1) * (180 + 40 * i);
        }
        // Begins burst each time it is shown, so it is built hidden and shown where it goes.
        var back = root.AddComponent<PushObject>();
        back.delay = 1.5f;
        back.poolItemName = FragmentBurst;
    }

    private static void BuildFlash(SceneObject root, string art, float size, bool selfDestruct)
    {
        root.Sprite = new SpriteRenderer { Sprite = art + "/0", Size = new Vector2(size, size), SortingOrder = WorldOrder.Effect + 2 };
        var flipbook = root.AddComponent<Animation_seq>();
        flipbook.fps = 24f;
        flipbook.frames = [art + "/0", art + "/1", art + "/2", art + "/3", art + "/4", art + "/5"];
        if (selfDestruct)
        {
            root.AddComponent<SelfDestruct>().selfdestruct_in = 0.25f;
            root.AddComponent<SlashRotation>();
        }
        else
        {
            root.AddComponent<DestroyObject>().delay = 0.25f;
        }
    }

    private static void BuildFeather(SceneObject root)
    {
        root.Sprite = new SpriteRenderer { Sprite = "feather/0", Size = new Vector2(0.42f, 0.42f), SortingOrder = WorldOrder.Hero - 2 };
        var flipbook = root.AddComponent<Animation_seq>();
        flipbook.fps = 6f;
        flipbook.frames = ["feather/0", "feather/1", "feather/2", "feather/3"];
        var body = root.AddComponent<FragmentBody>();
        body.Gravity = -0.4f;
        body.Velocity = new Vector2(-0.6f, 0.4f);
    }
}

/// <summary>Plays the field's effects at the moments they belong to.</summary>
public sealed class FieldEffects : Behaviour
{
    /// <summary>Where a boss stands when it falls, from the hero.</summary>
    public static readonly Vector2 BossOffset = new(2.4f, 1.2f);

    public ShakeObject? Shake;
    public SceneObject? Field;
    public SceneObject? Hero;
    public SpriteMaterial? HeroOutline;

    /// <summary>Outline width of the angel's body, in screen pixels.</summary>
    public const float OutlineSize = 3f;

    private readonly EventManager.EventWithInt _monsterDie;
    private readonly EventManager.Event _swordAOE;
    private readonly EventManager.EventWithBool _changeAngel;

    public FieldEffects()
    {
        _monsterDie = MonsterDie;
        _swordAOE = SwordBurst;
        _changeAngel = ChangeAngel;
    }

    protected override void OnEnable()
    {
        EventManager.MonsterDieEvent += _monsterDie;
        EventManager.SwordAOEEvent += _swordAOE;
        EventManager.ChangeAngelEvent += _changeAngel;
        ChangeAngel(DataController.Instance.isAngel);
    }

    protected override void OnDisable()
    {
        EventManager.MonsterDieEvent -= _monsterDie;
        EventManager.SwordAOEEvent -= _swordAOE;
        EventManager.ChangeAngelEvent -= _changeAngel;
    }

    private Vector2 BossPlace => (Hero?.Position ?? Vector2.Zero) + BossOffset;

    /// <summary>A boss fell (1): the screen shakes, the boss breaks into fragments under a flash.</summary>
    public void MonsterDie(int index)
    {
        if (index != 1 || DataController.Instance.isPvp)
            return;
        Shake?.Shake();
        var at = BossPlace;
        if (ObjectPool.Instance?.PopFromPool(PresentationInstaller.FragmentBurst, Field) is { } burst)
        {
            burst.SetParent(Field);
            burst.Position = at;
            burst.SetActive(true);
        }
        if (Scene.Templates.Contains(PresentationInstaller.BossKillFlash))
            Scene.Instantiate(PresentationInstaller.BossKillFlash, at, Field);
    }

    /// <summary>The judgement sword's burst: a shake and a flash over the monsters.</summary>
    public void SwordBurst()
    {
        Shake?.Shake();
        if (!Scene.Templates.Contains(PresentationInstaller.SwordBurstFlash))
            return;
        var flash = Scene.Instantiate(PresentationInstaller.SwordBurstFlash, BossPlace, Field);
        // A skill's effect, drawn faint when the player asked for faint effects.
        if (flash.Sprite is { } sprite)
            sprite.Color = sprite.Color.WithAlpha(Settings.GameSettings.FaintEffects ? 0.3f : 1f);
    }

    private void ChangeAngel(bool isAngel)
    {
        if (HeroOutline is not null)
            HeroOutline.Size = isAngel ? OutlineSize : 0f;
    }
}
