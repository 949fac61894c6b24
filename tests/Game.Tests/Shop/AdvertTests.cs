/*
 * Exercises the shop's diamond advert button and the other rewarded purposes against local advert
 * services that can be told to fail. StartWith installs the services, starts the scene and opens
 * the shop; the tests then press, watch and close adverts through the interface, or call
 * AdsManager directly. Rewards are read from the saved values, the notice, the recorded sounds and
 * the tutorial events. The advert and audio services are static, so they are saved at construction
 * and restored in Dispose.
 */
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shop;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Shell;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.Shop;

public sealed class AdvertTests : GameSceneFixture
{
    /// <summary>
    /// Field initialisers of a derived class run before the base constructor, so these hold the
    /// services as they were before the fixture did anything.
    /// </summary>
    private readonly IRewardedAdverts? _previousAds = GamePlatform.Adverts;
    private readonly IFallbackAdverts? _previousFallback = GamePlatform.FallbackAdverts;
    private readonly IAudio _previousAudio = GamePlatform.Audio;
    private readonly RecordingAudio _audio = new();
    private readonly List<int> _tutorial = [];

    /// <summary>
    /// Anything the scene should read at start, such as FirstDiaAds or the cooldown, must be set
    /// before this call. The services are also in place before Start, so the first advert loads
    /// from them.
    /// </summary>
    private void StartWith(AdvertSettings settings)
    {
        GamePlatform.Adverts = new LocalRewardedAdverts(settings, _ => { });
        GamePlatform.FallbackAdverts = new LocalFallbackAdverts(settings);
        GamePlatform.Audio = _audio;
        Start();
        EventManager.TutoQuestEvent += _tutorial.Add;
        Tap("Button_Shop");
        Step(); // the shop is open and the first advert has loaded
        // Drops the sounds made while opening the shop, so later counts cover the test's own
        // actions.
        _audio.Effects.Clear();
    }

    private void PressDiaAds()
    {
        Tap(ShopInstaller.DiaAdsButtonName);
        Step();
    }

    /// <summary>
    /// The overlay's presence in the scene is the signal, so closing an advert has to remove it and
    /// not just hide it.
    /// </summary>
    private bool AdvertShown => Scene.Find(AdvertOverlay.ObjectName) is not null;

    /// <summary>
    /// Passing less than the advert's length closes it early, and passing more closes it after the
    /// reward is earned.
    /// </summary>
    private void WatchAndClose(float seconds)
    {
        Run(seconds);
        Tap(AdvertOverlay.CloseButtonName);
        Step();
    }

    [Fact]
    public void The_first_press_pays_200_diamonds_without_an_advert_and_starts_the_hour()
    {
        StartWith(new AdvertSettings());
        Assert.Equal("FREE", Text(ShopInstaller.DiaAdsButtonName));

        PressDiaAds();

        Assert.False(AdvertShown);
        Assert.Equal(200, Data.dia);
        Assert.Equal("다이아 200개 획득", Notice);
        Assert.Equal(1, SmartSecurity.GetInt("FirstDiaAds"));
        Assert.Equal(1, SmartSecurity.GetInt("dailyQuest4"));
        Assert.Equal(1, SmartSecurity.GetInt("repeatQuest7"));
        // Exactly one tutorial event, number 17, may be raised by the press.
        Assert.Equal([17], _tutorial);
        Assert.Equal(1, _audio.Count(SoundNames.Upgrade));
        Assert.Equal("60:00", Text(ShopInstaller.DiaAdsButtonName));

        // Within the hour: refused.
        Data.diaAdsCooltime = 1799;
        PressDiaAds();
        Assert.Equal("쿨타임 입니다", Notice);
        Assert.Equal("29:59", Text(ShopInstaller.DiaAdsButtonName));
        Assert.Equal(200, Data.dia);
    }

