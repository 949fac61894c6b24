using System.Text.Json;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Growth;

/// <summary>The relics as a script's <c>dump</c> shows them: copies held and level, by relic, and the first-ticket-draw flag.</summary>
public static class RelicReport
{
    public static void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject("relics");
        w.WriteStartArray("counts");
        for (var r = 0; r < RelicTable.Count; r++)
            w.WriteNumberValue(RelicTable.Copies(r));
        w.WriteEndArray();
        w.WriteStartArray("levels");
        for (var r = 0; r < RelicTable.Count; r++)
            w.WriteNumberValue(RelicTable.Level(r));
        w.WriteEndArray();
        w.WriteNumber(GetRelic.FirstGetRelicKey, SmartSecurity.GetInt(GetRelic.FirstGetRelicKey));
        w.WriteEndObject();
    }
}
