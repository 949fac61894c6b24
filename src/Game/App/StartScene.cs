using IdleAngel.Engine;

namespace IdleAngel.Game.App;

/// <summary>The start scene. Until sign-in exists it hands over to the game scene at once.</summary>
public static class StartScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("StartSceneLoader").AddComponent<ImmediateLoader>();
    }

    private sealed class ImmediateLoader : Behaviour
    {
        protected override void Start() => SceneManager.Instance?.LoadScene(GameApp.GameSceneIndex);
    }
}
