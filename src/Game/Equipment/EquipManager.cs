using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Equipment;

// K is the game's own name for an equipment kind's key ("sword", "ring", ...).
#pragma warning disable IDE1006

/// <summary>
/// The hero's equipment: the item tables, granting, wearing, reinforcement and composition, the
/// equipment totals of <see cref="DataController"/> and (in the other half) the draws.
/// A change that both takes and gives is written within one tick, which the store keeps whole,
/// and gives before it takes, so no failure between its writes keeps the price without the item.
/// </summary>
public sealed partial class EquipManager : Singleton<EquipManager>
{
    /// <summary>Possession bonus to attack of each grade at reinforcement level 0 (0.1 = +10%).</summary>
    public float[] damagePercents = [0.1f, 0.2f, 0.4f, 0.7f, 1.1f, 1.6f, 2.2f, 2.9f, 3.7f, 4.6f, 5.6f, 6.7f, 10f, 15f, 30f];

    /// <summary>Relative growth of that bonus per reinforcement level.</summary>
    public float[] damageUpgradeRate = [0.03f, 0.03f, 0.03f, 0.04f, 0.04f, 0.04f, 0.05f, 0.05f, 0.05f, 0.06f, 0.06f, 0.06f, 0.07f, 0.08f, 0.1f];

    /// <summary>Attack-speed bonus of a worn sword, in thousandths of the attack animation's speed.</summary>
    public float[] plusSpeeds = [15, 30, 60, 105, 165, 240, 500, 600, 700, 800, 900, 1000, 1500, 2500, 5000];

    /// <summary>Move-speed bonus of a worn ring.</summary>
    public float[] plusMoveSpeeds = [0.03f, 0.06f, 0.09f, 0.12f, 0.18f, 0.24f, 0.5f, 0.6f, 0.7f, 0.9f, 1.2f, 1.6f, 2.0f, 2.5f, 3.0f];

    /// <summary>Extra-hit chance of a worn pendant or earring, in thousandths.</summary>
    public int[] plusSkillPercent = [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 200, 300, 500];

    /// <summary>Base reinforcement cost in stones.</summary>
    public int[] upgradeCosts = [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 200, 300, 500];

    /// <summary>The hero's skeleton, whose skin shows the worn sword.</summary>
    public HeroSkin? PlayerSkeleton;

    /// <summary>Kind that compose-all works on; the equipment tabs set it.</summary>
    public string composeKey = "sword";

    /// <summary>Shown while compose-all runs; it covers the equipment screens.</summary>
    public SceneObject? LoadingPanel;

    /// <summary>The item whose transcendence screen is open.</summary>
    public string selectEquipKey = "sword";
    public int selectEquipIndex;

    private Coroutine? _composeAll;

    /// <summary>Where rare results are announced: the chat's system notices, sent under the player's nickname.</summary>
    public Action<string>? ChatNotice = text => ChatNoti.Instance?.Set(text);

    /// <summary>Starts a cloud save of the whole state; the draws call it once the items are stored.</summary>
    public Action? CloudSave;

    /// <summary>True while compose-all runs.</summary>
    public bool IsComposing => _composeAll is { IsDone: false };

    protected override void Start() => SetEquipAvility();

    // ------------------------------------------------------------------ granting and wearing

    /// <summary>Grants one copy of an item (gifts).</summary>
    public void GetEquip(string K, int i)
    {
        if (EquipKind.Find(K) is not { } kind || !EquipKind.IsGrade(i))
            return;
        EquipItems.AddCopies(kind, i, 1);
        SetEquipAvility();
        EventManager.Instance.UpdateEquipUI();
    }

    /// <summary>Wears an owned item; an item not owned is ignored.</summary>
    public void EquipItem(string K, int i)
    {
        if (EquipKind.Find(K) is not { } kind || !EquipKind.IsGrade(i) || !EquipItems.Owned(kind, i))
            return;
        var data = DataController.Instance;
        kind.SetWorn(data, i);
        if (kind == EquipKind.Sword)
            SetSkin(data, i);
        SetEquipAvility();
        EventManager.Instance.UpdateEquipUI();
        SoundManager.Instance?.MenuSound();
    }

    /// <summary>One reinforcement level; the caller has checked and charges the stones.</summary>
    public void EquipUpgrade(string K, int i)
    {
        if (EquipKind.Find(K) is not { } kind || !EquipKind.IsGrade(i))
            return;
        RaiseLevel(kind, i);
        AfterUpgrade();
    }

    /// <summary>The level write of a reinforcement, for callers that pay for it right after.</summary>
    internal static void RaiseLevel(EquipKind kind, int grade) =>
        SmartSecurity.SetInt(kind.UpKey(grade), Math.Min(EquipItems.MaxLevel, EquipItems.Level(kind, grade) + 1));

    /// <summary>What follows a reinforcement once it is stored.</summary>
    internal void AfterUpgrade()
    {
        SetEquipAvility();
        NotiManager.Instance?.SetNoti("업그레이드 완료");
        EventManager.Instance.UpdateEquipUI();
    }

    // ------------------------------------------------------------------ composition

