using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.Equipment;

/// <summary>
/// The detail card of one item, opened from its cell: the item at full size with its effects and
/// all four actions. It carries one item cell per kind over the same widgets and enables the one
/// of the item shown, so the card is exactly an item cell with room for everything.
/// </summary>
public sealed class SelectEquipPanel : Behaviour
{
    public Image? BackImage;
    public Label? TitleText;
    public Image? LevelImage;

    /// <summary>The cells of the four kinds, in kind order, sharing this card's widgets.</summary>
    public EquipCell[] Cards = [];

    /// <summary>The cell of the item shown, or null before the first.</summary>
    public EquipCell? Current { get; private set; }

    public void Show(EquipKind kind, int grade)
    {
        if (!EquipKind.IsGrade(grade) || kind.Index >= Cards.Length)
            return;
        foreach (var card in Cards)
            card.Enabled = false;
        Current = Cards[kind.Index];
        Current.index = grade;
        if (TitleText is not null)
        {
            var letters = EquipItems.LetterName(grade);
            TitleText.Text = letters.Length > 0 ? kind.ChatWord + " " + letters : kind.ChatWord;
        }
        if (BackImage is not null)
            BackImage.Sprite = "ui/Equip/equipPanel" + (grade / 3 + 1).ToString(CultureInfo.InvariantCulture);
        if (LevelImage is not null)
            LevelImage.Sprite = "ui/Equip/level" + grade.ToString(CultureInfo.InvariantCulture);
        Current.Enabled = true;
        Owner.SetActive(true);
        Owner.SetAsLastSibling();
        SoundManager.Instance?.MenuSound();
    }

    // Closing the equipment screen (its close button or the back key) closes the card with it,
    // so the screen opens on its grid the next time.
    protected override void OnDisable() => Owner.SetActive(false);

    public void Close()
    {
        Owner.SetActive(false);
        SoundManager.Instance?.MenuSound();
    }

    public void EquipButton() => Current?.EquipButton();

    public void ReinforceButton() => Current?.ReinforceButton();

    public void AdvanceReinforceButton() => Current?.AdvanceReinforceButton();

    public void ComposeButton() => Current?.ComposeButton();
}
