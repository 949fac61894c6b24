/*
 * Checks that a start applies the stored resolution as a plain setting, while a tap on a
 * resolution button counts as the player's choice. A recording device stands in for the platform's
 * and puts both kinds of call in one list, so their order and kind are compared together.
 */
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell.Settings;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.Shell;

/// <summary>The stored resolution applied at a start against one the player picks: a desktop that kept its window tells them apart.</summary>
public sealed class ResolutionChoiceTests : GameSceneFixture
{
    private sealed class Device : IDeviceInfo
    {
        public readonly List<(int Height, bool Chosen)> Asked = [];
        public int ScreenWidth => 1920;
        public int ScreenHeight => 1080;
        public string DeviceModel => "Test PC";
        public string OperatingSystem => "Linux";
        public bool IsDebugBuild => false;
        public bool KeepScreenOn { get; set; }
        public void SetResolution(int width, int height) => Asked.Add((height, false));
        public void ChooseResolution(int width, int height) => Asked.Add((height, true));
    }

    private readonly Device _device = new();
    private readonly IDeviceInfo _previous = GamePlatform.Device;

    public ResolutionChoiceTests() => GamePlatform.Device = _device;

    /// <summary>
    /// The base tears down while the recording device is still in place; the static property then
    /// gets its earlier value back, or later tests would see this device.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        GamePlatform.Device = _previous;
    }

    [Fact]
    public void Only_a_click_on_a_resolution_is_a_choice()
    {
        // Setting 1 asks for height 720 and button 0 for 480.
        SmartSecurity.SetInt(GameSettings.ScreenSettingKey, 1);
        Start();
        Assert.Equal([(720, false)], _device.Asked);

        Tap("Button_Setting");
        Tap("ScreenButton0");

        Assert.Equal([(720, false), (480, true)], _device.Asked);
    }
}
