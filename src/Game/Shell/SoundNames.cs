namespace IdleAngel.Game.Shell;

/// <summary>
/// The names the game asks the audio player for, as the host's sound catalogue (docs/art.md) has them.
/// Every name lives here, so matching a renamed sound is a one-line change.
/// </summary>
public static class SoundNames
{
    public const string FieldMusic = "bgm0";
    public const string DungeonMusic = "bgm1";
    public const string PvpMusic = "bgm2";

    public const string Slash0 = "slash0";
    public const string Slash1 = "slash1";
    public const string Slash2 = "slash2";
    public const string Slash3 = "slash3";
    public const string Hit = "hit";
    public const string Menu = "menu";
    public const string Upgrade = "upgrade";
    public const string Fail = "fail";
    public const string LevelUp = "levelup";
    public const string Sword = "sword";
    public const string Angel = "angel";
    public const string Pvp = "pvp_start";
    public const string EndPvp = "pvp_end";

    /// <summary>Seconds the hit sound lasts; the hit-sound limiter counts a copy as playing this long.</summary>
    public const float HitLength = 0.15f;

    /// <summary>Music tracks by index: 0 field, 1 dungeon and tower, 2 PVP.</summary>
    public static string[] Music() => [FieldMusic, DungeonMusic, PvpMusic];

    /// <summary>Effect clips by index, in the order the sound operations use them.</summary>
    public static string[] Effects() =>
        [Slash0, Slash1, Slash2, Slash3, Hit, Menu, Upgrade, Fail, LevelUp, Sword, Angel, Pvp, EndPvp];
}
