using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat;

/// <summary>
/// Keeps exactly one monster on the field: whenever its group is empty it makes the next one from
/// the templates of the hero's place. Clears the field on a stage change or boss fight, sends the
/// hero one stage back when he dies on the field, and shows the boss and retreat buttons.
/// </summary>
public sealed class MonsterSpawn : Behaviour
{
    public const float ResetDelay = 0.5f;
    public const float DeathDelay = 1.5f;

    /// <summary>The group whose children are the living monsters (the spawner's own object when unset).</summary>
    public SceneObject? Parent;

    public readonly List<string> Map1Monsters = new();
    public readonly List<string> Map2Monsters = new();
    public readonly List<string> Map3Monsters = new();
    public readonly List<string> Map4Monsters = new();
    public readonly List<string> Map5Monsters = new();
    public readonly List<string> Map6Monsters = new();

    /// <summary>One template per dungeon index.</summary>
    public readonly List<string> DungeonMonsters = new();

    /// <summary>One template per tower floor index.</summary>
    public readonly List<string> TowerMonsters = new();

    public SceneObject? BossButton;
    public SceneObject? RunButton;

    /// <summary>The flame on the boss button while the boss may be challenged.</summary>
    public SceneObject? FireObject;

    /// <summary>Plays "BossWarning" when a boss fight starts.</summary>
    public Animator? BossAni;

    public bool isInitMonster;

    private readonly List<string>[] _maps;
    private readonly Dictionary<string, Stack<SceneObject>> _idle = new(StringComparer.Ordinal);
    private SceneObject? _holder;
    private readonly Action _initMonsterTrue;
    private readonly EventManager.Event _playerDie;
    private readonly EventManager.EventWithInt _moveMap;
    private readonly EventManager.EventWithInt _updateUiOnDie;
    private readonly EventManager.EventWithBool _onClickBossOrRunButton;

    public MonsterSpawn()
    {
        _maps = [Map1Monsters, Map2Monsters, Map3Monsters, Map4Monsters, Map5Monsters, Map6Monsters];
        _initMonsterTrue = InitMonsterTrue;
        _playerDie = PlayerDie;
        _moveMap = MoveMap;
        _updateUiOnDie = UpdateUIOnDie;
        _onClickBossOrRunButton = OnClickBossOrRunButton;
    }

    /// <summary>The six field lists, by map index.</summary>
    public IReadOnlyList<List<string>> MapMonsters => _maps;

    private SceneObject Group => Parent ??= Owner;

    protected override void OnEnable()
    {
        UpdateUI();
        isInitMonster = true;
        EventManager.PlayerDieEvent += _playerDie;
        EventManager.MonsterDieEvent += _moveMap;
        EventManager.MonsterDieEvent += _updateUiOnDie;
        EventManager.HuntBossEvent += _onClickBossOrRunButton;
    }

    protected override void OnDisable()
    {
        EventManager.PlayerDieEvent -= _playerDie;
        EventManager.MonsterDieEvent -= _moveMap;
        EventManager.MonsterDieEvent -= _updateUiOnDie;
        EventManager.HuntBossEvent -= _onClickBossOrRunButton;
    }

    public void InitMonsterTrue() => isInitMonster = true;

    // The buttons live in the main display, built beside the field; found by name when not wired.
    protected override void Start()
    {
        BossButton ??= Scene.Find("BossButton", includeInactive: true);
        RunButton ??= Scene.Find("RunButton", includeInactive: true);
        FireObject ??= Scene.Find("FireObject", includeInactive: true);
        BossAni ??= Scene.Find("BossWarning", includeInactive: true)?.GetComponent<Animator>();
        UpdateUI();
    }

    protected override void Update()
    {
        if (!isInitMonster || Group.Children.Count > 0)
            return;
        var template = NextTemplate(DataController.Instance);
        if (template is not null)
            Spawn(template);
    }

