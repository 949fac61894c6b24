using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Shell;

/// <summary>
/// The one-line notice toast every player-facing message goes through. A new notice replaces the
/// one showing and restarts the "Noti" animation: slide in and fade in, hold, fade out, hide.
/// </summary>
public sealed class NotiManager : Singleton<NotiManager>
{
    public const string NotiState = "Noti";
    public const string HiddenState = "Hidden";

    /// <summary>Seconds of the "Noti" animation: slide-in, hold, fade-out.</summary>
    public const float SlideInSeconds = 0.2f;
    public const float HoldUntilSeconds = 1.6f;
    public const float LengthSeconds = 2.0f;

    private const float SlideDistance = 40f;
    private static readonly Vector2 ToastOffset = new(0, 150);
    private static readonly Rgba PanelColor = new(20, 20, 30, 210);

    public Animator NotificatioAnimator = null!;
    public Label NotificationText = null!;

    /// <summary>The toast object (panel and label); hidden between notices.</summary>
    public SceneObject Toast = null!;

    private Image _panel = null!;

    /// <summary>True while a notice is on screen.</summary>
    public bool IsShowing => Toast.ActiveSelf;

    /// <summary>Builds the toast under <paramref name="canvas"/> with its manager.</summary>
    public static NotiManager Create(Scene scene, SceneObject canvas)
    {
        NotiManager manager = null!;
        scene.Build(() =>
        {
            var root = scene.CreateUiObject("NotiManager", canvas);
            root.Rect!.Fill();
            var toast = scene.CreateUiObject("Notification", root);
            toast.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(640, 72), ToastOffset, new Vector2(0.5f, 0f));
            var panel = toast.AddComponent<Image>();
            panel.Sprite = "ui/panel_dark";
            panel.Color = PanelColor;
            panel.RaycastTarget = false; // a notice never blocks the taps beneath it
            var textObject = scene.CreateUiObject("NotificationText", toast);
            textObject.Rect!.Fill(16, 4, 16, 4);
            var label = textObject.AddComponent<Label>();
            label.FontSize = 28;
            label.Align = TextAlign.MiddleCenter;
            var animator = toast.AddComponent<Animator>();
            animator.AddState(new AnimationClip(NotiState, 40, 20f, loop: false));
            animator.AddState(new AnimationClip(HiddenState, 1, 20f, loop: false));

            manager = root.AddComponent<NotiManager>();
            manager.Toast = toast;
            manager.NotificationText = label;
            manager.NotificatioAnimator = animator;
            manager._panel = panel;
            toast.SetActive(false);
        });
        return manager;
    }

    public void SetNoti(string text)
    {
        NotificationText.Text = text ?? "";
        Toast.SetActive(true);
        // Panels opened after the toast was built must not cover it.
        Owner.SetAsLastSibling();
        NotificatioAnimator.Play(NotiState);
        Apply(0f);
    }

    protected override void LateUpdate()
    {
        if (!Toast.ActiveSelf)
            return;
        if (NotificatioAnimator.CurrentState != NotiState || NotificatioAnimator.IsFinished)
        {
            NotificatioAnimator.Play(HiddenState);
            Toast.SetActive(false);
            return;
        }
        Apply(NotificatioAnimator.StateTime);
    }

    /// <summary>Opacity of the toast <paramref name="t"/> seconds into the animation.</summary>
    public static float AlphaAt(float t)
    {
        if (t < SlideInSeconds)
            return t / SlideInSeconds;
        if (t < HoldUntilSeconds)
            return 1f;
        return Math.Clamp((LengthSeconds - t) / (LengthSeconds - HoldUntilSeconds), 0f, 1f);
    }

    private void Apply(float t)
    {
        var alpha = AlphaAt(t);
        var slide = t < SlideInSeconds ? (1f - t / SlideInSeconds) * SlideDistance : 0f;
        Toast.Rect!.AnchoredPosition = ToastOffset - new Vector2(0, slide);
        _panel.Color = PanelColor.WithAlpha(PanelColor.Alpha * alpha);
        NotificationText.Color = Rgba.White.WithAlpha(alpha);
    }
}
