/*
 * Builds the gift box panel's object tree in code and wires it to the scripts that run it. Build
 * lays out the scrolling list, the placeholder, the coupon box and the equipment overlay, then
 * hands GiftPop the references it works with. The rows are not made here: GiftPop keeps GiftRow
 * and RankRow as factories and calls them whenever it rebuilds its list, filling in each row's
 * data afterwards. Buttons are joined to their handlers as they are made, so a tap goes straight
 * to the entry, the coupon or the reward panel.
 */
using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.Shell.Hud;
using static IdleAngel.Game.Rewards.PanelKit;

namespace IdleAngel.Game.Social;

/// <summary>What <see cref="GiftScreens.Build"/> made.</summary>
public sealed class GiftParts
{
    public GiftPop Pop = null!;
    public Coupon Coupon = null!;
    public SelectRewardPanel SelectReward = null!;
}

/// <summary>
/// Fills the gift box panel: the list of gifts and the ranking reward, the coupon entry below it,
/// and the new player's equipment box over it. Scripts reach them by the names used here:
/// "GiftItem0", "GiftItem1" … (each stands for its "받기" button), "RankRewardItem",
/// "CouponInputField", "CouponButton" and "SelectRewardButton".
/// </summary>
public static class GiftScreens
{
    /// <summary>
    /// Places the rows and is also copied to GiftPop, which sizes the scroll content with it; the
    /// two must agree or the last rows cannot be reached. Three entries start at 0, 120 and 240 in
    /// a content height of 360.
    /// </summary>
    public const float RowHeight = 120f;

    /// <summary>
    /// The position is the gift kind, so the order must follow GiftKinds: kind 3 is gold and shows
    /// the fourth icon. The unknown icon must stay last, because GiftItem.UpdateUI falls back to
    /// the last image, so kind 9 shows position 7.
    /// </summary>
    private static readonly string[] KindIcons =
        ["ui/icon_dia", "ui/icon_key", "ui/icon_relic", "ui/icon_gold", "ui/icon_stone", "ui/icon_magic", "ui/Gift/box", "ui/Gift/unknown"];

    /// <summary>Fills the gift box panel; <paramref name="canvas"/> carries the claims that wait for the server.</summary>
    public static GiftParts Build(Scene scene, SceneObject canvas, SceneObject panel)
    {
        var parts = new GiftParts();
        scene.Build(() =>
        {
            var view = Ui(panel, "GiftList").Box(20, 120, 640, 700);
            var scroll = view.AddComponent<ScrollRect>();
            var content = Ui(view, "GiftListContent");
            scroll.Content = content;
            // A child of the panel, not of the list content, so clearing the entries leaves it
            // alone. GiftPop finds the label below it by searching its children.
            var placeholder = Ui(panel, "none_gift").Box(20, 420, 640, 60);
            var placeholderText = Ui(placeholder, "Text").Filled().AddComponent<Label>();
            placeholderText.FontSize = 28;
            placeholderText.Color = Ink;
            placeholderText.Outline = false;

            var pop = panel.AddComponent<GiftPop>();
            pop.Contents = content;
            pop.ListScroll = scroll;
            pop.RowHeight = RowHeight;
            pop.none_gift = placeholder;
            // GiftPop passes the content and the next free place; the ranking reward, when there
            // is one, takes place 0 and pushes the gifts down by one.
            pop.GiftItem = GiftRow;
            pop.RankRewardItem = RankRow;
            pop.ClaimRunner = canvas.AddComponent<ServerWaits>();
            parts.Pop = pop;

            parts.Coupon = BuildCoupon(panel);
            parts.SelectReward = BuildSelectReward(panel);
            // Without this reference GiftPop.OpenPanel does nothing, and a tapped equipment box
            // cannot hand its code to the panel.
            pop.SelectRewardPanel = parts.SelectReward;
            // The back key closes the new player's box first (it stays in the list), then the gift box.
            if (panel.GetComponent<BackKey>() is { } plain)
                plain.Enabled = false;
            panel.AddComponent<BackKey2>().Panels = [parts.SelectReward.Owner];
            // The gift box is still open beneath this panel, so closing it with the back key must
            // not clear the menu-open state.
            parts.SelectReward.Owner.AddComponent<BackKey>().ClearsMenuOpen = false;
        });
        return parts;
    }

    private static SceneObject Entry(SceneObject content, string name, int place)
    {
        // The row is 8 shorter than its step, which leaves the gap between rows: place 2 covers
        // 240 to 352 and place 3 starts at 360.
        var row = Ui(content, name).Box(0, place * RowHeight, 640, RowHeight - 8);
        var back = row.AddComponent<Image>();
        back.Sprite = "ui/Gift/row";
        back.RaycastTarget = false;
        return row;
    }

    /// <summary>
    /// The title takes the row's width above the entry and its button, in two lines: a title the
    /// server allows (40 characters) fits at 22 px.
    /// </summary>
    private static Label Title(SceneObject row)
    {
        // Ends at 118 + 506 = 624, level with the button's right edge, and at 4 + 58 = 62, where
        // the button begins.
        var title = Text(row, "TitleText", "", 22, Dark, 118, 4, 506, 58, TextAlign.MiddleLeft, bold: true);
        title.WordWrap = true;
        return title;
    }

    private static Button GetButton(SceneObject row) =>
        Press(row, "GetButton", "ui/button", "받기", 26, 494, 62, 130, 44);

