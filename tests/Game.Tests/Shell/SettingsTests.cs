using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shell.Hud;
using IdleAngel.Game.Shell.Settings;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.Shell;

/// <summary>The settings screen, the back key over the panels and the quit prompt, the support links.</summary>
public sealed class SettingsTests : GameSceneFixture
{
    /// <summary>
    /// One object plays both roles and only records, so no browser opens and the test process is
    /// not ended by a quit.
    /// </summary>
    private sealed class Outside : ISystemShell, INotifications
    {
        public List<string> Opened { get; } = [];
        public int Quits { get; private set; }
        public int Cancels { get; private set; }
        public int Scheduled { get; private set; }

        public void OpenUrl(string url) => Opened.Add(url);
        public void Quit() => Quits++;
        public void Schedule(TimeSpan delay, string title, string text, string icon) => Scheduled++;
        public void CancelAll() => Cancels++;
    }

    private readonly Outside _outside = new();
    private readonly RecordingAudio _audio = new();
    private readonly FixedDeviceInfo _device = new() { ScreenWidth = 1920, ScreenHeight = 1080, DeviceModel = "Test PC", OperatingSystem = "Linux 6" };
    /// <summary>
    /// Field initializers run before any constructor body, the base's included, so this and the
    /// four fields below hold the values from before the test.
    /// </summary>
    private readonly ISystemShell? _previousShell = GamePlatform.Shell;
    private readonly INotifications? _previousNotifications = GamePlatform.Notifications;
    private readonly IAudio _previousAudio = GamePlatform.Audio;
    private readonly IDeviceInfo _previousDevice = GamePlatform.Device;
    private readonly SupportSettings _previousSupport = SupportSettings.Current;

    public SettingsTests()
    {
        GamePlatform.Shell = _outside;
        GamePlatform.Notifications = _outside;
        GamePlatform.Audio = _audio;
        GamePlatform.Device = _device;
        SupportSettings.Current = new SupportSettings { SupportMail = "support@idle-angel.example" };
    }

    /// <summary>
    /// Runs before the base's teardown, so whatever that still calls through GamePlatform reaches
    /// the earlier services.
    /// </summary>
    public override void Dispose()
    {
        GamePlatform.Shell = _previousShell;
        GamePlatform.Notifications = _previousNotifications;
        GamePlatform.Audio = _previousAudio;
        GamePlatform.Device = _previousDevice;
        SupportSettings.Current = _previousSupport;
        base.Dispose();
    }

    private void OpenSettings() => Tap("Button_Setting");

    /// <summary>
    /// Covers a value above the range, one below it, and NaN, which compares false with both limits
    /// and so slips through a check written only with less-than and greater-than. The 0.25 row
    /// shows that a valid volume is kept.
    /// </summary>
    [Theory]
    [InlineData("bgm_sound", 7f, 0.5f)]
    [InlineData("bgm_sound", -0.1f, 0.5f)]
    [InlineData("effect_sound", float.NaN, 0.5f)]
    [InlineData("effect_sound", 0.25f, 0.25f)]
    public void A_volume_out_of_range_plays_at_its_default(string key, float stored, float used)
    {
        Store.SetFloat(key, stored);
        Start();
        Assert.Equal(used, GameSettings.Volume(key));
        var sound = SoundManager.Instance!;
        Assert.Equal(used, key == "bgm_sound" ? sound.MusicVolume : sound.EffectVolume);
    }

    /// <summary>
    /// Each key has its own default: 2 for the screen, 1 for notifications, 0 for the two alpha
    /// switches. The rows with a stored 0 for the screen and notifications matter because 0 is a
    /// valid choice there and must not be taken for a missing value.
    /// </summary>
    [Theory]
    [InlineData("screenSetting", 5, 2)]
    [InlineData("screenSetting", -1, 2)]
    [InlineData("screenSetting", 0, 0)]
    [InlineData("isNotification", 7, 1)]
    [InlineData("isNotification", 0, 0)]
    [InlineData("damageAlpha", 3, 0)]
    [InlineData("skillAlpha", 1, 1)]
    public void A_stored_setting_out_of_range_reads_as_its_default(string key, int stored, int read)
    {
        SmartSecurity.SetInt(key, stored);
        var value = GameSettings.All().First(p => p.Key == key).Value;
        Assert.Equal(read.ToString(System.Globalization.CultureInfo.InvariantCulture), value);
    }

