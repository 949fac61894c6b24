using System.Text.Json;
using IdleAngel.Engine;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// The PVP visit as a script's <c>dump</c> shows it: where it stands, the opponent, both damage
/// totals of the running or last match, and the last result with its points, gold and score.
/// </summary>
public static class PvpReport
{
    public static void Write(Utf8JsonWriter w)
    {
        if (Scene.Current?.FindObjectOfType<PVPManager>(includeInactive: true) is not { } pvp)
            return;
        var data = DataController.Instance;
        w.WriteStartObject("pvp");
        w.WriteString("phase", pvp.Phase.ToString());
        w.WriteNumber("tickets", data.pvpCount);
        w.WriteNumber("score", data.score);
        w.WriteNumber("myRank", pvp.myRank);
        w.WriteNumber("matches", pvp.Matches);
        w.WriteString("opponent", pvp.Opponent?.Nickname ?? "");
        w.WriteNumber("playerDamage", Finite(pvp.playerDamage));
        w.WriteNumber("enemyDamage", Finite(pvp.EnemyDamage));
        if (pvp.LastResult is { } r)
        {
            w.WriteStartObject("result");
            w.WriteString("outcome", r.Outcome.ToString().ToLowerInvariant());
            w.WriteNumber("playerDamage", Finite(r.PlayerDamage));
            w.WriteNumber("enemyDamage", Finite(r.EnemyDamage));
            w.WriteNumber("points", r.Points);
            w.WriteNumber("gold", Finite(r.Reward));
            w.WriteNumber("score", r.Score);
            w.WriteBoolean("sent", r.Sent);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    // JSON has no infinity; a total that outgrew the float range is written as the largest float.
    private static float Finite(float v) => float.IsFinite(v) ? v : float.IsNaN(v) ? 0f : MathF.CopySign(float.MaxValue, v);
}
