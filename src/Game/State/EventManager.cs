using IdleAngel.Engine;

namespace IdleAngel.Game.State;

/// <summary>
/// The game's event hub. Each event is a static multicast delegate of the run (see
/// <see cref="RunContext"/>), so subscriptions outlive scene objects and their owners must remove
/// them. Raising goes through the instance and calls the handlers synchronously in subscription order; a raise works on the handler list as it
/// stood when it began (delegates are immutable), so a handler may unsubscribe itself or others
/// mid-raise, and a raise allocates nothing. Game thread only.
/// </summary>
public sealed partial class EventManager : Behaviour
{
    public delegate void Event();

    public delegate void EventWithInt(int index);

    public delegate void EventWithBool(bool value);

    /// <summary>
    /// The scene's hub: found on first use, or made on an object named "EventManager" when the
    /// scene has none; kept while it lives. Without a scene the run's detached one is used.
    /// </summary>
    public static EventManager Instance
        => Scene.Current?.Managers.GetOrCreate<EventManager>("EventManager") ?? RunContext.Get<Detached>().Hub;

    private sealed class Detached
    {
        public readonly EventManager Hub = new();
    }

    // The handler lists of the run this hub was made in (the lists belong to the run, not the hub).
    private readonly Handlers _handlers = RunContext.Get<Handlers>();

    private static Handlers Run => RunContext.Get<Handlers>();

    /// <summary>After any change of currencies, levels or rewards that displays must show.</summary>
    public static event Event? UpdateUIEvent { add => Run.UpdateUIEvent += value; remove => Run.UpdateUIEvent -= value; }

    /// <summary>The hero's hearts reached 0.</summary>
    public static event Event? PlayerDieEvent { add => Run.PlayerDieEvent += value; remove => Run.PlayerDieEvent -= value; }

    /// <summary>One strike of an attack pattern; reaches the hit handler of every living monster.</summary>
    public static event EventWithBool? PlayerAttackEvent { add => Run.PlayerAttackEvent += value; remove => Run.PlayerAttackEvent -= value; }

    /// <summary>A gift was claimed.</summary>
    public static event Event? GetGiftEvent { add => Run.GetGiftEvent += value; remove => Run.GetGiftEvent -= value; }

    /// <summary>A rank reward was claimed.</summary>
    public static event Event? GetRankRewardEvent { add => Run.GetRankRewardEvent += value; remove => Run.GetRankRewardEvent -= value; }

    /// <summary>A monster's blow landed on the hero.</summary>
    public static event Event? MonsterAttackEvent { add => Run.MonsterAttackEvent += value; remove => Run.MonsterAttackEvent -= value; }

    /// <summary>A buff or the archangel mode started.</summary>
    public static event Event? StartSkillEvent { add => Run.StartSkillEvent += value; remove => Run.StartSkillEvent -= value; }

    /// <summary>The judgement sword started.</summary>
    public static event Event? SwordAOEEvent { add => Run.SwordAOEEvent += value; remove => Run.SwordAOEEvent -= value; }

    /// <summary>Equipment drawn, equipped, composed or upgraded, or a costume worn.</summary>
    public static event Event? UpdateEquipUIEvent { add => Run.UpdateEquipUIEvent += value; remove => Run.UpdateEquipUIEvent -= value; }

    /// <summary>An advanced upgrade succeeded.</summary>
    public static event Event? AdvUpgradeEquipEvent { add => Run.AdvUpgradeEquipEvent += value; remove => Run.AdvUpgradeEquipEvent -= value; }

    /// <summary>A monster died inside a dungeon.</summary>
    public static event Event? DungeonMonsterDieEvent { add => Run.DungeonMonsterDieEvent += value; remove => Run.DungeonMonsterDieEvent -= value; }

    /// <summary>A monster died inside the tower.</summary>
    public static event Event? TowerMonsterDieEvent { add => Run.TowerMonsterDieEvent += value; remove => Run.TowerMonsterDieEvent -= value; }

    /// <summary>A field monster died: 1 for a boss kill, 0 otherwise.</summary>
    public static event EventWithInt? GetExpEvent { add => Run.GetExpEvent += value; remove => Run.GetExpEvent -= value; }

    /// <summary>A field monster died: 0 = credit the kill's gold, 1 = credit its reinforce stones.</summary>
    public static event EventWithInt? GetGoldEvent { add => Run.GetGoldEvent += value; remove => Run.GetGoldEvent -= value; }

    /// <summary>0 = an ordinary field monster died; 1 = a boss died or the field is reset.</summary>
    public static event EventWithInt? MonsterDieEvent { add => Run.MonsterDieEvent += value; remove => Run.MonsterDieEvent -= value; }

