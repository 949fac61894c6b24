/*
 * Drives a button with three states: the free gift, an advert on offer, and a running cooldown.
 * UpdateUI and OnClick test the stored gift flag first and the cooldown second, so the label
 * agrees with what a press does.
 */
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shop;

/// <summary>The shop's free-diamond button: free the first time, then an advert once an hour.</summary>
public sealed class DiaAds : Behaviour
{
    public const string FirstDiaAdsKey = "FirstDiaAds";

    /// <summary>
    /// Must be assigned before the button is enabled, because UpdateUI writes to it unchecked.
    /// </summary>
    public Label AdsText = null!;

    protected override void OnEnable() => UpdateUI();

    protected override void Update() => UpdateUI();

    public void UpdateUI()
    {
        // 0 means the gift is still unclaimed, which outranks any cooldown.
        if (SmartSecurity.GetInt(FirstDiaAdsKey) == 0)
        {
            AdsText.Text = "FREE";
            return;
        }
        var cooltime = DataController.Instance.diaAdsCooltime;
        if (cooltime <= 0)
        {
            AdsText.Text = "광고 보기";
            return;
        }
        // 3599 seconds split into 59 and 59; a full hour reads "60:00".
        var minutes = cooltime / 60;
        AdsText.Text = Clock(minutes, cooltime - minutes * 60);
    }

    public void OnClick()
    {
        if (SmartSecurity.GetInt(FirstDiaAdsKey) == 0)
        {
            SmartSecurity.SetInt(FirstDiaAdsKey, 1);
            // Also starts the 3600 second cooldown, so the label goes straight from FREE to the
            // clock.
            AdsManager.PayDiamonds();
            SoundManager.Instance?.UpgradeSound();
            UpdateUI();
            return;
        }
        if (DataController.Instance.diaAdsCooltime <= 0)
        {
            // Stored before the call, because ShowRewardAd reads it to choose what to do.
            SmartSecurity.SetInt(AdsManager.AdsIndexKey, AdsManager.PurposeDia);
            AdsManager.Instance?.ShowRewardAd();
            return;
        }
        NotiManager.Instance?.SetNoti("쿨타임 입니다");
        SoundManager.Instance?.MenuSound();
    }

    // "{0:00}:{1:00}" without a format string per frame; the label only changes once a second.
    private string _shown = "";
    /// <summary>
    /// No real time matches -1, so the first call always builds the text.
    /// </summary>
    private int _shownMinutes = -1;
    private int _shownSeconds = -1;

    private string Clock(int minutes, int seconds)
    {
        if (minutes != _shownMinutes || seconds != _shownSeconds)
        {
            _shownMinutes = minutes;
            _shownSeconds = seconds;
            _shown = minutes.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        }
        return _shown;
    }
}
