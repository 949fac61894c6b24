using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

/// <summary>
/// Turns <c>huntIndex</c> into what the player sees (map line, stage line, kill count, banner,
/// scenery), runs the jump buttons, the death display with its countdown, and starts the rank
/// upload after a new stage. Everything shown is recomputed from <see cref="DataController"/>.
/// </summary>
public sealed partial class StageManager : Singleton<StageManager>, IStageDisplay, IStageRankUploader
{
    public const float DieCountdownSeconds = 2f;

    // Display references, wired by the scene.
    public Label? MapNameText;
    public Label? StageText;
    public Label? BossText;
    public Label? NowStageText;
    public Animator? NowStageAnimator;
    public Animator? BlackPanelAni;
    public Label? DieText;

    public int nowMapIndex;
    public int nowMapLevelIndex;
    public int nowStageIndex;

    /// <summary>The six field sceneries, by map.</summary>
    public SceneObject[] Maps = [];
    public SceneObject[] DungeonMaps = [];
    public SceneObject? TowerMap;

    /// <summary>Field menus, hidden in dungeons and the tower.</summary>
    public SceneObject[] Menus = [];
    public SceneObject? DungeonPanel;
    public SceneObject? DungeonMenu;

    public string[] MapNames = StagePosition.MapNames;

    public string[] dungeonNames =
    [
        "해골 던전 1", "해골 던전 2", "해골 던전 3", "골렘의 신전 1", "골렘의 신전 2", "골렘의 신전 3", "골렘의 신전 4",
        "망령 던전 1", "망령 던전 2", "망령 던전 3", "망령 던전 4", "망령 던전 5",
    ];

    public string InfinityTowerName = "무한의 탑 ";

    /// <summary>Called after every boss victory that advanced the stage; the ranking link hooks the upload in here.</summary>
    public static event Action? RankingRequested
    {
        add => RunContext.Get<Ranking>().Requested += value;
        remove => RunContext.Get<Ranking>().Requested -= value;
    }

    private sealed class Ranking
    {
        public Action? Requested;
    }

    private float _dieRemaining;
    private bool _dieCounting;
    private bool _dieBannerShown;
    private int _shownMapNameIndex = -1;
    private int _shownLevel = -1;
    private string? _lastDieText;
    private float _lastDieShown = float.NaN;

    /// <summary>Whether the death countdown is running.</summary>
    public bool IsDieCountdownRunning => _dieCounting;

    private static DataController Data => DataController.Instance;

    protected override void Awake()
    {
        // Runs before anyone's Start, so the spawner and the hero already see a valid stage.
        RepairStoredStage();
    }

    protected override void Start()
    {
        EventManager.PlayerDieEvent += PlayerDie;
        EventManager.MonsterDieEvent += MoveMap;
        SetIndexs();
        SetNowStageInfo();
        SetBackground();
    }

    protected override void OnDestroy()
    {
        EventManager.PlayerDieEvent -= PlayerDie;
        EventManager.MonsterDieEvent -= MoveMap;
    }

    /// <summary>
    /// A stored position outside 0..25999 (an old or damaged save) is brought back into range, and
    /// the furthest stage is never left below the current one, so the jumps and the pay keep working.
    /// Progress is never taken away: a furthest stage that reads too low is raised, not the reverse.
    /// </summary>
    public static void RepairStoredStage()
    {
        var data = Data;
        var h = data.huntIndex;
        var fixedH = StagePosition.Clamp(h);
        if (fixedH != h)
            data.huntIndex = fixedH;
        var last = data.lastHuntIndex;
        var fixedLast = Math.Clamp(last, fixedH, StagePosition.MaxIndex);
        if (fixedLast != last)
            data.lastHuntIndex = fixedLast;
        var kills = data.huntMonsters;
        if (kills is < 0 or > 10)
            data.huntMonsters = Math.Clamp(kills, 0, 10);
    }

    private static int CurrentIndex()
    {
        var data = Data;
        var h = data.huntIndex;
        if (h is < StagePosition.MinIndex or > StagePosition.MaxIndex)
        {
            h = StagePosition.Clamp(h);
            data.huntIndex = h;
        }
        return h;
    }

    /// <summary>Derives map, level and stage from <c>huntIndex</c> and refreshes the stage texts.</summary>
    public void SetIndexs()
    {
        var data = Data;
        var h = CurrentIndex();
        nowMapIndex = StagePosition.MapIndex(h);
        nowMapLevelIndex = StagePosition.MapLevel(h);
        nowStageIndex = StagePosition.StageNumber(h);

        var kills = data.huntMonsters;
        var loop = data.isLoopHunting;
        if (kills == 0 && !loop)
            SetNowStageInfo();

        if (BossText is not null)
            BossText.Text = StagePosition.BossLine(loop, kills);

        // The map line only changes with the level; rebuilt then, not on every kill.
        var nameIndex = StagePosition.ShownMapNameIndex(h);
        var level = StagePosition.ShownLevel(h);
        if (MapNameText is not null && (nameIndex != _shownMapNameIndex || level != _shownLevel))
        {
            _shownMapNameIndex = nameIndex;
            _shownLevel = level;
            MapNameText.Text = "[ " + MapNames[nameIndex] + " " + level.ToString(CultureInfo.InvariantCulture) + " ]";
        }
        if (StageText is not null)
            StageText.Text = StagePosition.StageLine(h);
    }