    [Fact]
    public void The_protected_settings_travel_with_a_cloud_save()
    {
        // All four values are the opposite of or different from their defaults of 2, 1, 0 and 0.
        // Once the store is emptied below, a setting the save failed to carry would read as its
        // default and fail the comparison.
        SmartSecurity.SetInt("screenSetting", 0);
        SmartSecurity.SetInt("isNotification", 0);
        SmartSecurity.SetInt("damageAlpha", 1);
        SmartSecurity.SetInt("skillAlpha", 1);
        var payload = CloudSave.Build(Store);
        var save = CloudSave.Check(new StoredSave("2026-05-13 10:00:00", payload.IntData, payload.FloatData, payload.StringData, payload.UserData, ""), out _)!;
        Store.DeleteAll();
        CloudSave.Adopt(save);
        Assert.Equal(["0", "0", "1", "1"], new[] { "screenSetting", "isNotification", "damageAlpha", "skillAlpha" }
            .Select(k => GameSettings.All().First(p => p.Key == k).Value));
    }

    [Fact]
    public void A_volume_slider_stores_and_applies_its_value_at_once()
    {
        Start();
        OpenSettings();
        var music = Object("BGMSlider").GetComponent<Slider>()!;
        Assert.Equal(0.5f, music.Value);
        // No frame is stepped between moving the slider and the checks, so storing and applying
        // must both happen inside the change itself.
        music.Value = 0.8f;
        Assert.Equal(0.8f, Store.GetFloat("bgm_sound"));
        Assert.Equal(0.8f, _audio.MusicVolume);
        Object("SoundSlider").GetComponent<Slider>()!.Value = 0.2f;
        Assert.Equal(0.2f, SoundManager.Instance!.EffectVolume);
        SoundManager.Instance.UpgradeSound();
        // The upgrade sound plays at scale 1, so its volume equals the slider's 0.2. The last
        // effect is taken because earlier taps may have played sounds too.
        Assert.Equal(0.2f, _audio.Effects[^1].Volume, 4);
    }

    [Theory]
    [InlineData("AllowNotiSwitch", "isNotification", 1)]
    [InlineData("DamageAlphaSwitch", "damageAlpha", 0)]
    [InlineData("EffectAlphaSwitch", "skillAlpha", 0)]
    public void A_switch_flips_its_setting_and_its_look(string name, string key, int initial)
    {
        Start();
        OpenSettings();
        Assert.Equal(initial == 1, Shown(name + "/OnBg"));
        Tap(name);
        // The fallback passed here is the initial value, so a tap that stored nothing would read
        // as unchanged and fail.
        Assert.Equal(1 - initial, SmartSecurity.GetInt(key, initial));
        Assert.Equal(initial != 1, Shown(name + "/OnBg"));
        Assert.Equal(initial == 1, Shown(name + "/OffBg"));
        Tap(name);
        Assert.Equal(initial, SmartSecurity.GetInt(key, initial));
    }

    [Fact]
    public void Turning_notifications_off_cancels_the_pending_ones()
    {
        Start();
        OpenSettings();
        // Counted from here, as the start may have cancelled notifications already. Turning them
        // off adds one cancel, and turning them on again adds none.
        var before = _outside.Cancels;
        Tap("AllowNotiSwitch");
        Assert.Equal(before + 1, _outside.Cancels);
        Assert.False(GameSettings.NotificationsAllowed);
        Tap("AllowNotiSwitch");
        Assert.Equal(before + 1, _outside.Cancels);
        Assert.True(GameSettings.NotificationsAllowed);
    }