    /// <summary>Composes five copies of grade <paramref name="i"/> into one of the next grade.</summary>
    public void EquipCompose(string K, int i)
    {
        if (EquipKind.Find(K) is not { } kind || !EquipKind.IsGrade(i))
            return;
        if (i > EquipKind.LastGrade - 1)
        {
            NotiManager.Instance?.SetNoti("마지막 장비는 합성할 수 없습니다");
            SoundManager.Instance?.MenuSound();
            return;
        }
        if (EquipItems.Copies(kind, i) > 4)
        {
            Compose(kind, i, 1);
            SetEquipAvility();
            NotiManager.Instance?.SetNoti("합성 완료");
            EventManager.Instance.UpdateEquipUI();
        }
        else
        {
            NotiManager.Instance?.SetNoti("장비 5개 이상 보유 시 합성할 수 있습니다");
        }
        SoundManager.Instance?.MenuSound();
    }

    /// <summary>
    /// Composes everything of kind <see cref="composeKey"/>, one grade per frame behind the loading
    /// panel, so copies made at a grade are composed in turn when the run reaches it.
    /// </summary>
    public void ComposeAll()
    {
        if (IsComposing || EquipKind.Find(composeKey) is not { } kind)
            return;
        _composeAll = StartCoroutine(ComposeAllRoutine(kind));
    }

    private IEnumerator<Wait> ComposeAllRoutine(EquipKind kind)
    {
        if (LoadingPanel is not null)
        {
            LoadingPanel.SetActive(true);
            LoadingPanel.SetAsLastSibling();
        }
        for (var grade = 0; grade < EquipKind.LastGrade; grade++)
        {
            ComposeGrade(kind, grade);
            yield return Wait.NextFrame;
        }
        LoadingPanel?.SetActive(false);
        SoundManager.Instance?.MenuSound();
        SetEquipAvility();
        NotiManager.Instance?.SetNoti("합성 완료");
        EventManager.Instance.UpdateEquipUI();
    }

    /// <summary>
    /// Every composition grade <paramref name="grade"/> allows, at once: a store with thousands of
    /// copies composes in one step per grade instead of one frame per five copies, and the chat
    /// hears of a rare result once per grade, not once per copy.
    /// </summary>
    internal void ComposeGrade(EquipKind kind, int grade)
    {
        var times = EquipItems.Copies(kind, grade) / 5;
        if (times > 0)
            Compose(kind, grade, times);
    }

    // Gives first, then takes.
    private void Compose(EquipKind kind, int grade, int times)
    {
        EquipItems.AddCopies(kind, grade + 1, times);
        SmartSecurity.SetInt(kind.CountKey(grade), EquipItems.Copies(kind, grade) - 5 * times);
        var letters = grade + 1 >= 12 ? EquipItems.LetterName(grade + 1) : "";
        if (letters.Length > 0)
            PostChat("님이 합성으로 " + letters + "급 " + kind.ChatWord + "를 획득하셨습니다.");
    }

    private void PostChat(string text) => ChatNotice?.Invoke(text);

    // ------------------------------------------------------------------ totals

    /// <summary>The possession bonus of one item: v = d + d × rate × level.</summary>
    public float Bonus(int grade, int level) =>
        damagePercents[grade] + damagePercents[grade] * damageUpgradeRate[grade] * level;

    /// <summary>Reinforcement price in stones at a level: base + level × (base / 2).</summary>
    public int ReinforceCost(int grade, int level) =>
        upgradeCosts[grade] + level * (upgradeCosts[grade] / EquipCell.costRate);

    /// <summary>Recomputes the equipment totals and the hero's skin, then the derived combat totals.</summary>
    public void SetEquipAvility()
    {
        var data = DataController.Instance;
        var damage = 1f;
        float attackSpeed = 0, moveSpeed = 0, skill1 = 0, skill2 = 0;
        foreach (var kind in EquipKind.All)
        {
            for (var i = 0; i < EquipKind.Grades; i++)
                if (EquipItems.Owned(kind, i))
                    damage += Bonus(i, EquipItems.Level(kind, i));
            var worn = EquipItems.Worn(kind, data);
            if (kind == EquipKind.Sword)
                SetSkin(data, worn);
            if (worn < 0)
                continue;
            damage += Bonus(worn, EquipItems.Level(kind, worn));
            switch (kind.Index)
            {
                case 0: attackSpeed += plusSpeeds[worn]; break;
                case 1: moveSpeed += plusMoveSpeeds[worn]; break;
                case 2: skill1 += plusSkillPercent[worn]; break;
                default: skill2 += plusSkillPercent[worn]; break;
            }
        }
        data.equipDamage = damage;
        data.equipAttackSpeed = attackSpeed;
        data.equipMoveSpeed = moveSpeed;
        data.equipSkillPercent_1 = skill1;
        data.equipSkillPercent_2 = skill2;
        data.SetDamage();
        data.SetSpeed();
    }

    private void SetSkin(DataController data, int wornSword)
    {
        if (PlayerSkeleton is null)
            return;
        var skin = Costumes.Skin(data.myCostumeIndex, wornSword);
        if (PlayerSkeleton.Skin != skin)
            PlayerSkeleton.Skin = skin;
    }
}
