using System.Text.Json;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Equipment;

/// <summary>
/// The equipment as a script's <c>dump</c> shows it: per kind, every item's copies, reinforcement
/// level, transcendence and owned flag by grade, the worn grade and the draw level and count.
/// </summary>
public static class EquipReport
{
    public static void Write(Utf8JsonWriter w)
    {
        var data = DataController.Instance;
        w.WriteStartObject("equipment");
        foreach (var kind in EquipKind.All)
        {
            w.WriteStartObject(kind.Key);
            w.WriteNumber("worn", EquipItems.Worn(kind, data));
            w.WriteNumber("gatchaLevel", kind.GetGatchaLevel(data));
            w.WriteNumber("gatchaCount", kind.GetGatchaCount(data));
            Row(w, "counts", kind, EquipItems.Copies);
            Row(w, "levels", kind, EquipItems.Level);
            Row(w, "advances", kind, EquipItems.Advance);
            Row(w, "owned", kind, (k, g) => EquipItems.Owned(k, g) ? 1 : 0);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void Row(Utf8JsonWriter w, string name, EquipKind kind, Func<EquipKind, int, int> value)
    {
        w.WriteStartArray(name);
        for (var g = 0; g < EquipKind.Grades; g++)
            w.WriteNumberValue(value(kind, g));
        w.WriteEndArray();
    }
}
