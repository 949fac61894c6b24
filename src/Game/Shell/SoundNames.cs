namespace IdleAngel.Game.Shell;

/// <summary>
/// The names the game asks the audio player for. The desktop host synthesises a sound per name;
/// keeping every name here makes matching the host's catalogue a one-line change.
/// </summary>
public static class SoundNames
{
    public const string FieldMusic = "bgm/field";
    public const string DungeonMusic = "bgm/dungeon";
    public const string PvpMusic = "bgm/pvp";

    public const string Slash0 = "sfx/slash0";
    public const string Slash1 = "sfx/slash1";
    public const string Slash2 = "sfx/slash2";
    public const string Slash3 = "sfx/slash3";
    public const string Hit = "sfx/hit";
    public const string Menu = "sfx/menu";
    public const string Upgrade = "sfx/upgrade";
    public const string Fail = "sfx/fail";
    public const string LevelUp = "sfx/levelup";
    public const string Sword = "sfx/sword";
    public const string Angel = "sfx/angel";
    public const string Pvp = "sfx/pvp";
    public const string EndPvp = "sfx/end_pvp";

    /// <summary>Seconds the hit sound lasts; the hit-sound limiter counts a copy as playing this long.</summary>
    public const float HitLength = 0.25f;

    /// <summary>Music tracks by index: 0 field, 1 dungeon and tower, 2 PVP.</summary>
    public static string[] Music() => [FieldMusic, DungeonMusic, PvpMusic];

    /// <summary>Effect clips by index, in the order the sound operations use them.</summary>
    public static string[] Effects() =>
        [Slash0, Slash1, Slash2, Slash3, Hit, Menu, Upgrade, Fail, LevelUp, Sword, Angel, Pvp, EndPvp];
}