    /// <summary>
    /// Puts a monster of the template on the field at the spawner, unrotated, in the group. One that
    /// has left the field earlier is reused, so a kill makes and destroys nothing.
    /// </summary>
    public Monster? Spawn(string template)
    {
        SceneObject? o = null;
        if (_idle.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0 && o is null)
            {
                var candidate = stack.Pop();
                if (!candidate.IsDestroyed)
                    o = candidate;
            }
        }
        if (o is null)
        {
            o = Scene.Instantiate(template, Owner.Position, Group);
        }
        else
        {
            o.SetParent(Group, keepWorldPosition: false);
            o.Position = Owner.Position;
            o.SetActive(true);
        }
        var monster = o.GetComponent<Monster>();
        if (monster is not null)
            monster.Spawner = this;
        return monster;
    }

    /// <summary>Takes a monster off the field at once and keeps it, hidden, for a later fight.</summary>
    internal void Release(Monster monster)
    {
        var o = monster.Owner;
        if (o.IsDestroyed)
            return;
        var template = o.TemplateName;
        if (template is null)
        {
            Scene.Destroy(o);
            return;
        }
        o.SetActive(false);
        monster.Kept();
        _holder ??= Scene.CreateObject("MonsterPool", Owner.Parent);
        o.SetParent(_holder, keepWorldPosition: false);
        if (!_idle.TryGetValue(template, out var stack))
        {
            stack = new Stack<SceneObject>(2);
            _idle[template] = stack;
        }
        stack.Push(o);
    }

    /// <summary>
    /// The template of the next monster for the hero's place; null when there is none (an empty
    /// list, or a dungeon or floor past the last one), so a bad index stops spawning instead of the game.
    /// </summary>
    public string? NextTemplate(DataController data)
    {
        if (data.isDungeon)
            return data.isInfinityTower ? At(TowerMonsters, data.infinityTowerIndex) : At(DungeonMonsters, data.dungeonIndex);
        var h = data.huntIndex;
        var list = _maps[h < 6000 ? h / 1000 : Rng.Range(0, 6)];
        return list.Count == 0 ? null : list[Rng.Range(0, list.Count)];
    }

    private static string? At(List<string> list, int index) => (uint)index < (uint)list.Count ? list[index] : null;

    /// <summary>Field reset: a boss kill, a stage change, a boss fight starting or ending.</summary>
    public void MoveMap(int i)
    {
        if (i != 1)
            return;
        isInitMonster = false;
        DestroyMonsters();
        Invoke(_initMonsterTrue, ResetDelay);
    }

    /// <summary>The hero died on the field: one stage back, the stage counts as complete.</summary>
    public void PlayerDie()
    {
        var data = DataController.Instance;
        if (data.isDungeon)
            return;
        isInitMonster = false;
        data.autoBoss = false;
        DestroyMonsters();
        Invoke(_initMonsterTrue, DeathDelay);
        var h = data.huntIndex;
        if (h > 0)
            data.huntIndex = h - 1;
        data.isLoopHunting = true;
        data.isSubBoss = false;
        EventManager.Instance.UpdateUI();
        UpdateUI();
    }

    /// <summary>Starts (true) or abandons (false) the boss fight; the next monster made follows it.</summary>
    public void OnClickBossOrRunButton(bool isBoss)
    {
        DataController.Instance.isSubBoss = isBoss;
        if (isBoss)
        {
            BossAni?.TryPlay("BossWarning");
            BossButton?.SetActive(false);
            RunButton?.SetActive(true);
        }
        else
        {
            RunButton?.SetActive(false);
            BossButton?.SetActive(true);
        }
        EventManager.Instance.MonsterDie(1);
        StageLink.SetIndexs(Scene);
        UpdateUI();
    }

    /// <summary>Shows the buttons that belong to the current state.</summary>
    public void UpdateUI()
    {
        var data = DataController.Instance;
        if (!data.isLoopHunting)
        {
            BossButton?.SetActive(true);
            RunButton?.SetActive(false);
            FireObject?.SetActive(false);
        }
        else if (data.isSubBoss)
        {
            BossButton?.SetActive(false);
            RunButton?.SetActive(true);
            FireObject?.SetActive(false);
        }
        else if (!data.isDungeon)
        {
            BossButton?.SetActive(true);
            RunButton?.SetActive(false);
            FireObject?.SetActive(true);
        }
        else
        {
            FireObject?.SetActive(false);
        }
    }

    private void UpdateUIOnDie(int i) => UpdateUI();

    /// <summary>Clears the field at once (the monsters go back to the spawner, not to the end of the tick).</summary>
    private void DestroyMonsters()
    {
        var monsters = Group.Children;
        for (var i = monsters.Count - 1; i >= 0; i--)
        {
            var o = monsters[i];
            if (o.GetComponent<Monster>() is { } monster)
                Release(monster);
            else
                Scene.Destroy(o);
        }
    }
}