    [Fact]
    public void The_native_choice_returns_to_the_first_start_height_after_a_low_one()
    {
        Start();
        // The first start stores the device's height. It is needed later, because after the low
        // choice the device itself reports 480 and the native height could no longer be read from
        // it.
        Assert.Equal(1080, SmartSecurity.GetInt("screenHeight"));
        OpenSettings();
        Tap("ScreenButton0");
        // The width follows the screen's shape: 1920 * 480 / 1080 is 853.33, which becomes 853.
        Assert.Equal((853, 480), (_device.ScreenWidth, _device.ScreenHeight));
        Assert.Equal("ui/ButtonYellow", Object("ScreenButton0").GetComponent<Image>()!.Sprite);
        Assert.Equal("ui/ButtonGray", Object("ScreenButton2").GetComponent<Image>()!.Sprite);
        Tap("ScreenButton2");
        Assert.Equal(1080, _device.ScreenHeight);
        Assert.Equal(2, GameSettings.ScreenSetting);
    }

    [Fact]
    public void The_support_mail_carries_the_template_with_spaces_not_plus_signs()
    {
        SmartSecurity.SetString("nick", "천사 하나");
        Start();
        OpenSettings();
        Tap("QuestionMailButton");
        var mail = Assert.Single(_outside.Opened);
        Assert.StartsWith("mailto:support@idle-angel.example?subject=", mail, StringComparison.Ordinal);
        // Form encoding writes a space as a plus sign, which a mailto link does not turn back into
        // a space. The nickname holds a space so that the body is tested with player text too.
        Assert.DoesNotContain("+", mail, StringComparison.Ordinal);
        // Splitting on & works only because the subject and body are escaped, so the one bare & is
        // the separator between them.
        var query = mail[(mail.IndexOf('?') + 1)..].Split('&');
        Assert.Equal("버그 리포트 / 문의사항", Uri.UnescapeDataString(query[0]["subject=".Length..]));
        Assert.Equal("내용을 작성해주세요 : \n\n\n\n********\nDevice Model : Test PC\n\nDevice OS : Linux 6\n\nNickname : 천사 하나\n\n********",
            Uri.UnescapeDataString(query[1]["body=".Length..]));
    }

    [Fact]
    public void The_store_and_community_buttons_open_only_the_builds_own_pages()
    {
        // Replaces the constructor's support settings as a whole before the start. Only the two
        // configured pages may be opened; another page or a mail address that is not configured is
        // refused by Allows.
        SupportSettings.Current = new SupportSettings { StorePage = "https://store.example/idle", CommunityPage = "https://cafe.example/idle" };
        Start();
        OpenSettings();
        Tap("StoreButton");
        Tap("CafeButton");
        Assert.Equal(["https://store.example/idle", "https://cafe.example/idle"], _outside.Opened);
        Assert.False(SupportSettings.Current.Allows("https://elsewhere.example/"));
        Assert.False(SupportSettings.Current.Allows("mailto:someone@else.example"));
    }

    [Fact]
    public void A_page_the_build_has_not_got_is_not_opened()
    {
        // With no pages configured the buttons can still be tapped, but nothing reaches the system
        // shell.
        SupportSettings.Current = new SupportSettings();
        Start();
        OpenSettings();
        Tap("StoreButton");
        Tap("CafeButton");
        Assert.Empty(_outside.Opened);
    }

    /// <summary>
    /// The refused rows hold a second @, a query that would add a copy recipient to the mail link,
    /// and a space. A refused address reads as an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("support@idle.example", true)]
    [InlineData("a@b@c", false)]
    [InlineData("x@y.example?cc=z@w", false)]
    [InlineData("x y@z", false)]
    public void Only_a_plain_address_becomes_the_support_address(string address, bool taken)
    {
        // The lookup is passed in as a function, so the test neither reads nor changes the real
        // environment.
        var s = SupportSettings.FromEnvironment(k => k == "IDLEANGEL_SUPPORT_MAIL" ? address : null);
        Assert.Equal(taken ? address : "", s.SupportMail);
    }

