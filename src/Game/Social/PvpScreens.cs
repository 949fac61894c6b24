/*
 * Builds the objects of the PVP feature in code: menu, match screen, covers and world stage. Build
 * runs once per scene: it creates the PVPManager first, then hands it to one builder after
 * another, and each of them stores the objects it made in the manager's fields. What the caller
 * needs comes back in a PvpParts. From then on control flows through what was wired here: button
 * clicks call the manager or the PVP_Panel, and clip events name methods of PVP_Animator and
 * PvpFighter. Stage, match screen and covers start inactive, so showing them is left to the code
 * that holds them.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Stages;
using static IdleAngel.Game.Social.SocialScreens;

namespace IdleAngel.Game.Social;

/// <summary>What <see cref="PvpScreens.Build"/> made.</summary>
public sealed class PvpParts
{
    /// <summary>
    /// These fields are null until the builders run, in spite of their non-null types, so read them
    /// from the object Build returns and not from a PvpParts made elsewhere.
    /// </summary>
    public PVPManager Manager = null!;
    public PVP_Panel Panel = null!;
    public PVP_Animator Animator = null!;
    public SceneObject Menu = null!;
    public SceneObject Canvas = null!;
    public SceneObject Loading = null!;
    public SceneObject Stage = null!;

    /// <summary>What draws above every panel, bottom to top: the match screen, the loading cover, the transition.</summary>
    public SceneObject[] Overlays = [];
}

/// <summary>
/// The PVP menu (inside the main display's PVP panel), the match screen with its header, bar,
/// clock, damage totals and result panels, the loading cover, the transition, and the PVP stage
/// in the world: the arena, both fighters with their companion effects, and their falls. Script
/// names: "StartButton", "AdsButton", "PvpHomeButton" (the result's 확인), and the labels below.
/// </summary>
public static class PvpScreens
{
    /// <summary>The PVP stage's walking line, low on the screen under the match header.</summary>
    public const float FeetY = -3.2f;

    /// <summary>
    /// Distance of a fighter from the stage's centre: the player stands at -1, the enemy at +1, so
    /// they are 2 apart. The falls use the same two spots, the skill effects are aimed across the
    /// full 2, and PVP_Animator gets the value as well.
    /// </summary>
    public const float MeetX = 1.0f;

    /// <summary>The sleeve over a fighter's sword arm, in the costume's colours in every state a fighter plays.</summary>
    public const string FighterSleeveArt = "fightersleeve";

    private static readonly Rgba Ink = new(90, 60, 30);
    private static readonly Rgba Dark = new(50, 38, 28);
    private static readonly Rgba Gold = Rgba.Parse("#F4E0A2");
    private static readonly Rgba Blue = new(90, 150, 255);
    private static readonly Rgba Red = new(235, 80, 80);
    private static readonly string[] StatCaptions = ["공격속도", "크리티컬 확률", "크리티컬 데미지", "한계 돌파", "내려치기", "돌려치기"];
    /// <summary>
    /// Indexed by slot: sword, ring, pendant, earring. The cards' slot and icon arrays use the same
    /// index, so reordering here would put the wrong faint picture under an item.
    /// </summary>
    private static readonly string[] KindIcons = ["ui/Equip/Sword/0", "ui/Equip/Ring/0", "ui/Equip/Pendant/0", "ui/Equip/Earring/0"];

    /// <summary>
    /// Expects the main scene's objects to exist already, since they are looked up by name. The
    /// canvas becomes the manager's main canvas root and the parent of the match screen and the
    /// covers.
    /// </summary>
    public static PvpParts Build(Scene scene, SceneObject canvas)
    {
        var parts = new PvpParts();
        RegisterTemplates(scene.Templates);
        scene.Build(() =>
        {
            // The manager has to come first: the builders below write into its fields and take its
            // methods as click handlers.
            var manager = scene.CreateObject("PVPManager").AddComponent<PVPManager>();
            parts.Manager = manager;
            manager.MainCanvas.Root = canvas;
            manager.MainSprite = scene.Find("Field", includeInactive: true);
            manager.HpObject = scene.Find("HpSliderManager", includeInactive: true);
            // The three animators stay null when the scene has no object of that name or the
            // object has no Animator, as in a small test scene, so code using them must allow for
            // null.
            manager.BossAnimator = scene.Find("BossWarning", includeInactive: true)?.GetComponent<Animator>();
            manager.DieAnimator = scene.Find("BlackPanel", includeInactive: true)?.GetComponent<Animator>();
            manager.StagePanelAnimator = scene.Find("NowStage", includeInactive: true)?.GetComponent<Animator>();

            // An existing panel is filled in place and keeps its own layout; a substitute is made
            // if the canvas has none. Either way the cards and buttons become its children.
            var menu = canvas.Find("PvpPanel") ?? MakeMenuPanel(scene, canvas);
            parts.Menu = menu;
            manager.PvpMenuPanel = menu;
            BuildMenu(scene, menu, manager, parts);
            parts.Stage = BuildStage(scene, manager, parts);
            parts.Canvas = BuildMatchScreen(scene, canvas, manager);
            parts.Loading = BuildLoading(scene, canvas, manager);
            var move = BuildTransition(scene, canvas, manager);
            // The array's order is the drawing order, and it matches the order in which the three
            // were created on the canvas. The same array also feeds the manager's Keep list, so a
            // new cover belongs in here to reach both.
            parts.Overlays = [parts.Canvas, parts.Loading, move];
            manager.MainCanvas.Keep.AddRange(parts.Overlays);
        });
        return parts;
    }

    // A scene without the main display's PVP panel (a test field) still gets a menu to open.
    private static SceneObject MakeMenuPanel(Scene scene, SceneObject canvas)
    {
        // The margins give a panel about 680 wide on a 720 canvas, which is why the menu's centred
        // parts sit at x 340.
        var panel = Ui(scene, "PvpPanel", canvas);
        panel.Rect!.Fill(20, 130, 20, 110);
        panel.AddComponent<Image>().Sprite = "ui/panel";
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The opponent's down-slash effect, a holy burst; it only shows, nothing meets it.</summary>
    private static void RegisterTemplates(TemplateLibrary templates)
    {
        // The template library may already hold this effect, for instance when Build runs again
        // with the same library. Returning here keeps one registration per name.
        if (templates.Contains(PVP_Enemy.Skill3))
            return;
        templates.Register(PVP_Enemy.Skill3, root =>
        {
            root.Sprite = new SpriteRenderer { Size = new Vector2(2.4f, 2.4f), SortingOrder = WorldOrder.Effect };
            var animator = root.AddComponent<Animator>();
            animator.ArtName = "skill3";
            // Six frames at 12 per second last 0.5 s. The object goes back after 0.6 s, so the
            // burst plays to its end first; a longer clip needs a longer return time.
            animator.AddState(new AnimationClip("effect", 6, 12f, loop: false));
            // HideWhenDone is off because the timed return below ends the effect, not the end of
            // its clip.
            root.AddComponent<OneShotEffect>().HideWhenDone = false;
            CombatShell.ReturnAfter(root, PVP_Enemy.Skill3, 0.6f);
        });
    }

    // ------------------------------------------------------------------ the menu

    private static void BuildMenu(Scene scene, SceneObject menu, PVPManager manager, PvpParts parts)
    {
        // The dash stands in the label until the manager, which gets the label here, writes a real
        // score.
        var score = Label(scene, menu, "PlayerScoreText", 28, Ink, TextAlign.MiddleCenter);
        score.Owner.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(400, 40), new Vector2(0, 70));
        score.Text = "점수 : -";
        manager.PlayerScoreText = score;

        var panel = menu.AddComponent<PVP_Panel>();
        // Both cards come from the same builder and differ in name, picture and x. At 316 wide
        // they cover 16 to 332 and 348 to 664, which leaves a 16-pixel gap centred on 340, where
        // the VS mark sits.
        var (playerImage, playerSlots, playerIcons, playerInfo) = Card(scene, menu, "PlayerCard", "ui/pvp_card_blue", 16);
        var (enemyImage, enemySlots, enemyIcons, enemyInfo) = Card(scene, menu, "EnemyCard", "ui/pvp_card_red", 348);
        // The two cards have different owners: the panel gets the slots, icons and lines of the
        // player's card, the manager those of the opponent's, because the opponent changes with
        // the match.
        panel.PlayerImage = playerImage;
        panel.EquipPanels = playerSlots;
        panel.EquipImages = playerIcons;
        panel.playerStatusInfo = playerInfo;
        panel.EnemyImage = enemyImage;
        // Until a match reveals someone, the opponent is a black figure with nothing known.
        enemyImage.Color = Rgba.Black;
        // HiddenCard is read with the card's own index, so it needs an entry for all nine lines in
        // the same order; a shorter one would fail here while the menu is built.
        for (var i = 0; i < enemyInfo.Length; i++)
            enemyInfo[i].Text = PvpStats.HiddenCard[i];
        // This hides the item pictures alone. The frame and its faint picture are separate objects
        // and stay visible, so the opponent's slots look empty.
        foreach (var slot in enemySlots)
            slot.SetActive(false);
        manager.PlayerImage = enemyImage;
        manager.EnemyImage = enemyImage;
        manager.EquipPanels = enemySlots;
        manager.EquipImages = enemyIcons;
        manager.enemyStatusInfo = enemyInfo;

        var vs = Ui(scene, "VsMark", menu);
        vs.At(340, 330, 96, 96);
        NoTaps(vs.AddComponent<Image>()).Sprite = "ui/pvp_vs";

        var vsObject = Ui(scene, "VsObject", menu);
        vsObject.Rect!.Fill(0, 110, 0, 250);
        var vsBig = Ui(scene, "VsImage", vsObject);
        vsBig.At(340, 280, 300, 300);
        NoTaps(vsBig.AddComponent<Image>()).Sprite = "ui/pvp_vs";
        var vsAnimator = vsObject.AddComponent<Animator>();
        // 24 frames at 12 per second make 2 s, the same as the last key of the tween below. Change
        // both together.
        vsAnimator.AddState(new AnimationClip("Vs", 24, 12f, loop: false));
        var vsTween = vsObject.AddComponent<UiTween>();
        vsTween.Animator = vsAnimator;
        vsTween.RestAlpha = 1f;
        // The keys pair a time in seconds with an alpha: the mark fades in over the first 0.25 s
        // and then stays opaque up to 2 s.
        vsTween.AddState("Vs", -40f, (0f, 0f), (0.25f, 1f), (2f, 1f));
        vsObject.AddComponent<OneShotEffect>().State = "Vs";
        // With HideWhenDone off the mark stays up after its clip ends, so the code that shows
        // VsObject must also hide it.
        vsObject.GetComponent<OneShotEffect>()!.HideWhenDone = false;
        vsObject.SetActive(false);
        manager.VsObject = vsObject;

        var start = Ui(scene, "StartButton", menu);
        start.At(340, 870, 360, 110);
        start.AddComponent<Image>().Sprite = "ui/button_red";
        start.AddComponent<Button>().Click += manager.OnClickStartButton;
        var startCaption = Label(scene, start, "Caption", 34, Rgba.White, TextAlign.MiddleCenter);
        startCaption.Owner.Rect!.Fill(0, 8, 0, 40);
        startCaption.Text = "대전 시작";
        startCaption.Bold = true;
        var count = Label(scene, start, "CountText", 24, Rgba.White, TextAlign.MiddleCenter);
        count.Owner.Rect!.Fill(0, 62, 0, 8);
        panel.StartButton = start;
        panel.CountText = count;
        // The manager and the panel both hold this button, so a change to when it shows has to
        // consider both.
        manager.StartButton = start;

        var ads = Ui(scene, "AdsButton", menu);
        // The same rectangle as the start button: the two take turns in one place. This one starts
        // inactive; showing both would stack them.
        ads.At(340, 870, 360, 110);
        ads.AddComponent<Image>().Sprite = "ui/button_purple";
        // The click goes to the panel and not to the manager, since the panel also holds this
        // button and its cooldown label.
        ads.AddComponent<Button>().Click += panel.ShowAds;
        var adsIcon = Ui(scene, "Icon", ads);
        adsIcon.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(22, -12));
        NoTaps(adsIcon.AddComponent<Image>()).Sprite = "ui/menu_ads";
        var adsCaption = Label(scene, ads, "Caption", 30, Rgba.White, TextAlign.MiddleCenter);
        adsCaption.Owner.Rect!.Fill(40, 8, 0, 44);
        adsCaption.Text = "입장권 받기";
        adsCaption.Bold = true;
        var cooldown = Label(scene, ads, "CooltimeText", 22, Rgba.White, TextAlign.MiddleCenter);
        cooldown.Owner.Rect!.Fill(40, 60, 0, 8);
        ads.SetActive(false);
        panel.AdsButton = ads;
        panel.CooltimeText = cooldown;

        var hint = Label(scene, menu, "SettlementHint", 22, new Rgba(130, 100, 70), TextAlign.MiddleCenter);
        hint.Owner.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(640, 30), new Vector2(0, -20));
        hint.Text = "매일 23:50 ~ 24:00 PVP 정산 (순위 보상은 선물함으로)";
        parts.Panel = panel;
    }

    /// <summary>A fighter's card: portrait, nickname, score, attack, four item slots and six stat lines.</summary>
    private static (Image Portrait, SceneObject[] Slots, Image[] Icons, Label[] Info) Card(Scene scene, SceneObject menu, string name, string back, float x)
    {
        var card = Ui(scene, name, menu);
        card.Rect!.Place(Vector2.Zero, new Vector2(316, 660), new Vector2(x, 120), Vector2.Zero);
        NoTaps(card.AddComponent<Image>()).Sprite = back;
        var portrait = Ui(scene, "Portrait", card);
        portrait.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(190, 190), new Vector2(0, 18));
        var image = NoTaps(portrait.AddComponent<Image>());
        image.PreserveAspect = true;

        // Nine lines: 0 nickname, 1 score, 2 attack, then one per stat caption from 3 to 8.
        // Another caption needs a longer array here and another HiddenCard entry, or the loop
        // below runs past the end.
        var info = new Label[9];
        info[0] = Line(scene, card, "Nickname", 214, 28, Rgba.White, bold: true);
        info[1] = Line(scene, card, "Score", 252, 22, Gold);
        info[2] = Line(scene, card, "Attack", 284, 22, Rgba.White);

        var slots = new SceneObject[4];
        var icons = new Image[4];
        for (var k = 0; k < 4; k++)
        {
            var frame = Ui(scene, "Slot" + k, card);
            // Steps of 72 put the slots at 18, 90, 162 and 234. The last ends at 298 on a card 316
            // wide, so both margins are 18.
            frame.Rect!.Place(Vector2.Zero, new Vector2(64, 64), new Vector2(18 + k * 72, 322), Vector2.Zero);
            NoTaps(frame.AddComponent<Image>()).Sprite = "ui/slot";
            // The empty slot shows a faint picture of what goes there.
            var ghost = Ui(scene, "Empty", frame);
            ghost.Rect!.Fill(12, 12, 12, 12);
            var ghostImage = NoTaps(ghost.AddComponent<Image>());
            ghostImage.Sprite = KindIcons[k];
            ghostImage.Color = new Rgba(0, 0, 0, 90);
            // The item is a child of the frame, made after the faint picture. Its margin of 6
            // against the picture's 12 lets a shown item cover it, and switching this object off
            // uncovers it again.
            var slot = Ui(scene, "Equip" + k, frame);
            slot.Rect!.Fill(6, 6, 6, 6);
            icons[k] = NoTaps(slot.AddComponent<Image>());
            slots[k] = slot;
        }

        for (var i = 0; i < StatCaptions.Length; i++)
        {
            // Rows are 40 apart and 36 high: the first starts at 404, the sixth at 604 and ends at
            // 640, inside the card's 660. A seventh would start at 644 and run out of the card.
            var y = 404 + i * 40;
            // The caption and the value share the line without overlapping: the longest caption takes 170 px.
            var caption = Label(scene, card, "Caption" + i, 22, new Rgba(210, 220, 240), TextAlign.MiddleLeft);
            caption.Owner.Rect!.Place(Vector2.Zero, new Vector2(170, 36), new Vector2(16, y), Vector2.Zero);
            caption.Text = StatCaptions[i];
            var value = Label(scene, card, "Stat" + i, 22, Rgba.White, TextAlign.MiddleRight);
            // The value spans 188 to 300, while the caption ends at 186, so a wider caption column
            // has to take its room from here.
            value.Owner.Rect!.Place(Vector2.Zero, new Vector2(112, 36), new Vector2(188, y), Vector2.Zero);
            info[3 + i] = value;
        }
        return (image, slots, icons, info);
    }

    /// <summary>
    /// Makes one centred line that shrinks to fit long text, but not below size 22. At size 28 the
    /// lowest scale is 22 / 28, about 0.79; at 22 it is 1, so the text keeps its size. The cap at 1
    /// matters for sizes under 22, where the quotient would ask for enlarging.
    /// </summary>
    private static Label Line(Scene scene, SceneObject card, string name, float y, float size, Rgba color, bool bold = false)
    {
        var label = Label(scene, card, name, size, color, TextAlign.MiddleCenter);
        label.Owner.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(300, 36), new Vector2(0, y));
        label.Bold = bold;
        label.BestFit = true;
        label.MinFontScale = MathF.Min(1f, 22f / size);
        return label;
    }

    // ------------------------------------------------------------------ the stage

    private static SceneObject BuildStage(Scene scene, PVPManager manager, PvpParts parts)
    {
        var stage = scene.CreateObject("PvpSprite");
        // The stage's origin lies on the walking line, so a child at local y 0 stands with its
        // feet on it. Moving FeetY moves arena, fighters and falls together.
        stage.Position = new Vector2(0f, FeetY);
        foreach (var (layer, height, order) in new[] { ("far", 7.2f, -30), ("mid", 3.6f, -20), ("ground", 2.4f, -10) })
        {
            var tile = scene.CreateObject("Arena_" + layer, stage);
            tile.LocalPosition = new Vector2(0f, StageField.LayerBottom);
            tile.Sprite = new SpriteRenderer { Sprite = "bgpvp/" + layer, Size = new Vector2(StageField.TileWidth, height), SortingOrder = order };
        }

        // The fighters are made before their falls, because KnockOut takes a fighter's body
        // animator to copy its facing and, later, its skin.
        var (player, playerBody) = Fighter<PVP_Player>(scene, stage, "PvpPlayer", facesLeft: false);
        var (enemy, enemyBody) = Fighter<PVP_Enemy>(scene, stage, "PvpEnemy", facesLeft: true);
        manager.PlayerObject = player;
        manager.EnemyObject = enemy;
        manager.PlayerDieEffect = KnockOut(scene, stage, "PlayerDieEffect", playerBody, -MeetX);
        manager.EnemyDieObject = KnockOut(scene, stage, "EnemyDieObject", enemyBody, MeetX);

        // The intro clip draws nothing itself; it is a one-second timer. Frame 0 sends RunEvent
        // and frame 6, half a second in, sends AttackEvent. The names come from nameof, so a
        // renamed handler is still found.
        var intro = stage.AddComponent<Animator>();
        intro.AddState(new AnimationClip(PVP_Animator.IntroState, 12, 12f, loop: false)
            .AddEvent(0, nameof(PVP_Animator.RunEvent))
            .AddEvent(6, nameof(PVP_Animator.AttackEvent)));
        // The handler sits on the same object as the intro animator whose events name its methods.
        // Keep the two together.
        var animator = stage.AddComponent<PVP_Animator>();
        animator.PlayerAnimation = playerBody;
        animator.EnemyAnimation = enemyBody;
        animator.Intro = intro;
        animator.MeetX = MeetX;
        parts.Animator = animator;
        stage.SetActive(false);
        manager.PvpSprite = stage;
        return stage;
    }

    /// <summary>
    /// Builds one fighter; T decides whose logic it runs. The flag facesLeft sets both place and
    /// mirroring: false gives the left spot with plain art, true the right spot with flipped art,
    /// so the two face each other. Returns the root, for placing and showing, and the body's
    /// animator, for playing states and copying the skin.
    /// </summary>
    private static (SceneObject Fighter, Animator Body) Fighter<T>(Scene scene, SceneObject stage, string name, bool facesLeft)
        where T : PvpFighter, new()
    {
        // The sign of the fighter's own side: -1 for the player, +1 for the enemy. Offsets towards
        // the opponent therefore use -side.
        var side = facesLeft ? 1f : -1f;
        var fighter = scene.CreateObject(name, stage);
        fighter.LocalPosition = new Vector2(side * MeetX, 0f);

        var aura = scene.CreateObject("AngelEffect", fighter);
        // One order below the body, so the aura shows behind the fighter.
        aura.Sprite = new SpriteRenderer { SortingOrder = WorldOrder.Hero - 1, FlipX = facesLeft };
        var auraAnimator = aura.AddComponent<Animator>();
        auraAnimator.ArtName = "angel_aura";
        auraAnimator.AddState(new AnimationClip("aura", 8, 12f));
        auraAnimator.Play("aura");
        aura.SetActive(false);

        var body = scene.CreateObject("Body", fighter);
        body.Sprite = new SpriteRenderer { Size = new Vector2(1.92f, 1.92f), SortingOrder = WorldOrder.Hero, FlipX = facesLeft };
        var skeleton = body.AddComponent<Animator>();
        skeleton.ArtName = "fighter";
        skeleton.AddState(new AnimationClip(PVP_Animator.IdleState, 4, 6f));
        skeleton.AddState(new AnimationClip(PVP_Animator.RunState, 8, 12f));
        // The clip lasts 2 s and strikes at frames 3, 9, 15 and 21, that is every 0.5 s. When it
        // loops, the next strike comes at 24 + 3, again six frames after the last, so the rhythm
        // holds across the seam. Changing the frame count alone would break it.
        skeleton.AddState(new AnimationClip(PVP_Animator.AttackState, 24, 12f)
            .AddEvent(3, nameof(PvpFighter.Attack1))
            .AddEvent(9, nameof(PvpFighter.Attack2))
            .AddEvent(15, nameof(PvpFighter.Attack3))
            .AddEvent(21, nameof(PvpFighter.Attack4)));
        skeleton.Play(PVP_Animator.IdleState);
        // The worn sword is drawn over the body, as on the field, with the fighter's own sleeve:
        // in the angel stance a fighter still shows its costume's colours.
        var sword = HeroSkin.Attach(body, skeleton, WorldOrder.Hero);
        // Sword and sleeve are drawn by renderers of their own, so flipping the body does not turn
        // them. Either layer, or its sprite, may be missing, and is then skipped.
        foreach (var layer in new[] { sword.SwordLayer, sword.SleeveLayer })
        {
            if (layer?.Sprite is { } sprite)
                sprite.FlipX = facesLeft;
        }
        if (sword.SleeveLayer?.GetComponent<Animator>() is { } sleeve)
            sleeve.ArtName = FighterSleeveArt;
        // The fight logic goes on the body, not on the fighter's root, because the attack clip's
        // events name its methods and the body carries that animator.
        var fight = body.AddComponent<T>();
        fight.SkeletonAnimation = skeleton;
        fight.AngelEffect = aura;
        // The skill effects land on the opponent, who stands at the other meeting point.
        fight.SkillPosition = new Vector2(-side * 2f * MeetX, 0f);

        var hit = scene.CreateObject("HitPosition", fighter);
        hit.LocalPosition = new Vector2(0f, 0.9f);
        fight.HitPosition = hit;

        var shadow = scene.CreateObject("Shadow", fighter);
        // The slash lies one unit towards the opponent: -1 + 1 for the player and 1 - 1 for the
        // enemy, so both show at the centre of the stage. The 1.0 does not follow MeetX; if that
        // changes, this must change too to stay centred.
        shadow.LocalPosition = new Vector2(-side * 1.0f, 0.9f);
        shadow.Sprite = new SpriteRenderer { SortingOrder = WorldOrder.Effect, FlipX = facesLeft };
        var shadowAnimator = shadow.AddComponent<Animator>();
        shadowAnimator.ArtName = "slash";
        // Four frames at 16 per second: the slash is over in a quarter of a second.
        shadowAnimator.AddState(new AnimationClip("ShadowAni", 4, 16f, loop: false));
        shadow.AddComponent<OneShotEffect>().State = "ShadowAni";
        shadow.SetActive(false);
        fight.ShadowAnimator = shadowAnimator;
        return (fighter, skeleton);
    }

    /// <summary>The fall of the fighter that dealt less: the body going down in its costume, and a burst.</summary>
    private static SceneObject KnockOut(Scene scene, SceneObject stage, string name, Animator of, float x)
    {
        var fallen = scene.CreateObject(name, stage);
        fallen.LocalPosition = new Vector2(x, 0f);
        var body = scene.CreateObject("Body", fallen);
        // Same size as the standing body, so the swap does not jump. The facing is copied once,
        // here, because it is fixed when the fighter is built; the skin is fetched later by
        // PvpKnockOut. Without a source sprite the body is left unflipped.
        body.Sprite = new SpriteRenderer { Size = new Vector2(1.92f, 1.92f), SortingOrder = WorldOrder.Hero, FlipX = of.Owner.Sprite?.FlipX ?? false };
        var animator = body.AddComponent<Animator>();
        animator.ArtName = "fighter";
        // Four frames at 8 per second take half a second, as long as the burst's six at 12, so
        // fall and burst end together.
        animator.AddState(new AnimationClip("die", 4, 8f, loop: false));
        body.AddComponent<PvpKnockOut>().Of = of;
        var burst = scene.CreateObject("Burst", fallen);
        burst.LocalPosition = new Vector2(0f, 0.8f);
        burst.Sprite = new SpriteRenderer { SortingOrder = WorldOrder.Effect };
        var burstAnimator = burst.AddComponent<Animator>();
        burstAnimator.ArtName = "pvp_ko";
        burstAnimator.AddState(new AnimationClip("effect", 6, 12f, loop: false));
        burst.AddComponent<OneShotEffect>();
        // Left inactive on purpose: the fall starts from OnEnable, so activating this object is
        // what plays it.
        fallen.SetActive(false);
        return fallen;
    }

    // ------------------------------------------------------------------ the match screen

    private static SceneObject BuildMatchScreen(Scene scene, SceneObject canvas, PVPManager manager)
    {
        var screen = Ui(scene, "PvpCanvas", canvas);
        screen.Rect!.Fill();

        var header = Ui(scene, "PvpHeader", screen);
        header.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(720, 330), Vector2.Zero);
        NoTaps(header.AddComponent<Image>()).Sprite = "ui/panel_dark";

        // The two sides are 300 wide and mirror each other: 16 to 316 and 404 to 704 on a header
        // 720 wide, with the clock centred between them at 360.
        Side(scene, header, "Player", 16, TextAlign.MiddleLeft, Blue, manager, player: true);
        Side(scene, header, "Enemy", 404, TextAlign.MiddleRight, Red, manager, player: false);

        var timer = Ui(scene, "Timer", header);
        timer.At(360, 86, 120, 120);
        NoTaps(timer.AddComponent<Image>()).Sprite = "ui/pvp_timer";
        var time = Label(scene, timer, "TimeText", 54, Rgba.White, TextAlign.MiddleCenter);
        time.Bold = true;
        manager.TimeText = time;

        var bar = Ui(scene, "PVP_Slider", header);
        bar.Rect!.Place(Vector2.Zero, new Vector2(680, 30), new Vector2(20, 282), Vector2.Zero);
        var slider = bar.AddComponent<Slider>();
        // The bar is for display: it cannot be dragged and lets taps through. Its fill has the
        // player's blue and its background the enemy's red, the colours of the two names and
        // totals.
        slider.Interactable = false;
        slider.RaycastTarget = false;
        slider.FillColor = Blue;
        slider.BackColor = Red;
        manager.PVP_Slider = slider;

        var totals = Ui(scene, "PvpTotals", screen);
        totals.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(720, 190), Vector2.Zero);
        NoTaps(totals.AddComponent<Image>()).Sprite = "ui/panel_dark";
        manager.PlayerDamageText = Total(scene, totals, "PlayerDamageText", 20, TextAlign.MiddleLeft, Blue);
        manager.EnemyDamageText = Total(scene, totals, "EnemyDamageText", 370, TextAlign.MiddleRight, Red);

        (manager.WinPanel, manager.WinText, manager.WinGoldText) = Result(scene, screen, "WinPanel", "ui/pvp_result_win", "승리", Gold, manager);
        (manager.DrawPanel, manager.DrawText, manager.DrawGoldText) = Result(scene, screen, "DrawPanel", "ui/pvp_result_draw", "무승부", new Rgba(220, 230, 245), manager);
        (manager.LosePanel, manager.LoseText, manager.LoseGoldText) = Result(scene, screen, "LosePanel", "ui/pvp_result_lose", "패배", new Rgba(200, 200, 210), manager);

        screen.SetActive(false);
        manager.PvpCanvas = screen;
        return screen;
    }

    /// <summary>One side of the header: badge, level, nickname, score, attack and the four worn items.</summary>
    private static void Side(Scene scene, SceneObject header, string who, float x, TextAlign align, Rgba color, PVPManager manager, bool player)
    {
        var side = Ui(scene, who + "Side", header);
        side.Rect!.Place(Vector2.Zero, new Vector2(300, 270), new Vector2(x, 10), Vector2.Zero);
        // One flag mirrors the whole side: anchors move from the left edge to the right, and
        // offsets change sign, such as 62 to -62 for the level caption, which keeps it clear of
        // the 56-wide badge. A new element needs both.
        var right = align == TextAlign.MiddleRight;

        var badge = Ui(scene, who + "Badge", side);
        badge.Rect!.Place(new Vector2(right ? 1f : 0f, 0f), new Vector2(56, 56), Vector2.Zero);
        var badgeImage = NoTaps(badge.AddComponent<Image>());
        var lv = Label(scene, side, who + "Lv", 22, Gold, align);
        lv.Owner.Rect!.Place(new Vector2(right ? 1f : 0f, 0f), new Vector2(40, 56), new Vector2(right ? -62 : 62, 0));
        lv.Text = "Lv.";
        var level = Label(scene, side, who + "LevelText", 28, Gold, align);
        level.Owner.Rect!.Place(new Vector2(right ? 1f : 0f, 0f), new Vector2(60, 56), new Vector2(right ? -100 : 100, 0));
        level.Bold = true;
        var name = Label(scene, side, who + "NameText", 30, color, align);
        name.Owner.Rect!.Place(new Vector2(right ? 1f : 0f, 0f), new Vector2(300, 40), new Vector2(0, 60));
        name.Bold = true;
        name.BestFit = true;
        // A long nickname shrinks to fit, down to size 22: 22 / 30 is about 0.73 of the font size.
        name.MinFontScale = 22f / name.FontSize;
        var rank = Label(scene, side, who + "RankText", 22, Rgba.White, align);
        rank.Owner.Rect!.Place(new Vector2(right ? 1f : 0f, 0f), new Vector2(300, 32), new Vector2(0, 100));
        var swordIcon = Ui(scene, who + "AttackIcon", side);
        swordIcon.Rect!.Place(new Vector2(right ? 1f : 0f, 0f), new Vector2(30, 30), new Vector2(0, 136));
        NoTaps(swordIcon.AddComponent<Image>()).Sprite = "ui/stat0";
        var attack = Label(scene, side, who + "AttackText", 24, Rgba.White, align);
        attack.Owner.Rect!.Place(new Vector2(right ? 1f : 0f, 0f), new Vector2(260, 32), new Vector2(right ? -36 : 36, 135));
        attack.BestFit = true;
        attack.MinFontScale = 22f / attack.FontSize;

        var gear = Gear(scene, side, who + "Gear");
        // The width is four slots at the 70-pixel step that Gear uses; change both together, or
        // the right-aligned strip of the enemy shifts.
        gear.Owner.Rect!.Place(new Vector2(right ? 1f : 0f, 0f), new Vector2(4 * 70, 64), new Vector2(0, 184));

        // Layout is shared; the branch just picks which set of manager fields receives it. A new
        // label has to be stored in both halves, or one fighter's text stays unset.
        if (player)
        {
            manager.PlayerBadge = badgeImage;
            manager.PlayerLevelText = level;
            manager.PlayerNameText = name;
            manager.PlayerRankText = rank;
            manager.PlayerAttackText = attack;
            manager.PlayerGear = gear;
        }
        else
        {
            manager.EnemyBadge = badgeImage;
            manager.EnemyLevelText = level;
            manager.EnemyNameText = name;
            manager.EnemyRankText = rank;
            manager.EnemyAttackText = attack;
            manager.EnemyGear = gear;
        }
    }

    /// <summary>Four item slots in a row (sword, ring, pendant, earring) with grade frames and upgrade counts.</summary>
    private static RankItem Gear(Scene scene, SceneObject parent, string name)
    {
        var strip = Ui(scene, name, parent);
        var gear = strip.AddComponent<RankItem>();
        // RankItem finds its pictures and counts by slot index in these three arrays, so index k
        // must mean the same item in all of them.
        gear.EquipImages = new Image[4];
        gear.ClassImages = new Image[4];
        gear.UpgradeTexts = new Label[4];
        for (var k = 0; k < 4; k++)
        {
            // An empty slot still shows where the item would be.
            var back = Ui(scene, "Slot" + k, strip);
            back.Rect!.Place(Vector2.Zero, new Vector2(62, 62), new Vector2(k * 70, 0), Vector2.Zero);
            var backImage = NoTaps(back.AddComponent<Image>());
            backImage.Sprite = "ui/slot";
            backImage.Color = Rgba.White.WithAlpha(0.45f);
            // The grade frame lies exactly over the slot picture but is its sibling, so hiding the
            // frame leaves the slot visible. Icon and count are children of the frame and vanish
            // with it.
            var frame = Ui(scene, "Class" + k, strip);
            frame.Rect!.Place(Vector2.Zero, new Vector2(62, 62), new Vector2(k * 70, 0), Vector2.Zero);
            gear.ClassImages[k] = NoTaps(frame.AddComponent<Image>());
            var icon = Ui(scene, "Equip" + k, frame);
            icon.Rect!.Fill(7, 7, 7, 7);
            gear.EquipImages[k] = NoTaps(icon.AddComponent<Image>());
            var count = Label(scene, frame, "Upgrade" + k, 22, Rgba.White, TextAlign.MiddleRight);
            count.Owner.Rect!.Place(Vector2.Zero, new Vector2(60, 26), new Vector2(0, 38), Vector2.Zero);
            gear.UpgradeTexts[k] = count;
        }
        // Called after the loop, when the arrays are filled; before it their entries are still
        // null. It puts the strip in its empty state until a fighter's equipment is set.
        gear.SetEquipment(Game.ServerLink.WornEquipment.None);
        return gear;
    }

    /// <summary>
    /// Makes a caption with the damage figure under it and returns the figure, the part that
    /// changes. Large totals shrink to fit, down to 22 / 40 or 0.55 of the size.
    /// </summary>
    private static Label Total(Scene scene, SceneObject totals, string name, float x, TextAlign align, Rgba color)
    {
        var caption = Label(scene, totals, name + "Caption", 22, Gold, align);
        caption.Owner.Rect!.Place(Vector2.Zero, new Vector2(330, 40), new Vector2(x, 40), Vector2.Zero);
        caption.Text = "받은 피해";
        var value = Label(scene, totals, name, 40, color, align);
        value.Owner.Rect!.Place(Vector2.Zero, new Vector2(330, 60), new Vector2(x, 84), Vector2.Zero);
        value.Bold = true;
        value.BestFit = true;
        value.MinFontScale = 22f / value.FontSize;
        return value;
    }

    /// <summary>
    /// Builds one result panel, hidden. The tuple's order is panel, score label, gold label, and
    /// the caller unpacks it straight into manager fields. Both labels have the same type, so
    /// swapping them would compile and show the texts in each other's place.
    /// </summary>
    private static (SceneObject, Label, Label) Result(Scene scene, SceneObject screen, string name, string back, string title, Rgba color, PVPManager manager)
    {
        var panel = Ui(scene, name, screen);
        panel.At(360, 640, 560, 460);
        panel.AddComponent<Image>().Sprite = back;
        var heading = Label(scene, panel, name + "Title", 72, color, TextAlign.MiddleCenter);
        heading.Owner.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(500, 110), new Vector2(0, 30));
        heading.Text = title;
        heading.Bold = true;
        // Cuts the last five characters: "WinPanel" gives "Win", and so the labels "WinText" and
        // "WinGoldText". The name must end in "Panel"; another ending would lose its last five
        // letters, and a name under five characters would throw.
        var prefix = name[..^"Panel".Length];
        var score = Label(scene, panel, prefix + "Text", 34, Rgba.White, TextAlign.MiddleCenter);
        score.Owner.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(500, 50), new Vector2(0, 160));
        var goldIcon = Ui(scene, "GoldIcon", panel);
        goldIcon.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(48, 48), new Vector2(-150, 224));
        NoTaps(goldIcon.AddComponent<Image>()).Sprite = "ui/icon_gold";
        var gold = Label(scene, panel, prefix + "GoldText", 34, Gold, TextAlign.MiddleLeft);
        gold.Owner.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(300, 50), new Vector2(40, 223));
        gold.BestFit = true;
        gold.MinFontScale = 22f / gold.FontSize;
        var home = Ui(scene, "PvpHomeButton", panel);
        home.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(240, 84), new Vector2(0, -36));
        home.AddComponent<Image>().Sprite = "ui/button";
        // The win, draw and lose panels each have a button of this name, and all three lead to
        // GoHome, so leaving works the same after any outcome.
        home.AddComponent<Button>().Click += manager.GoHome;
        Label(scene, home, "Caption", 32, Rgba.White, TextAlign.MiddleCenter).Text = "확인";
        panel.SetActive(false);
        return (panel, score, gold);
    }

    // ------------------------------------------------------------------ covers

    private static SceneObject BuildLoading(Scene scene, SceneObject canvas, PVPManager manager)
    {
        var loading = Ui(scene, "LoadingPanel", canvas);
        loading.Rect!.Fill();
        // The shade is not passed through NoTaps, unlike the box on it, so it can take the taps
        // meant for the screens below while loading. Its alpha of 150 out of 255 keeps them dimly
        // visible.
        var shade = loading.AddComponent<Image>();
        shade.Sprite = "ui/white";
        shade.Color = new Rgba(10, 12, 24, 150);
        var box = Ui(scene, "Box", loading);
        box.At(360, 640, 420, 120);
        NoTaps(box.AddComponent<Image>()).Sprite = "ui/panel_dark";
        Label(scene, box, "LoadingLabel", 30, Rgba.White, TextAlign.MiddleCenter).Text = "불러오는 중...";
        loading.SetActive(false);
        manager.LoadingPanel = loading;
        return loading;
    }

    /// <summary>A dark veil that rises and falls over half a second each way; the screens change under it.</summary>
    private static SceneObject BuildTransition(Scene scene, SceneObject canvas, PVPManager manager)
    {
        var move = Ui(scene, "MoveAnimator", canvas);
        move.Rect!.Fill();
        var veil = move.AddComponent<Image>();
        veil.Sprite = "ui/white";
        veil.Color = new Rgba(16, 20, 44);
        var animator = move.AddComponent<Animator>();
        // The name "Move" ties three things together: this clip, the tween's state and the state
        // OneShotEffect plays. Rename it in all of them.
        animator.AddState(new AnimationClip("Move", 12, 12f, loop: false));
        var tween = move.AddComponent<UiTween>();
        tween.Animator = animator;
        // Over the clip's one second the veil darkens until 0.4 s, is opaque until 0.6 s and
        // clears by 1 s. A change of screens has to fall within that 0.2 s to stay unseen.
        tween.AddState("Move", 0f, (0f, 0f), (0.4f, 1f), (0.6f, 1f), (1f, 0f));
        move.AddComponent<OneShotEffect>().State = "Move";
        move.SetActive(false);
        // The manager gets the animator here, not the object as with the loading cover; the object
        // goes to the caller for the overlay list.
        manager.MoveAnimator = animator;
        return move;
    }
}

/// <summary>The fallen fighter: the same costume and facing as the fighter it stands for, going down once.</summary>
public sealed class PvpKnockOut : Behaviour
{
    /// <summary>
    /// The body animator of the fighter this fall stands for. It is read at each enable and not
    /// copied, and null leaves the fall with its own skin.
    /// </summary>
    public Animator? Of;

    /// <summary>
    /// Runs when the fall is shown. The skin is taken at that moment because a costume can change
    /// after the stage was built, and it is set before the clip starts, so the first frame already
    /// wears it. An enable before Of is assigned does no harm: the skin step is skipped. Without an
    /// animator on the object nothing happens.
    /// </summary>
    protected override void OnEnable()
    {
        var animator = Owner.GetComponent<Animator>();
        if (animator is null)
            return;
        if (Of is not null)
            animator.Skin = Of.Skin;
        animator.TryPlay("die");
    }
}