    [Theory]
    [InlineData(0, "광고 보기")]
    [InlineData(-40, "광고 보기")]
    [InlineData(62, "01:01")] // the clock's first tick at the start takes a second off
    public void After_the_free_use_the_label_counts_the_cooldown_down_and_a_negative_one_is_ready(int cooltime, string shown)
    {
        // Marks the free use as spent, so the label depends on the cooldown alone. From 62, the
        // clock's first tick leaves 61 s, shown as 01:01; zero and negative values both read as
        // ready.
        SmartSecurity.SetInt("FirstDiaAds", 1);
        Data.diaAdsCooltime = cooltime;
        StartWith(new AdvertSettings());

        Assert.Equal(shown, Text(ShopInstaller.DiaAdsButtonName));
    }

    [Fact]
    public void A_primary_advert_watched_to_the_end_pays_once_it_closes_and_the_next_one_loads()
    {
        SmartSecurity.SetInt("FirstDiaAds", 1);
        // A quest value of -1 must survive the reward, whereas the first-press test sees the same
        // key go from 0 to 1.
        SmartSecurity.SetInt("dailyQuest4", -1);
        StartWith(new AdvertSettings { Seconds = 5 });

        PressDiaAds();
        Assert.True(AdvertShown);
        // Slightly more than the advert's 5 s, so the countdown has surely finished while the
        // overlay is still open.
        Run(5.1f);
        Assert.Equal("보상 획득! 닫기를 눌러주세요", Text("AdvertCountdown"));
        Assert.Equal(0, Data.dia); // the reward comes with the end of the advert, not before
        Tap(AdvertOverlay.CloseButtonName);
        Step();

        Assert.False(AdvertShown);
        Assert.Equal(200, Data.dia);
        Assert.Equal(3600, Data.diaAdsCooltime);
        Assert.Equal(-1, SmartSecurity.GetInt("dailyQuest4"));
        // The next advert must already be loaded, or a later press would have no primary advert to
        // show.
        Assert.True(GamePlatform.Adverts!.IsLoaded);
    }

    [Fact]
    public void A_primary_advert_closed_early_pays_nothing_and_leaves_the_button_ready()
    {
        SmartSecurity.SetInt("FirstDiaAds", 1);
        StartWith(new AdvertSettings { Seconds = 5 });

        PressDiaAds();
        // Read straight after the press, before a whole second has passed, so the full 5 is still
        // displayed.
        Assert.Equal("보상까지 5초", Text("AdvertCountdown"));
        WatchAndClose(2f);

        Assert.Equal(0, Data.dia);
        Assert.Equal(0, Data.diaAdsCooltime);
        Assert.Equal("광고 보기", Text(ShopInstaller.DiaAdsButtonName));
    }

    /// <summary>
    /// The rows lie on either side of the 5 s length: 5.1 s pays 200 diamonds and starts the 3600 s
    /// cooldown, 1 s does neither.
    /// </summary>
    [Theory]
    [InlineData(5.1f, 200, 3600)]
    [InlineData(1f, 0, 0)]
    public void The_back_key_closes_the_advert_as_its_button_would_and_reaches_nothing_under_it(float watched, int dia, int cooltime)
    {
        SmartSecurity.SetInt("FirstDiaAds", 1);
        StartWith(new AdvertSettings { Seconds = 5 });

        PressDiaAds();
        Run(watched);
        Scene.Input.PressBack();
        Step(2);

        Assert.False(AdvertShown);
        Assert.Equal((dia, cooltime), (Data.dia, Data.diaAdsCooltime));
        // One back press must be used up by the advert. If it went further, the shop would close
        // or the quit panel would open.
        Assert.True(Shown("ShopPanel"));
        Assert.False(Shown("QuitPanel"));
    }

    [Theory]
    [InlineData(5.1f, 200, 3600)]
    [InlineData(1f, 0, 0)]
    public void Without_a_primary_advert_the_fallback_shows_and_pays_only_when_finished(float watched, int dia, int cooltime)
    {
        SmartSecurity.SetInt("FirstDiaAds", 1);
        // Only the primary service fails here, so the overlay that appears belongs to the
        // fallback, and the same early-close rule must hold for it.
        StartWith(new AdvertSettings { PrimaryFails = true, Seconds = 5 });

        PressDiaAds();
        Assert.True(AdvertShown);
        WatchAndClose(watched);

        Assert.Equal(dia, Data.dia);
        Assert.Equal(cooltime, Data.diaAdsCooltime);
    }

