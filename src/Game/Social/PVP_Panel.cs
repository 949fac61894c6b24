using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shop;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// The PVP menu: opening it starts the server reads, fills the player's card, and every frame
/// shows either the start button with the tickets left or, with none left, the advert button
/// that gives five more (once every ten minutes) with its cooldown.
/// </summary>
public sealed class PVP_Panel : Behaviour
{
    public const string CooldownNotice = "쿨타임 입니다";

    public SceneObject? StartButton;
    public SceneObject? AdsButton;
    public Label? CountText;
    public Label? CooltimeText;
    public Image? PlayerImage;
    public Image? EnemyImage;

    /// <summary>The player card's four item slots (sword, ring, pendant, earring) and their icons.</summary>
    public SceneObject[] EquipPanels = [];
    public Image[] EquipImages = [];

    /// <summary>The player card's nine lines.</summary>
    public Label[] playerStatusInfo = [];

    private static readonly string[] KindSprites = ["ui/Equip/Sword/", "ui/Equip/Ring/", "ui/Equip/Pendant/", "ui/Equip/Earring/"];

    private int _shownTickets = int.MinValue;
    private int _shownCooldown = int.MinValue;

    protected override void OnEnable()
    {
        PVPManager.Instance?.GetData();
        var data = DataController.Instance;
        if (PlayerImage is not null)
            PlayerImage.Sprite = Costumes.Portrait(data.myCostumeIndex);
        if (EnemyImage is not null)
            EnemyImage.Sprite = Costumes.Portrait(0);
        var e = StageRanking.OwnEquipment(data);
        int[] worn = [e.SwordIndex, e.RingIndex, e.PendantIndex, e.EarringIndex];
        for (var k = 0; k < EquipPanels.Length && k < worn.Length; k++)
        {
            EquipPanels[k].SetActive(worn[k] >= 0);
            if (worn[k] >= 0 && k < EquipImages.Length)
                EquipImages[k].Sprite = KindSprites[k] + worn[k].ToString(CultureInfo.InvariantCulture);
        }
        var card = PvpStats.PlayerCard(SmartSecurity.GetString("nick"), PvpStats.Own(data));
        for (var i = 0; i < playerStatusInfo.Length && i < card.Length; i++)
            playerStatusInfo[i].Text = card[i];
        _shownTickets = int.MinValue;
        _shownCooldown = int.MinValue;
    }

    protected override void Update()
    {
        var data = DataController.Instance;
        if (data.isPvp)
            return;
        var tickets = data.pvpCount;
        if (tickets <= 0)
        {
            StartButton?.SetActive(false);
            AdsButton?.SetActive(true);
            var cooldown = Math.Max(0, data.pvpAdsCooltime);
            if (cooldown != _shownCooldown && CooltimeText is not null)
                CooltimeText.Text = CooldownText(cooldown);
            _shownCooldown = cooldown;
        }
        else
        {
            AdsButton?.SetActive(false);
            StartButton?.SetActive(true);
            if (tickets != _shownTickets && CountText is not null)
                CountText.Text = "(" + tickets.ToString(CultureInfo.InvariantCulture) + "/5)";
            _shownTickets = tickets;
        }
    }

    /// <summary>"( PVP 입장권 5개 )" when ready, else the cooldown as "( 쿨타임 01:05 )".</summary>
    public static string CooldownText(int seconds) =>
        seconds <= 0
            ? "( PVP 입장권 5개 )"
            : "( 쿨타임 " + string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60) + " )";

    /// <summary>The advert button: the advert manager gives five tickets at once and starts the ten-minute cooldown.</summary>
    public void ShowAds()
    {
        SoundManager.Instance?.MenuSound();
        if (DataController.Instance.pvpAdsCooltime > 0)
        {
            NotiManager.Instance?.SetNoti(CooldownNotice);
            return;
        }
        SmartSecurity.SetInt(AdsManager.AdsIndexKey, AdsManager.PurposePvpTickets);
        AdsManager.Instance?.ShowRewardAd();
    }
}
