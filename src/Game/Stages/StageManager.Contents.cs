using IdleAngel.Engine;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

// The entries into the dungeons and the tower, and the way back to the field.
public sealed partial class StageManager
{
    /// <summary>The tower's result display, told of each attempt.</summary>
    public TowerManager? Tower;

    // Taken at each entry, given back once on the way out.
    private FieldState? _field;

    /// <summary>Enters the dungeon last chosen in the list, for one ticket.</summary>
    public void EnterDungeon()
    {
        var data = Data;
        if (!CanEnter(data))
            return;
        var d = Dungeons.Clamp(data.dungeonIndex);
        data.dungeonIndex = d;
        data.contentsKey -= 1;
        ContentsRun.Begin(ContentsKind.Dungeon, d);
        LeaveField(data);
        data.dungeonMonsterCount = 0;
        data.isDungeon = true;
        SetNowStageInfo();

        var events = EventManager.Instance;
        events.MonsterDie(1);
        events.TutoQuest(13);
        Dungeons.CountEntry();
        // The ticket counter shows the ticket gone at once, not at the run's end.
        events.UpdateUI();
        SoundManager.Instance?.MenuSound();
    }

    /// <summary>Challenges the lowest floor not yet cleared, for one ticket.</summary>
    public void EnterInfinityTower()
    {
        var data = Data;
        if (!CanEnter(data))
            return;
        var floor = InfinityTower.OpenFloor(data);
        if (InfinityTower.IsComplete(floor))
        {
            NotiManager.Instance?.SetNoti(InfinityTower.CompleteNotice);
            SoundManager.Instance?.MenuSound();
            return;
        }
        if (data.infinityTowerIndex != floor)
            data.infinityTowerIndex = floor;
        data.contentsKey -= 1;
        ContentsRun.Begin(ContentsKind.Tower, floor);
        LeaveField(data);
        var key = InfinityTower.ChallengeKey(floor);
        SmartSecurity.SetInt(key, QuestCounter.Add(SmartSecurity.GetInt(key), 1));
        data.isDungeon = true;
        data.isInfinityTower = true;
        SetNowStageInfo();
        Tower?.Begin(floor);

        var events = EventManager.Instance;
        events.MonsterDie(1);
        Dungeons.CountEntry();
        events.UpdateUI();
        SoundManager.Instance?.MenuSound();
    }

    /// <summary>
    /// A ticket is needed, and the hero must be on the field: a second entry from inside a run
    /// would spend a ticket and drop the run it is in.
    /// </summary>
    private static bool CanEnter(DataController data)
    {
        string? refusal = null;
        if (data.contentsKey <= 0)
            refusal = Dungeons.NoTicketNotice;
        else if (data.isDungeon)
            refusal = Dungeons.InsideNotice;
        if (refusal is null)
            return true;
        NotiManager.Instance?.SetNoti(refusal);
        SoundManager.Instance?.MenuSound();
        return false;
    }

    private void LeaveField(DataController data)
    {
        _field = FieldState.Take(data);
        SetAll(Menus, false);
        DungeonMenu?.SetActive(false);
    }

    /// <summary>
    /// The end button of a run's result: out of the mode, the field's stage, kills and boss state as
    /// the hero left them, the spawner shown again, and <paramref name="result"/> closed; then the
    /// field reset brings the field's scenery, menus and monsters back.
    /// </summary>
    public static void ReturnToField(SceneObject? spawner, SceneObject? result)
    {
        SoundManager.Instance?.UpgradeSound();
        var data = DataController.Instance;
        data.isDungeon = false;
        data.isInfinityTower = false;
        if (Exists && Instance is { } stage)
        {
            stage._field?.Restore(data);
            stage._field = null;
        }
        spawner?.SetActive(true);
        result?.SetActive(false);
        EventManager.Instance.MonsterDie(1);
    }
}
