using IdleAngel.Engine;

namespace IdleAngel.Game.Platform;

/// <summary>
/// The one place game code reaches the outside world through. The host installs the real
/// stand-ins at start; tests install fakes. Defaults are harmless in-memory or silent ones.
/// Each run of the game has its own (see <see cref="RunContext"/>), so tests side by side
/// never share a store.
/// </summary>
public static class GamePlatform
{
    private sealed class Services
    {
        public IPreferenceStore Preferences = new MemoryPreferenceStore();
        public IHttpClient? Http;
        public ISignIn? SignIn;
        public IRewardedAdverts? Adverts;
        public IFallbackAdverts? FallbackAdverts;
        public INotifications? Notifications;
        public ISystemShell? Shell;
        public IAudio Audio = new SilentAudio();
        public IDeviceInfo Device = new FixedDeviceInfo();
        public IUptimeClock Uptime = new NoUptimeClock();
        public IClipboard Clipboard = new MemoryClipboard();
        public BackupFolder? Backups;
        public string? ProfileDirectory;
    }

    private static Services Run => RunContext.Get<Services>();

    public static IPreferenceStore Preferences { get => Run.Preferences; set => Run.Preferences = value; }
    public static IHttpClient? Http { get => Run.Http; set => Run.Http = value; }
    public static ISignIn? SignIn { get => Run.SignIn; set => Run.SignIn = value; }
    public static IRewardedAdverts? Adverts { get => Run.Adverts; set => Run.Adverts = value; }
    public static IFallbackAdverts? FallbackAdverts { get => Run.FallbackAdverts; set => Run.FallbackAdverts = value; }
    public static INotifications? Notifications { get => Run.Notifications; set => Run.Notifications = value; }
    public static ISystemShell? Shell { get => Run.Shell; set => Run.Shell = value; }
    public static IAudio Audio { get => Run.Audio; set => Run.Audio = value; }
    public static IDeviceInfo Device { get => Run.Device; set => Run.Device = value; }
    public static IUptimeClock Uptime { get => Run.Uptime; set => Run.Uptime = value; }
    public static IClipboard Clipboard { get => Run.Clipboard; set => Run.Clipboard = value; }

    /// <summary>The rolling backups beside the preference file; null when the run keeps none (tests, memory stores).</summary>
    public static BackupFolder? Backups { get => Run.Backups; set => Run.Backups = value; }

    /// <summary>The folder of the player's files, which exported saves stay out of; null when there is none.</summary>
    public static string? ProfileDirectory { get => Run.ProfileDirectory; set => Run.ProfileDirectory = value; }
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
