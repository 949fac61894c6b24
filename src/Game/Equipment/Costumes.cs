using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Equipment;

/// <summary>
/// The hero's outfits. Costume 0 is the default; every other one changes the look and triples the
/// gold of field kills. The skin and portrait names are what every screen that shows a fighter
/// (the field, PVP, the rankings) dresses it by, so they are made here and nowhere else.
/// </summary>
public static class Costumes
{
    /// <summary>Costumes 0 (default) to 5.</summary>
    public const int Count = 6;

    /// <summary>The name of each costume as its cell shows it.</summary>
    public static readonly string[] Names = ["기본 의상", "벚꽃 천사", "밤의 기사", "태양의 사제", "숲의 정령", "심연의 검사"];

    /// <summary>The description under each name.</summary>
    public static readonly string[] Descriptions =
    [
        "천사의 기본 의상",
        "벚꽃빛 천사 의상\n필드 골드 획득량 3배",
        "밤하늘빛 기사 의상\n필드 골드 획득량 3배",
        "태양 사제의 의상\n필드 골드 획득량 3배",
        "숲 정령의 의상\n필드 골드 획득량 3배",
        "심연 검사의 의상\n필드 골드 획득량 3배",
    ];

    private static readonly string[] SkinNames = BuildSkinNames();
    private static readonly string[] Portraits = Enumerable.Range(0, Count).Select(c => "ui/Character/" + c.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static bool IsCostume(int costume) => (uint)costume < Count;

    /// <summary>A costume index as drawn: one that is no costume (another build's, a damaged record) shows the default.</summary>
    public static int Shown(int costume) => IsCostume(costume) ? costume : 0;

    /// <summary>
    /// The fighter's skin: "costume_" + costume + "/sword " + (sword grade + 1); a sword grade of -1
    /// (none) gives sword 0, and grades or costumes that are no item show as the plain ones.
    /// </summary>
    public static string Skin(int costume, int swordGrade)
    {
        var c = Shown(costume);
        var n = EquipKind.IsGrade(swordGrade) ? swordGrade + 1 : 0;
        return SkinNames[c * (EquipKind.Grades + 1) + n];
    }

    /// <summary>The costume's standing picture for cards and lists ("Character/" + index).</summary>
    public static string Portrait(int costume) => Portraits[Shown(costume)];

    /// <summary>Field-kill gold factor of the worn costume: 3 for any costume but the default.</summary>
    public static float GoldFactor(int costume) => costume != 0 ? 3f : 1f;

    private static string[] BuildSkinNames()
    {
        var names = new string[Count * (EquipKind.Grades + 1)];
        for (var c = 0; c < Count; c++)
            for (var n = 0; n <= EquipKind.Grades; n++)
                names[c * (EquipKind.Grades + 1) + n] = "costume_" + c.ToString(CultureInfo.InvariantCulture) + "/sword " + n.ToString(CultureInfo.InvariantCulture);
        return names;
    }
}

/// <summary>One costume's cell on the costume page, with its wear button.</summary>
public sealed class CostumePanel : Behaviour
{
    /// <summary>The costume this cell shows (0 = default).</summary>
    public int index;

    public Image? IsEquipImage;
    public Label? IsEquipText;
    public SceneObject? NoHaveItemPanel;
    public SceneObject? Glow;
    public Label? InfoText1;
    public Image? ButtonImage;

    private static readonly Rgba Worn = Rgba.Parse("#FFCD00");
    private static readonly Rgba Faded = Rgba.White.WithAlpha(0.7f);

    private readonly EventManager.Event _updateUI;

    public CostumePanel() => _updateUI = UpdateUI;

    protected override void OnEnable()
    {
        UpdateUI();
        EventManager.UpdateEquipUIEvent += _updateUI;
    }

    protected override void OnDisable() => EventManager.UpdateEquipUIEvent -= _updateUI;

    /// <summary>The wear button.</summary>
    public void EquipSkin()
    {
        DataController.Instance.myCostumeIndex = index;
        EquipManager.Instance?.SetEquipAvility();
        EventManager.Instance.UpdateEquipUI();
        SoundManager.Instance?.MenuSound();
    }

    public void UpdateUI()
    {
        if (ButtonImage is not null)
            ButtonImage.Sprite = "ui/ButtonYellow";
        if (index != 0)
        {
            NoHaveItemPanel?.SetActive(false);
            Glow?.SetActive(true);
        }
        var worn = DataController.Instance.myCostumeIndex == index;
        if (IsEquipImage is not null)
            IsEquipImage.Sprite = worn ? "ui/Equip/Label_Red" : "ui/Equip/Label_Black";
        if (IsEquipText is not null)
            IsEquipText.Text = worn ? "장착중" : "";
        if (InfoText1 is not null)
            InfoText1.Color = worn ? Worn : Faded;
    }
}
