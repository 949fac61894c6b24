/*
 * Sets up a self-running combat scene and then drives it from timers, with no input and no real
 * fight behind it. Build installs the shared managers and pools first, because the sword entry
 * goes into that same pool, then adds the scenery, hero, dummy and sword area, and hands the dummy
 * and swords to TestFieldDriver. From its Start on, the driver's repeating calls make the strikes,
 * notices and sword rain, while Update turns the times they record into the dummy's shake and the
 * shared running flag.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Physics;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.App;

/// <summary>
/// A field that shows the effects on their own: a dummy struck every 0.4 s with normal and critical
/// numbers, sparks and hit sounds, a kill drop with coins, stones and a soul every few strikes,
/// a rain of judgement swords every 8 s, and a notice every few seconds. The desktop host opens it with "--field test".
/// </summary>
public static class TestField
{
    public static readonly Vector2 HeroPosition = new(-2.2f, -1f);
    public static readonly Vector2 TargetPosition = new(1.2f, -1f);

    public static void Build(Scene scene)
    {
        Scene.Current = scene;
        scene.Camera.ViewportSize = GameApp.VirtualSize;
        scene.Ui.CanvasSize = GameApp.VirtualSize;
        scene.Build(() =>
        {
            var canvas = scene.CreateUiObject("Canvas");
            canvas.Rect!.Fill();
            // The returned record is filled inside Install's own nested Build callback, so that
            // callback has to finish before shell.Pool is used below.
            var shell = ShellInstaller.Install(scene, canvas);

            // Scenery: far, mid and ground share a bottom centre 1.8 units below the feet.
            var scenery = new Vector2(0f, HeroPosition.Y - 1.8f);
            (string Name, float Height, int Order)[] layers = [("bg0/far", 7.2f, -30), ("bg0/mid", 3.6f, -20), ("bg0/ground", 2.4f, -10)];
            foreach (var (name, height, order) in layers)
            {
                var layer = scene.CreateObject(name);
                layer.Position = scenery;
                layer.Sprite = new SpriteRenderer { Sprite = name, Size = new Vector2(7.2f, height), SortingOrder = order };
            }

            var hero = scene.CreateObject("Hero");
            hero.Position = HeroPosition;
            hero.Layer = DropGold.HeroLayer;
            hero.Sprite = new SpriteRenderer { Sprite = "hero", Size = new Vector2(1.92f, 1.92f), SortingOrder = 5 };
            var heroAnimator = hero.AddComponent<Animator>();
            heroAnimator.ArtName = "hero";
            heroAnimator.AddState(new AnimationClip("attack", 24, 12f));
            heroAnimator.Play("attack");
            hero.Collider = new Collider(new Vector2(1f, 1.6f), default, isTrigger: false);
            hero.AddComponent<SoulCatcher>();

            var target = scene.CreateObject("Dummy");
            target.Position = TargetPosition;
            target.Layer = 8;
            target.Sprite = new SpriteRenderer { Sprite = "monster0", Size = new Vector2(1.28f, 1.28f), SortingOrder = 5 };
            var targetAnimator = target.AddComponent<Animator>();
            targetAnimator.ArtName = "monster0";
            targetAnimator.AddState(new AnimationClip(TestFieldDriver.IdleState, 4, 8f));
            // Must not loop: the driver's Update waits for IsFinished on this state before it puts
            // the dummy back to IdleState.
            targetAnimator.AddState(new AnimationClip(TestFieldDriver.HitState, 2, 12f, loop: false));
            targetAnimator.Play(TestFieldDriver.IdleState);
            target.Collider = new Collider(new Vector2(1f, 1.6f), default, isTrigger: false);

            // The judgement sword's rain on the dummy, from the controller that changes no game state.
            SkillInstaller.RegisterTemplates(scene);
            // Templates are registered before this entry is added, since the pool makes its items
            // in advance.
            shell.Pool.AddEntry(SwordAOE.SwordName, SkillInstaller.SwordPoolCount);
            var swordArea = scene.CreateObject("SwordAOE");
            swordArea.Position = TargetPosition;
            var swords = swordArea.AddComponent<SwordSkill>();
            swords.Effect = swordArea.AddComponent<SwordAOE>();

            var driver = scene.CreateObject("TestFieldDriver").AddComponent<TestFieldDriver>();
            // Both fields must be set before the driver's Start runs: it reads Target without a
            // null check and schedules the sword rain only if Swords is present.
            driver.Target = target;
            driver.Swords = swords;
        });
    }

    /// <summary>Stands in for the hero's pick-up collider.</summary>
    private sealed class SoulCatcher : Behaviour
    {
        /// <summary>
        /// Only objects tagged as souls are removed on touch; anything else that meets the hero's
        /// collider is left alone.
        /// </summary>
        protected override void OnTriggerEnter(Collider other)
        {
            if (other.Owner.Tag == Soul.SoulTag)
                Destroy(other.Owner);
        }
    }
}

/// <summary>Strikes the test field's dummy on a timer, as the hero's strikes would.</summary>
public sealed class TestFieldDriver : Behaviour
{
    public const float StrikeInterval = 0.4f;
    public const float NoticeInterval = 3f;
    public const int StrikesPerKill = 8;
    public const string IdleState = "walk";
    public const string HitState = "hit";

    private static readonly string[] Notices = ["골드가 부족합니다", "다이아가 부족합니다", "쿨타임 입니다", "선물함이 비었습니다"];

    private static readonly string[] Drops =
        [EffectTemplates.NomalGold, EffectTemplates.NomalReinforce, EffectTemplates.BossGold, EffectTemplates.BossReinforce];

    public const float SwordInterval = 8f;

    public SceneObject Target = null!;
    public SwordSkill? Swords;

    /// <summary>
    /// Raised at the end of Strike, so inside that method it is the zero-based index of the current
    /// strike.
    /// </summary>
    public int Strikes { get; private set; }
    public int Kills { get; private set; }

    private Animator _targetAnimator = null!;
    private int _notice;
    private float _runUntil;
    private float _damageCount;

    protected override void Start()
    {
        _targetAnimator = Target.GetComponent<Animator>()!;
        // Speed and damage totals are derived values, and this hero carries no AttackEvent to work
        // them out at start, so the driver does it.
        var data = DataController.Instance;
        data.SetSpeed();
        data.SetDamage();
        InvokeRepeating(Strike, StrikeInterval, StrikeInterval);
        InvokeRepeating(Notice, 0.5f, NoticeInterval);
        if (Swords is not null)
            InvokeRepeating(Swords.StartSwordAOE, 2f, SwordInterval);
    }

    protected override void Update()
    {
        // After a kill the hero "runs" for a moment, which carries the soul toward him.
        DataController.Instance.isRunning = Time.Time < _runUntil;
        var shake = Strikes > 0 && Time.Time - _lastStrike < 0.08 ? 0.06f : 0f;
        // Set from the fixed position each frame rather than added to the current one, so the
        // shake cannot drift: 0.06 units to the right for 0.08 s after a strike, then back.
        Target.Position = TestField.TargetPosition + new Vector2(shake, 0f);
        if (_targetAnimator.CurrentState == HitState && _targetAnimator.IsFinished)
            _targetAnimator.Play(IdleState);
    }

    private double _lastStrike = -1;

    private void Strike()
    {
        _lastStrike = Time.Time;
        _targetAnimator.Play(HitState);
        var sound = SoundManager.Instance;
        sound?.SlashSound(Strikes % 4);

        var pool = ObjectPool.Instance;
        var spark = pool?.PopFromPool(DamageEffect.PoolName);
        if (spark is not null)
        {
            // Placed before it is activated, so the effect does not start at the spot of its
            // previous use. With no pool or no item to pop, the strike goes on without a spark.
            spark.Position = TestField.TargetPosition + new Vector2(Rng.Range(-1, 2) * 0.25f, 0.5f + Rng.Range(0, 2) * 0.25f);
            spark.SetActive(true);
        }
        HitSoundManager.Instance?.PlaySound();

        // Strikes 3, 6, 9 and so on are critical, and each tenth uses the huge base to show long
        // numbers. Strike 30 is both: index 29 gives 29 % 3 = 2 and 29 % 10 = 9, so up to about
        // 222 million.
        var critical = Strikes % 3 == 2;
        var baseDamage = Strikes % 10 == 9 ? 123456789f : 12345f;
        var damage = baseDamage * Rng.Range(0.7f, 1f) * (critical ? 1.8f : 1f);
        // Six heights in turn keep successive numbers apart: with the dummy at y = -1 they climb
        // from -0.2 to 3.3 in steps of 0.7, then start over.
        var y = Strikes % 6 * 0.7f + 0.8f + TestField.TargetPosition.Y;
        CombatTextManager.Instance?.DamageText(TestField.TargetPosition.X, y, _damageCount, damage, critical);
        _damageCount -= 0.0001f;

        Strikes++;
        if (Strikes % StrikesPerKill == 0)
            Kill();
    }

    private void Kill()
    {
        // Kills is read before it is raised, so the first kill drops the first entry and the fifth
        // begins the list again.
        var drop = Drops[Kills % Drops.Length];
        Kills++;
        Scene.Instantiate(drop, TestField.TargetPosition);
        // The run lasts 1.2 s and kills come 8 × 0.4 = 3.2 s apart, so the flag drops again about
        // 2 s before the next kill.
        _runUntil = (float)Time.Time + 1.2f;
    }

    private void Notice()
    {
        NotiManager.Instance?.SetNoti(Notices[_notice % Notices.Length]);
        _notice++;
        // Checked after the increment, so the menu sound accompanies the fourth notice, the eighth
        // and so on.
        if (_notice % 4 == 0)
            SoundManager.Instance?.MenuSound();
    }
}
