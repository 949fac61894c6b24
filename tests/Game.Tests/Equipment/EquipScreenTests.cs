/*
 * Drives the equipment and draw screens mostly by tapping named objects, then compares labels,
 * sprites and visibility with the state in Data and EquipItems. Items, stones and draw counts are
 * seeded before Start, and a panel is opened afterwards where the test needs it; some tests call a
 * cell's or widget's method directly instead of tapping. An item appears both in its list cell and
 * in the shared detail panel SelectEquipPanel, so a change made in one has to show in the other.
 * Refusals are checked through the notice text together with the unchanged level and stones.
 */
using System.Text.Json;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.App.Automation;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Equipment;

public sealed class EquipScreenTests : EquipmentFixture
{
    private static EquipKind Sword => EquipKind.Sword;

    /// <summary>
    /// The object name is the kind's key plus the grade, such as "sword3", and T has to match the
    /// kind: EquipPanel for swords, RingPanel for rings.
    /// </summary>
    private T Cell<T>(string name) where T : EquipCell => Object(name).GetComponent<T>()!;

    /// <summary>
    /// Opens the screen by its button but selects the page by calling Tab, whose first four numbers
    /// match EquipKind.Index.
    /// </summary>
    private void OpenEquipment(int tab = 0)
    {
        Tap("Button_Equip");
        Object("EquipPanel").GetComponent<EquipTab>()!.Tab(tab);
    }

    /// <summary>
    /// Nothing is given to the player, so the detail must open and describe items that are not
    /// owned, at their level 0 values. The expected title is the kind's word plus a suffix for the
    /// rare grades, U for 12 and UUU for 14.
    /// </summary>
    [Theory]
    [InlineData("sword0", "장착 효과\n공격력 + 10%\n공격속도 + 15", "보유 효과\n공격력 + 10%")]
    [InlineData("ring14", "장착 효과\n공격력 + 3000%\n이동속도 + 300%", "보유 효과\n공격력 + 3000%")]
    [InlineData("pendant0", "장착 효과\n공격력 + 10%\n내려치기 시 추가타 발동 확률 + 1%", "보유 효과\n공격력 + 10%")]
    [InlineData("earring12", "장착 효과\n공격력 + 1000%\n돌려치기 시 추가타 확률 + 20%", "보유 효과\n공격력 + 1000%")]
    public void The_detail_shows_the_items_equip_and_possession_effects(string cell, string equip, string possession)
    {
        Start();
        // Cutting the digits off the cell name leaves the kind's key, so "ring14" finds the ring
        // kind, and its index then picks the tab.
        var kind = EquipKind.Find(cell.TrimEnd("0123456789".ToCharArray()))!;
        OpenEquipment(kind.Index);
        Tap(cell);
        Assert.True(Shown("SelectEquipPanel"));
        Assert.Equal(equip, Text("SelectEquipPanel/InfoText1"));
        Assert.Equal(possession, Text("SelectEquipPanel/InfoText2"));
        Assert.Equal(kind.ChatWord + (cell.EndsWith("12", StringComparison.Ordinal) ? " U" : cell.EndsWith("14", StringComparison.Ordinal) ? " UUU" : ""), Text("SelectEquipPanel/TitleText"));
    }

    [Fact]
    public void A_reinforced_bonus_is_printed_to_one_decimal()
    {
        Give(Sword, 3, copies: 2, level: 7);
        Start();
        OpenEquipment();
        // 0.7 × (1 + 0.04 × 7) = 0.896
        Tap("sword3");
        Assert.Equal("보유 효과\n공격력 + 89.6%", Text("SelectEquipPanel/InfoText2"));
        Assert.Equal("Lv. 7", Text("sword3/LevelText"));
        // The label sets the copies held against the five that one composition uses.
        Assert.Equal("2 / 5", Text("sword3/CountText"));
    }

