using System.Text;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Settings;

/// <summary>The resolution choice: low (480 lines), medium (720) or native, shown as three buttons.</summary>
public sealed class ScreenSetting : Behaviour
{
    public Image?[] Buttons = new Image?[3];

    protected override void OnEnable() => UpdateUI();

    public void OnClick(int index)
    {
        if ((uint)index < GameSettings.ScreenChoices)
        {
            GameSettings.ScreenSetting = index;
            SetScreenSize(chosen: true);
        }
        UpdateUI();
        SoundManager.Instance?.MenuSound();
    }

    public void UpdateUI()
    {
        var chosen = GameSettings.ScreenSetting;
        for (var i = 0; i < Buttons.Length; i++)
            if (Buttons[i] is { } b)
                b.Sprite = i == chosen ? "ui/ButtonYellow" : "ui/ButtonGray";
    }

    /// <summary>The lines of each choice: 480, 720, or the height stored at the first start (900 when that is not known).</summary>
    public static int TargetHeight(int choice) => choice switch
    {
        0 => 480,
        1 => 720,
        _ => SmartSecurity.GetInt(GameSettings.ScreenHeightKey) is > 0 and var h ? h : 900,
    };

    /// <summary>
    /// Applies the stored choice: that many lines at the screen's own shape, full screen;
    /// <paramref name="chosen"/> when the player has just picked it.
    /// </summary>
    public static void SetScreenSize(bool chosen = false)
    {
        var device = GamePlatform.Device;
        var height = TargetHeight(GameSettings.ScreenSetting);
        if (device.ScreenHeight <= 0 || device.ScreenWidth <= 0)
            return;
        var width = (int)MathF.Round(height * (device.ScreenWidth / (float)device.ScreenHeight));
        if (chosen)
            device.ChooseResolution(width, height);
        else
            device.SetResolution(width, height);
    }
}

/// <summary>A volume slider: shows the stored volume, stores and applies every change at once.</summary>
public abstract class VolumeSetting : Behaviour
{
    public Slider? SoundSlider;

    private readonly Action<float> _changed;
    private bool _showing;

    protected VolumeSetting() => _changed = ChangeValue;

    protected abstract string Key { get; }
    protected abstract void Apply(SoundManager sound, float volume);

    protected override void Awake()
    {
        if (SoundSlider is not null)
            SoundSlider.ValueChanged += _changed;
    }

    protected override void OnEnable()
    {
        if (SoundSlider is null)
            return;
        _showing = true;
        SoundSlider.Value = GameSettings.Volume(Key);
        _showing = false;
    }

    public void ChangeValue(float value)
    {
        if (_showing || !float.IsFinite(value))
            return;
        var volume = Math.Clamp(value, 0f, 1f);
        GamePlatform.Preferences.SetFloat(Key, volume);
        if (SoundManager.Instance is { } sound)
            Apply(sound, volume);
    }
}

public sealed class BGM_Setting : VolumeSetting
{
    protected override string Key => SoundManager.MusicVolumeKey;
    protected override void Apply(SoundManager sound, float volume) => sound.SetMusicVolume(volume);
}

public sealed class Sound_Setting : VolumeSetting
{
    protected override string Key => SoundManager.EffectVolumeKey;
    protected override void Apply(SoundManager sound, float volume) => sound.SetEffectVolume(volume);
}

/// <summary>An on/off switch over a protected 0/1 setting, with its two looks.</summary>
public abstract class SettingSwitch : Behaviour
{
    public SceneObject? OnBg;
    public SceneObject? OffBg;
    public SceneObject? OnText;
    public SceneObject? OffText;
    public SceneObject? OnHandle;
    public SceneObject? OffHandle;

    protected abstract string Key { get; }
    protected abstract int Default { get; }

    public bool IsOn => GameSettings.Switch(Key, Default) == 1;

    protected override void OnEnable() => UpdateUI();

    public void OnClick()
    {
        var on = !IsOn;
        SmartSecurity.SetInt(Key, on ? 1 : 0);
        Changed(on);
        UpdateUI();
        SoundManager.Instance?.MenuSound();
    }

    protected virtual void Changed(bool on) { }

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

/// <summary>Local notifications on or off; turning them off cancels every pending one at once.</summary>
public sealed class AllowNoti : SettingSwitch
{
    protected override string Key => GameSettings.NotificationKey;
    protected override int Default => 1;

    // Turned on again, the next pause schedules them as usual.
    protected override void Changed(bool on)
    {
        if (!on)
            GamePlatform.Notifications?.CancelAll();
    }
}

/// <summary>Faint damage numbers.</summary>
public sealed class DamageTextAlpha : SettingSwitch
{
    protected override string Key => GameSettings.DamageAlphaKey;
    protected override int Default => 0;
}

/// <summary>Faint skill effects.</summary>
public sealed class EffectAlpha : SettingSwitch
{
    protected override string Key => GameSettings.SkillAlphaKey;
    protected override int Default => 0;
}

/// <summary>The support buttons: a mail to support with the report template, the store page, the community page.</summary>
public sealed class QuestionButton : Behaviour
{
    public const string Subject = "버그 리포트 / 문의사항";

    /// <summary>The mail link the support button opens.</summary>
    public static string MailLink(SupportSettings settings)
    {
        var device = GamePlatform.Device;
        var body = "내용을 작성해주세요 : \n\n\n\n********\nDevice Model : " + device.DeviceModel
            + "\n\nDevice OS : " + device.OperatingSystem
            + "\n\nNickname : " + SmartSecurity.GetString("nick")
            + "\n\n********";
        return "mailto:" + settings.SupportMail + "?subject=" + EscapeURL(Subject) + "&body=" + EscapeURL(body);
    }

    public void OnClickEvnet() => Open(MailLink(SupportSettings.Current));

    /// <summary>Standard URL escaping (UTF-8, form style), with every "+" then written as "%20".</summary>
    public static string EscapeURL(string url)
    {
        var sb = new StringBuilder(url.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(url))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '*')
                sb.Append(c);
            else if (c == ' ')
                sb.Append('+');
            else
                sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.Replace("+", "%20").ToString();
    }

    public void GoPlayStore() => Open(SupportSettings.Current.StorePage);

    public void GoCafe() => Open(SupportSettings.Current.CommunityPage);

    private static void Open(string url)
    {
        // Only this build's own links leave the game, and a page the build has not got is not opened.
        if (url.Length > 0 && SupportSettings.Current.Allows(url))
            GamePlatform.Shell?.OpenUrl(url);
        SoundManager.Instance?.MenuSound();
    }
}

/// <summary>Hides its object again <see cref="delay"/> seconds after each showing.</summary>
public sealed class DelayDisable : Behaviour
{
    public float delay = 1f;

    private readonly Action _hide;

    public DelayDisable() => _hide = () => Owner.SetActive(false);

    protected override void OnEnable() => Invoke(_hide, delay);
}

/// <summary>Two speed buttons for testing: normal speed, and five times.</summary>
public sealed class TestButton : Behaviour
{
    public void SetSpeed1() => Time.TimeScale = 1f;

    public void SetSpeed10() => Time.TimeScale = 5f;
}
