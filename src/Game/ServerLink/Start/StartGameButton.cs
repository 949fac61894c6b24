/*
 * Gates the way from the title screen into the game: StartButton either posts a notice and
 * returns, or shows LoadingPanel, the only path that also plays the menu sound.
 */
using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.ServerLink.Start;

/// <summary>The start button: with a nickname (and, in a release build, signed in) it opens the loading panel.</summary>
public sealed class StartGameButton : Behaviour
{
    public const string SignInFirst = "로그인 후 이용해주세요.";

    public SceneObject? LoadingPanel;
    public SceneObject? LoginButton;

    public void StartButton()
    {
        if (SmartSecurity.GetString(CloudSave.NicknameKey).Length == 0)
        {
            NotiManager.Instance?.SetNoti(SignInFirst);
            return;
        }
        // The linked API's setting decides when there is one; the device's own flag counts only
        // while Api is null.
        var debug = GameServerLink.Api?.Settings.DebugBuild ?? GamePlatform.Device.IsDebugBuild;
        // The pattern also fails on a null SignIn, which therefore counts as signed out.
        if (!debug && GamePlatform.SignIn is not { IsSignedIn: true })
        {
            NotiManager.Instance?.SetNoti(SignInFirst);
            LoginButton?.SetActive(true);
            return;
        }
        LoadingPanel?.SetActive(true);
        SoundManager.Instance?.MenuSound();
    }
}