    /// <summary>
    /// For this grade the cost is 40 + 20 × level: 40 at level 0, 1020 at 49, 1240 at 60. The cap
    /// is 50 × (advance + 1), so level 50 shows MAX without a transcendence while level 60 with one
    /// still has a price, and seven transcendences end at 400.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "40")]
    [InlineData(49, 0, "1020")]
    [InlineData(50, 0, "MAX")]
    [InlineData(60, 1, "1240")]
    [InlineData(400, 7, "MAX")]
    public void The_cost_label_follows_the_level_and_the_cap(int level, int advance, string cost)
    {
        Give(Sword, 3, copies: 1, level, advance);
        Start();
        OpenEquipment();
        Assert.Equal(cost, Text("sword3_ReinforceButton/ReinforceCostText"));
    }

    /// <summary>
    /// A null notice skips that button for the row, while an empty one means reinforcing is refused
    /// without a message. At seven transcendences the transcend button reports the last level even
    /// at 399, because no higher cap is left to reach.
    /// </summary>
    [Theory]
    [InlineData(50, 0, "초월 후 강화할 수 있습니다", null)]
    [InlineData(60, 1, null, "100강화 후 초월할 수 있습니다")]
    [InlineData(10, 0, null, "50강화 후 초월할 수 있습니다")]
    [InlineData(399, 7, null, "마지막 레벨입니다")]
    [InlineData(400, 7, "", "마지막 레벨입니다")]
    public void Reinforcing_and_transcending_refuse_with_the_reason(int level, int advance, string? reinforceNotice, string? transcendNotice)
    {
        Give(Sword, 3, copies: 1, level, advance);
        // Plenty of stones, so that a refusal can only come from the level and not from the price.
        Data.reinforceStone = 1_000_000;
        Start();
        var cell = Cell<EquipPanel>("sword3");
        if (reinforceNotice is not null)
        {
            cell.ReinforceButton();
            Assert.Equal(reinforceNotice, Notice);
            Assert.Equal(level, EquipItems.Level(Sword, 3));
            Assert.Equal(1_000_000, Data.reinforceStone);
        }
        if (transcendNotice is not null)
        {
            // Clears the notice so that the next assertion cannot pass on text left by the
            // reinforce button.
            NotiManager.Instance!.NotificationText.Text = "";
            cell.AdvanceReinforceButton();
            Assert.Equal(transcendNotice, Notice);
        }
    }

    /// <summary>
    /// Level 50 without a transcendence is exactly the cap, the point at which the button stops
    /// refusing. The cell passes its item on through the shared selectEquipKey and selectEquipIndex
    /// of Manager, so both must be set by the time the screen shows.
    /// </summary>
    [Fact]
    public void At_the_cap_the_transcend_button_opens_the_transcendence_screen_for_that_item()
    {
        Give(Sword, 3, copies: 1, level: 50);
        Start();
        var screen = Scene.CreateUiObject("AdvUpgradePanel");
        screen.SetActive(false);
        var cell = Cell<EquipPanel>("sword3");
        cell.AdvanceReinforcePanel = screen;
        cell.AdvanceReinforceButton();
        Assert.True(screen.ActiveSelf);
        Assert.Equal(("sword", 3), (Manager.selectEquipKey, Manager.selectEquipIndex));
        Assert.Equal(1, Audio.Count(SoundNames.Upgrade));
    }

    /// <summary>
    /// Level 49 costs 40 + 20 × 49 = 1020, so this covers the boundary where stones equal the cost.
    /// The step to level 50 also reaches the cap, which turns the label to MAX and greys the button
    /// in the same refresh.
    /// </summary>
    [Fact]
    public void With_exactly_the_cost_the_button_is_purple_and_reinforcing_leaves_no_stones()
    {
        Give(Sword, 3, copies: 1, level: 49);
        Data.reinforceStone = 1020;
        Start();
        OpenEquipment();
        var cell = Cell<EquipPanel>("sword3");
        Assert.Equal("ui/ButtonPurple", cell.ReinforceButtonImage!.Sprite);
        var refreshes = 0;
        // Subscribed after the screen is open, so only the refresh caused by reinforcing is
        // counted.
        EventManager.UpdateUIEvent += () => refreshes++;
        Tap("sword3_ReinforceButton");
        Assert.Equal(0, Data.reinforceStone);
        Assert.Equal(50, EquipItems.Level(Sword, 3));
        Assert.Equal("업그레이드 완료", Notice);
        Assert.Equal([7], Steps);
        Assert.Equal(1, refreshes);
        Assert.Equal(1, Audio.Count(SoundNames.Upgrade));
        Assert.Equal("MAX", Text("sword3_ReinforceButton/ReinforceCostText"));
        Assert.Equal("ui/ButtonDisable", cell.ReinforceButtonImage.Sprite);
        // The sword is owned but not worn, so its bonus counts once: 0.7 × (1 + 0.04 × 50) = 2.1,
        // giving 3.1.
        Assert.Equal(1f + 0.7f * (1 + 0.04f * 50), Data.equipDamage, 4);
    }

