using IdleAngel.Engine;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// "myRank", the player's stage rank as last found. The chat's minute refresh and each showing of
/// the ranking screen ask for the list on their own, and their answers can come back in either
/// order: an answer is kept only if no later request's answer has been kept already, so a list
/// read before the player's last boss upload cannot put back the rank from before it.
/// </summary>
public static class OwnRank
{
    public const string Key = "myRank";

    // Counted per run of the game, on its thread.
    private sealed class Requests
    {
        public long Asked;
        public long Kept;
    }

    private static Requests Run => RunContext.Get<Requests>();

    public static string Value => SmartSecurity.GetString(Key);

    /// <summary>Numbers a list request as it is sent.</summary>
    public static long Ask() => ++Run.Asked;

    /// <summary>Keeps the rank found by the answer to request <paramref name="asked"/> (null: the
    /// answer was no list and tells nothing); false when a later request's answer was kept first.</summary>
    public static bool Keep(long asked, string? rank)
    {
        var run = Run;
        if (rank is null || asked < run.Kept)
            return false;
        run.Kept = asked;
        if (rank != Value)
            SmartSecurity.SetString(Key, rank);
        return true;
    }
}
