using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>Writes a player's values into a profile's preference file before a game process opens it.</summary>
internal static class ProfileSeed
{
    public static void Write(string profile, Action<DataController> write)
    {
        var previous = GamePlatform.Preferences;
        using var store = new SqlitePreferenceStore(profile);
        GamePlatform.Preferences = store;
        try
        {
            write(new DataController());
        }
        finally
        {
            GamePlatform.Preferences = previous;
        }
    }
}
