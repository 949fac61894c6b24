/*
 * Registers builders under the names that the pools and Monster later ask for. A builder receives
 * an empty root object and adds its parts. All four drops share BuildDrop and differ only in their
 * piece counts and touch-box size. The built parts rely on DropGold, GoldObject and Soul for their
 * motion and their end.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Physics;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>The templates of the combat effects: hit spark, damage numbers and the four kill drops.</summary>
public static class EffectTemplates
{
    /// <summary>
    /// Monster holds these four names as its own strings and spawns a drop only if the name is
    /// registered, so a changed name here silently yields no drop.
    /// </summary>
    public const string NomalGold = "NomalGold";
    public const string NomalReinforce = "NomalReinforce";
    public const string BossGold = "BossGold";
    public const string BossReinforce = "BossReinforce";

    /// <summary>Layer of drops and souls; the hero is 9, monsters 8, skills 12.</summary>
    public const int DropLayer = 13;

    public static void Register(TemplateLibrary templates)
    {
        templates.Register(DamageEffect.PoolName, DamageEffect.BuildTemplate);
        templates.Register(CombatTextManager.DamageTextName,
            root => DamageText.BuildTemplate(root, CombatTextManager.DamageTextName, critical: false));
        templates.Register(CombatTextManager.CriticalDamageTextName,
            root => DamageText.BuildTemplate(root, CombatTextManager.CriticalDamageTextName, critical: true));
        templates.Register(NomalGold, root => BuildDrop(root, coins: 5, stones: 0, size: 1f));
        templates.Register(NomalReinforce, root => BuildDrop(root, coins: 4, stones: 3, size: 1f));
        templates.Register(BossGold, root => BuildDrop(root, coins: 10, stones: 0, size: 1.4f));
        templates.Register(BossReinforce, root => BuildDrop(root, coins: 8, stones: 6, size: 1.4f));
    }

    private static void BuildDrop(SceneObject root, int coins, int stones, float size)
    {
        var scene = root.Scene;
        root.Layer = DropLayer;
        // Size scales only this touch box, 1.12 units square for a boss drop (0.8 * 1.4); pieces
        // and soul keep their size.
        root.Collider = new Collider(new Vector2(0.8f, 0.8f) * size, default, isTrigger: true);
        // The root's own parts come first so it moves before its coins in each step.
        var body = root.AddComponent<DropBody>();
        var ani = root.AddComponent<Animator>();
        // The event raised in this clip makes DropGold switch to the looping clip below.
        ani.AddState(new AnimationClip(DropGold.AppearState, 4, 20f, loop: false).AddEvent(3, DropGold.StartAniEvent));
        ani.AddState(new AnimationClip(DropGold.GoldAniState, 6, 12f, loop: true));
        var drop = root.AddComponent<DropGold>();
        // DropGold subscribes to ani in Awake and pushes body in Start, so both must be set before
        // the drop wakes.
        drop.body = body;
        drop.ani = ani;

        for (var i = 0; i < coins + stones; i++)
        {
            // Coins come first: with 4 coins and 3 stones, indices 0 to 3 are coins and 4 to 6
            // stones.
            var stone = i >= coins;
            var piece = scene.CreateObject(stone ? "Stone" : "Coin", root);
            piece.Layer = DropLayer;
            piece.Sprite = new SpriteRenderer { Sprite = stone ? "stone" : "coin", Size = new Vector2(0.4f, 0.4f), SortingOrder = 16 };
            if (!stone)
                Animate(piece, "coin", "spin", 6, 12f);
            var pieceBody = piece.AddComponent<DropBody>();
            // Divides the throw: an upward force of 1000 over a 0.02 s step gives speed 4, not 20.
            pieceBody.Mass = 5f;
            piece.AddComponent<GoldObject>().body = pieceBody;
        }

        // Must be a direct child of the root, where DropGold.MakePooled looks for it; Soul.Start
        // later detaches it.
        var soul = scene.CreateObject("Soul", root);
        soul.Tag = Soul.SoulTag;
        soul.Layer = DropLayer;
        soul.LocalPosition = DropGold.SoulOffset;
        soul.Sprite = new SpriteRenderer { Sprite = "soul", Size = new Vector2(0.48f, 0.48f), SortingOrder = 17 };
        Animate(soul, "soul", "idle", 4, 8f);
        soul.Collider = new Collider(new Vector2(0.4f, 0.4f), default, isTrigger: true);
        soul.AddComponent<Soul>();
    }

    private static void Animate(SceneObject target, string art, string state, int frames, float fps)
    {
        var animator = target.AddComponent<Animator>();
        animator.ArtName = art;
        animator.AddState(new AnimationClip(state, frames, fps));
        animator.Play(state);
    }
}