    /// <summary>
    /// A refused reinforcement must leave the level, the stones and Steps as they were; a
    /// successful one adds an entry to Steps.
    /// </summary>
    [Fact]
    public void Too_few_stones_spend_nothing()
    {
        Give(EquipKind.Ring, 0, copies: 1);
        Data.reinforceStone = 9;
        Start();
        Cell<RingPanel>("ring0").ReinforceButton();
        Assert.Equal("강화석이 부족합니다", Notice);
        Assert.Equal((0, 9), (EquipItems.Level(EquipKind.Ring, 0), Data.reinforceStone));
        Assert.Empty(Steps);
    }

    /// <summary>
    /// Stones are provided so that an empty purse cannot explain why nothing happens. Unlike the
    /// refusals for owned items, these buttons stay silent, hence the empty notice at the end.
    /// </summary>
    [Fact]
    public void An_item_not_owned_is_covered_its_buttons_are_grey_and_they_do_nothing()
    {
        Data.reinforceStone = 1000;
        Start();
        OpenEquipment();
        var cell = Cell<EquipPanel>("sword5");
        Assert.True(cell.NoHaveItemPanel!.ActiveSelf);
        Assert.False(cell.Glow!.ActiveSelf);
        Assert.Equal(Rgba.Black, cell.EquipImage!.Color);
        Assert.All(cell.ButtonImages.Append(cell.ReinforceButtonImage!), b => Assert.Equal("ui/ButtonDisable", b.Sprite));
        Tap("sword5_EquipButton");
        Tap("sword5_ReinforceButton");
        cell.AdvanceReinforceButton();
        Assert.Equal(-1, Data.mySwordIndex);
        Assert.Equal(1000, Data.reinforceStone);
        Assert.Equal("", Notice);
    }

    /// <summary>
    /// Wearing another sword has to redraw two cells: the new one gains the worn label and the old
    /// one loses it, though only the new one was tapped.
    /// </summary>
    [Fact]
    public void An_owned_cell_shows_its_worn_state_and_wears_from_its_button()
    {
        Give(Sword, 2, copies: 3);
        Give(Sword, 4, copies: 1);
        Data.mySwordIndex = 2;
        Start();
        OpenEquipment();
        Assert.Equal("장착중", Text("sword2/IsEquipText"));
        Assert.Equal("ui/Equip/Label_Red", Cell<EquipPanel>("sword2").IsEquipImage!.Sprite);
        Assert.Equal(["ui/ButtonBlue", "ui/ButtonRed"], Cell<EquipPanel>("sword2").ButtonImages.Select(i => i.Sprite));
        Tap("sword4_EquipButton");
        Assert.Equal(4, Data.mySwordIndex);
        Assert.Equal("", Text("sword2/IsEquipText"));
        Assert.Equal("장착중", Text("sword4/IsEquipText"));
    }

