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

    /// <summary>
    /// The player chose a resolution just now (the stored choice applied at a start is
    /// <see cref="SetResolution"/>): a desktop that kept the window as the player left it gives way to it.
    /// </summary>
    void ChooseResolution(int width, int height) => SetResolution(width, height);
}
