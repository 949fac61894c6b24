/*
 * Takes in a player's stage ranking and serves the stage list from Answers. An upload is read
 * completely, then stored only if the nickname belongs to the account id sent with it. The field
 * readers for equipment, level and skin are shared with the PVP upload, so a changed range here
 * applies to both rankings.
 */
using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Services;
using IdleAngel.GameServer.Storage;

namespace IdleAngel.GameServer.Endpoints;

internal static class RankingEndpoints
{
    public static void MapRankingEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapScript("rankUp.php", async (HttpRequest req, IGameStore store, CancellationToken ct) =>
        {
            var f = await Fields.ReadAsync(req, ct);
            var name = f.Nickname();
            var stage = f.Int("stage", 0, GameRanges.MaxStage);
            // stage must be read first, because stage_rank is a composite whose second part is
            // read with the stage as its first.
            var damageLevel = f.CompositeSecond("stage_rank", stage, GameRanges.MaxDamageLevel);
            var upload = new StageRankUpload(stage, damageLevel, ReadEquipment(f), Level(f), SkinIndex(f));
            // The protocol names the sender by nickname only; the account id must come with it.
            var googleId = f.GoogleId();
            // False means the nickname and account do not match; the exception turns that into a
            // 400 instead of a Success reply.
            if (!await store.UploadStageRankAsync(googleId, name, upload, ct))
                throw new ProtocolException("name is not the nickname of this google_id");
            return Reply.Text(AccountEndpoints.Success);
        });

        app.MapScript("im_smart.php", async (Answers answers, CancellationToken ct) => Reply.Bytes(await answers.StageList.GetAsync(ct)));
    }

    /// <summary>
    /// The arguments go by position: index, then upgrade count, for sword, ring, pendant and
    /// earring. Swapping two would still compile, as they are all read as integers.
    /// </summary>
    internal static Equipment ReadEquipment(Fields f) => new(
        Item(f, "sword_index"), Upgrade(f, "sword_up_count"),
        Item(f, "ring_index"), Upgrade(f, "ring_up_count"),
        Item(f, "pendant_index"), Upgrade(f, "pendant_up_count"),
        Item(f, "earring_index"), Upgrade(f, "earring_up_count"));

    /// <summary>
    /// The range begins at -1, unlike the upgrade counts and skin index, which begin at 0.
    /// </summary>
    private static int Item(Fields f, string name) => f.Int(name, -1, GameRanges.MaxItemIndex);

    private static int Upgrade(Fields f, string name) => f.Int(name, 0, GameRanges.MaxUpgradeCount);

    internal static int Level(Fields f) => f.Int("level", GameRanges.MinLevel, GameRanges.MaxLevel);

    internal static int SkinIndex(Fields f) => f.Int("skin_index", 0, GameRanges.MaxSkinIndex);
}