    /// <summary>
    /// The detail's buttons carry no item prefix and act on whichever item was tapped last.
    /// Composing uses five of the eleven copies, and both the detail and the list cell must show
    /// the remaining six.
    /// </summary>
    [Fact]
    public void The_detail_acts_on_the_item_it_shows()
    {
        Give(EquipKind.Pendant, 6, copies: 11);
        Start();
        OpenEquipment(2);
        Tap("pendant6");
        Tap("EquipButton");
        Assert.Equal(6, Data.myPendantIndex);
        Assert.Equal("장착중", Text("SelectEquipPanel/IsEquipText"));
        Tap("ComposeButton");
        Assert.Equal("합성 완료", Notice);
        Assert.Equal("6 / 5", Text("SelectEquipPanel/CountText"));
        Assert.Equal("6 / 5", Text("pendant6/CountText"));
        Tap("SelectEquipCloseButton");
        Assert.False(Shown("SelectEquipPanel"));
    }

    /// <summary>
    /// Each press closes only the topmost open screen, and the press that closes the last one must
    /// not also bring up the quit question. A Step follows each press so that the scene handles it
    /// before the next.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_transcendence_screen_then_the_detail_then_the_equipment_screen()
    {
        Give(Sword, 3, copies: 1, level: 50);
        Start();
        OpenEquipment();
        Tap("sword3");
        Tap("AdvanceReinforceButton");
        Assert.True(Shown("AdvUpgradePanel"));

        (bool, bool, bool) Open() => (Shown("EquipPanel"), Shown("SelectEquipPanel"), Shown("AdvUpgradePanel"));
        Scene.Input.PressBack();
        Step();
        Assert.Equal((true, true, false), Open());
        Scene.Input.PressBack();
        Step();
        Assert.Equal((true, false, false), Open());
        Scene.Input.PressBack();
        Step();
        Assert.Equal((false, false, false), Open());
        Assert.False(Shown("QuitPanel"));
    }

    /// <summary>
    /// Page 4 holds costumes, which cannot be composed, so the button is hidden and composeKey
    /// keeps the kind of the last equipment tab instead of taking a new value.
    /// </summary>
    [Fact]
    public void The_tabs_choose_the_compose_kind_and_a_fifth_page_hides_compose_all()
    {
        Start();
        Tap("Button_Equip");
        var tabs = Object("EquipPanel").GetComponent<EquipTab>()!;
        tabs.Tab(3);
        Assert.Equal("earring", Manager.composeKey);
        Assert.True(Shown("ComposeAllButton"));
        Tap("Tab4");
        Assert.True(Shown("Costume1"));
        Assert.False(Shown("ComposeAllButton"));
        Assert.Equal("earring", Manager.composeKey);
    }

    /// <summary>
    /// The chance depends on the kind's own draw level, and grade 13 shows a note that it comes
    /// only from composition. The last text is the gain per level, a share of the base percent that
    /// grows with the grade: 3% of 10% is 0.3% at grade 0, 6% of 670% is 40.2% at grade 11, and 8%
    /// of 1500% is 120% at grade 13.
    /// </summary>
    [Theory]
    [InlineData("SwordInfo0", 1, "뽑기 확률 : 30%", "공격력 + 10% / 공격속도 + 15", "강화 시 공격력 증가 + 0.3%")]
    [InlineData("SwordInfo11", 1, "뽑기 확률 : 0.03%", "공격력 + 670% / 공격속도 + 1000", "강화 시 공격력 증가 + 40.2%")]
    [InlineData("RingInfo9", 2, "뽑기 확률 : 1.54%", "공격력 + 460% / 이동속도 + 0.9", "강화 시 공격력 증가 + 27.6%")]
    [InlineData("PendantInfo0", 5, "뽑기 확률 : 0%", "공격력 + 10% / 내려치기 시 추가타 확률 + 1%", "강화 시 공격력 증가 + 0.3%")]
    [InlineData("EarringInfo13", 1, "장비 합성 시 획득 가능", "공격력 + 1500% / 돌려치기 시 추가타 확률 + 30%", "강화 시 공격력 증가 + 120%")]
    public void The_draw_screen_shows_each_items_bonuses_and_chance_at_its_kinds_level(string cell, int level, string rate, string info1, string info2)
    {
        var kind = EquipKind.All.First(k => cell.StartsWith(k.Folder, StringComparison.Ordinal));
        kind.SetGatchaLevel(Data, level);
        Start();
        Tap("Button_Gatcha");
        Tap("GatchaTab" + kind.Index);
        Assert.Equal(rate, Text(cell + "/RateText"));
        Assert.Equal(info1, Text(cell + "/InfoText1"));
        Assert.Equal(info2, Text(cell + "/InfoText2"));
    }

