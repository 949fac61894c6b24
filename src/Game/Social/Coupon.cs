using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// Coupon entry: the typed code is looked up in the server's coupon table, paid and recorded, so a
/// code pays once per store.
/// </summary>
public sealed class Coupon : Behaviour
{
    public const string UsedCouponsKey = "use_coupon_code";
    public const string UnknownNotice = "존재하지 않는 쿠폰입니다";
    public const string UsedNotice = "이미 사용한 쿠폰입니다";

    /// <summary>The last coupon table received.</summary>
    public string get_server_coupon_code = "";

    public TextInput? CouponInputField;
    public SceneObject? LoadingPanel;

    /// <summary>Redemptions answered since the scene began (tests wait for them).</summary>
    public int Answers { get; private set; }

    private bool _busy;

    protected override void OnDisable()
    {
        _busy = false;
        LoadingPanel?.SetActive(false);
    }

    /// <summary>The redeem button. A tap while the table is loading is the same redemption, not a second one.</summary>
    public void OnClickCoupon()
    {
        if (_busy)
            return;
        _busy = true;
        StartCoroutine(GetCodes());
    }

    public IEnumerator<Wait> GetCodes()
    {
        LoadingPanel?.SetActive(true);
        var code = (CouponInputField?.Text ?? "").Trim();
        get_server_coupon_code = "";
        // A code the server could not have given out is not looked up at all.
        if (ServerProtocol.IsPlainCode(code) && GameServerLink.Api is { } api)
        {
            var table = api.GetCouponsAsync();
            yield return Wait.For(table);
            get_server_coupon_code = table.IsCompletedSuccessfully ? table.Result : "";
        }
        var coupon = ServerProtocol.FindCoupon(get_server_coupon_code, code);
        if (coupon is not { } c || GiftKinds.CurrencyOf(c.Kind) is null)
            Refuse(UnknownNotice);
        else if (ServerProtocol.IsCodeRecorded(SmartSecurity.GetString(UsedCouponsKey), ServerProtocol.CouponCodePrefix, code))
            Refuse(UsedNotice);
        else
            GetItem(c.Kind, c.Count, code);
        LoadingPanel?.SetActive(false);
        _busy = false;
        Answers++;
    }

    /// <summary>Pays a coupon of a kind 0 to 5 and records its code.</summary>
    public void GetItem(int kind, int count, string code)
    {
        // Recorded before it is paid: cut short between the two, a coupon is lost rather than paid twice.
        SmartSecurity.SetString(UsedCouponsKey, SmartSecurity.GetString(UsedCouponsKey) + ServerProtocol.CouponCodePrefix + code);
        if (GiftKinds.CurrencyOf(kind) is not { } currency)
            return;
        Payout.Pay(currency, count);
        if (GiftKinds.Notice(GiftKinds.CouponTag, kind, count) is { } notice)
            NotiManager.Instance?.SetNoti(notice);
        // The counters show the payment at once rather than at the next kill.
        EventManager.Instance.UpdateUI();
    }

    private static void Refuse(string notice)
    {
        NotiManager.Instance?.SetNoti(notice);
        SoundManager.Instance?.MenuSound();
    }
}
