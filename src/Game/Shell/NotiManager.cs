using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Shell;

// Stand-in until the notice manager lands; replaced on that merge.
public sealed class NotiManager : Singleton<NotiManager>
{
    public Label NotificationText = null!;

    public static NotiManager Create(Scene scene, SceneObject canvas)
    {
        NotiManager manager = null!;
        scene.Build(() =>
        {
            var root = scene.CreateUiObject("NotiManager", canvas);
            var text = scene.CreateUiObject("NotificationText", root);
            manager = root.AddComponent<NotiManager>();
            manager.NotificationText = text.AddComponent<Label>();
        });
        return manager;
    }

    public void SetNoti(string text) => NotificationText.Text = text;
}
