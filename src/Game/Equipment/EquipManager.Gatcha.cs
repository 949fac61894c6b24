using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Equipment;

// K is the game's own name for an equipment kind's key ("sword", "ring", ...).
#pragma warning disable IDE1006

// The draws: grade tables by draw level, the pool, the picks and the two result screens.
public sealed partial class EquipManager
{
    public const int PoolSize = 10000;

    /// <summary>Grades a draw can give: 0 to 11; the last three come only from composition.</summary>
    public const int DrawnGrades = 12;

    /// <summary>The result screens of the 5-item and the 55-item draw.</summary>
    public SceneObject? GetEquipPanel, GetEquipPanel2;

    /// <summary>Where those screens' cards stand (layout only).</summary>
    public SceneObject? EquipGridView, EquipGridView2;

    /// <summary>The screens' close buttons, shown once the presentation has finished.</summary>
    public SceneObject? CloseButton1, CloseButton2;

    // Cumulative thresholds out of 10000 per draw level: position p gives the first grade k with p < entry k.
    public int[] rate1 = [3000, 5000, 7000, 8000, 8700, 9200, 9600, 9800, 9900, 9977, 9997, 10000];
    public int[] rate2 = [2000, 3500, 5000, 6600, 7900, 8800, 9300, 9600, 9800, 9954, 9994, 10000];
    public int[] rate3 = [1000, 2000, 3000, 5400, 7100, 8400, 9000, 9400, 9700, 9931, 9991, 10000];
    public int[] rate4 = [0, 500, 1000, 4000, 6000, 7800, 8600, 9200, 9600, 9908, 9988, 10000];
    public int[] rate5 = [0, 0, 0, 3000, 5300, 7300, 8300, 9000, 9500, 9885, 9985, 10000];

    /// <summary>The draw pool: 10000 grades, rebuilt and shuffled for every draw.</summary>
    public List<int> equipList = new(PoolSize);

    /// <summary>The grades of the last draw, in draw order.</summary>
    public List<int> getEquipList = new(55);

    /// <summary>The stones each item of the last draw brought, in draw order.</summary>
    public List<int> getStoneList = new(55);

    /// <summary>Shuffles the pool and picks from it; seeded when the manager is made.</summary>
    public Random rng = new();

    /// <summary>Cards of the 5-item screen (5 items and the stone card) and of the 55-item screen (55 and one).</summary>
    public GetEquipItem[] GetEquip1 = [], GetEquip2 = [];

    private readonly int[] _drawnPerGrade = new int[DrawnGrades];
    private Coroutine? _presentation;
    private EquipKind _presentedKind = EquipKind.Sword;

    /// <summary>True from a draw of 5 or 55 until its presentation has ended.</summary>
    public bool IsPresenting => _presentation is { IsDone: false };

    /// <summary>The grade table of a draw level: 1 to 4 their own, any other value the last.</summary>
    public int[] RateTable(int level) => level switch
    {
        1 => rate1,
        2 => rate2,
        3 => rate3,
        4 => rate4,
        _ => rate5,
    };

    /// <summary>Chance of a grade at a draw level, in hundredths of a percent (0 for grades no draw gives).</summary>
    public int Chance(int level, int grade)
    {
        if ((uint)grade >= DrawnGrades)
            return 0;
        var table = RateTable(level);
        return grade == 0 ? table[0] : table[grade] - table[grade - 1];
    }

    /// <summary>Draws <paramref name="count"/> items of kind <paramref name="K"/> and presents them for 5 and 55.</summary>
    public void GatchaEquip(string K, int count)
    {
        if (EquipKind.Find(K) is { } kind)
            GatchaEquip(kind, count, pay: null);
    }

