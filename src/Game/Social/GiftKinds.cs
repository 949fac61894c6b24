using System.Globalization;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>What gifts and coupons of each kind give, and how they are worded.</summary>
public static class GiftKinds
{
    /// <summary>The new player's equipment box: a gift only, opened in its own panel.</summary>
    public const int NewPlayerBox = 6;

    public const string UnknownEntry = "존재하지 않는 아이템 코드";

    /// <summary>The currency of kinds 0 to 5; null for the box and unknown kinds.</summary>
    public static Currency? CurrencyOf(int kind) => kind switch
    {
        0 => Currency.Dia,
        1 => Currency.ContentsKey,
        2 => Currency.RelicCoupon,
        3 => Currency.Gold,
        4 => Currency.ReinforceStone,
        5 => Currency.MagicalStone,
        _ => null,
    };

    /// <summary>The entry's text in the gift box.</summary>
    public static string EntryText(int kind, int count) => kind switch
    {
        3 => "골드 " + Gold(count) + "G",
        NewPlayerBox => "신규유저 SS급 장비 상자",
        _ => CurrencyOf(kind) is { } c ? Name(c) + " " + Count(count) + "개" : UnknownEntry,
    };

    /// <summary>The notice of a claimed gift ("[선물] …") or a redeemed coupon ("[쿠폰] …"); null where there is none.</summary>
    public static string? Notice(string tag, int kind, int count) => CurrencyOf(kind) switch
    {
        Currency.Gold => tag + " " + Gold(count) + "G 획득",
        { } c => tag + " " + Name(c) + " " + Count(count) + "개 획득",
        null => null,
    };

    public const string GiftTag = "[선물]";
    public const string CouponTag = "[쿠폰]";

    private static string Name(Currency c) => c switch
    {
        Currency.Dia => "다이아",
        Currency.ContentsKey => "입장권",
        Currency.RelicCoupon => "유물 뽑기권",
        Currency.ReinforceStone => "강화석",
        _ => "마정석",
    };

    private static string Count(int count) => count.ToString(CultureInfo.InvariantCulture);

    private static string Gold(int count) => DataController.Instance.FormatAmount(count);

    /// <summary>The ranking reward in diamonds for <paramref name="rank"/> (1 = first).</summary>
    public static int RankDiamonds(int rank) => rank switch
    {
        1 => 3000,
        2 => 2500,
        3 => 2000,
        4 => 1500,
        5 => 1000,
        <= 10 => 900,
        <= 20 => 700,
        <= 50 => 500,
        <= 80 => 300,
        <= 100 => 200,
        _ => 50,
    };
}
