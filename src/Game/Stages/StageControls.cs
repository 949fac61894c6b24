/*
 * Three separate controls that turn clicks into changes of hunting or device state. The boss and
 * automatic-boss components hook their own object's Button in Awake, while the power-saving
 * methods are public and hook nothing here. Hunting state lives in DataController, so the
 * automatic-boss switch keeps no copy and redraws from it. Power saving is entered and left as a
 * pair: one call lowers resolution and volume, the other restores them.
 */
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

/// <summary>The boss button (true) and the retreat button (false).</summary>
public sealed class HuntBossButton : Behaviour
{
    public bool isHuntBoss = true;

    protected override void Awake()
    {
        // The lambda reads the field at click time, so a value set after Awake still decides which
        // request is sent.
        if (GetComponent<Button>() is { } b)
            b.Click += () => OnClickHuntBossButton(isHuntBoss);
    }

    public void OnClickHuntBossButton(bool isHuntBoss)
    {
        if (DataController.Instance.isLoopHunting)
            EventManager.Instance.HuntBoss(isHuntBoss);
        else
            NotiManager.Instance?.SetNoti("아직 입장할 수 없습니다.");
    }
}

/// <summary>The automatic-boss switch.</summary>
public sealed class AutoStage : Behaviour
{
    public SceneObject? OnBg;
    public SceneObject? OffBg;
    public SceneObject? OnText;
    public SceneObject? OffText;
    public SceneObject? OnHandle;
    public SceneObject? OffHandle;

    /// <summary>
    /// One stored delegate serves both subscribing and unsubscribing, so showing the switch again
    /// allocates nothing.
    /// </summary>
    private readonly EventManager.Event _updateUI;

    public AutoStage() => _updateUI = UpdateUI;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b)
            b.Click += OnClick;
    }

    // Redrawn when shown and on every UpdateUI while shown: a death on the field switches the
    // automatic boss off (and raises UpdateUI), and the switch must say so.
    protected override void OnEnable()
    {
        EventManager.UpdateUIEvent += _updateUI;
        UpdateUI();
    }

    /// <summary>
    /// Undoes OnEnable's subscription; without it each showing would add another redraw, and the
    /// static event would keep a hidden switch alive.
    /// </summary>
    protected override void OnDisable() => EventManager.UpdateUIEvent -= _updateUI;

    public void OnClick()
    {
        EventManager.Instance.TutoQuest(4);
        var data = DataController.Instance;
        data.autoBoss = !data.autoBoss;
        UpdateUI();
        SoundManager.Instance?.MenuSound();
    }

    public void UpdateUI()
    {
        var on = DataController.Instance.autoBoss;
        OnBg?.SetActive(on);
        OnText?.SetActive(on);
        OnHandle?.SetActive(on);
        OffBg?.SetActive(!on);
        OffText?.SetActive(!on);
        OffHandle?.SetActive(!on);
    }
}

/// <summary>The power-saving screen: a dark panel at a low resolution with all sound muted.</summary>
public sealed class GameModeSet : Behaviour
{
    public SceneObject? PowerSavingPanel;
    public SceneObject? SettingPanel;

    public void SetSlient()
    {
        PowerSavingPanel?.SetActive(true);
        PowerSavingPanel?.SetAsLastSibling();
        SetHeight(480);
        GamePlatform.Audio.SetListenerVolume(0f);
    }

    public void GoBack()
    {
        PowerSavingPanel?.SetActive(false);
        SettingPanel?.SetActive(false);
        Shell.Settings.ScreenSetting.SetScreenSize();
        GamePlatform.Audio.SetListenerVolume(1f);
    }

    private static void SetHeight(int height)
    {
        var device = GamePlatform.Device;
        if (height <= 0 || device.ScreenHeight <= 0)
            return;
        // The float cast keeps the aspect ratio's fraction: a 1080 × 1920 screen gives 480 ×
        // 0.5625 = 270, where integer division would give 0.
        var width = (int)MathF.Round(height * (device.ScreenWidth / (float)device.ScreenHeight));
        device.SetResolution(width, height);
    }
}
