/*
 * Keeps an on/off flag in SmartSecurity and shows it as a two-sided switch: a click flips the
 * saved value and redraws, and each enable redraws from storage, so the component holds no copy
 * that could go stale.
 */
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat;

/// <summary>The switch that lets the clock start the archangel mode and the judgement sword as soon as they are ready.</summary>
public sealed class AutoSkill : Behaviour
{
    public const string Key = "autoSkill";

    public SceneObject? OnBg;
    public SceneObject? OffBg;
    public SceneObject? OnText;
    public SceneObject? OffText;
    public SceneObject? OnHandle;
    public SceneObject? OffHandle;

    /// <summary>
    /// A missing entry reads as 0, so the switch starts off; a stored value other than 1 also
    /// counts as off.
    /// </summary>
    public static bool IsOn => SmartSecurity.GetInt(Key, 0) == 1;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b)
            b.Click += OnClick;
    }

    protected override void OnEnable() => UpdateUI();

    public void OnClick()
    {
        SmartSecurity.SetInt(Key, IsOn ? 0 : 1);
        UpdateUI();
        SoundManager.Instance?.MenuSound();
    }

    public void UpdateUI()
    {
        var on = IsOn;
        OnBg?.SetActive(on);
        OnText?.SetActive(on);
        OnHandle?.SetActive(on);
        OffBg?.SetActive(!on);
        OffText?.SetActive(!on);
        OffHandle?.SetActive(!on);
    }
}
