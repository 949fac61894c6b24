using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Hud;

/// <summary>The top bar's counters that open the shop or the dungeon menu.</summary>
public sealed class TopMenu : Behaviour
{
    public SceneObject[] PopUpPanels = [];
    public SceneObject? ShopPanel;
    public SceneObject? DungeonPanel;

    public void OnClickDia()
    {
        var data = DataController.Instance;
        if (data.isDungeon)
        {
            NotiManager.Instance?.SetNoti("지금은 입장할 수 없습니다");
        }
        else
        {
            data.isMenuOpen = true;
            HidePopUps();
            ShopPanel?.SetActive(true);
        }
        SoundManager.Instance?.MenuSound();
    }

    public void OnClickKey()
    {
        HidePopUps();
        ShopPanel?.SetActive(true);
        SoundManager.Instance?.MenuSound();
    }

    public void OnClickMagicalStone()
    {
        // The dungeon menu inside a run would start or switch a run on top of it.
        if (DataController.Instance.isDungeon)
        {
            NotiManager.Instance?.SetNoti("지금은 입장할 수 없습니다");
        }
        else
        {
            HidePopUps();
            DungeonPanel?.SetActive(true);
            DungeonPanel?.SetAsLastSibling();
        }
        SoundManager.Instance?.MenuSound();
    }

    private void HidePopUps()
    {
        foreach (var p in PopUpPanels)
            p.SetActive(false);
    }
}

/// <summary>A row of tabs over a set of panels; the chosen tab's text (and image) is tinted gold.</summary>
public sealed class TabButton : Behaviour
{
    public SceneObject[] SelectImages = [];
    public Image[] TabImages = [];
    public Label[] TabTexts = [];
    public SceneObject[] Panels = [];
    public int nowIndex;
    public string color = "#F4E0A2";

    private static readonly Rgba Faded = Rgba.White.WithAlpha(0.7f);

    protected override void OnEnable()
    {
        if (TabImages.Length > 0)
            ImageTab(nowIndex);
        else
            Tab(nowIndex);
    }

    public void Tab(int index) => Select(index, withImages: false);

    public void ImageTab(int index) => Select(index, withImages: true);

    private void Select(int index, bool withImages)
    {
        if ((uint)index >= (uint)Panels.Length)
            return;
        nowIndex = index;
        foreach (var p in Panels)
            p.SetActive(false);
        Panels[index].SetActive(true);
        foreach (var s in SelectImages)
            s.SetActive(false);
        foreach (var t in TabTexts)
            t.Color = Faded;
        if (withImages)
        {
            foreach (var i in TabImages)
                i.Color = Faded;
        }
        if (index < SelectImages.Length)
            SelectImages[index].SetActive(true);
        var tint = Rgba.TryParse(color, out var c) ? c : Rgba.White;
        if (index < TabTexts.Length)
            TabTexts[index].Color = tint;
        if (withImages && index < TabImages.Length)
            TabImages[index].Color = tint;
        SoundManager.Instance?.MenuSound();
    }
}

/// <summary>Shows one of its panels.</summary>
public sealed class MenuController : Behaviour
{
    public SceneObject[] Panels = [];

    public void OpenMenu(int index)
    {
        foreach (var p in Panels)
            p.SetActive(false);
        if ((uint)index < (uint)Panels.Length)
            Panels[index].SetActive(true);
    }
}

/// <summary>
/// A menu button: shows or hides its panel, with the tutorial gates the game puts on some menus
/// (by the name of the button's object).
/// </summary>
public sealed class ShowPanel : Behaviour
{
    public SceneObject? Panel;

    /// <summary>What a click does: show (true) or hide (false) the panel.</summary>
    public bool isShow = true;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b)
            b.Click += () => Show(isShow);
    }

    public void Show(bool isShow)
    {
        var data = DataController.Instance;
        switch (Owner.Name)
        {
            case "Map":
                EventManager.Instance.TutoQuest(16);
                break;
            case "Gift" when data.tutoQuestIndex < 18:
                Refuse("Quest-18 클리어 시 입장 가능");
                return;
            case "Button_Dungeon" when data.tutoQuestIndex < 13:
                Refuse("Quest-13 클리어 시 입장 가능");
                return;
            case "Button_PVP" when data.tutoQuestIndex < 20:
                Refuse("Quest-20 클리어 시 입장 가능");
                return;
            case "Button_Equip":
                SmartSecurity.SetInt("GetEquip", 0);
                break;
        }
        // On top first, then shown: a cover the panel raises as it opens (a loading veil) stays over it.
        if (isShow)
            Panel?.SetAsLastSibling();
        Panel?.SetActive(isShow);
        SoundManager.Instance?.MenuSound();
    }

    private static void Refuse(string notice)
    {
        NotiManager.Instance?.SetNoti(notice);
        SoundManager.Instance?.MenuSound();
    }
}

/// <summary>Description of a buff; refreshes when shown and whenever a skill starts.</summary>
public abstract class BuffPanel : Behaviour
{
    public Label? TitleText;
    public Label? ContentText;

    protected override void OnEnable()
    {
        EventManager.StartSkillEvent += UpdateUI;
        UpdateUI();
    }

