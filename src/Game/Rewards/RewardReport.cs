/*
 * Writes the open reward screens into a JSON dump as one array, with an object for each screen.
 * Write finds each screen's components in the scene and skips inactive ones. Rows serves the three
 * screens made of like rows, with a selector giving each row's name and state, while the roulette,
 * gift box and shop have fields of their own. The caller supplies the writer, which must stand
 * inside an open JSON object because the array is written as a named property.
 */
using System.Text.Json;
using IdleAngel.Engine;
using IdleAngel.Game.Shop;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>
/// The part of a <c>dump</c> that says what the open reward screens' rows are in: each attendance
/// cell and pass row ("future"/"locked", "claimable", "claimed"), the roulette, the gift box's
/// entries and the shop's offers. Only screens that are open are written.
/// </summary>
public static class RewardReport
{
    public static void Write(Utf8JsonWriter w, Scene? scene)
    {
        // The array is opened and closed even for a null scene, so a reader finds "screens" every
        // time, empty when nothing is open.
        w.WriteStartArray("screens");
        if (scene is not null)
        {
            Rows<CheckPanel>(w, scene, "attendance", c => (c.Owner.Name, c.State));
            Rows<FreePass>(w, scene, "freePass", r => (r.Owner.Name, r.State));
            Rows<BattlePass>(w, scene, "battlePass", r => (r.Owner.Name, r.State));
            if (scene.FindObjectOfType<Roulette>() is { IsActiveAndEnabled: true } roulette)
            {
                w.WriteStartObject();
                w.WriteString("screen", "roulette");
                // A count of 0 means the spin is used: the guide's RouletteUsed step reads 0 as
                // done.
                w.WriteNumber("rouletteCount", DataController.Instance.rouletteCount);
                w.WriteBoolean("spinning", roulette.isPlay);
                w.WriteNumber("spins", roulette.Spins);
                w.WriteNumber("prize", roulette.randInt);
                w.WriteEndObject();
            }
            if (scene.FindObjectOfType<GiftPop>() is { IsActiveAndEnabled: true } pop)
                WriteGifts(w, scene, pop);
            if (scene.FindObjectOfType<DiaShop>() is { IsActiveAndEnabled: true } shop)
            {
                w.WriteStartObject();
                w.WriteString("screen", "shop");
                w.WriteNumber("keysBoughtToday", SmartSecurity.GetInt(DiaShop.KeyCountKey));
                w.WriteNumber("goldPack", shop.gold);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Unlike Rows, this writes its object once the pop-up is active, so an open gift box without
    /// entries gives an empty "rows" array.
    /// </summary>
    private static void WriteGifts(Utf8JsonWriter w, Scene scene, GiftPop pop)
    {
        w.WriteStartObject();
        w.WriteString("screen", "gifts");
        w.WriteNumber("rank", pop.rank);
        w.WriteNumber("giftCount", DataController.Instance.giftCount);
        w.WriteStartArray("rows");
        var items = new List<GiftItem>();
        scene.FindObjectsOfType(items);
        foreach (var item in items)
        {
            if (!item.IsActiveAndEnabled || item.Owner.IsDestroyed)
                continue;
            w.WriteStartObject();
            w.WriteString("name", item.Owner.Name);
            w.WriteString("code", item.itemCode);
            w.WriteNumber("kind", item.index);
            w.WriteNumber("count", item.itemCount);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Rows<T>(Utf8JsonWriter w, Scene scene, string screen, Func<T, (string Name, string State)> row) where T : Behaviour
    {
        var found = new List<T>();
        scene.FindObjectsOfType(found);
        // This test comes before any writing, so a closed screen leaves no half-made or empty
        // object. One active row is enough to pass; the loop below then drops the inactive ones.
        if (!found.Exists(f => f.IsActiveAndEnabled))
            return;
        w.WriteStartObject();
        w.WriteString("screen", screen);
        w.WriteStartArray("rows");
        foreach (var f in found)
        {
            if (!f.IsActiveAndEnabled)
                continue;
            var (name, state) = row(f);
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteString("state", state);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
