using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Platform;

/// <summary>
/// The advert of our own that the local advert services show: a full-window picture over the
/// game, a countdown to the reward and a close button that is there from the start (closing early
/// forfeits the reward). The countdown runs on real seconds, unaffected by the game's speed.
/// </summary>
public sealed class AdvertOverlay : Behaviour
{
    public const string ObjectName = "AdvertOverlay";
    public const string CloseButtonName = "AdvertCloseButton";

    public enum Look
    {
        Primary,
        Fallback,
    }

    private Action<bool>? _closed;
    private Action? _lost;
    private float _seconds;
    private float _left;
    private Label _countdown = null!;
    private Image _bar = null!;

    /// <summary>The advert has run to its end: closing it now earns the reward.</summary>
    public bool Watched { get; private set; }

    /// <summary>
    /// Opens the advert in <paramref name="scene"/>. <paramref name="closed"/> gets whether it was
    /// watched to the end when the close button is pressed; <paramref name="onLost"/> runs instead
    /// when the scene goes before that (by default the same as closing unwatched).
    /// </summary>
    public static AdvertOverlay Open(Scene scene, Look look, float seconds, Action<bool> closed, Action? onLost = null)
    {
        AdvertOverlay overlay = null!;
        scene.Build(() =>
        {
            var root = scene.CreateUiObject(ObjectName);
            root.Rect!.Fill();
            var back = root.AddComponent<Image>();
            back.Sprite = "ui/white";
            back.Color = look == Look.Primary ? Rgba.Parse("#141a3a") : Rgba.Parse("#2a1430");

            Label(scene, root, "AdvertTag", "광고", 20, new Vector2(30, 30), new Vector2(90, 40), Rgba.Parse("#ffd54f"), TextAlign.MiddleLeft);
            var art = scene.CreateUiObject("AdvertArt", root);
            art.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(560, 560), new Vector2(0, 230));
            var frame = art.AddComponent<Image>();
            frame.Sprite = "ui/title_bg";
            frame.RaycastTarget = false;
            var logo = scene.CreateUiObject("AdvertLogo", art);
            logo.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 240), Vector2.Zero);
            var logoImage = logo.AddComponent<Image>();
            logoImage.Sprite = "ui/logo";
            logoImage.PreserveAspect = true;
            logoImage.RaycastTarget = false;
            var headline = look == Look.Primary ? "천사와 함께 끝없는 모험을!" : "지금 바로 천사를 키워보세요!";
            Label(scene, root, "AdvertHeadline", headline, 40, new Vector2(0, 830), new Vector2(680, 70), Rgba.White, TextAlign.MiddleCenter, bold: true);
            Label(scene, root, "AdvertLine", "매일 접속하면 다이아가 쏟아집니다", 28, new Vector2(0, 910), new Vector2(680, 50), Rgba.Parse("#c8d0ff"), TextAlign.MiddleCenter);

            var track = scene.CreateUiObject("AdvertProgress", root);
            track.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(560, 18), new Vector2(0, 1010));
            var trackImage = track.AddComponent<Image>();
            trackImage.Sprite = "ui/white";
            trackImage.Color = new Rgba(255, 255, 255, 50);
            var fill = scene.CreateUiObject("AdvertProgressFill", track);
            fill.Rect!.Fill();
            var bar = fill.AddComponent<Image>();
            bar.Sprite = "ui/white";
            bar.Color = Rgba.Parse("#ffd54f");
            bar.Fill = FillMethod.Horizontal;
            bar.FillAmount = 0f;
            var countdown = Label(scene, root, "AdvertCountdown", "", 30, new Vector2(0, 1050), new Vector2(680, 50), Rgba.White, TextAlign.MiddleCenter);

            var close = scene.CreateUiObject(CloseButtonName, root);
            close.Rect!.Place(new Vector2(1f, 0f), new Vector2(76, 76), new Vector2(-20, 20));
            close.AddComponent<Image>().Sprite = "ui/icon_close";
            var button = close.AddComponent<Button>();

            overlay = root.AddComponent<AdvertOverlay>();
            overlay._closed = closed;
            overlay._lost = onLost;
            overlay._seconds = Math.Max(0f, seconds);
            overlay._left = overlay._seconds;
            overlay._countdown = countdown;
            overlay._bar = bar;
            button.Click += overlay.Close;
            // The back key is the close button's while the advert is up: the panels and the quit
            // prompt under it are out of sight and must not take the key.
            scene.Ui.TakeBackKey(root, overlay.Close);
            overlay.Show();
        });
        return overlay;
    }

    protected override void Update()
    {
        if (Watched)
            return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
            Watched = true;
        Show();
    }

    private void Show()
    {
        _bar.FillAmount = _seconds <= 0f ? 1f : Math.Clamp(1f - _left / _seconds, 0f, 1f);
        _countdown.Text = Watched ? "보상 획득! 닫기를 눌러주세요" : "보상까지 " + (int)MathF.Ceiling(_left) + "초";
    }

    /// <summary>The close button: ends the advert, rewarded only when it ran to its end.</summary>
    public void Close()
    {
        var closed = _closed;
        _closed = null;
        _lost = null;
        Scene.Ui.ReleaseBackKey(Owner);
        Destroy(Owner);
        closed?.Invoke(Watched);
    }

    protected override void OnDestroy()
    {
        Scene.Ui.ReleaseBackKey(Owner);
        // The scene went while the advert was up: nothing was earned.
        if (_closed is { } closed)
        {
            _closed = null;
            if (_lost is { } lost)
                lost();
            else
                closed(false);
        }
    }

    private static Label Label(Scene scene, SceneObject parent, string name, string text, float size, Vector2 offset, Vector2 box, Rgba color, TextAlign align, bool bold = false)
    {
        var o = scene.CreateUiObject(name, parent);
        o.Rect!.Place(new Vector2(0.5f, 0f), box, offset);
        if (align == TextAlign.MiddleLeft)
            o.Rect.Place(Vector2.Zero, box, offset, Vector2.Zero);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        label.Bold = bold;
        return label;
    }
}
