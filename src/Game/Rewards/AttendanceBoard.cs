using System.Globalization;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>One cell's reward: the icon, the amount shown and paid, and the notice.</summary>
public readonly record struct AttendanceReward(string Sprite, int Amount, Currency Currency, string Notice);

/// <summary>The thirty days of the attendance cycle: what each cell pays and which cells are claimed.</summary>
public static class AttendanceBoard
{
    public const int Days = 30;

    private static readonly string[] CheckKeys = Enumerable.Range(0, Days)
        .Select(i => "AttendanceCheck" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The claim flag of cell <paramref name="index"/>: 1 once its reward was taken this cycle.</summary>
    public static string CheckKey(int index) => CheckKeys[index];

    public static bool IsClaimed(int index) => SmartSecurity.GetInt(CheckKeys[index]) != 0;

    /// <summary>Cells 9, 19 and 29 pay 1000, 2000 and 3000 diamonds; the others turn through diamonds, tickets and relic tickets.</summary>
    public static AttendanceReward Reward(int index) => index switch
    {
        9 => Diamonds(1000),
        19 => Diamonds(2000),
        29 => Diamonds(3000),
        _ => (index % 10 % 3) switch
        {
            0 => Diamonds(100),
            1 => new("Attendance/key", 2, Currency.ContentsKey, "입장권 2개 획득"),
            _ => new("Attendance/relicCoupon", 2, Currency.RelicCoupon, "유물 뽑기권 2개 획득"),
        },
    };

    private static AttendanceReward Diamonds(int amount) =>
        new("Attendance/dia", amount, Currency.Dia, "다이아 " + amount.ToString(CultureInfo.InvariantCulture) + "개 획득");

    /// <summary>
    /// Whether a reached cell waits to be claimed (the attendance dot): the cells are looked at from
    /// the first, up to the day reached, and the first unclaimed one answers.
    /// </summary>
    public static bool AnyClaimable()
    {
        var reached = Math.Min(DataController.Instance.lastAttendance, Days - 1);
        for (var i = 0; i <= reached; i++)
            if (!IsClaimed(i))
                return true;
        return false;
    }
}
