using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.ServerLink;

namespace IdleAngel.Game.Social;

/// <summary>
/// One row of a ranking screen: the medal for ranks 1 to 3, the rank, the nickname, two lines of
/// stage (or score) text, and the four worn items (sword, ring, pendant, earring) with grade frame
/// and upgrade count.
/// </summary>
public sealed class RankItem : Behaviour
{
    /// <summary>Grades an item can have; other indices (a list from a newer server) show as nothing worn.</summary>
    public const int ItemGrades = 15;

    public const string MedalSprite = "ui/Rank/";
    public const string FrameSprite = "ui/Equip/level";

    private static readonly string[] KindSprites = ["ui/Equip/Sword/", "ui/Equip/Ring/", "ui/Equip/Pendant/", "ui/Equip/Earring/"];

    public Image? MedalIcon;
    public Label? RankText;
    public Label? Nickname;
    public Label? StageInfo1;
    public Label? StageInfo2;
    public Image[] EquipImages = [];
    public Image[] ClassImages = [];
    public Label[] UpgradeTexts = [];

    /// <summary>The medal "ui/Rank/N" for ranks 1 to 3; none for "-", a higher rank or a text that is no rank.</summary>
    public void SetMedal(string rank)
    {
        if (MedalIcon is null)
            return;
        var medal = rank != "-" && int.TryParse(rank, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) && r is >= 1 and <= 3;
        if (medal)
            MedalIcon.Sprite = MedalSprite + rank;
        MedalIcon.Owner.SetActive(medal);
    }

    public void SetSwordInfo(int index, int upgradeCount) => SetSlot(0, index, upgradeCount);
    public void SetRingInfo(int index, int upgradeCount) => SetSlot(1, index, upgradeCount);
    public void SetPendantInfo(int index, int upgradeCount) => SetSlot(2, index, upgradeCount);
    public void SetEarringInfo(int index, int upgradeCount) => SetSlot(3, index, upgradeCount);

    public void SetEquipment(WornEquipment e)
    {
        SetSwordInfo(e.SwordIndex, e.SwordUpCount);
        SetRingInfo(e.RingIndex, e.RingUpCount);
        SetPendantInfo(e.PendantIndex, e.PendantUpCount);
        SetEarringInfo(e.EarringIndex, e.EarringUpCount);
    }

    /// <summary>Fills the row from a stage ranking row, or from the player's own values.</summary>
    public void Show(string rank, string nickname, int huntIndex, WornEquipment equipment)
    {
        if (RankText is not null)
            RankText.Text = rank;
        if (Nickname is not null)
            Nickname.Text = nickname;
        SetMedal(rank);
        if (StageInfo1 is not null)
            StageInfo1.Text = StageRanking.StageText(huntIndex);
        if (StageInfo2 is not null)
            StageInfo2.Text = StageRanking.StageNumberText(huntIndex);
        SetEquipment(equipment);
        Owner.SetActive(true);
    }

    /// <summary>Fills the row from a PVP ranking row, or from the player's own score: no stage line.</summary>
    public void ShowScore(string rank, string nickname, string score, WornEquipment equipment)
    {
        if (RankText is not null)
            RankText.Text = rank;
        if (Nickname is not null)
            Nickname.Text = nickname;
        SetMedal(rank);
        if (StageInfo1 is not null)
            StageInfo1.Text = "점수 : " + score;
        if (StageInfo2 is not null)
            StageInfo2.Text = "";
        SetEquipment(equipment);
        Owner.SetActive(true);
    }

    private void SetSlot(int k, int index, int upgradeCount)
    {
        if (k >= EquipImages.Length || k >= ClassImages.Length || k >= UpgradeTexts.Length)
            return;
        var icon = EquipImages[k];
        var frame = ClassImages[k];
        var count = UpgradeTexts[k];
        if (index is < 0 or >= ItemGrades)
        {
            icon.Color = Rgba.White.WithAlpha(0f);
            frame.Color = Rgba.White.WithAlpha(0f);
            count.Text = "";
            return;
        }
        var grade = index.ToString(CultureInfo.InvariantCulture);
        icon.Sprite = KindSprites[k] + grade;
        frame.Sprite = FrameSprite + grade;
        count.Text = upgradeCount.ToString(CultureInfo.InvariantCulture);
        icon.Color = Rgba.White;
        frame.Color = Rgba.White;
    }
}
