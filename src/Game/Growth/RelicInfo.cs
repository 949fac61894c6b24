using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Growth;

// RelicNames, AvilityNames and AvilityRates are the game's own names for each class's copy of the tables.
#pragma warning disable IDE1006

/// <summary>
/// One relic's cell on the relic screen: its level out of 30, its effect now and per level, the
/// next attempt's chance, and the reinforce button with the copies held. A reinforcement spends
/// one copy whatever its outcome; copies of a relic at level 30 can be exchanged for draw tickets.
/// </summary>
public sealed class RelicInfo : Behaviour, IScriptButton
{
    public const string NoCopy = "유물이 부족합니다";
    public const string AtMax = "최고 레벨입니다";
    public const string OnlyAtMax = "30강화 유물만 환급할 수 있습니다";
    public const string Success = "강화 성공";
    public const string Failure = "강화 실패";
    public const string Refunded = "유물 뽑기권 1개 획득";

    /// <summary>The relic shown, 0 to 8.</summary>
    public int index;

    public Image? RelicImage;
    public Label? InfoText1;
    public Label? InfoText2;
    public Label? RateText;
    public Label? InfoText3;
    public Label? ItemCountText;

    public Button? ReinforceButtonWidget;

    private readonly string[] RelicNames = [.. RelicTable.Names];
    private readonly string[] AvilityNames = [.. RelicTable.CellAbilities];
    private readonly float[] AvilityRates = [.. RelicTable.Rates];

    private readonly EventManager.Event _updateUI;

    // What the texts show now: a kill raises UpdateUI while the screen is open, and the texts are
    // rebuilt only when the level or the copies changed.
    private int _shownLevel = int.MinValue;
    private int _shownCopies = int.MinValue;

    public RelicInfo() => _updateUI = UpdateUI;

    Button? IScriptButton.Button => ReinforceButtonWidget;

    public bool IsValid => (uint)index < RelicTable.Count;

    protected override void OnEnable()
    {
        EventManager.UpdateUIEvent += _updateUI;
        UpdateUI();
    }

    protected override void OnDisable() => EventManager.UpdateUIEvent -= _updateUI;

    /// <summary>The chance in percent of an attempt at level <paramref name="level"/>: 100 at 0, 71 at 29 (a damaged level below 0 counts as 0).</summary>
    public static int SuccessPercent(int level) => (int)Math.Clamp(100L - level, 0L, 100L);

    public void ReinforceButton()
    {
        if (!IsValid)
            return;
        var copies = RelicTable.Copies(index);
        if (copies <= 0)
        {
            Refuse(NoCopy);
            return;
        }
        var level = RelicTable.Level(index);
        if (level >= RelicTable.MaxLevel)
        {
            Refuse(AtMax);
            return;
        }
        var x = Rng.Range(0, 100);
        if (x < SuccessPercent(level))
        {
            // The level is stored before the copy is spent: the tick stores both together, and
            // were it ever cut between them the player would keep the copy, never lose it.
            SmartSecurity.SetInt(RelicTable.LevelKey(index), level + 1);
            SmartSecurity.SetInt(RelicTable.CopyKey(index), copies - 1);
            NotiManager.Instance?.SetNoti(Success);
            SoundManager.Instance?.UpgradeSound();
        }
        else
        {
            SmartSecurity.SetInt(RelicTable.CopyKey(index), copies - 1);
            NotiManager.Instance?.SetNoti(Failure);
            SoundManager.Instance?.FailSound();
        }
        AfterChange(index);
    }

    public void RefundButton()
    {
        if (!IsValid)
            return;
        var copies = RelicTable.Copies(index);
        if (copies <= 0)
        {
            Refuse(NoCopy);
            return;
        }
        if (RelicTable.Level(index) < RelicTable.MaxLevel)
        {
            Refuse(OnlyAtMax);
            return;
        }
        var data = DataController.Instance;
        data.relicCoupon = QuestCounter.Add(data.relicCoupon, 1);
        SmartSecurity.SetInt(RelicTable.CopyKey(index), copies - 1);
        EventManager.Instance.UpdateUI();
        NotiManager.Instance?.SetNoti(Refunded);
        SoundManager.Instance?.UpgradeSound();
    }

    /// <summary>The relic's level or effect changed: the totals it feeds are computed again.</summary>
    private static void AfterChange(int r)
    {
        if (r is 0 or 4)
            DataController.Instance.SetDamage();
        EventManager.Instance.UpdateUI();
    }

    public void UpdateUI()
    {
        if (!IsValid)
            return;
        var r = index;
        var level = RelicTable.Level(r);
        var copies = RelicTable.Copies(r);
        if (level == _shownLevel && copies == _shownCopies)
            return;
        _shownLevel = level;
        _shownCopies = copies;
        if (RelicImage is not null)
            RelicImage.Sprite = RelicTable.Image(r);
        SetText(InfoText1, RelicNames[r] + " [ " + Number(level) + " / 30 ]");
        var (now, formula) = EffectTexts(r, level);
        SetText(InfoText2, now);
        SetText(InfoText3, formula);
        SetText(RateText, level >= RelicTable.MaxLevel ? "MAX LEVEL" : "강화 확률 : " + Number(SuccessPercent(level)) + "%");
        SetText(ItemCountText, copies > 0 ? "강화(" + Number(copies) + "/1)" : "강화(<color=#ff0000>" + Number(copies) + "</color>/1)");
    }

    /// <summary>The effect at <paramref name="level"/> and how a level adds to it, in 32-bit floats as the game prints them.</summary>
    public (string Now, string Formula) EffectTexts(int r, int level)
    {
        var rate = AvilityRates[r];
        var ability = AvilityNames[r];
        return RelicTable.Unit(r) switch
        {
            RelicUnit.Percent => (ability + " + " + RelicTable.Shortest(rate * 100f * level) + "%", "( " + ability + " " + RelicTable.Shortest(rate * 100f) + "% X 강화 레벨 )"),
            RelicUnit.Seconds => (ability + " + " + RelicTable.Shortest(rate * level) + "s", "( " + ability + " " + RelicTable.Shortest(rate) + "s X 강화 레벨 )"),
            _ => (ability + " : " + RelicTable.Shortest(rate * level + 1f) + "개", "( 1 + " + ability + " " + RelicTable.Shortest(rate) + "개 X 강화 레벨 )"),
        };
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    private static void Refuse(string notice)
    {
        NotiManager.Instance?.SetNoti(notice);
        SoundManager.Instance?.MenuSound();
    }
}