    /// <summary>
    /// UpdateUI changes the saved state as well as drawing it: a count that reaches the goal raises
    /// the level and keeps the remainder. Level 1 needs 200, so 205 becomes level 2 with 5 left.
    /// Level 5 is the last, so its count is kept and no longer spent.
    /// </summary>
    [Theory]
    [InlineData(1, 205, 2, 5, "5 / 500")]
    [InlineData(1, 12, 1, 12, "12 / 200")]
    [InlineData(4, 2000, 5, 0, "MAX")]
    [InlineData(5, 99999, 5, 99999, "MAX")]
    public void The_draw_level_widget_turns_a_full_count_into_the_next_level(int level, int count, int newLevel, int newCount, string text)
    {
        Data.pendantGatchaLevel = level;
        Data.pendantGatchaCount = count;
        Start();
        Tap("Button_Gatcha");
        Object("PendantLevelManager").GetComponent<PendantLevelManager>()!.UpdateUI();
        Assert.Equal((newLevel, newCount), (Data.pendantGatchaLevel, Data.pendantGatchaCount));
        Assert.Equal(text, Text("PendantLevelManager/SliderText"));
        Assert.Equal(newLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), Text("PendantLevelManager/LevelText"));
    }

    /// <summary>
    /// The goals are 200 at level 1 and 500 at level 2: 1300 - 200 = 1100, then 1100 - 500 = 600.
    /// That is below the goal of level 3, so the third refresh changes nothing. A single call does
    /// not catch up over several levels.
    /// </summary>
    [Fact]
    public void A_count_of_1300_at_level_1_climbs_one_level_per_refresh()
    {
        Data.swordGatchaCount = 1300;
        Start();
        var widget = Object("SwordLevelManager").GetComponent<SwordLevelManager>()!;
        var seen = new List<(int, int)>();
        for (var i = 0; i < 3; i++)
        {
            widget.UpdateUI();
            seen.Add((Data.swordGatchaLevel, Data.swordGatchaCount));
        }
        Assert.Equal([(2, 1100), (3, 600), (3, 600)], seen);
    }

    /// <summary>
    /// This button adds 11 draws: 190 + 11 = 201, which passes the goal of 200 and leaves 1 at
    /// level 2. The chance label must move to the level 2 value without the screen being reopened.
    /// </summary>
    [Fact]
    public void The_draw_screen_follows_the_draws_while_it_is_open()
    {
        Data.dia = 1000;
        Data.swordGatchaCount = 190;
        Start();
        Tap("Button_Gatcha");
        Tap("GetEquip55");
        Assert.Equal((2, 1), (Data.swordGatchaLevel, Data.swordGatchaCount));
        Assert.Equal("뽑기 확률 : 20%", Text("SwordInfo0/RateText"));
    }

    /// <summary>
    /// Besides the integer extremes, 15 is the first number past the last grade and 401 the first
    /// past the highest level; -1 is also the value that stands for nothing worn.
    /// </summary>
    public static TheoryData<int> Garbage() => new() { -1, -999999, int.MinValue, int.MaxValue, 15, 401 };

    /// <summary>
    /// One bad value is put into every stored field of each kind, then every equipment and draw tab
    /// is visited and a full composition is run, so that reading, drawing and writing all meet it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Garbage))]
    public void Out_of_range_values_everywhere_leave_every_screen_whole_and_nothing_negative(int value)
    {
        foreach (var kind in EquipKind.All)
        {
            for (var g = 0; g < 15; g++)
            {
                SmartSecurity.SetInt(kind.CountKey(g), value);
                SmartSecurity.SetInt(kind.HaveKey(g), value);
                SmartSecurity.SetInt(kind.UpKey(g), value);
                SmartSecurity.SetInt(kind.AdvUpKey(g), value);
            }
            kind.SetWorn(Data, value);
            kind.SetGatchaLevel(Data, value);
            kind.SetGatchaCount(Data, value);
        }
        Data.reinforceStone = value;
        Start();
        for (var tab = 0; tab < 4; tab++)
        {
            OpenEquipment(tab);
            Tap(EquipKind.All[tab].CellName(14));
            Tap("SelectEquipCloseButton");
        }
        Tap("Button_Gatcha");
        for (var tab = 0; tab < 4; tab++)
            Tap("GatchaTab" + tab);
        Manager.composeKey = "ring";
        Manager.ComposeAll();
        FinishComposing();
        Assert.True(Data.equipDamage >= 1f);
        var texts = new List<string>();
        foreach (var screen in new[] { "EquipPanel", "GatchaPanel" })
        {
            var labels = new List<Label>();
            // Inactive labels are included, so pages hidden behind the current tab are checked
            // too.
            Object(screen).GetComponentsInChildren(labels, includeInactive: true);
            texts.AddRange(labels.Select(l => l.Text));
        }
        // A minus sign counts only at the start of a text or after a space, which is where a
        // negative number would print; a hyphen inside a word passes.
        Assert.DoesNotContain(texts, t => t.Contains(" -", StringComparison.Ordinal) || t.StartsWith('-'));
        Assert.All(EquipKind.All, k => Assert.All(Enumerable.Range(0, 15), g => Assert.True(EquipItems.Copies(k, g) >= 0)));
    }

    /// <summary>
    /// Each array in the dump is indexed by grade and has 15 entries whatever is owned. Ownership
    /// is written as the number 1, not as a boolean, and a kind with nothing worn reports -1, so
    /// code that reads the dump depends on these forms.
    /// </summary>
    [Fact]
    public void The_dump_lists_every_items_count_level_and_worn_state()
    {
        Give(EquipKind.Ring, 4, copies: 3, level: 12, advance: 1);
        Data.myRingIndex = 4;
        Start();
        using var doc = JsonDocument.Parse(Reports.Dump(Scene, 1, 0));
        var ring = doc.RootElement.GetProperty("equipment").GetProperty("ring");
        Assert.Equal(4, ring.GetProperty("worn").GetInt32());
        Assert.Equal(3, ring.GetProperty("counts")[4].GetInt32());
        Assert.Equal(12, ring.GetProperty("levels")[4].GetInt32());
        Assert.Equal(1, ring.GetProperty("advances")[4].GetInt32());
        Assert.Equal(1, ring.GetProperty("owned")[4].GetInt32());
        Assert.Equal(15, ring.GetProperty("counts").GetArrayLength());
        Assert.Equal(-1, doc.RootElement.GetProperty("equipment").GetProperty("sword").GetProperty("worn").GetInt32());
    }

    /// <summary>
    /// The same walk runs for each screen name, so the labels are filled with a top-grade,
    /// reinforced item before measuring. The two result panels are measured without a draw being
    /// made.
    /// </summary>
    [Theory]
    [InlineData("EquipPanel")]
    [InlineData("GatchaPanel")]
    [InlineData("GetEquipPanel")]
    [InlineData("GetEquipPanel2")]
    public void Every_text_of_the_equipment_and_draw_screens_is_drawn_at_22_px_or_more(string screen)
    {
        // 22 px on the canvas is 11 px at the smallest window, about the least that reads.
        Give(EquipKind.Earring, 14, copies: 3, level: 10, advance: 1);
        Data.myEarringIndex = 14;
        Start();
        Tap("Button_Equip");
        Tap("Tab3");
        Tap("earring14");
        Tap("Button_Gatcha");
        Tap("GatchaTab3");
        Step();
        var small = TextSizes.Below(Object(screen), 22f);
        // The condition is tested by hand so that a failure names the labels that are too small.
        Assert.True(small.Count == 0, "Too small: " + string.Join(", ", small));
    }
}
