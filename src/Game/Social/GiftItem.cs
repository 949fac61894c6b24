using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>One gift in the box: paid once and recorded by its code, so it is never listed again on this store.</summary>
public sealed class GiftItem : Behaviour, IScriptButton
{
    public string itemCode = "";

    /// <summary>The kind, 0 to 6 (others give nothing).</summary>
    public int index;
    public int itemCount;
    public string titleText = "";

    /// <summary>One icon per kind 0 to 6, and a last one for a kind the game does not know.</summary>
    public SceneObject[] GiftImages = [];
    public Label? TitleText;
    public Label? InfoText;
    public Button? GetButton;

    /// <summary>The box the entry is listed in.</summary>
    public GiftPop? Pop;

    Button? IScriptButton.Button => GetButton;

    public void UpdateUI()
    {
        var icon = index >= 0 && index <= GiftKinds.NewPlayerBox ? index : GiftImages.Length - 1;
        for (var i = 0; i < GiftImages.Length; i++)
            GiftImages[i].SetActive(i == icon);
        if (TitleText is not null)
            TitleText.Text = titleText;
        if (InfoText is not null)
            InfoText.Text = GiftKinds.EntryText(index, itemCount);
    }

    public void GetItemButton()
    {
        var used = SmartSecurity.GetString(SelectRewardPanel.UsedGiftsKey);
        // A second tap before the box has rebuilt finds the gift recorded already.
        if (ServerProtocol.IsCodeRecorded(used, ServerProtocol.GiftCodePrefix, itemCode))
            return;
        if (index == GiftKinds.NewPlayerBox)
        {
            if (Pop?.SelectRewardPanel is { } panel)
                panel.code = itemCode;
            EventManager.Instance.OpenSelectReward();
            SoundManager.Instance?.MenuSound();
            return;
        }
        // Recorded before it is paid: cut short between the two, a gift is lost rather than paid twice.
        SmartSecurity.SetString(SelectRewardPanel.UsedGiftsKey, used + ServerProtocol.GiftCodePrefix + itemCode);
        if (GiftKinds.CurrencyOf(index) is { } currency)
        {
            Payout.Pay(currency, itemCount);
            if (GiftKinds.Notice(GiftKinds.GiftTag, index, itemCount) is { } notice)
                NotiManager.Instance?.SetNoti(notice);
        }
        var events = EventManager.Instance;
        events.UpdateUI();
        events.GetGift();
        SoundManager.Instance?.UpgradeSound();
        GiftPop.CountClaimed();
    }
}

/// <summary>The ranking reward in the box: diamonds by rank, received once with the server's word.</summary>
public sealed class RankRewardItem : Behaviour, IScriptButton
{
    public Label? TitleText;
    public Label? RewardInfoText;
    public Button? GetButton;
    public GiftPop? Pop;

    Button? IScriptButton.Button => GetButton;

    public void UpdateUI()
    {
        var rank = Pop?.rank ?? 0;
        if (TitleText is not null)
            TitleText.Text = "랭킹 " + rank.ToString(CultureInfo.InvariantCulture) + "위 보상";
        if (RewardInfoText is not null)
            RewardInfoText.Text = "다이아 " + GiftKinds.RankDiamonds(rank).ToString(CultureInfo.InvariantCulture) + "개";
    }

    public void OnClickReward()
    {
        if (Pop is null || Pop.rank == 0)
        {
            SoundManager.Instance?.UpgradeSound();
            return;
        }
        Pop.ClaimRankReward();
    }
}
