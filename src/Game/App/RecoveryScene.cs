using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shell.Saves;

namespace IdleAngel.Game.App;

/// <summary>What the recovery screen offers: the newest good backup, and what its two buttons do.</summary>
public sealed record RecoveryOffer(ListedBackup Backup, Func<string?> Restore, Action Quit);

/// <summary>
/// The screen shown instead of the start scene when the preference file was found damaged: it says
/// so, shows the newest good backup ("RecoveryText") and offers to go on from it
/// ("RecoveryRestoreButton") or to quit with everything left as it is ("RecoveryQuitButton").
/// </summary>
public static class RecoveryScene
{
    public const int Index = SceneIndices.Recovery;
    public const string Title = "진행 상황 파일이 손상되었습니다";

    public static void Register(GameApp app, RecoveryOffer offer) =>
        app.Scenes.Register(Index, "Recovery", scene => Build(scene, offer));

    private static void Build(Scene scene, RecoveryOffer offer)
    {
        scene.Camera.ViewportSize = GameApp.VirtualSize;
        var canvas = scene.CreateUiObject("Canvas");
        canvas.Rect!.Fill();
        var back = canvas.AddComponent<Image>();
        back.Sprite = "ui/loading_bg";
        var (_, box) = DialogKit.Dialog(scene, canvas, "RecoveryPanel", Title, new Vector2(660, 760));
        var text = DialogKit.Text(scene, box, "RecoveryText",
            "손상된 파일은 지우지 않고 따로 보관했습니다.\n가장 최근의 온전한 백업으로 이어서 할 수 있습니다.\n\n" + SaveBook.Describe(offer.Backup.Save!),
            26, new Vector2(0, 100), new Vector2(600, 480), DialogKit.Brown);
        text.WordWrap = true;
        var restore = DialogKit.Button(scene, box, "RecoveryRestoreButton", "백업으로 시작", "ui/button_blue", new Vector2(-150, 640), new Vector2(260, 80), 28);
        DialogKit.Button(scene, box, "RecoveryQuitButton", "종료", "ui/button_gray", new Vector2(150, 640), new Vector2(260, 80), 28).Click += offer.Quit;
        restore.Click += () =>
        {
            // The next scene is loaded by the restore itself; a failure stays on this screen.
            if (offer.Restore() is { } problem)
                text.Text = "백업을 복원하지 못했습니다.\n\n" + problem;
        };
    }
}