    protected override void OnDisable() => EventManager.StartSkillEvent -= UpdateUI;

    protected abstract int Level { get; }
    protected abstract string Title { get; }
    protected abstract string Tail { get; }

    public void UpdateUI()
    {
        var level = Level;
        var d = level * 30 + 1800;
        if (TitleText is not null)
            TitleText.Text = Title + level.ToString(CultureInfo.InvariantCulture) + ")";
        if (ContentText is not null)
            ContentText.Text = "(" + string.Format(CultureInfo.InvariantCulture, "{0:0}분{1:0}초", d / 60, d % 60) + Tail;
        SoundManager.Instance?.MenuSound();
    }
}

public sealed class SpeedPanel : BuffPanel
{
    protected override int Level => DataController.Instance.skill_1_level;
    protected override string Title => "이동속도 증가 (Lv. ";
    protected override string Tail => ")동안 이동속도 + 200%\n구매 시 지속시간 30초 증가 (최대 60분)";
}

public sealed class DamagePanel : BuffPanel
{
    protected override int Level => DataController.Instance.skill_2_level;
    protected override string Title => "데미지 증가 (Lv. ";
    protected override string Tail => ")동안 데미지 x 2배\n구매 시 지속시간 30초 증가 (최대 60분)";
}

/// <summary>Closes its panel on the back key (after the main screen has looked at the key this frame).</summary>
public sealed class BackKey : Behaviour
{
    /// <summary>
    /// Whether closing also marks the menus closed. A layer inside a full-screen panel (an item's
    /// detail over the equipment screen) leaves its panel open, so it leaves the mark too.
    /// </summary>
    public bool ClearsMenuOpen = true;

    protected override void LateUpdate()
    {
        if (!Scene.Input.BackPressed)
            return;
        if (ClearsMenuOpen)
            DataController.Instance.isMenuOpen = false;
        Owner.SetActive(false);
    }
}

/// <summary>
/// The back key as a layer's own close button, while that button is shown: a draw's result closes
/// with the back key once every card is out, as with its button, and not before.
/// </summary>
public sealed class BackKeyButton : Behaviour
{
    public Button? Target;

    protected override void LateUpdate()
    {
        if (Scene.Input.BackPressed && Target is { IsActiveAndEnabled: true, Interactable: true } b)
            b.PerformClick();
    }
}

/// <summary>
/// Closes a panel that has layers of its own on the back key, but only when none of them was open
/// as the key came: one press closes the uppermost layer alone (the layer's own <see cref="BackKey"/>),
/// the next one the panel.
/// </summary>
public sealed class BackKey2 : Behaviour
{
    public SceneObject?[] Panels = [];

    /// <summary>As on <see cref="BackKey"/>: a layer with layers of its own inside a full-screen panel leaves the mark.</summary>
    public bool ClearsMenuOpen = true;

    private bool _layerOpen;

    // Looked at before any back-key handler of the frame closes a layer (they close in late update).
    protected override void Update() => _layerOpen = AnyOpen();

    protected override void LateUpdate()
    {
        if (!Scene.Input.BackPressed || _layerOpen)
            return;
        if (ClearsMenuOpen)
            DataController.Instance.isMenuOpen = false;
        Owner.SetActive(false);
    }

    private bool AnyOpen()
    {
        foreach (var p in Panels)
            if (p is { ActiveInHierarchy: true })
                return true;
        return false;
    }
}

/// <summary>
/// On the quit prompt: the back key quits. Only a press that began after the prompt opened counts,
/// so the press that opened the prompt (or a key held through it) does not quit at once.
/// </summary>
public sealed class Exit : Behaviour
{
    private bool _armed;

    // The press that opened the prompt is this frame's too: a prompt opened again after closing it
    // is already in the update list and would see that press as a new one.
    protected override void OnEnable() => _armed = !Scene.Input.BackHeld && !Scene.Input.BackPressed;

    protected override void Update()
    {
        var input = Scene.Input;
        if (!_armed)
        {
            _armed = !input.BackHeld && !input.BackPressed;
            return;
        }
        if (input.BackPressed || input.BackHeld)
            QuitButton.QuitApplication();
    }
}

/// <summary>The quit prompt's buttons.</summary>
public sealed class QuitButton : Behaviour
{
    /// <summary>Counts the run's quit requests; the host's shell does the quitting.</summary>
    public static int QuitRequests => RunContext.Get<Requests>().Count;

    private sealed class Requests
    {
        public int Count;
    }

    public static void QuitApplication()
    {
        RunContext.Get<Requests>().Count++;
        GamePlatform.Shell?.Quit();
    }

    public void Quit() => QuitApplication();

    /// <summary>Back to the start scene (the no-connection panel's retry).</summary>
    public void GoIntro() => SceneManager.Instance?.LoadScene(SceneIndices.Start);

    public void SetNickname() => NotiManager.Instance?.SetNoti("닉네임 설정을 해주세요.");

    public void CloseLoadPanel() => NotiManager.Instance?.SetNoti("동기화 전에는 게임을 이용할 수 없습니다.");
}
