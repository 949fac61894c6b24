namespace IdleAngel.Game.Platform;

public interface IDeviceInfo
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    string DeviceModel { get; }
    string OperatingSystem { get; }
    bool IsDebugBuild { get; }
    bool KeepScreenOn { get; set; }
    void SetResolution(int width, int height);
}
