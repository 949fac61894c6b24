using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>A roulette prize: what it pays and the notice shown when the wheel stops.</summary>
public readonly record struct RoulettePrize(Currency Currency, int Amount, string Notice);

/// <summary>
/// The daily roulette: one free spin per server day, eight equally likely prizes. The prize is paid
/// the moment the wheel starts; its notice comes when the wheel stops three seconds later.
/// </summary>
public sealed class Roulette : Behaviour
{
    public const float SpinSeconds = 3f;

    /// <summary>The wheel's prizes, in the order of the draw (0 to 7), clockwise on the wheel from the top.</summary>
    public static readonly RoulettePrize[] Prizes =
    [
        new(Currency.ContentsKey, 2, "입장권 2개 획득"),
        new(Currency.RelicCoupon, 3, "유물 뽑기권 3개 획득"),
        new(Currency.Dia, 300, "다이아 300개 획득"),
        new(Currency.ContentsKey, 1, "입장권 1개 획득"),
        new(Currency.Dia, 200, "다이아 200개 획득"),
        new(Currency.RelicCoupon, 2, "유물 뽑기권 2개 획득"),
        new(Currency.Dia, 500, "다이아 500개 획득"),
        new(Currency.RelicCoupon, 1, "유물 뽑기권 1개 획득"),
    ];

    /// <summary>The wheel's animation: states "Result1" to "Result8" end on the prize of that number.</summary>
    public Animator? ani;
    public SceneObject? CloseButton;
    public Label? CountText;

    /// <summary>The prize drawn by the last spin, 0 to 7.</summary>
    public int randInt;

    /// <summary>The wheel is turning: the prize is paid, its notice not yet shown.</summary>
    public bool isPlay;

    /// <summary>Spins started since the scene began (tests count them).</summary>
    public int Spins { get; private set; }

    private readonly Action _result;

    public Roulette() => _result = Result;

    protected override void OnEnable()
    {
        isPlay = false;
        CloseButton?.SetActive(true);
        ShowCount();
    }

    protected override void OnDisable()
    {
        // Closing the game (or the panel) mid-turn loses only the notice: the prize was paid at the start.
        if (!isPlay)
            return;
        CancelInvoke(_result);
        isPlay = false;
    }

    public void StartButton()
    {
        var data = DataController.Instance;
        if (isPlay || data.rouletteCount <= 0)
            return;
        // The spin is used up before the prize is paid: cut short between the two, no spin pays twice.
        data.rouletteCount -= 1;
        isPlay = true;
        Spins++;
        CloseButton?.SetActive(false);
        randInt = Rng.Range(0, Prizes.Length);
        ani?.TryPlay("Result" + (randInt + 1).ToString(CultureInfo.InvariantCulture));
        Invoke(_result, SpinSeconds);
        var prize = Prizes[randInt];
        Payout.Pay(prize.Currency, prize.Amount);
        ShowCount();
        var events = EventManager.Instance;
        events.UpdateUI();
        events.TutoQuest(1);
        SoundManager.Instance?.MenuSound();
    }

    /// <summary>The wheel has stopped: the close button comes back with the prize's notice.</summary>
    public void Result()
    {
        isPlay = false;
        CloseButton?.SetActive(true);
        NotiManager.Instance?.SetNoti(Prizes[randInt].Notice);
        SoundManager.Instance?.UpgradeSound();
    }

    protected override void Update()
    {
        if (Scene.Input.BackPressed && !isPlay)
        {
            DataController.Instance.isMenuOpen = false;
            Owner.SetActive(false);
        }
    }

    private void ShowCount()
    {
        if (CountText is not null)
            CountText.Text = "(" + DataController.Instance.rouletteCount.ToString(CultureInfo.InvariantCulture) + "/1)";
    }
}
