using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

/// <summary>What kind of run is in progress.</summary>
public enum ContentsKind
{
    None = 0,
    Dungeon = 1,
    Tower = 2,
}

/// <summary>
/// The dungeon run or tower attempt in progress, kept in the store beside the ticket it took. The
/// entry, every kill and the end of a run are written in the tick they happen, and the store keeps
/// whole ticks, so a run cut off by the process ending is found at the next start and settled there,
/// once: a dungeon run pays the kills it had made (and gives its ticket back when it had none), as
/// the hero's death at that moment would have; a tower attempt counts as lost. Cutting a run off
/// therefore never gains anything over playing it out, and never loses what was played.
/// </summary>
public static class ContentsRun
{
    public const string KindKey = "contentsRun";
    public const string IndexKey = "contentsRunIndex";
    public const string KillsKey = "contentsRunKills";

    public const string CutDungeonNotice = "중단된 던전의 보상을 받았습니다";
    public const string CutTowerNotice = "중단된 무한의 탑 도전은 실패로 기록되었습니다";

    public static ContentsKind Pending => SmartSecurity.GetInt(KindKey) switch
    {
        1 => ContentsKind.Dungeon,
        2 => ContentsKind.Tower,
        _ => ContentsKind.None,
    };

    public static void Begin(ContentsKind kind, int index)
    {
        SmartSecurity.SetInt(KindKey, (int)kind);
        SmartSecurity.SetInt(IndexKey, index);
        SmartSecurity.SetInt(KillsKey, 0);
    }

    /// <summary>The kills of the dungeon run so far, written with the kill.</summary>
    public static void CountKills(int kills)
    {
        if (Pending == ContentsKind.Dungeon)
            SmartSecurity.SetInt(KillsKey, kills);
    }

    /// <summary>The run was decided (paid, refunded or lost) in this tick: nothing is left to settle.</summary>
    public static void End()
    {
        if (SmartSecurity.GetInt(KindKey) != 0)
            SmartSecurity.SetInt(KindKey, 0);
    }

    /// <summary>
    /// Settles a run that a previous process left unfinished; returns the notice to show, or null
    /// when nothing was pending.
    /// </summary>
    public static string? SettleCutOff(DataController data)
    {
        var raw = SmartSecurity.GetInt(KindKey);
        if (raw == 0)
            return null;
        var kind = Pending;
        End();
        if (kind != ContentsKind.Dungeon)
            return kind == ContentsKind.Tower ? CutTowerNotice : null;
        var d = Dungeons.Clamp(SmartSecurity.GetInt(IndexKey));
        var kills = Math.Max(0, SmartSecurity.GetInt(KillsKey));
        SmartSecurity.SetInt(Dungeons.RecordKey(d), kills);
        if (kills == 0)
        {
            data.contentsKey = Payout.Add(data.contentsKey, 1);
            return Dungeons.RefundNotice;
        }
        Dungeons.PayKills(data, d, kills);
        return CutDungeonNotice + " (" + Dungeons.Names[d] + ", 몬스터 처치 수 : " + kills.ToString(CultureInfo.InvariantCulture) + ")";
    }
}

/// <summary>
/// The field as the hero left it for a run: stage, kills, and the boss state. Nothing in a run
/// changes them; they are put back on the way out all the same, so a return always finds the field
/// as it was.
/// </summary>
public readonly record struct FieldState(int HuntIndex, int HuntMonsters, bool IsLoopHunting, bool IsSubBoss)
{
    public static FieldState Take(DataController data) => new(data.huntIndex, data.huntMonsters, data.isLoopHunting, data.isSubBoss);

    public void Restore(DataController data)
    {
        if (data.huntIndex != HuntIndex)
            data.huntIndex = HuntIndex;
        if (data.huntMonsters != HuntMonsters)
            data.huntMonsters = HuntMonsters;
        if (data.isLoopHunting != IsLoopHunting)
            data.isLoopHunting = IsLoopHunting;
        data.isSubBoss = IsSubBoss;
    }
}

/// <summary>
/// Keeps the store's record of the run in progress: settles a run an earlier process left
/// unfinished before anything of the scene starts, and writes each dungeon kill with the kill.
/// </summary>
public sealed class ContentsRunKeeper : Behaviour
{
    private readonly EventManager.Event _countKill;
    private string? _notice;

    public ContentsRunKeeper() => _countKill = CountKill;

    protected override void Awake()
    {
        var data = DataController.Instance;
        // A floor index below 0 (a damaged store) is the first floor; one past the top stays: progress is kept.
        if (data.infinityTowerIndex < 0)
            data.infinityTowerIndex = 0;
        _notice = ContentsRun.SettleCutOff(data);
    }

    protected override void Start()
    {
        if (_notice is null)
            return;
        NotiManager.Instance?.SetNoti(_notice);
        EventManager.Instance.UpdateUI();
        _notice = null;
    }

    protected override void OnEnable() => EventManager.DungeonMonsterDieEvent += _countKill;

    protected override void OnDisable() => EventManager.DungeonMonsterDieEvent -= _countKill;

    private void CountKill() => ContentsRun.CountKills(DataController.Instance.dungeonMonsterCount);
}
