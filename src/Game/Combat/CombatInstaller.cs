/*
 * Builds the fight's object tree in code: templates first, then the hero, the spawner and the
 * widgets that show their state. Install keeps a fixed order, because the tap entry of the pool
 * needs its template registered, and the hero and the monster bar both need the HUD root. The name
 * helpers tie registration to spawning: RegisterTemplates and FillLists make the same strings, and
 * the spawner's lists hold names, not objects. BuildHero ends in WireHud, which hands the widgets
 * to AttackEvent and PlayerObject. AddTapScreen is a separate entry point that relies on
 * RegisterTemplates having run.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Physics;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Combat;

/// <summary>What <see cref="CombatInstaller.Install"/> made, for the scene composer to wire and place.</summary>
public sealed class CombatParts
{
    public required SceneObject Hero { get; init; }
    public required Player Player { get; init; }
    /// <summary>
    /// Sits on the hero's Body child beside the drawn animator, so looking for it on Hero itself
    /// misses it.
    /// </summary>
    public required AttackEvent AttackEvent { get; init; }
    /// <summary>
    /// Sits on the hero's child that carries the pick-up collider; it also owns the angel gauge
    /// slider.
    /// </summary>
    public required PlayerObject PlayerObject { get; init; }
    public required MonsterSpawn Spawner { get; init; }
    public required HpSliderManager HpSlider { get; init; }

    /// <summary>The combat widgets (hearts, level, experience, angel gauge, monster bar), under the canvas.</summary>
    public required SceneObject Hud { get; init; }
}

/// <summary>
/// Registers the monster and skill-hit templates and makes the hero, the spawner and the combat
/// widgets. The field is the world object the fight happens under; the hero stands left of its
/// origin and monsters walk in from the right.
/// </summary>
public static class CombatInstaller
{
    /// <summary>
    /// Kinds run from 0 to 6. Raising this registers more templates, but FillLists must also put
    /// the new names in a list before they can spawn.
    /// </summary>
    public const int FieldKinds = 7;
    public const int DungeonCount = 12;

    /// <summary>
    /// Both positions are local to the field, so the hero and the spawner stay 6.4 units apart
    /// (-1.8 to 4.6) wherever the field is placed.
    /// </summary>
    public static readonly Vector2 HeroPosition = new(-1.8f, 0f);
    public static readonly Vector2 SpawnPosition = new(4.6f, 0f);

    /// <summary>
    /// The template's key, such as "Monster3" for kind 3. Registration and the spawner's lists must
    /// both take it from here, or the spawner would hold a name with no template.
    /// </summary>
    public static string FieldMonster(int kind) => "Monster" + kind;

    public static string DungeonMonster(int dungeon) => "DungeonMonster" + dungeon;

    public static CombatParts Install(Scene scene, SceneObject field)
    {
        // Must come before the pool entries: EnsurePoolEntries adds the tap ripple only if its
        // template is already known.
        RegisterTemplates(scene);
        CombatShell.EnsurePoolEntries(scene);
        CombatParts? parts = null;
        scene.Build(() =>
        {
            // The HUD root comes first because BuildHero wires widgets into it and BuildHpBar
            // hangs the monster bar under it.
            var hud = BuildHud(scene);
            var (hero, player, attack, pickUp) = BuildHero(scene, field, hud);
            var spawner = BuildSpawner(scene, field);
            var bar = BuildHpBar(scene, hud);
            parts = new CombatParts
            {
                Hero = hero,
                Player = player,
                AttackEvent = attack,
                PlayerObject = pickUp,
                Spawner = spawner,
                HpSlider = bar,
                Hud = hud,
            };
        });
        // Assigned inside the callback above, so this relies on Build having run the callback by
        // the time it returns.
        return parts!;
    }

    /// <summary>The monster templates of every map, dungeon and the tower, and the two skill hits.</summary>
    public static void RegisterTemplates(Scene scene)
    {
        var templates = scene.Templates;
        for (var kind = 0; kind < FieldKinds; kind++)
        {
            // Declared inside the loop so that each lambda captures its own art name; the builder
            // runs later, when the loop variable has moved on.
            var art = "monster" + kind;
            templates.Register(FieldMonster(kind), root => BuildMonster(root, art));
        }
        for (var d = 0; d < DungeonCount; d++)
        {
            var art = "dmonster" + d;
            templates.Register(DungeonMonster(d), root => BuildMonster(root, art));
        }
        // One guardian per floor; a template is only built when its floor is fought.
        for (var f = 0; f < TowerFloors.Count; f++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy, a guardian
            // built after the loop would get floor TowerFloors.Count instead of its own.
            var floor = f;
            templates.Register(TowerFloors.Template(f), root => BuildGuardian(root, floor));
        }
        // One string serves as template name, pool entry name and object tag, so the three must
        // change together.
        templates.Register(CombatLayers.Skill1Tag, root => BuildSkill(root, CombatLayers.Skill1Tag, "skill1"));
        templates.Register(CombatLayers.Skill2Tag, root => BuildSkill(root, CombatLayers.Skill2Tag, "skill2"));
        templates.Register(CombatShell.TapEffect, BuildTapEffect);
    }

    /// <summary>
    /// The screen-wide tap area with its ripple and its own angel gauge. Not part of
    /// <see cref="Install"/>: a screen has one angel gauge, and the soul gauge is the default.
    /// </summary>
    public static TapScreen AddTapScreen(Scene scene, SceneObject canvas)
    {
        // Safe to repeat after Install, since entries already in the pool are skipped. The
        // ripple's entry is added only when RegisterTemplates has run on this scene.
        CombatShell.EnsurePoolEntries(scene);
        TapScreen screen = null!;
        scene.Build(() =>
        {
            var area = scene.CreateUiObject("TapScreen", canvas);
            area.Rect!.Fill();
            screen = area.AddComponent<TapScreen>();
            area.AddComponent<Tap>();
        });
        return screen;
    }

    private static void BuildTapEffect(SceneObject root)
    {
        // Templates make plain roots; the ripple is the root's one UI child, placed in the tap area.
        var ripple = root.Scene.CreateUiObject("Ripple", root);
        ripple.Rect!.SizeDelta = new Vector2(96, 96);
        var image = ripple.AddComponent<Image>();
        image.Sprite = "tap/effect/2";
        // The ripple appears under the finger, so it must not catch the next tap meant for the
        // area below it.
        image.RaycastTarget = false;
        CombatShell.ReturnAfter(root, CombatShell.TapEffect, 0.4f);
    }

    /// <summary>Fills the spawner's lists: map n uses its own kind; the seventh kind joins the sixth map's list.</summary>
    public static void FillLists(MonsterSpawn spawner)
    {
        // Each list is cleared before it is filled, so a second call leaves no duplicates. The map
        // number doubles as the monster kind, which holds for at most FieldKinds maps; beyond that
        // the names would have no template.
        var maps = spawner.MapMonsters;
        for (var m = 0; m < maps.Count; m++)
        {
            maps[m].Clear();
            maps[m].Add(FieldMonster(m));
        }
        // Needs at least six map lists, otherwise the index throws. The sixth map then draws on
        // kinds 5 and 6.
        maps[5].Add(FieldMonster(6));
        spawner.DungeonMonsters.Clear();
        for (var d = 0; d < DungeonCount; d++)
            spawner.DungeonMonsters.Add(DungeonMonster(d));
        spawner.TowerMonsters.Clear();
        for (var f = 0; f < TowerFloors.Count; f++)
            spawner.TowerMonsters.Add(TowerFloors.Template(f));
    }

    /// <summary>A floor's guardian: a large monster in the colours of its round of floors.</summary>
    private static void BuildGuardian(SceneObject root, int floor)
    {
        // BuildMonster must run first, because it makes the Body child that the next line finds by
        // name and tints.
        BuildMonster(root, TowerFloors.Art(floor), GuardianSize);
        root.Find("Body")!.Sprite!.Color = TowerFloors.Tint(floor);
    }

    /// <summary>
    /// Also the reference size for BuildMonster: the collider and hit point figures there are
    /// written for this size and scaled from it.
    /// </summary>
    private const float MonsterSize = 1.28f;
    private const float GuardianSize = 2.56f;

    private static void BuildMonster(SceneObject root, string art, float size = MonsterSize)
    {
        var scene = root.Scene;
        // Scales the collider and hit point with the picture. A guardian gives 2.56 / 1.28 = 2, so
        // its box is 2.0 by 2.4 and its hit point lies 1.2 above the root.
        var k = size / MonsterSize;
        root.Layer = CombatLayers.Monster;
        // The offset is half the box's height, so the box stands on the root's origin at either
        // size.
        root.Collider = new Collider(new Vector2(1.0f * k, 1.2f * k), new Vector2(0f, 0.6f * k), isTrigger: true);
        var body = scene.CreateObject("Body", root);
        body.Sprite = new SpriteRenderer { Size = new Vector2(size, size), SortingOrder = WorldOrder.Monster };
        var animator = body.AddComponent<Animator>();
        animator.ArtName = art;
        animator.AddState(new AnimationClip("Idle", 4, 8f, loop: true));
        // The blow lands on frame 2, which at 8 frames a second is 0.25 s into a 0.5 s swing.
        animator.AddState(new AnimationClip("Attack", 4, 8f, loop: false).AddEvent(2, "Attack"));
        animator.AddState(new AnimationClip("Dead", 4, 8f, loop: false));
        var hit = scene.CreateObject("HitPosition", root);
        hit.LocalPosition = new Vector2(0f, 0.6f * k);
        var monster = root.AddComponent<Monster>();
        monster.SkeletonAnimation = animator;
        // The picture child is handed over here, while the collider and the hit point belong to
        // the root.
        monster.MonsterScale = body;
        monster.HitPosition = hit;
    }

    private static void BuildSkill(SceneObject root, string tag, string art)
    {
        root.Layer = CombatLayers.Skill;
        root.Tag = tag;
        root.Collider = new Collider(new Vector2(2.4f, 2.4f), new Vector2(0f, 1.2f), isTrigger: true);
        root.Sprite = new SpriteRenderer { Size = new Vector2(2.4f, 2.4f), SortingOrder = WorldOrder.Effect };
        var animator = root.AddComponent<Animator>();
        animator.ArtName = art;
        animator.AddState(new AnimationClip("effect", 6, 12f, loop: false));
        // The clip lasts 6 / 12 = 0.5 s, and the pool timer below takes the object back at 0.6 s.
        // Hiding is left to that timer, so the hit is not switched off when its clip ends.
        root.AddComponent<OneShotEffect>().HideWhenDone = false;
        root.AddComponent<SkillObject>().destroyDelay = 0.3f;
        CombatShell.ReturnAfter(root, tag, 0.6f);
    }

    private static (SceneObject, Player, AttackEvent, PlayerObject) BuildHero(Scene scene, SceneObject field, SceneObject hud)
    {
        var hero = scene.CreateObject("Player", field);
        hero.LocalPosition = HeroPosition;
        hero.Layer = CombatLayers.Hero;
        hero.Tag = "Player";
        hero.Collider = new Collider(new Vector2(1.0f, 1.8f), new Vector2(0f, 0.9f), isTrigger: true);

        // The state machine only decides the stance; the body below draws the hero.
        var states = hero.AddComponent<Animator>();
        states.AddState(new AnimationClip(Player.Run, 8, 12f));
        states.AddState(new AnimationClip(Player.AngelRun, 8, 12f));
        // The second argument is the frame of the first dash: the plain attack starts on frame 1,
        // the angel attack on frame 2.
        states.AddState(AttackLoop(Player.ContinuousAttack, 1));
        states.AddState(AttackLoop(Player.AngelAttack, 2));
        var player = hero.AddComponent<Player>();
        player.PlayerAnimator = states;

        var body = scene.CreateObject("Body", hero);
        body.Sprite = new SpriteRenderer { Size = new Vector2(1.92f, 1.92f), SortingOrder = WorldOrder.Hero };
        var skeleton = body.AddComponent<Animator>();
        skeleton.ArtName = "hero";
        skeleton.AddState(new AnimationClip("run", 8, 12f));
        skeleton.AddState(new AnimationClip("run2", 8, 12f));
        // Both strike clips are 24 frames at 12 a second, as long as the attack loops of the state
        // machine, so strikes and dashes keep step when started together.
        skeleton.AddState(StrikeLoop("Attack_1"));
        skeleton.AddState(StrikeLoop("Attack_2"));
        skeleton.Play("run");
        body.AddComponent<AngelSkin>();
        var attack = body.AddComponent<AttackEvent>();
        attack.SkeletonAnimation = skeleton;

        var shadow = scene.CreateObject("Shadow", hero);
        shadow.LocalPosition = new Vector2(1.0f, 0.9f);
        shadow.Sprite = new SpriteRenderer { SortingOrder = WorldOrder.Effect };
        var shadowAnimator = shadow.AddComponent<Animator>();
        shadowAnimator.ArtName = "slash";
        shadowAnimator.AddState(new AnimationClip("ShadowAni", 4, 16f, loop: false));
        // The effect finds its clip by this name, so it must match the state added just above; the
        // hit flash below follows the same rule.
        shadow.AddComponent<OneShotEffect>().State = "ShadowAni";
        // Switched off once it is set up, so no slash shows when the scene opens; AttackEvent
        // keeps the animator to bring it up later.
        shadow.SetActive(false);
        attack.ShadowAnimator = shadowAnimator;

        var flash = scene.CreateObject("HitFlash", hero);
        flash.LocalPosition = new Vector2(0f, 0.9f);
        flash.Sprite = new SpriteRenderer { SortingOrder = WorldOrder.Effect };
        var flashAnimator = flash.AddComponent<Animator>();
        flashAnimator.ArtName = "spark";
        flashAnimator.AddState(new AnimationClip("PlayerEffect", 6, 24f, loop: false));
        flash.AddComponent<OneShotEffect>().State = "PlayerEffect";
        flash.SetActive(false);
        attack.HitAnimator = flashAnimator;

        for (var i = 0; i < 3; i++)
        {
            var heal = scene.CreateObject("HealEffect" + i, hero);
            // Three sparks climb from left to right: (-0.3, 0), (0, 0.2) and (0.3, 0.4).
            heal.LocalPosition = new Vector2(-0.3f + 0.3f * i, 0.2f * i);
            heal.Sprite = new SpriteRenderer { SortingOrder = WorldOrder.Effect };
            var healAnimator = heal.AddComponent<Animator>();
            healAnimator.ArtName = "heal";
            healAnimator.AddState(new AnimationClip("effect", 6, 12f, loop: false));
            attack.HealEffects.Add(heal.AddComponent<OneShotEffect>());
            heal.SetActive(false);
        }

        var pickUp = scene.CreateObject("PlayerObject", hero);
        pickUp.Layer = CombatLayers.PickUp;
        // Larger than the hero's own box (1.4 by 2.0 against 1.0 by 1.8), so pick-ups touch it a
        // little earlier.
        pickUp.Collider = new Collider(new Vector2(1.4f, 2.0f), new Vector2(0f, 1.0f), isTrigger: true);
        var gauge = pickUp.AddComponent<PlayerObject>();

        // Comes last because it fills fields on both AttackEvent and PlayerObject, which must
        // exist by now.
        WireHud(hud, attack, gauge);
        return (hero, player, attack, gauge);
    }

    /// <summary>The continuous attack: a dash at each of the four strikes, ending two frames later.</summary>
    private static AnimationClip AttackLoop(string name, int dashFrame)
    {
        var clip = new AnimationClip(name, 24, 12f);
        for (var strike = 0; strike < 4; strike++)
        {
            // With dashFrame 1 the dashes start on frames 1, 7, 13 and 19 and end on 4, 10, 16 and
            // 22. With 2 the last end falls on 23, the clip's final frame, so a larger dashFrame
            // would run past it. Either way the strike frames 3, 9, 15 and 21 fall inside a dash.
            clip.AddEvent(strike * 6 + dashFrame, nameof(Player.MoveBackgroundWithAttack));
            clip.AddEvent(strike * 6 + dashFrame + 3, nameof(Player.EndMoveBackgroundWithAttack));
        }
        return clip;
    }

    /// <summary>The four strike patterns in a row, striking on frames 3, 9, 15 and 21.</summary>
    private static AnimationClip StrikeLoop(string name)
        => new AnimationClip(name, 24, 12f)
            .AddEvent(3, nameof(AttackEvent.Attack1))
            .AddEvent(9, nameof(AttackEvent.Attack2))
            .AddEvent(15, nameof(AttackEvent.Attack3))
            .AddEvent(21, nameof(AttackEvent.Attack4));

    private static MonsterSpawn BuildSpawner(Scene scene, SceneObject field)
    {
        var spawnerObject = scene.CreateObject("MonsterSpawn", field);
        spawnerObject.LocalPosition = SpawnPosition;
        var spawner = spawnerObject.AddComponent<MonsterSpawn>();
        // Filled at once, so the spawner already has its names when Install hands it over.
        FillLists(spawner);
        return spawner;
    }

    private static SceneObject BuildHud(Scene scene)
    {
        // Looked up by name, so the canvas must be in the scene before Install is called.
        var canvas = scene.Find("Canvas");
        var hud = scene.CreateUiObject("CombatHud", canvas);
        hud.Rect!.Fill();
        return hud;
    }

    private static void WireHud(SceneObject hud, AttackEvent attack, PlayerObject gauge)
    {
        var scene = hud.Scene;
        var status = scene.CreateUiObject("HeroStatus", hud);
        // The rows inside fit its height of 150: badge to 48, heart 56 to 96, experience 102 to
        // 128, gauge 134 to 148. Moving one row means checking its neighbours.
        status.Rect!.Place(new Vector2(0f, 0f), new Vector2(300, 150), new Vector2(10, 150));

        var badge = scene.CreateUiObject("RankBadge", status);
        badge.Rect!.Place(new Vector2(0f, 0f), new Vector2(48, 48), new Vector2(0, 0));
        attack.RankBadge = badge.AddComponent<Image>();
        attack.RankBadge.Sprite = "ui/Rank1";
        attack.RankBadge.RaycastTarget = false;

        attack.LevelText = status.LabelAt("LevelText", 84, 24, 60, 48, 26, Rgba.White);
        attack.NickText = status.LabelAt("NickText", 208, 24, 180, 48, 24, Rgba.White);

        var heart = scene.CreateUiObject("Heart", status);
        heart.Rect!.Place(new Vector2(0f, 0f), new Vector2(40, 40), new Vector2(4, 56));
        var heartImage = heart.AddComponent<Image>();
        heartImage.Sprite = "ui/heart";
        heartImage.RaycastTarget = false;
        attack.HeartAni = heart.AddComponent<Animator>();
        attack.HeartAni.AddState(new AnimationClip("hitPlayer", 4, 12f, loop: false));
        attack.HeartText = status.LabelAt("HeartText", 90, 76, 80, 40, 26, Rgba.White);

        var expBar = scene.CreateUiObject("ExpSlider", status);
        expBar.Rect!.Place(new Vector2(0f, 0f), new Vector2(290, 26), new Vector2(0, 102));
        attack.ExpSlider = expBar.AddComponent<Slider>();
        attack.ExpSlider.Interactable = false;
        attack.ExpSlider.RaycastTarget = false;
        attack.ExpSlider.FillColor = new Rgba(90, 200, 90);
        // LabelAt takes the label's centre: (145, 13) with size 290 by 26 covers the bar exactly.
        attack.ExpText = expBar.LabelAt("ExpText", 145, 13, 290, 26, 22, Rgba.White);

        var angel = scene.CreateUiObject("AngelSlider", status);
        angel.Rect!.Place(new Vector2(0f, 0f), new Vector2(290, 14), new Vector2(0, 134));
        gauge.AngelSlider = angel.AddComponent<Slider>();
        gauge.AngelSlider.Interactable = false;
        gauge.AngelSlider.RaycastTarget = false;
        // Takes the limit from PlayerObject, so the bar's full mark follows the gauge when that
        // constant changes.
        gauge.AngelSlider.MaxValue = PlayerObject.MaxGauge;
        gauge.AngelSlider.FillColor = new Rgba(255, 210, 80);

        var levelUp = scene.CreateUiObject("LevelUpPanel", hud);
        levelUp.Rect!.Place(new Vector2(0.5f, 0.4f), new Vector2(360, 120));
        var levelUpImage = levelUp.AddComponent<Image>();
        levelUpImage.Sprite = "ui/panel_dark";
        levelUpImage.RaycastTarget = false;
        var levelUpAnimator = levelUp.AddComponent<Animator>();
        // 18 frames at 12 a second keep the level-up clip running for 1.5 s.
        levelUpAnimator.AddState(new AnimationClip("LevelUp", 18, 12f, loop: false));
        levelUp.AddComponent<OneShotEffect>().State = "LevelUp";
        levelUp.LabelAt("LevelUpTitle", 180, 35, 360, 50, 34, Rgba.White).Text = "레벨 업";
        attack.LevelUpText = levelUp.LabelAt("LevelUpText", 180, 85, 360, 50, 30, Rgba.White);
        levelUp.SetActive(false);
        attack.LevelUpPanel = levelUp;
    }

    private static HpSliderManager BuildHpBar(Scene scene, SceneObject hud)
    {
        var holder = scene.CreateUiObject("HpSliderManager", hud);
        holder.Rect!.Place(new Vector2(0.5f, 0.62f), new Vector2(300, 24));
        // The manager sits on the holder, outside the container that is switched off below, so
        // hiding the bar leaves the manager itself active.
        var manager = holder.AddComponent<HpSliderManager>();

        var container = scene.CreateUiObject("HpSliderObject", holder);
        container.Rect!.Fill();
        var follow = scene.CreateUiObject("FollowHpSlider", container);
        follow.Rect!.Fill();
        var followImage = follow.AddComponent<Image>();
        followImage.Sprite = "ui/hp_follow";
        followImage.Fill = FillMethod.Horizontal;
        followImage.RaycastTarget = false;
        // Created after the follow image, so as the later sibling it draws in front of it.
        var bar = scene.CreateUiObject("HpSlider", container);
        bar.Rect!.Fill();
        var slider = bar.AddComponent<Slider>();
        slider.Interactable = false;
        slider.RaycastTarget = false;
        // A clear background lets the follow image show through where the slider is empty.
        slider.BackColor = new Rgba(0, 0, 0, 0);
        container.SetActive(false);

        manager.HpSliderObject = container;
        manager.HpSlider = slider;
        manager.FollowHpSlider = followImage;
        return manager;
    }
}
