namespace IdleAngel.Game.Shell;

/// <summary>The game's scenes, by the index they are loaded with.</summary>
public static class SceneIndices
{
    public const int Start = 0;
    public const int Game = 1;

    /// <summary>Shown instead of the start scene when the preference file was found damaged.</summary>
    public const int Recovery = 2;
}