    /// <summary>
    /// A plus sign in the text becomes %2B so that it cannot be confused with a space, and each
    /// Korean letter becomes its three UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData("a b+c", "a%20b%2Bc")]
    [InlineData("천사", "%EC%B2%9C%EC%82%AC")]
    [InlineData("line\nbreak", "line%0Abreak")]
    public void EscapeURL_escapes_and_writes_spaces_as_percent_20(string text, string escaped) =>
        Assert.Equal(escaped, QuestionButton.EscapeURL(text));

    [Fact]
    public void The_back_key_closes_the_uppermost_layer_first()
    {
        // Stored before the start so the sword is there to tap; its detail panel then lies over
        // the equipment panel and gives the back key two layers to close.
        SmartSecurity.SetInt("sword_have0", 1);
        Start();
        Tap("Button_Equip");
        Tap("sword0");
        Back();
        Assert.False(Shown("SelectEquipPanel"));
        Assert.True(Shown("EquipPanel"));
        Back();
        Assert.False(Shown("EquipPanel"));
        Assert.False(Shown("QuitPanel"));
        Back();
        Assert.True(Shown("QuitPanel"));
    }

    [Fact]
    public void A_draws_result_closes_on_the_back_key_once_its_cards_are_out_and_the_draw_screen_stays()
    {
        Data.dia = 1000;
        Start();
        Tap("Button_Gatcha");
        Tap("GetEquip5");
        // Pressed while the cards are still coming out, so the result must stay open. Four seconds
        // later the same key closes it, and only the next press closes the draw screen beneath.
        Back();
        Assert.True(Shown("GetEquipPanel"));
        Run(4f);
        Back();
        Assert.False(Shown("GetEquipPanel"));
        Assert.True(Shown("GatchaPanel"));
        Back();
        Assert.False(Shown("GatchaPanel"));
        Assert.False(Shown("QuitPanel"));
    }

    [Fact]
    public void A_prompt_closed_with_its_no_button_opens_again_on_the_next_back_instead_of_quitting()
    {
        Start();
        Back();
        Assert.True(Shown("QuitPanel"));
        Tap("QuitNoButton");
        Assert.False(Shown("QuitPanel"));
        Back();
        Assert.True(Shown("QuitPanel"));
        // Gives a delayed quit five frames to show itself, so the zero below means that reopening
        // the prompt did not count as confirming it.
        Step(5);
        Assert.Equal(0, _outside.Quits);
        // A new press on the open prompt quits.
        Back();
        Assert.Equal(1, _outside.Quits);
    }

    /// <summary>
    /// One press, then two frames for the panels to react. The press must act only once: the tests
    /// that use this check that a single layer changed.
    /// </summary>
    private void Back()
    {
        Scene.Input.PressBack();
        Step();
        Step();
    }

    [Fact]
    public void Scripts_see_every_setting_and_the_thirteen_dots_in_a_dump()
    {
        SmartSecurity.SetInt("damageAlpha", 1);
        Start();
        // The dump is parsed as JSON, where settings appear as strings, hence "0.5" and "2" for
        // the two left at their defaults.
        var dump = System.Text.Json.JsonDocument.Parse(App.Automation.Reports.Dump(Scene, 1, 0)).RootElement;
        Assert.Equal(AlertDots.Count, dump.GetProperty("dots").EnumerateObject().Count());
        Assert.True(dump.GetProperty("dots").GetProperty("12_shop").GetBoolean());
        var settings = dump.GetProperty("settings");
        Assert.Equal("1", settings.GetProperty("damageAlpha").GetString());
        Assert.Equal("0.5", settings.GetProperty("bgm_sound").GetString());
        Assert.Equal("2", settings.GetProperty("screenSetting").GetString());
    }
}
