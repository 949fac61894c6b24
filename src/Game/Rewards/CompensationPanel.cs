using IdleAngel.Engine;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shop;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>The offline-reward panel: claim the offer once, or twice through the advert manager.</summary>
public sealed class CompensationPanel : Behaviour
{
    protected override void OnEnable() => SoundManager.Instance?.UpgradeSound();

    /// <summary>The single claim.</summary>
    public void GetReward()
    {
        Owner.SetActive(false);
        var data = DataController.Instance;
        data.gold += data.compensationGold;
        data.reinforceStone += data.compensationReinforceStone;
        NotiManager.Instance?.SetNoti("휴식 보상을 획득했습니다");
        EventManager.Instance.UpdateUI();
        SoundManager.Instance?.UpgradeSound();
    }

    /// <summary>The double claim: the offer now, and once more through the advert manager.</summary>
    public void ShowAdsButton()
    {
        Owner.SetActive(false);
        var data = DataController.Instance;
        data.gold += data.compensationGold;
        data.reinforceStone += data.compensationReinforceStone;
        SmartSecurity.SetInt(AdsManager.AdsIndexKey, AdsManager.PurposeDoubleCompensation);
        AdsManager.Instance?.ShowRewardAd();
    }
}
