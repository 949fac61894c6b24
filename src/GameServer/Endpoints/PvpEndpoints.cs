/*
 * Serves the PVP list as ready-made bytes from Answers and takes in players' PVP records. Both
 * upload scripts read the same form through ReadAsync and hand the result to UpsertPvpAsync; they
 * differ in the keepScore flag and in whether the reply carries a score. A null from the store
 * means the nickname does not belong to the account, and the ProtocolException thrown for it
 * reaches the client as a 400.
 */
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
            // Only null matters here: it signals the nickname mismatch, and the returned score
            // itself is dropped.
            _ = await store.UpsertPvpAsync(googleId, name, record, keepScore: false, ct)
                ?? throw new ProtocolException("name is not the nickname of this google_id");
            return Reply.Text(AccountEndpoints.Success);
        });
    }

    /// <summary>
    /// Reads the whole form before either script touches the store, so a field that is refused
    /// leaves the stored record unchanged.
    /// </summary>
    private static async Task<(string GoogleId, string Name, PvpRecord Record)> ReadAsync(HttpRequest req, CancellationToken ct)
    {
        var f = await Fields.ReadAsync(req, ct);
        var googleId = f.GoogleId();
        var name = f.Nickname();
        // Read ahead of the record because it is used twice: as Score, and as the first part
        // against which score_time is read.
        var score = f.Int("score", 0, GameRanges.MaxScore);
        var record = new PvpRecord(
            Level: RankingEndpoints.Level(f),
            TotalDamage: f.FloatText("total_damage", 0, GameRanges.MaxTotalDamage),
            CriticalDamage: f.FloatText("critical_damage", GameRanges.MinCriticalDamage, GameRanges.MaxCriticalDamage),
            CriticalPer: f.Int("critical_per", GameRanges.MinCriticalPer, GameRanges.MaxCriticalPer),
            AttackSpeed: f.FloatText("attack_speed", GameRanges.MinAttackSpeed, GameRanges.MaxAttackSpeed),
            AttackPerLevel: f.Int("attack_per_level", 0, GameRanges.MaxAttackPerLevel),
            Skill1: f.WholeFromFloat("skill_attack_per1", 0, GameRanges.MaxSkillChance),
            Skill2: f.WholeFromFloat("skill_attack_per2", 0, GameRanges.MaxSkillChance),
            Equipment: RankingEndpoints.ReadEquipment(f),
            SkinIndex: RankingEndpoints.SkinIndex(f),
            Score: score,
            PlayTime: f.CompositeSecond("score_time", score, GameRanges.MaxPlayTime));
        return (googleId, name, record);
    }
}
