using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Services;
using IdleAngel.GameServer.Storage;

namespace IdleAngel.GameServer.Endpoints;

internal static class RankingEndpoints
{
    public const int MaxStage = 25999;

    public static void MapRankingEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapScript("rankUp.php", async (HttpRequest req, IGameStore store, CancellationToken ct) =>
        {
            var f = await Fields.ReadAsync(req, ct);
            var name = f.Nickname();
            var stage = f.Int("stage", 0, MaxStage);
            var damageLevel = f.CompositeSecond("stage_rank", stage);
            var upload = new StageRankUpload(stage, damageLevel, ReadEquipment(f), f.Int("level", 0, int.MaxValue), f.Int("skin_index", -1, 10_000));
            // The protocol names the sender by nickname only; the account id must come with it.
            var googleId = f.GoogleId();
            if (!await store.UploadStageRankAsync(googleId, name, upload, ct))
                throw new ProtocolException("name is not the nickname of this google_id");
            return Reply.Text(AccountEndpoints.Success);
        });

        app.MapScript("im_smart.php", async (Answers answers, CancellationToken ct) => Reply.Bytes(await answers.StageList.GetAsync(ct)));
    }

    internal static Equipment ReadEquipment(Fields f) => new(
        f.Int("sword_index", -1, 10_000), f.Int("sword_up_count", 0, int.MaxValue),
        f.Int("ring_index", -1, 10_000), f.Int("ring_up_count", 0, int.MaxValue),
        f.Int("pendant_index", -1, 10_000), f.Int("pendant_up_count", 0, int.MaxValue),
        f.Int("earring_index", -1, 10_000), f.Int("earring_up_count", 0, int.MaxValue));
}
