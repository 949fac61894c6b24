using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.Social;

/// <summary>
/// Opens and closes the chat window with its animations: "OpenChat" slides it up and in,
/// "CloseChat" slides it down and out, after which the window is hidden. The back key closes it.
/// </summary>
public sealed class ChatControll : Behaviour
{
    public const string OpenState = "OpenChat";
    public const string CloseState = "CloseChat";

    public Animator? ani;
    public bool isOpen;

    /// <summary>The window the animator moves; hidden while closed.</summary>
    public SceneObject? Window;

    public ScrollRect? LogScroll;

    /// <summary>The chat button's dot for unread lines; opening the window reads them.</summary>
    public SceneObject? UnreadDot;

    public void OnClick()
    {
        var wasOpen = isOpen;
        isOpen = !isOpen;
        if (wasOpen)
        {
            ani?.TryPlay(CloseState);
        }
        else
        {
            UnreadDot?.SetActive(false);
            Window?.SetActive(true);
            Window?.SetAsLastSibling();
            ani?.TryPlay(OpenState);
            LogScroll?.ScrollToEnd();
        }
        SoundManager.Instance?.MenuSound();
    }

    protected override void LateUpdate()
    {
        if (Window is null || !Window.ActiveSelf)
            return;
        if (isOpen && Scene.Input.BackPressed)
        {
            OnClick();
            return;
        }
        if (!isOpen && ani is { CurrentState: CloseState, IsFinished: true })
            Window.SetActive(false);
    }
}
