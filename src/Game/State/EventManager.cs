using IdleAngel.Engine;

namespace IdleAngel.Game.State;

/// <summary>
/// The game's event hub. Each event is a static multicast delegate, so subscriptions outlive
/// scene objects and their owners must remove them. Raising goes through the instance and calls
/// the handlers synchronously in subscription order; a raise works on the handler list as it
/// stood when it began (delegates are immutable), so a handler may unsubscribe itself or others
/// mid-raise, and a raise allocates nothing. Game thread only.
/// </summary>
public sealed partial class EventManager : Behaviour
{
    public delegate void Event();

    public delegate void EventWithInt(int index);

    public delegate void EventWithBool(bool value);

    private static EventManager? _instance;
    private static Scene? _instanceScene;

    /// <summary>
    /// The scene's hub: found on first use, or made on an object named "EventManager" when the
    /// scene has none; remembered until the scene ends. Without a scene a detached one is made.
    /// </summary>
    public static EventManager Instance
    {
        get
        {
            var scene = Scene.Current;
            if (_instance is not null && _instanceScene == scene && !_instance.IsDestroyed)
                return _instance;
            _instanceScene = scene;
            _instance = scene is null
                ? new EventManager()
                : scene.FindObjectOfType<EventManager>(includeInactive: true)
                    ?? scene.CreateObject("EventManager").AddComponent<EventManager>();
            return _instance;
        }
    }

    /// <summary>After any change of currencies, levels or rewards that displays must show.</summary>
    public static event Event? UpdateUIEvent;

    /// <summary>The hero's hearts reached 0.</summary>
    public static event Event? PlayerDieEvent;

    /// <summary>One strike of an attack pattern; reaches the hit handler of every living monster.</summary>
    public static event EventWithBool? PlayerAttackEvent;

    /// <summary>A gift was claimed.</summary>
    public static event Event? GetGiftEvent;

    /// <summary>A rank reward was claimed.</summary>
    public static event Event? GetRankRewardEvent;

    /// <summary>A monster's blow landed on the hero.</summary>
    public static event Event? MonsterAttackEvent;

    /// <summary>A buff or the archangel mode started.</summary>
    public static event Event? StartSkillEvent;

    /// <summary>The judgement sword started.</summary>
    public static event Event? SwordAOEEvent;

    /// <summary>Equipment drawn, equipped, composed or upgraded, or a costume worn.</summary>
    public static event Event? UpdateEquipUIEvent;

    /// <summary>An advanced upgrade succeeded.</summary>
    public static event Event? AdvUpgradeEquipEvent;

    /// <summary>A monster died inside a dungeon.</summary>
    public static event Event? DungeonMonsterDieEvent;

    /// <summary>A monster died inside the tower.</summary>
    public static event Event? TowerMonsterDieEvent;

    /// <summary>A field monster died: 1 for a boss kill, 0 otherwise.</summary>
    public static event EventWithInt? GetExpEvent;

    /// <summary>A field monster died: 0 = credit the kill's gold, 1 = credit its reinforce stones.</summary>
    public static event EventWithInt? GetGoldEvent;

    /// <summary>0 = an ordinary field monster died; 1 = a boss died or the field is reset.</summary>
    public static event EventWithInt? MonsterDieEvent;

    /// <summary>An action a guide quest can ask for was done; the argument is its action code.</summary>
    public static event EventWithInt? TutoQuestEvent;

    /// <summary>A dungeon was chosen.</summary>
    public static event Event? SelectDungeonEvent;

    /// <summary>Angel mode switched on or off.</summary>
    public static event EventWithBool? ChangeAngelEvent;

    /// <summary>The boss button was pressed, or a stage completed with automatic boss challenge on.</summary>
    public static event EventWithBool? HuntBossEvent;

    /// <summary>The new-player equipment gift was opened.</summary>
    public static event Event? OpenSelectRewardEvent;

    /// <summary>A quest, daily or pass reward was claimed.</summary>
    public static event Event? UpdateNotiEvent;

    /// <summary>The player's PVP fighter strikes: 0 = plain hit, 1 = down-slash extra hits, 2 = spin-slash extra hits.</summary>
    public static event EventWithInt? PlayerPvpAttackEvent;

    /// <summary>The enemy PVP fighter strikes; same codes as PlayerPvpAttack.</summary>
    public static event EventWithInt? EnemyPvpAttackEvent;

    /// <summary>A PVP match ended (always 0).</summary>
    public static event EventWithInt? EndPvpEvent;
    /// <summary>Calls every <see cref="UpdateUIEvent"/> handler in subscription order.</summary>
    public void UpdateUI() => UpdateUIEvent?.Invoke();

