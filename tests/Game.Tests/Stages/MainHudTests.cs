/*
 * Checks the main screen on the built scene: currency labels, kill rewards, the back key, menu
 * gates, buff panels and the layout of the round buttons. Most tests call Start, change the live
 * Data and then tap a button or raise an event on EventManager, since labels change on such events
 * and not when a value is set. Taps normally go straight to the button object. The back key and
 * the caption test go through Scene.Input instead and need a frame stepped before their effect can
 * be seen.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell.Hud;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Stages;

public sealed class MainHudTests : GameSceneFixture
{
    /// <summary>
    /// Amounts are split into units of 10000 (만) and 100000000 (억), and at most the two highest are
    /// written. 123456789 gives 1억 2345만 and drops the rest. 100005000 gives just 1억, because its
    /// second unit is zero and is left out.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(1234f, "1234")]
    [InlineData(123456789f, "1억 2345만")]
    [InlineData(100005000f, "1억")]
    [InlineData(20000000f, "2000만")]
    public void Currency_labels_refresh_on_UpdateUI_with_Korean_units(float amount, string shown)
    {
        Start();
        Data.gold = amount;
        Data.reinforceStone = (int)Math.Min(amount, int.MaxValue);
        Data.magicalStone = (int)Math.Min(amount, int.MaxValue);
        Data.dia = 123456;
        Data.contentsKey = 12345;
        Data.relicCoupon = 7;
        Data.rouletteCount = 0;

        EventManager.Instance.UpdateUI();
        Assert.Equal(shown, Text("Gold"));
        Assert.Equal(shown, Text("ReinforceStone"));
        Assert.Equal(shown, Text("MagicalStoneButton"));
        // Diamonds and keys are written as plain digits: 123456 does not become 12만 3456.
        Assert.Equal("123456", Text("DiaButton"));
        Assert.Equal("12345", Text("KeyButton"));
        Assert.Equal("7", Text("RelicCoupon"));
        // With no roulette turns left, the button itself is hidden.
        Assert.False(Shown("RouletteButton"));
    }

    [Fact]
    public void A_kill_credits_gold_with_its_pop_up_and_the_headline_changes_at_once()
    {
        Start();
        Data.gold = 10000;
        EventManager.Instance.UpdateUI();
        var refreshes = 0;
        // Subscribed after the refresh above, so the count covers only what the kill raises.
        EventManager.UpdateUIEvent += () => refreshes++;

        Data.getGold = 4454;
        // The argument picks the reward: 0 pays the gold waiting in Data.getGold, 1 the stones in
        // Data.getreinforceStone. No frame is stepped before the checks, so balance, headline and
        // pop-up must all change within this call.
        EventManager.Instance.GetGold(0);
        Assert.Equal(14454f, Data.gold);
        Assert.Equal("1만 4454", Text("Gold"));
        Assert.Equal("+ 4454", Text("PlusGoldAni"));
        Assert.Equal("GetGold", Object("PlusGoldAni").GetComponent<Animator>()!.CurrentState);
        Assert.Equal(1, refreshes);
    }

    [Fact]
    public void Stones_are_credited_only_when_the_kill_dropped_some_but_UpdateUI_is_raised_anyway()
    {
        Start();
        var refreshes = 0;
        EventManager.UpdateUIEvent += () => refreshes++;

        // A drop of zero must leave the pop-up's text empty and not show "+ 0", yet the refresh is
        // still raised once.
        Data.getreinforceStone = 0;
        EventManager.Instance.GetGold(1);
        Assert.Equal(0, Data.reinforceStone);
        Assert.Equal("", Text("PlusReinforceStoneAni"));
        Assert.Equal(1, refreshes);

        Data.getreinforceStone = 3;
        EventManager.Instance.GetGold(1);
        Assert.Equal(3, Data.reinforceStone);
        Assert.Equal("+ 3", Text("PlusReinforceStoneAni"));
        Assert.Equal("3", Text("ReinforceStone"));
    }

    [Fact]
    public void Kills_faster_than_frames_are_all_paid()
    {
        Start();
        Data.getGold = 50;
        // No frame passes between the hundred calls, so a reward that waited for the next frame
        // would be overwritten or merged. The sum must be 100 x 50 = 5000.
        for (var i = 0; i < 100; i++)
            EventManager.Instance.GetGold(0);
        Step();
        Assert.Equal(5000f, Data.gold);
        Assert.Equal("5000", Text("Gold"));
    }

    [Fact]
    public void The_back_key_opens_the_quit_prompt_only_when_no_panel_is_open()
    {
        Start();
        Scene.Input.PressBack();
        Step();
        Assert.True(Shown("QuitPanel"));

        // The prompt has to be closed before going on, because another back press while it is open
        // asks to quit.
        Tap("QuitNoButton");
        Tap("DiaButton");
        Assert.True(Shown("ShopPanel"));
        Scene.Input.PressBack();
        Step();
        // The press that closes the shop is used up by it and must not open the prompt as well.
        Assert.False(Shown("QuitPanel"));
        Assert.False(Shown("ShopPanel"));
    }

    [Fact]
    public void Two_back_presses_that_fall_between_two_frames_are_both_seen()
    {
        Start();
        Tap("DiaButton");
        Assert.True(Shown("ShopPanel"));

        // A quick double press: the first closes the shop, the second asks to quit.
        Scene.Input.PressBack();
        // Both presses arrive before a frame has run. If the input kept a mere yes or no, the
        // second would be lost and the shop would close without the prompt appearing.
        Scene.Input.PressBack();
        Step(2);

        Assert.False(Shown("ShopPanel"));
        Assert.True(Shown("QuitPanel"));
    }

    [Fact]
    public void Holding_the_back_key_does_not_quit_through_the_prompt_it_opened_but_a_new_press_does()
    {
        Start();
        // The counter is static and may already hold requests from other tests, so only the
        // difference counts.
        var before = QuitButton.QuitRequests;
        Scene.Input.PressBack();
        Scene.Input.BackHeld = true;
        Run(2f);
        Assert.True(Shown("QuitPanel"));
        Assert.Equal(before, QuitButton.QuitRequests);

        // A frame with the key up separates the long hold from the next press.
        Scene.Input.BackHeld = false;
        Step();
        Scene.Input.PressBack();
        Step();
        Assert.Equal(before + 1, QuitButton.QuitRequests);
    }

    /// <summary>
    /// A gate opens when the guide's index reaches the number in its notice: Gift is refused at 17
    /// and opens at 18. Rows without a notice are menus that open at index 0.
    /// </summary>
    [Theory]
    [InlineData("Gift", 17, "Quest-18 클리어 시 입장 가능", "GiftPanel", false)]
    [InlineData("Gift", 18, null, "GiftPanel", true)]
    [InlineData("Button_Dungeon", 12, "Quest-13 클리어 시 입장 가능", "DungeonMenuPanel", false)]
    [InlineData("Button_Dungeon", 13, null, "DungeonMenuPanel", true)]
    [InlineData("Button_PVP", 19, "Quest-20 클리어 시 입장 가능", "PvpPanel", false)]
    [InlineData("Button_Equip", 0, null, "EquipPanel", true)]
    [InlineData("Map", 0, null, "MapPanel", true)]
    [InlineData("Button_Shop", 0, null, "ShopPanel", true)]
    public void Menu_buttons_open_their_panels_behind_their_tutorial_gates(string button, int step, string? notice, string panel, bool opens)
    {
        Start();
        Data.tutoQuestIndex = step;
        Tap(button);
        Assert.Equal(opens, Shown(panel));
        // A menu that opens must leave the notice text empty.
        Assert.Equal(notice ?? "", Notice);
        if (opens)
        {
            // The path names the panel because several panels have a child called CloseButton, and
            // a bare name would find the first of them.
            Tap(panel + "/CloseButton");
            Assert.False(Shown(panel));
        }
    }

    [Fact]
    public void The_map_button_counts_for_the_guide_and_the_equipment_button_clears_its_dot()
    {
        Start();
        var quests = new List<int>();
        EventManager.TutoQuestEvent += quests.Add;
        SmartSecurity.SetInt("GetEquip", 1);
        Tap("Map");
        Tap("Button_Equip");
        // The map button raises guide step 16 and the equipment button raises none, so the list
        // holds a single entry.
        Assert.Equal([16], quests);
        Assert.Equal(0, SmartSecurity.GetInt("GetEquip"));
    }

    [Fact]
    public void Every_button_of_the_main_screen_does_something_visible()
    {
        var stored = new DataController();
        // Stage 500 with 5000 reached leaves room to jump by 10 or 100 both ways. Guide index 21
        // is past the menu gates and loop hunting lets the boss button act, so buttons are not
        // held back by the state.
        stored.huntIndex = 500;
        stored.lastHuntIndex = 5000;
        Start();
        Data.tutoQuestIndex = 21;
        Data.isLoopHunting = true;
        var bottomMenu = Object("BottomMenu").GetComponent<MenuController>()!;
        var buttons = new List<Engine.UI.Button>();
        Scene.FindObjectsOfType(buttons);
        var silent = new List<string>();
        foreach (var button in buttons)
        {
            // Start from the other bottom menu, so opening one is a change.
            bottomMenu.OpenMenu(button.Owner.Name == "Button_Upgrade" ? 1 : 0);
            // Cleared so that a button whose answer is the same notice as the one before still
            // counts as a change.
            Game.Shell.NotiManager.Instance!.NotificationText.Text = "";
            var before = Snapshot();
            button.PerformClick();
            Step();
            if (Snapshot() == before)
                silent.Add(button.Owner.Name);
            // Close whatever opened, so the next button starts from the main screen.
            foreach (var panel in UIManager.Instance!.Panels)
                panel.SetActive(false);
            Object("QuitPanel").SetActive(false);
        }
        Assert.Empty(silent);
    }

    /// <summary>
    /// Joins object names and label texts into one string, so a panel that opens or a text that
    /// changes makes it differ. The notice, stage, auto boss switch and quit count are added
    /// because a button may change these without altering the walked objects.
    /// </summary>
    private string Snapshot()
    {
        var parts = new List<string>();
        Scene.Walk(o => parts.Add(o.Name + (o.GetComponent<Engine.UI.Label>()?.Text ?? "")));
        return string.Join("|", parts) + Notice + Data.huntIndex + Data.autoBoss + QuitButton.QuitRequests;
    }

    [Fact]
    public void Equipment_tabs_switch_panels_tint_the_chosen_tab_and_choose_the_compose_kind()
    {
        Start();
        Tap("Button_Equip");
        Tap("EquipPanel/Tab2");
        Assert.True(Shown("Tab2Panel"));
        Assert.False(Shown("Tab0Panel"));
        Assert.Equal("pendant", Game.Equipment.EquipManager.Instance!.composeKey);
        var tabs = Object("EquipPanel").GetComponent<Game.Equipment.EquipTab>()!;
        Assert.Equal(Engine.Rgba.Parse("#F4E0A2"), tabs.TabTexts[2].Color);
        // Tabs that are not chosen fall back to white at 70 percent opacity.
        Assert.Equal(Engine.Rgba.White.WithAlpha(0.7f), tabs.TabTexts[0].Color);
        Assert.True(tabs.SelectImages[2].ActiveSelf);
        Assert.False(tabs.SelectImages[0].ActiveSelf);
    }

    /// <summary>
    /// The time is 30 minutes plus 30 seconds a level: level 3 gives 31 minutes 30 seconds. Level
    /// 60 reaches the limit of 60 minutes, as the damage buff test shows.
    /// </summary>
    [Theory]
    [InlineData(0, "이동속도 증가 (Lv. 0)", "(30분0초)동안 이동속도 + 200%\n구매 시 지속시간 30초 증가 (최대 60분)")]
    [InlineData(3, "이동속도 증가 (Lv. 3)", "(31분30초)동안 이동속도 + 200%\n구매 시 지속시간 30초 증가 (최대 60분)")]
    public void The_speed_buff_panel_shows_what_the_next_purchase_adds(int level, string title, string content)
    {
        Start();
        Data.skill_1_level = level;
        Tap("SpeedBuffButton");
        Assert.Equal(title, Text("SpeedPanel/Title"));
        Assert.Equal(content, Text("SpeedPanel/ContentText"));
    }

    [Fact]
    public void The_damage_buff_panel_refreshes_on_StartSkill_while_shown_only()
    {
        Start();
        Data.skill_2_level = 60;
        Tap("DamageBuffButton");
        Assert.Equal("데미지 증가 (Lv. 60)", Text("DamagePanel/Title"));
        Assert.Equal("(60분0초)동안 데미지 x 2배\n구매 시 지속시간 30초 증가 (최대 60분)", Text("DamagePanel/ContentText"));

        Data.skill_2_level = 1;
        EventManager.Instance.StartSkill();
        Assert.Equal("데미지 증가 (Lv. 1)", Text("DamagePanel/Title"));

        Tap("DamagePanel/CloseButton");
        // The panel is closed now, so the event must leave its title at level 1. Text also reads
        // hidden objects, which is why the old title can still be checked.
        Data.skill_2_level = 2;
        EventManager.Instance.StartSkill();
        Assert.Equal("데미지 증가 (Lv. 1)", Text("DamagePanel/Title"));
    }

    [Fact]
    public void The_diamond_counter_opens_the_shop_except_in_a_dungeon()
    {
        Start();
        // The flag alone is enough to block the shop; no dungeon is entered.
        Data.isDungeon = true;
        Tap("DiaButton");
        Assert.False(Shown("ShopPanel"));
        Assert.Equal("지금은 입장할 수 없습니다", Notice);

        Data.isDungeon = false;
        Tap("DiaButton");
        Assert.True(Shown("ShopPanel"));
        Assert.True(Data.isMenuOpen);

        Tap("MagicalStoneButton");
        Assert.True(Shown("DungeonMenuPanel"));
    }
}

public sealed class MainHudLayoutTests : GameSceneFixture
{
    // Every round button of the main display: its caption lies below its icon, never over it,
    // and inside the button, so a finger on the word presses it.
    [Fact]
    public void Round_buttons_keep_their_captions_off_their_icons()
    {
        Start();
        var buttons = new List<SceneObject>();
        Scene.Walk(o =>
        {
            // Find may return a plate deeper down, so the parent check keeps the button that holds
            // the plate directly and leaves out its ancestors.
            if (o.Find("CaptionPlate") is { Parent: { } p } && p == o)
                buttons.Add(o);
        }, includeInactive: true);

        // These three checks also guard the loop below, which would pass without testing anything
        // if the list were empty.
        Assert.Contains(buttons, b => b.Name == "BossButton");
        Assert.Contains(buttons, b => b.Name == "Map");
        Assert.Contains(buttons, b => b.Name == "Button_Shop");
        foreach (var b in buttons)
        {
            var icon = b.Find("Icon")!.Rect!.WorldRect;
            var caption = b.Find("CaptionPlate")!.Rect!.WorldRect;
            var button = b.Rect!.WorldRect;
            // Y grows downwards, so a caption below the icon starts at or after the icon's bottom
            // edge.
            Assert.True(caption.Y >= icon.Bottom, b.Name + ": the caption covers the icon");
            // Two opposite corners inside the button are enough to place the whole caption
            // rectangle inside it.
            Assert.True(button.Contains(new Vector2(caption.X, caption.Y)) && button.Contains(new Vector2(caption.Right, caption.Bottom)), b.Name);
        }
    }

    [Theory]
    [InlineData("Map", "지도", "MapPanel")]
    [InlineData("Button_Setting", "설정", "SettingPanel")]
    [InlineData("Button_Equip", "장비", "EquipPanel")]
    public void A_tap_on_a_buttons_caption_presses_the_button(string button, string caption, string panel)
    {
        Start();
        var label = Object(button).Find("CaptionPlate")!.GetComponentInChildren<Label>()!;
        Assert.Equal(caption, label.Text);

        var at = label.Rect.Center;
        // Real pointer input is used here and not Tap, which would click the button directly and
        // never test what lies under the finger.
        Scene.Input.PointerDown(at);
        Scene.Input.PointerUp(at);
        Step();

        Assert.True(Shown(panel));
    }
}
