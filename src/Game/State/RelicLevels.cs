using System.Globalization;

namespace IdleAngel.Game.State;

/// <summary>
/// The relic levels ("relic_up_" + n, 0 to 30) where the dungeons read them: the relics themselves
/// raise them; the rules that use them read them here.
/// </summary>
public static class RelicLevels
{
    public const int Count = 9;
    public const int MaxLevel = 30;

    private static readonly string[] Keys = MakeKeys();

    private static string[] MakeKeys()
    {
        var keys = new string[Count];
        for (var n = 0; n < Count; n++)
            keys[n] = "relic_up_" + n.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>The stored level of relic <paramref name="n"/> (0 for a relic that does not exist).</summary>
    public static int Level(int n) => (uint)n < Count ? SmartSecurity.GetInt(Keys[n]) : 0;

    /// <summary>The lantern: percent chance that a dungeon kill counts twice.</summary>
    public static int DungeonDoubleKillPercent => Level(2);

    /// <summary>The hourglass: seconds added to every dungeon run.</summary>
    public static int DungeonExtraSeconds => Level(6);
}