    /// <summary>An action a guide quest can ask for was done; the argument is its action code.</summary>
    public static event EventWithInt? TutoQuestEvent { add => Run.TutoQuestEvent += value; remove => Run.TutoQuestEvent -= value; }

    /// <summary>A dungeon was chosen.</summary>
    public static event Event? SelectDungeonEvent { add => Run.SelectDungeonEvent += value; remove => Run.SelectDungeonEvent -= value; }

    /// <summary>Angel mode switched on or off.</summary>
    public static event EventWithBool? ChangeAngelEvent { add => Run.ChangeAngelEvent += value; remove => Run.ChangeAngelEvent -= value; }

    /// <summary>The boss button was pressed, or a stage completed with automatic boss challenge on.</summary>
    public static event EventWithBool? HuntBossEvent { add => Run.HuntBossEvent += value; remove => Run.HuntBossEvent -= value; }

    /// <summary>The new-player equipment gift was opened.</summary>
    public static event Event? OpenSelectRewardEvent { add => Run.OpenSelectRewardEvent += value; remove => Run.OpenSelectRewardEvent -= value; }

    /// <summary>A quest, daily or pass reward was claimed.</summary>
    public static event Event? UpdateNotiEvent { add => Run.UpdateNotiEvent += value; remove => Run.UpdateNotiEvent -= value; }

    /// <summary>The player's PVP fighter strikes: 0 = plain hit, 1 = down-slash extra hits, 2 = spin-slash extra hits.</summary>
    public static event EventWithInt? PlayerPvpAttackEvent { add => Run.PlayerPvpAttackEvent += value; remove => Run.PlayerPvpAttackEvent -= value; }

    /// <summary>The enemy PVP fighter strikes; same codes as PlayerPvpAttack.</summary>
    public static event EventWithInt? EnemyPvpAttackEvent { add => Run.EnemyPvpAttackEvent += value; remove => Run.EnemyPvpAttackEvent -= value; }

    /// <summary>A PVP match ended (always 0).</summary>
    public static event EventWithInt? EndPvpEvent { add => Run.EndPvpEvent += value; remove => Run.EndPvpEvent -= value; }
    /// <summary>Calls every <see cref="UpdateUIEvent"/> handler in subscription order.</summary>
    public void UpdateUI() => _handlers.UpdateUIEvent?.Invoke();

    /// <summary>Calls every <see cref="PlayerDieEvent"/> handler in subscription order.</summary>
    public void PlayerDie() => _handlers.PlayerDieEvent?.Invoke();

    /// <summary>Calls every <see cref="PlayerAttackEvent"/> handler in subscription order.</summary>
    public void PlayerAttack(bool isSkill) => _handlers.PlayerAttackEvent?.Invoke(isSkill);

    /// <summary>Calls every <see cref="GetGiftEvent"/> handler in subscription order.</summary>
    public void GetGift() => _handlers.GetGiftEvent?.Invoke();

    /// <summary>Calls every <see cref="GetRankRewardEvent"/> handler in subscription order.</summary>
    public void GetRankReward() => _handlers.GetRankRewardEvent?.Invoke();

    /// <summary>Calls every <see cref="MonsterAttackEvent"/> handler in subscription order.</summary>
    public void MonsterAttack() => _handlers.MonsterAttackEvent?.Invoke();

    /// <summary>Calls every <see cref="StartSkillEvent"/> handler in subscription order.</summary>
    public void StartSkill() => _handlers.StartSkillEvent?.Invoke();

    /// <summary>Calls every <see cref="SwordAOEEvent"/> handler in subscription order.</summary>
    public void SwordAOE() => _handlers.SwordAOEEvent?.Invoke();

    /// <summary>Calls every <see cref="UpdateEquipUIEvent"/> handler in subscription order.</summary>
    public void UpdateEquipUI() => _handlers.UpdateEquipUIEvent?.Invoke();

    /// <summary>Calls every <see cref="AdvUpgradeEquipEvent"/> handler in subscription order.</summary>
    public void AdvUpgradeEquip() => _handlers.AdvUpgradeEquipEvent?.Invoke();

    /// <summary>Calls every <see cref="DungeonMonsterDieEvent"/> handler in subscription order.</summary>
    public void DungeonMonsterDie() => _handlers.DungeonMonsterDieEvent?.Invoke();

    /// <summary>Calls every <see cref="TowerMonsterDieEvent"/> handler in subscription order.</summary>
    public void TowerMonsterDie() => _handlers.TowerMonsterDieEvent?.Invoke();

    /// <summary>Calls every <see cref="GetExpEvent"/> handler in subscription order.</summary>
    public void GetExp(int index) => _handlers.GetExpEvent?.Invoke(index);

