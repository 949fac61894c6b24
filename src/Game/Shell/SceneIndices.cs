namespace IdleAngel.Game.Shell;

/// <summary>The game's two scenes, by the index they are loaded with.</summary>
public static class SceneIndices
{
    public const int Start = 0;
    public const int Game = 1;
}
