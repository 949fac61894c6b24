namespace IdleAngel.Game.Platform;

/// <summary>
/// The one place game code reaches the outside world through. The host installs the real
/// stand-ins at start; tests install fakes. Defaults are harmless in-memory or silent ones.
/// </summary>
public static class GamePlatform
{
    public static IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();
    public static IHttpClient? Http { get; set; }
    public static ISignIn? SignIn { get; set; }
    public static IRewardedAdverts? Adverts { get; set; }
    public static IFallbackAdverts? FallbackAdverts { get; set; }
    public static INotifications? Notifications { get; set; }
    public static ISystemShell? Shell { get; set; }
    public static IAudio Audio { get; set; } = new SilentAudio();
    public static IDeviceInfo Device { get; set; } = new FixedDeviceInfo();
    public static IUptimeClock Uptime { get; set; } = new NoUptimeClock();
}

public sealed class SilentAudio : IAudio
{
    public void PlayMusic(string name, float volume) { }
    public void SetMusicVolume(float volume) { }
    public void StopMusic() { }
    public void PlayEffect(string name, float volume) { }
}

public sealed class FixedDeviceInfo : IDeviceInfo
{
    public int ScreenWidth { get; set; } = 720;
    public int ScreenHeight { get; set; } = 1280;
    public string DeviceModel { get; set; } = "Desktop";
    public string OperatingSystem { get; set; } = Environment.OSVersion.ToString();
    public bool IsDebugBuild { get; set; }
    public bool KeepScreenOn { get; set; }
    public void SetResolution(int width, int height) { ScreenWidth = width; ScreenHeight = height; }
}
