using System.Globalization;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Settings;

/// <summary>
/// The player's settings as the game reads them. Each comes from the store with its default, and a
/// stored value outside its range (a damaged store, another build's value) reads as the default,
/// so a volume of 7 plays at half and a resolution past the list opens at the native one.
/// Volumes are plain preferences; the rest are protected and travel with the cloud save.
/// </summary>
public static class GameSettings
{
    public const string ScreenSettingKey = "screenSetting";
    public const string ScreenHeightKey = "screenHeight";
    public const string NotificationKey = "isNotification";
    public const string DamageAlphaKey = "damageAlpha";
    public const string SkillAlphaKey = "skillAlpha";

    public const int DefaultScreenSetting = 2;

    /// <summary>Resolution choices: 0 low, 1 medium, 2 native.</summary>
    public const int ScreenChoices = 3;

    /// <summary>The stored resolution choice, 0 to 2.</summary>
    public static int ScreenSetting
    {
        get
        {
            var v = SmartSecurity.GetInt(ScreenSettingKey, DefaultScreenSetting);
            return (uint)v < ScreenChoices ? v : DefaultScreenSetting;
        }
        set => SmartSecurity.SetInt(ScreenSettingKey, (uint)value < ScreenChoices ? value : DefaultScreenSetting);
    }

    /// <summary>The stored volume of music or effects, 0 to 1.</summary>
    public static float Volume(string key)
    {
        var v = GamePlatform.Preferences.GetFloat(key, SoundManager.DefaultVolume);
        return float.IsFinite(v) && v >= 0f && v <= 1f ? v : SoundManager.DefaultVolume;
    }

    public static float MusicVolume => Volume(SoundManager.MusicVolumeKey);
    public static float EffectVolume => Volume(SoundManager.EffectVolumeKey);

    /// <summary>Whether local notifications may be scheduled (the switch on, as it is by default).</summary>
    public static bool NotificationsAllowed => Switch(NotificationKey, 1) == 1;

    /// <summary>Damage numbers play their faint animation.</summary>
    public static bool FaintDamageNumbers => Switch(DamageAlphaKey, 0) == 1;

    /// <summary>Skill effects are drawn at 0.3 opacity.</summary>
    public static bool FaintEffects => Switch(SkillAlphaKey, 0) == 1;

    /// <summary>A 0/1 switch; any other stored value reads as the default.</summary>
    public static int Switch(string key, int defaultValue)
    {
        var v = SmartSecurity.GetInt(key, defaultValue);
        return v is 0 or 1 ? v : defaultValue;
    }

    /// <summary>Every setting by its key, as the dump shows them.</summary>
    public static IEnumerable<KeyValuePair<string, string>> All()
    {
        yield return new(ScreenSettingKey, ScreenSetting.ToString(CultureInfo.InvariantCulture));
        yield return new(ScreenHeightKey, SmartSecurity.GetInt(ScreenHeightKey).ToString(CultureInfo.InvariantCulture));
        yield return new(SoundManager.MusicVolumeKey, MusicVolume.ToString("0.###", CultureInfo.InvariantCulture));
        yield return new(SoundManager.EffectVolumeKey, EffectVolume.ToString("0.###", CultureInfo.InvariantCulture));
        yield return new(NotificationKey, Switch(NotificationKey, 1).ToString(CultureInfo.InvariantCulture));
        yield return new(DamageAlphaKey, Switch(DamageAlphaKey, 0).ToString(CultureInfo.InvariantCulture));
        yield return new(SkillAlphaKey, Switch(SkillAlphaKey, 0).ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// The support links of this build: the support mail address, the store page and the community
/// page, from the host's environment (none by default: the mail then has no addressee for the
/// player to fill in, and the two page buttons do nothing). Only these are ever opened.
/// </summary>
public sealed record SupportSettings
{
    public string SupportMail { get; init; } = "";
    public string StorePage { get; init; } = "";
    public string CommunityPage { get; init; } = "";

    public static SupportSettings Current { get; set; } = new();

    /// <summary>Settings from IDLEANGEL_SUPPORT_MAIL, IDLEANGEL_STORE_URL and IDLEANGEL_COMMUNITY_URL where set and sound.</summary>
    public static SupportSettings FromEnvironment(Func<string, string?> read)
    {
        var s = new SupportSettings();
        if (read("IDLEANGEL_SUPPORT_MAIL") is { Length: > 0 } mail && IsMailAddress(mail))
            s = s with { SupportMail = mail };
        if (read("IDLEANGEL_STORE_URL") is { Length: > 0 } store && IsWebPage(store))
            s = s with { StorePage = store };
        if (read("IDLEANGEL_COMMUNITY_URL") is { Length: > 0 } community && IsWebPage(community))
            s = s with { CommunityPage = community };
        return s;
    }

    /// <summary>An address of the form name@host, nothing that could add headers or recipients to a mail link.</summary>
    public static bool IsMailAddress(string address)
    {
        var at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1)
            return false;
        foreach (var c in address)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '@' or '.' or '-' or '_' or '+'))
                return false;
        return true;
    }

    public static bool IsWebPage(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http" && uri.UserInfo.Length == 0;

    /// <summary>Whether a link is one of this build's: a mail to the support address, or one of the two pages.</summary>
    public bool Allows(string url)
    {
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            var rest = url[7..];
            var q = rest.IndexOf('?');
            var to = Uri.UnescapeDataString(q < 0 ? rest : rest[..q]);
            return string.Equals(to, SupportMail, StringComparison.OrdinalIgnoreCase);
        }
        return url.Length > 0 && (url == StorePage || url == CommunityPage);
    }
}
