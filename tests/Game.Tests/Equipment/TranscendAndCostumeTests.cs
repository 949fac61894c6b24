/*
 * Checks transcendence, which raises an item's reinforcement cap for diamonds, and the costumes
 * that change the hero's look and gold. Items and amounts are stored before Start, so the scene
 * opens on them. The transcend tests reach the screen by a player's taps or by setting the
 * manager's selection, then read the panel and the stored levels. The costume tests compare the
 * skin names on the hero's body and layers.
 */
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Growth;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Equipment;

public sealed class TranscendAndCostumeTests : EquipmentFixture
{
    private AdvUpgradePanel Panel => Object("AdvUpgradePanel").GetComponent<AdvUpgradePanel>()!;

    /// <summary>
    /// Stars are separate objects switched on or off, so the transcendence level is read by
    /// counting the active ones.
    /// </summary>
    private static int StarsShown(SceneObject[] stars) => stars.Count(s => s.ActiveSelf);

    /// <summary>Opens the screen for an item directly, as the cell does once it has chosen it.</summary>
    private void OpenFor(EquipKind kind, int grade)
    {
        Tap("Button_Equip");
        // Key and grade are set before the panel is activated, as they are what tells the screen
        // which item it is for.
        Manager.selectEquipKey = kind.Key;
        Manager.selectEquipIndex = grade;
        Object("AdvUpgradePanel").SetActive(true);
    }

    /// <summary>Opens the screen as a player does: the item's detail, then its transcend button at the cap.</summary>
    private void OpenTranscend(EquipKind kind, int grade)
    {
        Tap("Button_Equip");
        // Each kind has its own tab, so the right one is opened before the cell is tapped.
        Object("EquipPanel").GetComponent<EquipTab>()!.Tab(kind.Index);
        Tap(kind.CellName(grade));
        Tap("AdvanceReinforceButton");
    }

    /// <summary>
    /// The cap is 50 × (transcendence level + 1): level 3 gives 200 and level 4 gives 250. The
    /// first two rows fix the price of grade 0 at 10 diamonds, since 9 greys the button. In the
    /// last row level 7 is the end, so both sides show 400 and the button stays grey despite 10000
    /// diamonds.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, "최대 강화 레벨 : 50", "최대 강화 레벨 : 100", "ui/ButtonYellow", 0, 1, false)]
    [InlineData(0, 0, 9, "최대 강화 레벨 : 50", "최대 강화 레벨 : 100", "ui/ButtonDisable", 0, 1, false)]
    [InlineData(5, 3, 60, "최대 강화 레벨 : 200", "최대 강화 레벨 : 250", "ui/ButtonYellow", 3, 4, false)]
    [InlineData(14, 7, 10_000, "최대 강화 레벨 : 400", "최대 강화 레벨 : 400", "ui/ButtonDisable", 7, 7, true)]
    public void The_screen_shows_the_cap_before_and_after_with_the_price(int grade, int advance, int dia,
        string before, string after, string button, int starsBefore, int starsAfter, bool max)
    {
        // The level is put exactly at the cap, the point at which the item's detail offers
        // transcendence.
        Give(EquipKind.Ring, grade, copies: 1, level: EquipItems.Cap(advance), advance);
        Data.dia = dia;
        Start();
        // At the last level the item's own button says so; the screen still shows the full state.
        if (max)
            OpenFor(EquipKind.Ring, grade);
        else
            OpenTranscend(EquipKind.Ring, grade);
        Assert.True(Shown("AdvUpgradePanel"));
        Assert.Equal(before, Text("AdvUpgradePanel/Card/Before/TextInfo1"));
        Assert.Equal(after, Text("AdvUpgradePanel/Card/After/TextInfo1"));
        Assert.Equal(button, Panel.ButtonImage!.Sprite);
        Assert.Equal(Panel.Cost(grade).ToString(System.Globalization.CultureInfo.InvariantCulture), Text("AdvUpgradePanel/Card/AdvUpgradeButton/CostText"));
        Assert.Equal((starsBefore, starsAfter), (StarsShown(Panel.BeforeStars), StarsShown(Panel.AfterStars)));
        Assert.Equal(max, Shown("AdvUpgradePanel/Card/MaxPanel"));
    }

    [Fact]
    public void Transcending_spends_the_price_raises_the_cap_and_closes()
    {
        Give(EquipKind.Sword, 0, copies: 1, level: 50);
        Data.dia = 10;
        // Plenty of stones, so that the reinforcement at the end can only depend on the cap.
        Data.reinforceStone = 1_000_000;
        Start();
        OpenTranscend(EquipKind.Sword, 0);
        var flash = Object("SelectEquipPanel/Card/AdvUpFlash").GetComponent<Animator>()!;
        // Counted before the tap, so the check below sees only the sound of the transcendence
        // itself.
        var upgrades = Audio.Count(SoundNames.Effects()[6]);
        Tap("AdvUpgradeButton");
        Assert.Equal(0, Data.dia);
        Assert.Equal(1, EquipItems.Advance(EquipKind.Sword, 0));
        Assert.False(Shown("AdvUpgradePanel"));
        Assert.Equal("AdvUp", flash.CurrentState);
        Assert.Equal(upgrades + 1, Audio.Count(SoundNames.Effects()[6]));
        // The raised cap lets the item be reinforced again.
        Tap("ReinforceButton");
        // Level 51 is the first one above the old cap of 50, so reaching it proves that the raised
        // cap is in force.
        Assert.Equal(51, EquipItems.Level(EquipKind.Sword, 0));
    }

