using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shop;

/// <summary>
/// Pays the rewards that go through adverts: 200 diamonds after a watched advert, and, at once
/// without an advert, 5 PVP tickets or the offline reward a second time. The caller stores the
/// purpose under "AdsIndex" and calls <see cref="ShowRewardAd"/>; a reward that arrives later is
/// paid for the purpose stored then.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    public const string AdsIndexKey = "AdsIndex";
    public const int PurposeDia = 0;
    public const int PurposePvpTickets = 1;
    public const int PurposeDoubleCompensation = 2;

    // Identifiers of the advert services, settings of the build.
    public const string AppId = "idleangel-desktop";
    public const string RewardedUnitId = "idleangel-rewarded";
    public const string FallbackPlacement = "rewardedVideo";

    public const string NoAdvertNotice = "광고를 불러오지 못했습니다. 잠시 후 다시 시도해주세요.";

    /// <summary>The primary service's rewarded advert.</summary>
    public IRewardedAdverts? RewardAd;

    private IFallbackAdverts? _fallback;
    private int _gameThread;
    private ExecutionContext? _game;

    protected override void Start()
    {
        _gameThread = Environment.CurrentManagedThreadId;
        // A service's own thread may not carry this game's run: posting goes through the game's context.
        _game = ExecutionContext.Capture();
        RewardAd = GamePlatform.Adverts;
        _fallback = GamePlatform.FallbackAdverts;
        if (RewardAd is { } ad)
        {
            ad.Initialize(AppId);
            ad.Closed += HandleOnRewardAdClosed;
            ad.Rewarded += HandleOnRewardAdReward;
        }
        RequestRewardAd();
    }

    protected override void OnDestroy()
    {
        if (RewardAd is { } ad)
        {
            ad.Closed -= HandleOnRewardAdClosed;
            ad.Rewarded -= HandleOnRewardAdReward;
        }
    }

    public void RequestRewardAd() => RewardAd?.Load(RewardedUnitId);

    /// <summary>Pays purposes 1 and 2 at once; for the diamonds shows an advert, the primary's or else the fallback's.</summary>
    public void ShowRewardAd()
    {
        var purpose = SmartSecurity.GetInt(AdsIndexKey);
        if (purpose != PurposeDia)
        {
            Pay(purpose);
            return;
        }
        if (RewardAd is { IsLoaded: true } ad)
        {
            ad.Show();
            return;
        }
        RequestRewardAd();
        if (_fallback is { } fallback && fallback.IsReady(FallbackPlacement))
        {
            fallback.Show(FallbackPlacement, HandleShowResult);
            return;
        }
        // Neither service has an advert: say so, rather than leave the button looking broken.
        NotiManager.Instance?.SetNoti(NoAdvertNotice);
        SoundManager.Instance?.MenuSound();
    }

    public void HandleOnRewardAdClosed()
    {
        if (OnGameThread(HandleOnRewardAdClosed))
            RequestRewardAd();
    }

    public void HandleOnRewardAdReward()
    {
        if (OnGameThread(HandleOnRewardAdReward))
            Pay(SmartSecurity.GetInt(AdsIndexKey));
    }

    public void HandleShowResult(AdvertResult result)
    {
        if (!OnGameThread(() => HandleShowResult(result)))
            return;
        if (result == AdvertResult.Finished)
            Pay(SmartSecurity.GetInt(AdsIndexKey));
    }

    // A service that calls back from another thread is handed to the game thread first.
    private bool OnGameThread(Action again)
    {
        if (_gameThread == 0 || Environment.CurrentManagedThreadId == _gameThread)
            return true;
        if (_game is { } game)
            ExecutionContext.Run(game, static state => MainThread.Post((Action)state!), again);
        else
            MainThread.Post(again);
        return false;
    }

    private static void Pay(int purpose)
    {
        var data = DataController.Instance;
        var events = EventManager.Instance;
        switch (purpose)
        {
            case PurposeDia:
                PayDiamonds();
                break;
            case PurposePvpTickets:
                data.pvpCount += 5;
                NotiManager.Instance?.SetNoti("PVP 입장권 5개 획득");
                data.pvpAdsCooltime = 600;
                break;
            case PurposeDoubleCompensation:
                data.gold += data.compensationGold;
                data.reinforceStone += data.compensationReinforceStone;
                NotiManager.Instance?.SetNoti("휴식 보상(x2)을 획득했습니다");
                events.UpdateUI();
                break;
            default:
                return;
        }
        SoundManager.Instance?.UpgradeSound();
    }

    /// <summary>The 200 diamonds, from a watched advert or the first free press, with their quest counts.</summary>
    internal static void PayDiamonds()
    {
        var data = DataController.Instance;
        var events = EventManager.Instance;
        data.dia += 200;
        NotiManager.Instance?.SetNoti("다이아 200개 획득");
        data.diaAdsCooltime = 3600;
        events.UpdateUI();
        events.TutoQuest(17);
        QuestCounter.AddDaily(4);
        QuestCounter.AddRepeat(7);
    }
}
