/*
 * Writes one JSON object, "contents", into a writer its caller has already opened at a spot where
 * a named property is allowed. Saved state and the static rule classes supply the first part. The
 * paid results come from components looked up in the scene, so a null scene leaves those sections
 * out.
 */
using System.Text.Json;
using IdleAngel.Engine;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

/// <summary>
/// The dungeons and the tower in a <c>dump</c>: the run in progress, each dungeon's record, the
/// attempts of the floors reached, and what the last run, sweep and tower attempt paid.
/// </summary>
public static class DungeonReport
{
    public static void Write(Utf8JsonWriter w, Scene? scene)
    {
        var data = DataController.Instance;
        w.WriteStartObject("contents");
        w.WriteBoolean("isDungeon", data.isDungeon);
        w.WriteBoolean("isInfinityTower", data.isInfinityTower);
        w.WriteNumber("dungeonIndex", data.dungeonIndex);
        w.WriteNumber("dungeonMonsterCount", data.dungeonMonsterCount);
        w.WriteString("pendingRun", ContentsRun.Pending.ToString());

        w.WriteStartObject("records");
        for (var d = 0; d < Dungeons.Count; d++)
            w.WriteNumber(Dungeons.RecordKey(d), Dungeons.Record(d));
        w.WriteEndObject();

        // The floors reached so far, and the open one.
        var open = Math.Min(InfinityTower.OpenFloor(data), InfinityTower.Floors - 1);
        w.WriteNumber("towerFloors", InfinityTower.Floors);
        w.WriteStartObject("challengeCounts");
        // The bound is inclusive because the open floor counts too: with floor 2 open, floors 0, 1
        // and 2 are written. It was capped at Floors - 1, so a finished tower doesn't index past
        // the last floor.
        for (var f = 0; f <= open; f++)
            w.WriteNumber(InfinityTower.ChallengeKey(f), InfinityTower.ChallengeCount(f));
        w.WriteEndObject();

        // Inactive objects are searched as well, since EndGame switches the panel's object off
        // while LastPaid stays on it.
        if (scene?.FindObjectOfType<DungeonPanel>(includeInactive: true) is { } run)
        {
            w.WriteNumber("timeLeft", run.time);
            if (run.LastPaid is var (kills, magic, reinforce))
                WritePaid(w, "lastRun", kills, magic, reinforce);
        }
        // The pattern matches when the component exists and its LastPaid holds a value; before a
        // first sweep neither property is written.
        if (scene?.FindObjectOfType<ClearDungeon>(includeInactive: true) is { LastPaid: var (dungeon, swept, sweptMagic, sweptReinforce) })
        {
            WritePaid(w, "lastSweep", swept, sweptMagic, sweptReinforce);
            w.WriteNumber("lastSweepDungeon", dungeon);
        }
        if (scene?.FindObjectOfType<TowerManager>(includeInactive: true) is { LastResult: var (floor, won, dia, stones) })
        {
            w.WriteStartObject("lastTower");
            w.WriteNumber("floor", floor);
            w.WriteBoolean("won", won);
            w.WriteNumber("dia", dia);
            w.WriteNumber("reinforceStone", stones);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void WritePaid(Utf8JsonWriter w, string name, int kills, int magic, int reinforce)
    {
        w.WriteStartObject(name);
        w.WriteNumber("kills", kills);
        w.WriteNumber("magicalStone", magic);
        w.WriteNumber("reinforceStone", reinforce);
        w.WriteEndObject();
    }
}