    /// <summary>Calls every <see cref="GetGoldEvent"/> handler in subscription order.</summary>
    public void GetGold(int index) => _handlers.GetGoldEvent?.Invoke(index);

    /// <summary>Calls every <see cref="MonsterDieEvent"/> handler in subscription order.</summary>
    public void MonsterDie(int index) => _handlers.MonsterDieEvent?.Invoke(index);

    /// <summary>Calls every <see cref="TutoQuestEvent"/> handler in subscription order.</summary>
    public void TutoQuest(int index) => _handlers.TutoQuestEvent?.Invoke(index);

    /// <summary>Calls every <see cref="SelectDungeonEvent"/> handler in subscription order.</summary>
    public void SelectDungeon() => _handlers.SelectDungeonEvent?.Invoke();

    /// <summary>Calls every <see cref="ChangeAngelEvent"/> handler in subscription order.</summary>
    public void ChangeAngel(bool isAngel) => _handlers.ChangeAngelEvent?.Invoke(isAngel);

    /// <summary>Calls every <see cref="HuntBossEvent"/> handler in subscription order.</summary>
    public void HuntBoss(bool isBoss) => _handlers.HuntBossEvent?.Invoke(isBoss);

    /// <summary>Calls every <see cref="OpenSelectRewardEvent"/> handler in subscription order.</summary>
    public void OpenSelectReward() => _handlers.OpenSelectRewardEvent?.Invoke();

    /// <summary>Calls every <see cref="UpdateNotiEvent"/> handler in subscription order.</summary>
    public void UpdateNoti() => _handlers.UpdateNotiEvent?.Invoke();

    /// <summary>Calls every <see cref="PlayerPvpAttackEvent"/> handler in subscription order.</summary>
    public void PlayerPvpAttack(int index) => _handlers.PlayerPvpAttackEvent?.Invoke(index);

    /// <summary>Calls every <see cref="EnemyPvpAttackEvent"/> handler in subscription order.</summary>
    public void EnemyPvpAttack(int index) => _handlers.EnemyPvpAttackEvent?.Invoke(index);

    /// <summary>Calls every <see cref="EndPvpEvent"/> handler in subscription order.</summary>
    public void EndPvp(int index) => _handlers.EndPvpEvent?.Invoke(index);

    /// <summary>Drops every subscription of the run, as at process start; for tests that need a clean hub.</summary>
    internal static void ClearAllHandlers() => Run.Clear();

    /// <summary>
    /// The run's handler lists. Each event is one multicast delegate, so a raise works on the list
    /// as it stood when the raise began.
    /// </summary>
    internal sealed class Handlers
    {
        public Event? UpdateUIEvent;
        public Event? PlayerDieEvent;
        public EventWithBool? PlayerAttackEvent;
        public Event? GetGiftEvent;
        public Event? GetRankRewardEvent;
        public Event? MonsterAttackEvent;
        public Event? StartSkillEvent;
        public Event? SwordAOEEvent;
        public Event? UpdateEquipUIEvent;
        public Event? AdvUpgradeEquipEvent;
        public Event? DungeonMonsterDieEvent;
        public Event? TowerMonsterDieEvent;
        public EventWithInt? GetExpEvent;
        public EventWithInt? GetGoldEvent;
        public EventWithInt? MonsterDieEvent;
        public EventWithInt? TutoQuestEvent;
        public Event? SelectDungeonEvent;
        public EventWithBool? ChangeAngelEvent;
        public EventWithBool? HuntBossEvent;
        public Event? OpenSelectRewardEvent;
        public Event? UpdateNotiEvent;
        public EventWithInt? PlayerPvpAttackEvent;
        public EventWithInt? EnemyPvpAttackEvent;
        public EventWithInt? EndPvpEvent;

        public void Clear()
        {
            UpdateUIEvent = null;
            PlayerDieEvent = null;
            PlayerAttackEvent = null;
            GetGiftEvent = null;
            GetRankRewardEvent = null;
            MonsterAttackEvent = null;
            StartSkillEvent = null;
            SwordAOEEvent = null;
            UpdateEquipUIEvent = null;
            AdvUpgradeEquipEvent = null;
            DungeonMonsterDieEvent = null;
            TowerMonsterDieEvent = null;
            GetExpEvent = null;
            GetGoldEvent = null;
            MonsterDieEvent = null;
            TutoQuestEvent = null;
            SelectDungeonEvent = null;
            ChangeAngelEvent = null;
            HuntBossEvent = null;
            OpenSelectRewardEvent = null;
            UpdateNotiEvent = null;
            PlayerPvpAttackEvent = null;
            EnemyPvpAttackEvent = null;
            EndPvpEvent = null;
        }
    }
}