    [Fact]
    public void Too_few_diamonds_refuses_and_keeps_the_screen()
    {
        // Level 50 is the cap without transcendence, so the screen can be opened and the refusal
        // comes from the diamonds alone.
        Give(EquipKind.Pendant, 2, copies: 1, level: 50);
        Data.dia = 29;
        Start();
        OpenTranscend(EquipKind.Pendant, 2);
        Tap("AdvUpgradeButton");
        Assert.Equal("다이아가 부족합니다", Notice);
        Assert.Equal(29, Data.dia);
        Assert.Equal(0, EquipItems.Advance(EquipKind.Pendant, 2));
        Assert.True(Shown("AdvUpgradePanel"));
    }

    [Fact]
    public void The_top_grade_costs_500_at_every_level_and_stops_at_seven()
    {
        Give(EquipKind.Earring, 14, copies: 1);
        Data.dia = 4000;
        Start();
        // Eight attempts for seven levels. Seven cost 3500 and leave 500, which would pay for one
        // more, so the eighth is stopped by the top level and not by the price.
        for (var a = 0; a < 8; a++)
        {
            // A successful attempt closes the screen, so it is opened again each round. The item
            // stays at level 0, which is why the selection is set directly instead of going
            // through the button offered at the cap.
            OpenFor(EquipKind.Earring, 14);
            Panel.EquipAdvanceUpgrade();
        }
        Assert.Equal(7, EquipItems.Advance(EquipKind.Earring, 14));
        Assert.Equal(4000 - 3500, Data.dia);
    }

    /// <summary>
    /// The two skins differ: HeroSkin names costume and sword together, while the Animator on the
    /// same object names only the costume.
    /// </summary>
    private HeroSkin Skin => Object("Player/Body").GetComponent<HeroSkin>()!;
    private Animator Body => Object("Player/Body").GetComponent<Animator>()!;

    [Fact]
    public void Wearing_a_costume_dresses_the_hero_and_triples_the_field_gold()
    {
        Give(EquipKind.Sword, 3, copies: 1);
        // Sword indexes start at 0 and skin names at 1, so index 3 appears as "sword 4" below.
        Data.mySwordIndex = 3;
        Start();
        // Lets the fight run until gold has been paid without a costume; that amount is the base
        // for the tripling.
        Run(3f);
        var plain = Data.getGold;
        Assert.True(plain > 0);
        Tap("Button_Equip");
        Tap("Tab4");
        Tap("Costume1_EquipButton");
        Assert.Equal(1, Data.myCostumeIndex);
        Assert.Equal("costume_1/sword 4", Skin.Skin);
        Assert.Equal("costume1", Body.Skin);
        Assert.Equal("costume1", Object("Player/Body/SleeveLayer").GetComponent<Animator>()!.Skin);
        Assert.Equal("장착중", Text("Costume1/IsEquipImage"));
        Assert.Equal("", Text("Costume0/IsEquipImage"));
        Tap("CloseButton");
        // The gold is compared only after the kill count has moved, so that it belongs to a kill
        // made in the costume.
        var kills = Data.huntMonsters;
        while (Data.huntMonsters == kills && Data.huntMonsters < 9)
            Step();
        Assert.Equal(plain * 3, Data.getGold, 3);

        Tap("Button_Equip");
        Tap("Costume0_EquipButton");
        // Going back to costume 0 changes only the outfit; the worn sword stays in the skin name.
        Assert.Equal("costume_0/sword 4", Skin.Skin);
        Assert.Equal("default", Body.Skin);
    }

    [Fact]
    public void Wearing_the_worn_costume_again_only_plays_the_sound()
    {
        Data.myCostumeIndex = 2;
        Start();
        Tap("Button_Equip");
        Tap("Tab4");
        Run(0.2f);
        // Counts effects of any kind, so the tap may add exactly one sound and nothing else.
        var sounds = Audio.Effects.Count;
        var skin = Skin.Skin;
        Tap("Costume2_EquipButton");
        Assert.Equal(2, Data.myCostumeIndex);
        Assert.Equal(skin, Skin.Skin);
        Assert.Equal(sounds + 1, Audio.Effects.Count);
    }

    [Fact]
    public void Angel_mode_has_its_own_look_and_gives_the_outfit_back_after()
    {
        // Costume 3 and not the default, so that leaving angel mode for the plain look would be
        // noticed.
        Data.myCostumeIndex = 3;
        Start();
        Assert.Equal("costume3", Body.Skin);
        // No sword worn: the body's own blade and sleeve show, the layers are hidden.
        Assert.False(Shown("Player/Body/SwordLayer"));
        Assert.False(Shown("Player/Body/SleeveLayer"));
        EventManager.Instance.ChangeAngel(true);
        Assert.Equal("angel", Body.Skin);
        EventManager.Instance.ChangeAngel(false);
        Assert.Equal("costume3", Body.Skin);
    }

    /// <summary>
    /// Sword -1 means none and gives "sword 0"; 14 is the top grade and gives "sword 15". Values
    /// out of range, such as costume 99 and sword 20, fall back to the plain outfit without a
    /// sword.
    /// </summary>
    [Theory]
    [InlineData(0, -1, "costume_0/sword 0")]
    [InlineData(1, 3, "costume_1/sword 4")]
    [InlineData(5, 14, "costume_5/sword 15")]
    [InlineData(99, 20, "costume_0/sword 0")]
    public void Every_screen_dresses_a_fighter_by_one_skin_name(int costume, int sword, string skin)
    {
        Assert.Equal(skin, Costumes.Skin(costume, sword));
        Assert.Equal("ui/Character/" + Costumes.Shown(costume), Costumes.Portrait(costume));
    }
}
