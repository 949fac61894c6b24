using System.Globalization;
using System.Numerics;
using System.Text;
using IdleAngel.Engine;
using IdleAngel.Game.Platform;

namespace IdleAngel.Game.State;

/// <summary>
/// The one owner of the player's state: persistent properties over the protected store (see the
/// other half of this class), transient fields of the current run, the derived combat totals,
/// the gold per kill and the display form of large numbers.
/// </summary>
public sealed partial class DataController : Behaviour
{
    /// <summary>
    /// The scene's one <see cref="DataController"/>: found on first use, or made on an object named
    /// "DataController" when the scene has none; kept while it lives. Without a scene (logic tests,
    /// tools) the run's detached one is used.
    /// </summary>
    public static DataController Instance
        => Scene.Current?.Managers.GetOrCreate<DataController>("DataController") ?? RunContext.Get<Detached>().Data;

    private sealed class Detached
    {
        public readonly DataController Data = Made();

        private static DataController Made()
        {
            var data = new DataController();
            data.OnCreated();
            return data;
        }
    }

    // Transient run state, reset when the game scene loads.
    public bool isMenuOpen;
    public int giftCount;
    public float compensationGold;
    public int compensationReinforceStone;
    public bool isNearMonster;
    public bool isRunning;
    public bool isAngel;
    public bool dashAttack;
    public float getGold;
    public int getreinforceStone;
    public float totalMoveSpeed;
    public bool isPvp;
    public int score;
    public int nowHp;
    public float totalDamage;
    public float totalCriticalDamage;
    public int selectEquipIndex;

    // Starts at the nothing-equipped multiplier so a strike before the first equipment pass
    // still deals the base damage instead of none.
    public float equipDamage = 1f;
    public float equipAttackSpeed;
    public float equipMoveSpeed;
    public float equipSkillPercent_1;
    public float equipSkillPercent_2;
    public bool isDungeon;
    public int dungeonIndex;
    public int dungeonMonsterCount;
    public bool isInfinityTower;
    public bool isSubBoss;

    /// <summary>Unit words for 10^0, 10^4, 10^8, … 10^36.</summary>
    public string[] arrDecimal = ["", "만", "억", "조", "경", "해", "자", "양", "구", "간"];

    protected override void Awake() => OnCreated();

    /// <summary>Remembers the screen height once and keeps the screen awake while the game runs.</summary>
    private void OnCreated()
    {
        if (SmartSecurity.GetInt("screenHeight") == 0)
            SmartSecurity.SetInt("screenHeight", GamePlatform.Device.ScreenHeight);
        GamePlatform.Device.KeepScreenOn = true;
    }

    /// <summary>Recomputes <see cref="totalDamage"/> and <see cref="totalCriticalDamage"/>.</summary>
    public void SetDamage()
    {
        float attackRelic = SmartSecurity.GetInt("relic_up_0");
        float criticalRelic = SmartSecurity.GetInt("relic_up_4");
        totalDamage = equipDamage * (damage * damageBuffEnable) * (1f + attackRelic / 10f);
        totalCriticalDamage = totalDamage * (1.5f + criticalDamageLevel * 0.005f + criticalRelic * 0.1f);
    }

    /// <summary>Recomputes <see cref="totalMoveSpeed"/>.</summary>
    public void SetSpeed()
    {
        totalMoveSpeed = equipMoveSpeed + speedBuffEnable + 1.5f;
    }

    /// <summary>Base gold of one kill at the current stage, before the upgrade, relic and costume factors.</summary>
    public float GetGold() => GoldAt(huntIndex);

    /// <summary>Base gold of one kill at the furthest stage reached.</summary>
    public float GetLastGold() => GoldAt(lastHuntIndex);

    public static float GoldAt(int stageIndex) => (stageIndex * 20 + 250) / 5f;

    /// <summary>
    /// An amount as the player chose to read amounts: <see cref="FormatNumberTwo"/> by default, or
    /// scientific or engineering notation (<see cref="NumberNotation"/>). Every label that shows an
    /// amount of gold, stones or damage goes through here.
    /// </summary>
    public string FormatAmount(float data) => FormatAmount(data, NumberNotation.Current);

    public string FormatAmount(float data, Notation notation) => notation switch
    {
        Notation.Scientific => NumberNotation.Exponent(data, 1),
        Notation.Engineering => NumberNotation.Exponent(data, 3),
        _ => FormatNumberTwo(data),
    };

    /// <summary>
    /// Korean units of 10^4 for the two highest four-digit groups, leaving out a zero group:
    /// 123456789 shows as "1억 2345만", 100000000 as "1억".
    /// </summary>
    public string FormatNumberTwo(float data)
    {
        if (data == 0f)
            return "0";
        // Gold can overflow to infinity; showing its text beats failing on every frame.
        if (!float.IsFinite(data))
            return data.ToString(CultureInfo.InvariantCulture);
        // Only the text itself is allocated: sign, two groups, two units and a space between.
        int longestUnit = 0;
        foreach (string unit in arrDecimal)
            longestUnit = Math.Max(longestUnit, unit.Length);
        int room = 12 + 2 * longestUnit;
        Span<char> text = room <= 128 ? stackalloc char[128] : new char[room];
        int length = 0;
        if (data < 0f)
        {
            text[length++] = '-';
            data = -data;
        }
        length += FormatPositive(data, text[length..]);
        return length == 0 ? "" : new string(text[..length]);
    }

    // Digits in groups of four from the right; the two highest non-zero groups with their units.
    private int FormatPositive(float data, Span<char> text)
    {
        double whole = Math.Round((double)data, MidpointRounding.AwayFromZero);
        if (whole == 0)
            return 0;
        // Every finite float rounds to an integer that fits 128 bits exactly.
        Span<char> digits = stackalloc char[40];
        ((UInt128)whole).TryFormat(digits, out int count, default, CultureInfo.InvariantCulture);
        int groups = (count + 3) / 4;
        int head = count - (groups - 1) * 4;

        int length = 0;
        for (int i = 0; i < 2 && i < groups; i++)
        {
            var group = i == 0 ? digits[..head] : digits.Slice(head + (i - 1) * 4, 4);
            int n = int.Parse(group, NumberStyles.None, CultureInfo.InvariantCulture);
            if (n == 0)
                continue;
            n.TryFormat(text[length..], out int written, default, CultureInfo.InvariantCulture);
            length += written;
            string unit = arrDecimal[groups - 1 - i];
            unit.CopyTo(text[length..]);
            length += unit.Length;
            text[length++] = ' ';
        }
        while (length > 0 && char.IsWhiteSpace(text[length - 1]))
            length--;
        return length;
    }
}