    private static GiftItem GiftRow(SceneObject content, int place)
    {
        // A provisional name: GiftPop.Refresh replaces it with the numbered one.
        var row = Entry(content, "GiftItem", place);
        var item = row.AddComponent<GiftItem>();
        // The pictures for the kinds lie on the same spot until UpdateUI leaves one active.
        item.GiftImages = KindIcons.Select((sprite, k) => Picture(row, "GiftImage" + k.ToString(CultureInfo.InvariantCulture), sprite, 16, 12, 88, 88).Owner).ToArray();
        item.TitleText = Title(row);
        item.InfoText = Text(row, "InfoText", "", 22, Ink, 118, 64, 360, 40, TextAlign.MiddleLeft);
        item.GetButton = GetButton(row);
        // The handler reads the item's fields when tapped, so it can be attached before Refresh
        // fills in the code, kind and count.
        item.GetButton.Click += item.GetItemButton;
        return item;
    }

    private static RankRewardItem RankRow(SceneObject content, int place)
    {
        var row = Entry(content, "RankRewardItem", place);
        Picture(row, "RankIcon", "ui/menu_rank", 16, 12, 88, 88);
        var item = row.AddComponent<RankRewardItem>();
        item.TitleText = Title(row);
        item.RewardInfoText = Text(row, "RewardInfoText", "", 22, Ink, 118, 64, 360, 40, TextAlign.MiddleLeft);
        item.GetButton = GetButton(row);
        // The claim goes through the row's Pop, which Refresh sets after this returns.
        item.GetButton.Click += item.OnClickReward;
        return item;
    }

    private static Coupon BuildCoupon(SceneObject panel)
    {
        // Starts 18 below the list, which ends at 120 + 700 = 820.
        var box = Ui(panel, "CouponBox").Box(20, 838, 640, 180);
        var back = box.AddComponent<Image>();
        back.Sprite = "ui/panel_light";
        back.RaycastTarget = false;
        Picture(box, "CouponIcon", "ui/menu_coupon", 20, 14, 48, 48);
        Text(box, "CouponTitle", "쿠폰 입력", 26, Dark, 78, 14, 300, 48, TextAlign.MiddleLeft, bold: true);
        var input = Ui(box, "CouponInputField").Box(20, 80, 440, 76).AddComponent<TextInput>();
        input.Placeholder = "쿠폰 번호를 입력하세요";
        input.FontSize = 26;
        input.MaxLength = ServerLink.ServerProtocol.MaxCodeLength;
        var redeem = Press(box, "CouponButton", "ui/button_green", "사용", 30, 474, 80, 146, 76);

        // Added after the input and the button so that it covers both while shown; it starts
        // hidden.
        var loading = Ui(box, "LoadingPanel").Filled();
        var shade = loading.AddComponent<Image>();
        shade.Sprite = "ui/white";
        shade.Color = new Rgba(20, 20, 30, 170);
        Text(loading, "CouponLoadingText", GiftPop.LoadingText, 28, Rgba.White, 0, 0, 640, 180);
        loading.SetActive(false);

        var coupon = box.AddComponent<Coupon>();
        coupon.CouponInputField = input;
        coupon.LoadingPanel = loading;
        redeem.Click += coupon.OnClickCoupon;
        return coupon;
    }

    private static SelectRewardPanel BuildSelectReward(SceneObject panel)
    {
        var overlay = Ui(panel, "SelectRewardPanel").Filled();
        var shade = overlay.AddComponent<Image>();
        shade.Sprite = "ui/white";
        shade.Color = new Rgba(20, 20, 30, 190);
        var box = Ui(overlay, "SelectRewardBox").Box(40, 250, 600, 540);
        box.AddComponent<Image>().Sprite = "ui/panel";
        Text(box, "Title", "신규유저 SS급 장비 상자", 30, Ink, 0, 24, 600, 50, bold: true);
        // Read in step with the art array below: the same position must mean the same item in
        // both.
        string[] names = ["무기", "반지", "펜던트", "귀걸이"];
        string[] art = ["Sword", "Ring", "Pendant", "Earring"];
        for (var k = 0; k < names.Length; k++)
        {
            // Frames of 120 start at 36, 172, 308 and 444, with 16 between them; the last ends at
            // 564, leaving 36 on the right of the 600-wide box as on the left.
            var x = 36 + k * 136;
            Picture(box, "Frame" + k.ToString(CultureInfo.InvariantCulture), "ui/Equip/level" + SelectRewardPanel.Grade.ToString(CultureInfo.InvariantCulture), x, 110, 120, 120);
            Picture(box, "Item" + k.ToString(CultureInfo.InvariantCulture), "ui/Equip/" + art[k] + "/" + SelectRewardPanel.Grade.ToString(CultureInfo.InvariantCulture), x + 12, 118, 96, 96);
            Text(box, "Name" + k.ToString(CultureInfo.InvariantCulture), "SS급 " + names[k], 22, Dark, x - 8, 240, 136, 36, bold: true);
        }
        Text(box, "Info", "네 종류의 SS급 장비를 하나씩 받습니다", 24, Ink, 20, 300, 560, 60);
        var get = Press(box, "SelectRewardButton", "ui/button", "받기", 32, 190, 400, 220, 84);
        // Only hides the overlay: nothing is paid or recorded, so the gift can be opened again
        // from the list.
        Press(box, "SelectRewardCloseButton", "ui/icon_close", "", 0, 526, 10, 64, 64).Click += () => overlay.SetActive(false);
        var reward = overlay.AddComponent<SelectRewardPanel>();
        get.Click += reward.GetItem;
        // Stays hidden until GiftPop.OpenPanel shows it.
        overlay.SetActive(false);
        return reward;
    }
}

/// <summary>Waits for server answers on an object that lives as long as the scene, whatever panel is open.</summary>
public sealed class ServerWaits : Behaviour
{
}