    [Fact]
    public void With_no_advert_anywhere_the_press_says_so_and_changes_nothing()
    {
        SmartSecurity.SetInt("FirstDiaAds", 1);
        StartWith(new AdvertSettings { PrimaryFails = true, FallbackFails = true });

        PressDiaAds();

        Assert.False(AdvertShown);
        Assert.Equal(AdsManager.NoAdvertNotice, Notice);
        // The cooldown stays at 0 as well, so a failed press does not cost the player the next
        // attempt.
        Assert.Equal((0, 0), (Data.dia, Data.diaAdsCooltime));
    }

    [Theory]
    [InlineData(AdsManager.PurposePvpTickets, "PVP 입장권 5개 획득")]
    [InlineData(AdsManager.PurposeDoubleCompensation, "휴식 보상(x2)을 획득했습니다")]
    public void Tickets_and_the_second_offline_reward_are_paid_at_once_without_an_advert(int purpose, string notice)
    {
        StartWith(new AdvertSettings());
        Data.compensationGold = 1234.5f;
        Data.compensationReinforceStone = 7;
        // The purpose travels through the store: ShowRewardAd takes no argument, so the key has to
        // be written first.
        SmartSecurity.SetInt(AdsManager.AdsIndexKey, purpose);

        AdsManager.Instance!.ShowRewardAd();

        Assert.False(AdvertShown);
        Assert.Equal(notice, Notice);
        Assert.Equal(1, _audio.Count(SoundNames.Upgrade));
        if (purpose == AdsManager.PurposePvpTickets)
        {
            // The count starts at 5, as the unknown-purpose test shows, so five tickets make 10.
            Assert.Equal((10, 600), (Data.pvpCount, Data.pvpAdsCooltime));
        }
        else
        {
            // The stored compensation is paid once, unchanged: 1234.5 gold and 7 stones on top of
            // empty balances.
            Assert.Equal((1234.5f, 7), (Data.gold, Data.reinforceStone));
        }
    }

    [Fact]
    public void A_purpose_the_game_does_not_know_pays_nothing_and_plays_nothing()
    {
        StartWith(new AdvertSettings());
        SmartSecurity.SetInt(AdsManager.AdsIndexKey, 5);

        AdsManager.Instance!.ShowRewardAd();
        // Calls the reward handler directly as well, so both the request and the payout have to
        // ignore the unknown purpose.
        AdsManager.Instance.HandleOnRewardAdReward();

        Assert.Equal((0, 5, 0f), (Data.dia, Data.pvpCount, Data.gold));
        Assert.Empty(_audio.Effects);
    }

    [Fact]
    public void A_reward_reported_from_another_thread_is_paid_on_the_game_thread()
    {
        StartWith(new AdvertSettings());
        SmartSecurity.SetInt(AdsManager.AdsIndexKey, AdsManager.PurposeDia);

        var ads = AdsManager.Instance!;
        // A thread of the service's own, which does not carry the game's context.
        var service = new Thread(ads.HandleOnRewardAdReward);
        // Thread.Start captures the execution context, so the flow must be suppressed around that
        // call; the using block restores it on this same thread.
        using (ExecutionContext.SuppressFlow())
            service.Start();
        // Joining first proves that the handler has finished, so the balance of 0 means the reward
        // is waiting for the next step and not that the thread is late.
        service.Join();
        Assert.Equal(0, Data.dia);
        Step();

        Assert.Equal(200, Data.dia);
    }

    public override void Dispose()
    {
        GamePlatform.Adverts = _previousAds;
        GamePlatform.FallbackAdverts = _previousFallback;
        GamePlatform.Audio = _previousAudio;
        base.Dispose();
    }
}
