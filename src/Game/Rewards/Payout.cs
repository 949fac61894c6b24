using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>What a reward pays into.</summary>
public enum Currency : byte
{
    Dia,
    ContentsKey,
    RelicCoupon,
    Gold,
    ReinforceStone,
    MagicalStone,
}

/// <summary>Pays rewards into the player's currencies.</summary>
public static class Payout
{
    /// <summary>
    /// Adds <paramref name="amount"/> to the currency. Counts stop at the largest integer instead of
    /// wrapping round to a negative purse; gold is a float and simply grows.
    /// </summary>
    public static void Pay(Currency currency, int amount)
    {
        var data = DataController.Instance;
        switch (currency)
        {
            case Currency.Dia:
                data.dia = Add(data.dia, amount);
                break;
            case Currency.ContentsKey:
                data.contentsKey = Add(data.contentsKey, amount);
                break;
            case Currency.RelicCoupon:
                data.relicCoupon = Add(data.relicCoupon, amount);
                break;
            case Currency.Gold:
                data.gold += amount;
                break;
            case Currency.ReinforceStone:
                data.reinforceStone = Add(data.reinforceStone, amount);
                break;
            case Currency.MagicalStone:
                data.magicalStone = Add(data.magicalStone, amount);
                break;
        }
    }

    /// <summary>The sum, held at the ends of the integer range.</summary>
    public static int Add(int held, int amount) => (int)Math.Clamp((long)held + amount, int.MinValue, int.MaxValue);
}
