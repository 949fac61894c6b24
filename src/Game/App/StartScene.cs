using IdleAngel.Engine;
using IdleAngel.Game.ServerLink.Start;

namespace IdleAngel.Game.App;

/// <summary>The start scene: logo, sign-in, account and nickname, and the start button.</summary>
public static class StartScene
{
    public static void Build(Scene scene)
    {
        scene.Camera.ViewportSize = GameApp.VirtualSize;
        StartSceneBuilder.Build(scene);
    }
}