    /// <summary>Calls every <see cref="PlayerDieEvent"/> handler in subscription order.</summary>
    public void PlayerDie() => PlayerDieEvent?.Invoke();

    /// <summary>Calls every <see cref="PlayerAttackEvent"/> handler in subscription order.</summary>
    public void PlayerAttack(bool isSkill) => PlayerAttackEvent?.Invoke(isSkill);

    /// <summary>Calls every <see cref="GetGiftEvent"/> handler in subscription order.</summary>
    public void GetGift() => GetGiftEvent?.Invoke();

    /// <summary>Calls every <see cref="GetRankRewardEvent"/> handler in subscription order.</summary>
    public void GetRankReward() => GetRankRewardEvent?.Invoke();

    /// <summary>Calls every <see cref="MonsterAttackEvent"/> handler in subscription order.</summary>
    public void MonsterAttack() => MonsterAttackEvent?.Invoke();

    /// <summary>Calls every <see cref="StartSkillEvent"/> handler in subscription order.</summary>
    public void StartSkill() => StartSkillEvent?.Invoke();

    /// <summary>Calls every <see cref="SwordAOEEvent"/> handler in subscription order.</summary>
    public void SwordAOE() => SwordAOEEvent?.Invoke();

    /// <summary>Calls every <see cref="UpdateEquipUIEvent"/> handler in subscription order.</summary>
    public void UpdateEquipUI() => UpdateEquipUIEvent?.Invoke();

    /// <summary>Calls every <see cref="AdvUpgradeEquipEvent"/> handler in subscription order.</summary>
    public void AdvUpgradeEquip() => AdvUpgradeEquipEvent?.Invoke();

    /// <summary>Calls every <see cref="DungeonMonsterDieEvent"/> handler in subscription order.</summary>
    public void DungeonMonsterDie() => DungeonMonsterDieEvent?.Invoke();

    /// <summary>Calls every <see cref="TowerMonsterDieEvent"/> handler in subscription order.</summary>
    public void TowerMonsterDie() => TowerMonsterDieEvent?.Invoke();

    /// <summary>Calls every <see cref="GetExpEvent"/> handler in subscription order.</summary>
    public void GetExp(int index) => GetExpEvent?.Invoke(index);

    /// <summary>Calls every <see cref="GetGoldEvent"/> handler in subscription order.</summary>
    public void GetGold(int index) => GetGoldEvent?.Invoke(index);

    /// <summary>Calls every <see cref="MonsterDieEvent"/> handler in subscription order.</summary>
    public void MonsterDie(int index) => MonsterDieEvent?.Invoke(index);

    /// <summary>Calls every <see cref="TutoQuestEvent"/> handler in subscription order.</summary>
    public void TutoQuest(int index) => TutoQuestEvent?.Invoke(index);

    /// <summary>Calls every <see cref="SelectDungeonEvent"/> handler in subscription order.</summary>
    public void SelectDungeon() => SelectDungeonEvent?.Invoke();

    /// <summary>Calls every <see cref="ChangeAngelEvent"/> handler in subscription order.</summary>
    public void ChangeAngel(bool isAngel) => ChangeAngelEvent?.Invoke(isAngel);

    /// <summary>Calls every <see cref="HuntBossEvent"/> handler in subscription order.</summary>
    public void HuntBoss(bool isBoss) => HuntBossEvent?.Invoke(isBoss);

    /// <summary>Calls every <see cref="OpenSelectRewardEvent"/> handler in subscription order.</summary>
    public void OpenSelectReward() => OpenSelectRewardEvent?.Invoke();

    /// <summary>Calls every <see cref="UpdateNotiEvent"/> handler in subscription order.</summary>
    public void UpdateNoti() => UpdateNotiEvent?.Invoke();

    /// <summary>Calls every <see cref="PlayerPvpAttackEvent"/> handler in subscription order.</summary>
    public void PlayerPvpAttack(int index) => PlayerPvpAttackEvent?.Invoke(index);

    /// <summary>Calls every <see cref="EnemyPvpAttackEvent"/> handler in subscription order.</summary>
    public void EnemyPvpAttack(int index) => EnemyPvpAttackEvent?.Invoke(index);

    /// <summary>Calls every <see cref="EndPvpEvent"/> handler in subscription order.</summary>
    public void EndPvp(int index) => EndPvpEvent?.Invoke(index);
    /// <summary>Drops every subscription, as at process start; for tests that need a clean hub.</summary>
    internal static void ClearAllHandlers()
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
