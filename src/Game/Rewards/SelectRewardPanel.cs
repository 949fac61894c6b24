using IdleAngel.Engine;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>
/// The new player's equipment box, opened from the gift box: one item of grade 7 ("SS") of each of
/// the four kinds, once per box.
/// </summary>
public sealed class SelectRewardPanel : Behaviour
{
    public const int Grade = 7;
    public const string NewPlayerBoxCode = "00000";
    public const string UsedGiftsKey = "use_gift_code";

    public static readonly string[] Kinds = ["sword", "ring", "pendant", "earring"];

    /// <summary>
    /// The gift code of the box being opened. The server lists the new-player box as "00000"; an
    /// operator may hand out more boxes under codes of their own, and each is recorded as itself,
    /// so no box stays in the list to be opened again.
    /// </summary>
    public string code = NewPlayerBoxCode;

    /// <summary>Boxes opened since the scene began (tests count them).</summary>
    public int Opened { get; private set; }

    public void GetItem()
    {
        var used = SmartSecurity.GetString(UsedGiftsKey);
        if (ServerProtocol.IsCodeRecorded(used, ServerProtocol.GiftCodePrefix, code) || EquipManager.Instance is not { } equipment)
        {
            Owner.SetActive(false);
            return;
        }
        // Recorded before the items are given: cut short between the two, a box is lost rather than opened twice.
        SmartSecurity.SetString(UsedGiftsKey, used + ServerProtocol.GiftCodePrefix + code);
        foreach (var kind in Kinds)
            equipment.GetEquip(kind, Grade);
        Opened++;
        var data = DataController.Instance;
        data.giftCount = Math.Max(0, data.giftCount - 1);
        NotiManager.Instance?.SetNoti("SS급 장비 획득!!");
        var events = EventManager.Instance;
        events.TutoQuest(18);
        events.GetGift();
        Owner.SetActive(false);
        SoundManager.Instance?.UpgradeSound();
    }
}
