using System.Globalization;
using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Services;
using IdleAngel.GameServer.Storage;

namespace IdleAngel.GameServer.Endpoints;

internal static class PvpEndpoints
{
    public static void MapPvpEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapScript("pvp_user_data.php", async (Answers answers, CancellationToken ct) => Reply.Bytes(await answers.PvpList.GetAsync(ct)));

        // Refreshes the record but keeps the score the server holds, and tells it.
        app.MapScript("pvp_my_score.php", async (HttpRequest req, IGameStore store, CancellationToken ct) =>
        {
            var (googleId, name, record) = await ReadAsync(req, ct);
            var score = await store.UpsertPvpAsync(googleId, name, record, keepScore: true, ct)
                ?? throw new ProtocolException("name is not the nickname of this google_id");
            return Reply.Text(AccountEndpoints.Success + "@" + score.ToString(CultureInfo.InvariantCulture));
        });

        app.MapScript("pvp_rankUp.php", async (HttpRequest req, IGameStore store, CancellationToken ct) =>
        {
            var (googleId, name, record) = await ReadAsync(req, ct);
            _ = await store.UpsertPvpAsync(googleId, name, record, keepScore: false, ct)
                ?? throw new ProtocolException("name is not the nickname of this google_id");
            return Reply.Text(AccountEndpoints.Success);
        });
    }

    private static async Task<(string GoogleId, string Name, PvpRecord Record)> ReadAsync(HttpRequest req, CancellationToken ct)
    {
        var f = await Fields.ReadAsync(req, ct);
        var googleId = f.GoogleId();
        var name = f.Nickname();
        var score = f.Int("score", 0, int.MaxValue);
        var record = new PvpRecord(
            Level: f.Int("level", 0, int.MaxValue),
            TotalDamage: f.FloatText("total_damage"),
            CriticalDamage: f.FloatText("critical_damage"),
            CriticalPer: f.Int("critical_per", int.MinValue, int.MaxValue),
            AttackSpeed: f.FloatText("attack_speed"),
            AttackPerLevel: f.Int("attack_per_level", 0, int.MaxValue),
            Skill1: f.WholeFromFloat("skill_attack_per1", int.MinValue, int.MaxValue),
            Skill2: f.WholeFromFloat("skill_attack_per2", int.MinValue, int.MaxValue),
            Equipment: RankingEndpoints.ReadEquipment(f),
            SkinIndex: f.Int("skin_index", -1, 10_000),
            Score: score,
            PlayTime: f.CompositeSecond("score_time", score));
        return (googleId, name, record);
    }
}