    /// <summary>Shows the stage banner: the tower floor, the dungeon, or "name level - stage" on the field.</summary>
    public void SetNowStageInfo()
    {
        var data = Data;
        string text;
        if (data.isDungeon && data.isInfinityTower)
            text = InfinityTowerName + (data.infinityTowerIndex + 1).ToString(CultureInfo.InvariantCulture);
        else if (data.isDungeon)
            text = (uint)data.dungeonIndex < (uint)dungeonNames.Length ? dungeonNames[data.dungeonIndex] : "";
        else
        {
            var h = CurrentIndex();
            text = MapNames[StagePosition.ShownMapNameIndex(h)] + " " + StagePosition.ShownLevel(h).ToString(CultureInfo.InvariantCulture)
                + " - " + StagePosition.StageNumber(h).ToString(CultureInfo.InvariantCulture);
        }
        if (NowStageText is not null)
            NowStageText.Text = text;
        NowStageAnimator?.TryPlay("ChangeStage");
    }

    /// <summary>Shows the scenery and plays the music of where the hero is.</summary>
    public void SetBackground()
    {
        var data = Data;
        if (data.isDungeon)
        {
            SoundManager.Instance?.ChangeBGM(1);
            SetAll(Maps, false);
            SetAll(DungeonMaps, false);
            TowerMap?.SetActive(false);
            if (data.isInfinityTower)
            {
                TowerMap?.SetActive(true);
            }
            else
            {
                if ((uint)data.dungeonIndex < (uint)DungeonMaps.Length)
                    DungeonMaps[data.dungeonIndex].SetActive(true);
                DungeonPanel?.SetActive(true);
            }
            return;
        }

        SoundManager.Instance?.ChangeBGM(0);
        SetAll(Menus, true);
        SetAll(Maps, false);
        SetAll(DungeonMaps, false);
        TowerMap?.SetActive(false);
        if (Maps.Length == 0)
            return;
        var h = CurrentIndex();
        var map = h < StagePosition.LastMapStart ? nowMapIndex : Rng.Range(0, StagePosition.FieldMapCount);
        Maps[Math.Clamp(map, 0, Maps.Length - 1)].SetActive(true);
    }

    private static void SetAll(SceneObject[] objects, bool active)
    {
        foreach (var o in objects)
            o.SetActive(active);
    }

    // One delegate for all the resets: a method group makes a new one at each use.
    private Action? _setBackground;

    private Action SetBackgroundLater => _setBackground ??= SetBackground;

    /// <summary>The fade of a field reset (1) or of the hero's death (2); other values do nothing.</summary>
    public void MoveMap(int i)
    {
        if (i == 1)
        {
            DieText?.Owner.SetActive(false);
            PlayFade("DiePanelAni2");
            CancelInvoke(SetBackgroundLater);
            Invoke(SetBackgroundLater, 0.5f);
        }
        else if (i == 2)
        {
            DieText?.Owner.SetActive(true);
            PlayFade("DiePanelAni");
            CancelInvoke(SetBackgroundLater);
            Invoke(SetBackgroundLater, 1.5f);
        }
    }

    private void PlayFade(string state) => BlackPanelAni?.TryPlay(state);

    /// <summary>The hero fell on the field: fade, refresh (the spawner has already stepped back), count down.</summary>
    public void PlayerDie()
    {
        if (Data.isDungeon)
            return;
        MoveMap(2);
        SetIndexs();
        _dieRemaining = DieCountdownSeconds;
        _dieCounting = true;
        _dieBannerShown = false;
        _lastDieShown = float.NaN;
        ShowDieText();
    }

    protected override void Update()
    {
        if (!_dieCounting)
            return;
        _dieRemaining -= Time.DeltaTime;
        if (_dieRemaining <= 0f)
        {
            // The hero is back: the message goes with the wait (its text stays as it last read).
            _dieCounting = false;
            DieText?.Owner.SetActive(false);
            return;
        }
        ShowDieText();
        if (_dieRemaining < 0.5f && !_dieBannerShown)
        {
            _dieBannerShown = true;
            SetNowStageInfo();
        }
    }

    private void ShowDieText()
    {
        if (DieText is null)
            return;
        // Rounded to tenths: the text only changes ten times a second, so it is rebuilt only then.
        var shown = MathF.Round(_dieRemaining * 10f, MidpointRounding.AwayFromZero) / 10f;
        if (shown == _lastDieShown && _lastDieText is not null)
            return;
        _lastDieShown = shown;
        _lastDieText = "[ 플레이어가 죽었습니다 ]\n부활 대기시간 : " + shown.ToString("0.#", CultureInfo.InvariantCulture) + "초";
        DieText.Text = _lastDieText;
    }

    /// <summary>Starts the upload of the furthest stage after a boss victory that advanced it.</summary>
    public void SetRanking() => RunContext.Get<Ranking>().Requested?.Invoke();

    public void Next10StageButton()
    {
        var data = Data;
        var target = StagePosition.Next10(CurrentIndex(), data.lastHuntIndex, out var refusal);
        Jump(target, refusal);
    }

    public void NextMapButton()
    {
        var data = Data;
        var target = StagePosition.Next100(CurrentIndex(), data.lastHuntIndex, out var refusal);
        Jump(target, refusal);
    }

    public void Back10StageButton() => Jump(StagePosition.Back10(CurrentIndex()), null);

    public void BackMapButton() => Jump(StagePosition.Back100(CurrentIndex()), null);

    private void Jump(int? target, string? refusal)
    {
        var data = Data;
        if (target is { } h)
        {
            data.huntIndex = StagePosition.Clamp(h);
            data.huntMonsters = 0;
            data.isLoopHunting = false;
            // A jump during a boss fight ends it: the next monster is an ordinary one of the new stage.
            data.isSubBoss = false;
            EventManager.Instance.MonsterDie(1);
            SetIndexs();
        }
        else if (refusal is not null)
        {
            NotiManager.Instance?.SetNoti(refusal);
        }
        SoundManager.Instance?.MenuSound();
    }
}