    /// <summary>
    /// The draw. Items, their stones and the caller's payment are written in the same tick, so
    /// they are stored together; the items come first, so even a write that failed half-way
    /// would never leave the price paid without the items. The stones are credited with the
    /// items; the result screen only reveals them.
    /// </summary>
    internal void GatchaEquip(EquipKind kind, int count, Action? pay)
    {
        if (count <= 0)
            return;
        var events = EventManager.Instance;
        events.UpdateUI();
        var data = DataController.Instance;
        DrawGrades(RateTable(kind.GetGatchaLevel(data)), count);

        var stones = 0L;
        getStoneList.Clear();
        for (var n = 0; n < count; n++)
        {
            var s = rng.Next(200, 300);
            getStoneList.Add(s);
            stones += s;
        }

        for (var g = 0; g < DrawnGrades; g++)
            if (_drawnPerGrade[g] > 0)
                EquipItems.AddCopies(kind, g, _drawnPerGrade[g]);
        data.reinforceStone = (int)Math.Clamp(data.reinforceStone + stones, int.MinValue, int.MaxValue);
        SmartSecurity.SetInt("GetEquip", 1);
        pay?.Invoke();

        // Announced once stored, in draw order.
        if (_drawnPerGrade[11] > 0)
            foreach (var g in getEquipList)
                if (g == 11)
                    PostChat("님이 LLL급 " + kind.ChatWord + "를 뽑으셨습니다.");

        SetEquipAvility();
        CloudSave?.Invoke();
        events.UpdateEquipUI();
        if (count == 55)
            Present(kind, GetEquipPanel2, GetEquip2, CloseButton2, 0.001f, sounds: false);
        else if (count == 5)
            Present(kind, GetEquipPanel, GetEquip1, CloseButton1, 0.05f, sounds: true);
    }

    /// <summary>Fills <see cref="getEquipList"/> with <paramref name="count"/> picks from a freshly shuffled pool.</summary>
    private void DrawGrades(int[] table, int count)
    {
        equipList.Clear();
        var grade = 0;
        for (var p = 0; p < PoolSize; p++)
        {
            while (grade < DrawnGrades - 1 && p >= table[grade])
                grade++;
            equipList.Add(grade);
        }
        for (var n = equipList.Count; n >= 2; n--)
        {
            var j = rng.Next(n);
            (equipList[j], equipList[n - 1]) = (equipList[n - 1], equipList[j]);
        }
        Array.Clear(_drawnPerGrade);
        getEquipList.Clear();
        for (var n = 0; n < count; n++)
        {
            var g = equipList[rng.Next(PoolSize)];
            getEquipList.Add(g);
            _drawnPerGrade[g]++;
        }
    }

    private void Present(EquipKind kind, SceneObject? screen, GetEquipItem[] cards, SceneObject? close, float gap, bool sounds)
    {
        if (screen is null)
            return;
        _presentedKind = kind;
        close?.SetActive(false);
        screen.SetActive(true);
        screen.SetAsLastSibling();
        _presentation = StartCoroutine(Presentation(cards, close, gap, sounds));
    }

    private IEnumerator<Wait> Presentation(GetEquipItem[] cards, SceneObject? close, float gap, bool sounds)
    {
        var sound = SoundManager.Instance;
        sound?.UpgradeSound();
        var total = 0L;
        var items = getEquipList.Count;
        for (var n = 0; n < items && n < cards.Length; n++)
        {
            cards[n].Owner.SetActive(true);
            cards[n].SetItemInfo(_presentedKind.Key, getEquipList[n]);
            total += getStoneList[n];
            if (sounds)
                sound?.MenuSound();
            yield return Wait.Seconds(gap);
        }
        if (items < cards.Length)
        {
            cards[items].Owner.SetActive(true);
            cards[items].SetReinforceStone((int)Math.Min(total, int.MaxValue));
        }
        if (sounds)
            sound?.MenuSound();
        EventManager.Instance.UpdateUI();
        close?.SetActive(true);
    }

    /// <summary>The 5-item screen's close button.</summary>
    public void CloseGatchaPanel() => CloseResult(GetEquipPanel, GetEquip1, CloseButton1);

    /// <summary>The 55-item screen's close button.</summary>
    public void CloseGatchaPanel2() => CloseResult(GetEquipPanel2, GetEquip2, CloseButton2);

    private void CloseResult(SceneObject? screen, GetEquipItem[] cards, SceneObject? close)
    {
        _presentation?.Stop();
        foreach (var card in cards)
            card.Owner.SetActive(false);
        close?.SetActive(false);
        screen?.SetActive(false);
        SoundManager.Instance?.MenuSound();
    }
}
