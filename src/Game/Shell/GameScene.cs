using IdleAngel.Engine;

namespace IdleAngel.Game.Shell;

/// <summary>Builds the game scene in code: field, hero, spawner, managers and the main display.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        scene.Camera.ViewportSize = GameApp.VirtualSize;
        var canvas = scene.CreateUiObject("Canvas");
        canvas.Rect!.Fill();
    }
}
