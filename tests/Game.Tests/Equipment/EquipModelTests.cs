/*
 * Checks the equipment rules behind the screens: how owned and worn items raise the damage
 * multiplier, how copies compose into the next grade, and how stored values are limited when read.
 * Tests seed counts, levels and worn grades before calling Start, after which the totals are
 * already computed. Actions then go through Manager, and results are read back from Data, the
 * stored copies, the notice text, the chat posts and the sounds played. An owned item adds its
 * damage percent once, and wearing it adds the same amount again.
 */
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Equipment;

public sealed class EquipModelTests : EquipmentFixture
{
    private static EquipKind Sword => EquipKind.Sword;

    /// <summary>
    /// With no bonus the multiplier has to be 1, not 0, because it scales the base damage of 15.
    /// </summary>
    [Fact]
    public void Nothing_owned_leaves_the_multiplier_at_exactly_one_and_the_specials_at_zero()
    {
        Start();
        Manager.SetEquipAvility();
        Assert.Equal(1f, Data.equipDamage);
        Assert.Equal(0f, Data.equipAttackSpeed);
        Assert.Equal(0f, Data.equipMoveSpeed);
        Assert.Equal(0f, Data.equipSkillPercent_1);
        Assert.Equal(0f, Data.equipSkillPercent_2);
        Assert.Equal(15f, Data.totalDamage);
    }

    /// <summary>
    /// Grade 0 gives 0.1 and each level adds 3% of that, so level 10 gives 0.1 × 1.3 = 0.13. Owned
    /// and worn together make 0.26 on top of 1.
    /// </summary>
    [Fact]
    public void A_worn_item_counts_twice_owning_sword_zero_at_level_ten_gives_one_point_two_six()
    {
        Give(Sword, 0, copies: 1, level: 10);
        Data.mySwordIndex = 0;
        Start();
        Assert.Equal(1.26f, Data.equipDamage, 5);
        Assert.Equal(15f, Data.equipAttackSpeed);
        Assert.Equal(15f * 1.26f, Data.totalDamage, 4);
    }

    [Theory]
    [InlineData(1, 14, 3.0f)]
    [InlineData(2, 5, 60f)]
    [InlineData(3, 13, 300f)]
    public void Each_worn_kind_adds_its_special_total(int kindIndex, int grade, float expected)
    {
        var kind = EquipKind.All[kindIndex];
        Give(kind, grade, copies: 1);
        kind.SetWorn(Data, grade);
        Start();
        // Swords are left out because their special, attack speed, is covered by the test above;
        // the index follows the order of EquipKind.All.
        float actual = kindIndex switch
        {
            1 => Data.equipMoveSpeed,
            2 => Data.equipSkillPercent_1,
            _ => Data.equipSkillPercent_2,
        };
        Assert.Equal(expected, actual);
        if (kindIndex == 1)
            Assert.Equal(4.5f, Data.totalMoveSpeed, 5);
        // Possession and equip effect of the same item, at level 0.
        Assert.Equal(1f + 2 * Manager.damagePercents[grade], Data.equipDamage, 4);
    }

    /// <summary>
    /// Five of the seven copies are used up, which leaves two. Nothing is worn, so grades 13 and 14
    /// each add their percent once.
    /// </summary>
    [Fact]
    public void Composing_grade_13_with_seven_copies_makes_one_UUU_and_tells_the_chat()
    {
        Give(Sword, 13, copies: 7);
        Start();
        Manager.EquipCompose("sword", 13);
        Assert.Equal(2, Copies(Sword, 13));
        Assert.Equal(1, Copies(Sword, 14));
        Assert.True(Owned(Sword, 14));
        Assert.Equal(["님이 합성으로 UUU급 무기를 획득하셨습니다."], Posts);
        Assert.Equal("합성 완료", Notice);
        Assert.Equal(1f + Manager.damagePercents[13] + Manager.damagePercents[14], Data.equipDamage, 4);
    }

    /// <summary>
    /// Nine copies would be enough by count, so the first row is refused only for being the top
    /// grade; the second is one copy short. The menu sound plays even on a refusal.
    /// </summary>
    [Theory]
    [InlineData(14, 9, "마지막 장비는 합성할 수 없습니다")]
    [InlineData(3, 4, "장비 5개 이상 보유 시 합성할 수 있습니다")]
    public void Composition_refused_leaves_the_counts(int grade, int copies, string notice)
    {
        Give(EquipKind.Ring, grade, copies);
        Start();
        Manager.EquipCompose("ring", grade);
        Assert.Equal(notice, Notice);
        Assert.Equal(copies, Copies(EquipKind.Ring, grade));
        if (grade < 14)
            Assert.False(Owned(EquipKind.Ring, grade + 1));
        Assert.Equal(1, Audio.Count(SoundNames.Menu));
    }

    /// <summary>
    /// The 25 copies become 5 of grade 1, and those 5 become 1 of grade 2 in the same run. The work
    /// outlasts the ComposeAll call, so results are read only after FinishComposing. Grades left
    /// with zero copies stay owned and keep adding their percent.
    /// </summary>
    [Fact]
    public void Compose_all_cascades_behind_the_loading_panel_25_of_grade_0_become_1_of_grade_2()
    {
        Give(EquipKind.Pendant, 0, copies: 25);
        Start();
        Manager.composeKey = "pendant";
        Manager.ComposeAll();
        Assert.True(Manager.LoadingPanel!.ActiveSelf);
        FinishComposing();
        Assert.False(Manager.LoadingPanel.ActiveSelf);
        Assert.Equal((0, 0, 1), (Copies(EquipKind.Pendant, 0), Copies(EquipKind.Pendant, 1), Copies(EquipKind.Pendant, 2)));
        Assert.True(Owned(EquipKind.Pendant, 1));
        Assert.Equal("합성 완료", Notice);
        Assert.Equal(1f + Manager.damagePercents[0] + Manager.damagePercents[1] + Manager.damagePercents[2], Data.equipDamage, 4);
    }

    /// <summary>
    /// No composeKey is set here, so the run relies on the default choosing swords. The top grade
    /// has nothing to turn into, so only grades 0 to 13 must end below five copies.
    /// </summary>
    [Fact]
    public void Compose_all_over_a_thousand_of_everything_conserves_value_and_leaves_under_five_below_the_top()
    {
        foreach (var g in Enumerable.Range(0, 15))
            Give(Sword, g, copies: 1000);
        Start();
        // Five of a grade are worth one of the next: the total in grade-0 copies never changes.
        static double Worth() => Enumerable.Range(0, 15).Sum(g => Copies(Sword, g) * Math.Pow(5, g));
        var before = Worth();
        Manager.ComposeAll();
        FinishComposing();
        // Exact equality on doubles holds because the sum is a whole number of about 7.6 × 10^12,
        // well within what a double represents exactly.
        Assert.Equal(before, Worth());
        Assert.All(Enumerable.Range(0, 14), g => Assert.InRange(Copies(Sword, g), 0, 4));
        // Each rare grade is announced once per run, not once per copy.
        Assert.Equal(["님이 합성으로 U급 무기를 획득하셨습니다.", "님이 합성으로 UU급 무기를 획득하셨습니다.", "님이 합성으로 UUU급 무기를 획득하셨습니다."], Posts);
    }

    /// <summary>
    /// Ownership is a mark kept apart from the count, so zero copies do not block wearing. Grade 4
    /// then counts twice, owned and worn, while the new grade 5 counts once.
    /// </summary>
    [Fact]
    public void An_item_composed_away_keeps_its_bonus_and_can_still_be_worn()
    {
        Give(EquipKind.Earring, 4, copies: 5);
        Start();
        Manager.EquipCompose("earring", 4);
        Assert.Equal(0, Copies(EquipKind.Earring, 4));
        Manager.EquipItem("earring", 4);
        Assert.Equal(4, Data.myEarringIndex);
        Assert.Equal(1f + 2 * Manager.damagePercents[4] + Manager.damagePercents[5], Data.equipDamage, 4);
        Assert.Equal(50f, Data.equipSkillPercent_2);
    }

    /// <summary>
    /// Skin number 0 means no sword, so grade 3 has to show as sword 4; without the shift, grade 0
    /// would look like bare hands.
    /// </summary>
    [Fact]
    public void Wearing_a_sword_changes_the_skin_at_once_by_grade_plus_one()
    {
        Give(Sword, 3, copies: 1);
        Start();
        var skin = Manager.PlayerSkeleton!;
        Assert.Equal("costume_0/sword 0", skin.Skin);
        Assert.False(skin.SwordLayer!.ActiveSelf);
        Manager.EquipItem("sword", 3);
        Assert.Equal("costume_0/sword 4", skin.Skin);
        Assert.True(skin.SwordLayer.ActiveSelf);
        Assert.Equal("sword4", skin.SwordLayer.GetComponent<Engine.Animation.Animator>()!.Skin);
        Assert.Equal(1, Audio.Count(SoundNames.Menu));
    }

    /// <summary>
    /// Sword numbers end at 15, which is grade 14 plus one. A 16 reads as 0 and hides the layer,
    /// and a name that cannot be parsed falls back to costume 0 with no sword.
    /// </summary>
    [Theory]
    [InlineData("costume_2/sword 15", 2, 15, true)]
    [InlineData("costume_1/sword 0", 1, 0, false)]
    [InlineData("costume_0/sword 16", 0, 0, false)]
    [InlineData("nonsense", 0, 0, false)]
    public void The_skin_name_picks_the_costume_and_the_sword_layer(string name, int costume, int sword, bool shown)
    {
        Start();
        var skin = Manager.PlayerSkeleton!;
        skin.Skin = name;
        Assert.Equal((costume, sword, shown), (skin.Costume, skin.Sword, skin.SwordLayer!.ActiveSelf));
    }

    /// <summary>
    /// The sword is a separate animator that follows the body's, so its state and frame must still
    /// match after time has passed.
    /// </summary>
    [Fact]
    public void The_sword_layer_shows_the_frame_the_body_plays()
    {
        Give(Sword, 5, copies: 1);
        Data.mySwordIndex = 5;
        Start();
        var layer = Manager.PlayerSkeleton!.SwordLayer!.GetComponent<Engine.Animation.Animator>()!;
        var body = layer.Follow!;
        Run(0.7f);
        Assert.Equal(body.CurrentState, layer.CurrentState);
        Assert.Equal(body.CurrentFrame, layer.CurrentFrame);
    }

    /// <summary>
    /// A worn index of -1 means nothing is worn. The refusal is silent, without the menu sound that
    /// a successful change plays.
    /// </summary>
    [Fact]
    public void Wearing_an_item_not_owned_is_ignored()
    {
        Start();
        Manager.EquipItem("ring", 2);
        Assert.Equal(-1, Data.myRingIndex);
        Assert.Equal(0, Audio.Count(SoundNames.Menu));
    }

    [Fact]
    public void A_gift_grants_one_copy_marks_it_owned_and_refreshes_the_screens()
    {
        Start();
        var refreshes = 0;
        // Subscribed after Start, so the count covers the four grants alone, one refresh for each.
        EventManager.UpdateEquipUIEvent += () => refreshes++;
        foreach (var kind in EquipKind.All)
            Manager.GetEquip(kind.Key, 7);
        Assert.All(EquipKind.All, k => Assert.Equal((1, true), (Copies(k, 7), Owned(k, 7))));
        Assert.Equal(4, refreshes);
        Assert.Equal(1f + 4 * Manager.damagePercents[7], Data.equipDamage, 4);
    }

    /// <summary>
    /// These values are written through SmartSecurity and so are accepted as genuine; it is the
    /// reading side that limits levels to 0 to 400 and lifts negative counts to 0.
    /// </summary>
    [Theory]
    [InlineData("sword_up3", 9999, 400)]
    [InlineData("sword_up3", -50, 0)]
    [InlineData("sword3", -7, 0)]
    public void Out_of_range_levels_and_counts_read_within_their_range(string key, int stored, int read)
    {
        SmartSecurity.SetInt(key, stored);
        Start();
        var value = key.StartsWith("sword_up", StringComparison.Ordinal) ? EquipItems.Level(Sword, 3) : EquipItems.Copies(Sword, 3);
        Assert.Equal(read, value);
    }

    /// <summary>
    /// Both indexes lie outside 0 to 14, so neither gives a worn bonus or a skin; only owning the
    /// grade 2 sword still counts.
    /// </summary>
    [Fact]
    public void A_worn_grade_that_is_no_item_counts_as_nothing_worn()
    {
        Give(Sword, 2, copies: 1);
        Data.mySwordIndex = 99;
        Data.myRingIndex = -40;
        Start();
        Assert.Equal(1f + Manager.damagePercents[2], Data.equipDamage, 5);
        Assert.Equal(0f, Data.equipAttackSpeed);
        Assert.Equal("costume_0/sword 0", Manager.PlayerSkeleton!.Skin);
    }

    [Fact]
    public void Tampered_counts_and_levels_read_as_their_defaults()
    {
        Give(Sword, 6, copies: 12, level: 30);
        // Writing to Store directly goes around SmartSecurity, so both keys read as 0, neither the
        // old nor the new number. The ownership mark is untouched, which leaves the level 0 bonus.
        Store.SetInt(Sword.CountKey(6), 500);
        Store.SetInt(Sword.UpKey(6), 400);
        Start();
        Assert.Equal(0, EquipItems.Copies(Sword, 6));
        Assert.Equal(0, EquipItems.Level(Sword, 6));
        Assert.Equal(1f + Manager.damagePercents[6], Data.equipDamage, 5);
    }

    /// <summary>
    /// The grade 4 count is already full, so the added copy is dropped while its five ingredients
    /// are still spent. One EquipCompose call uses a single set of five: 50 becomes 45.
    /// </summary>
    [Fact]
    public void Copies_stop_at_the_integer_range_instead_of_turning_negative()
    {
        Give(Sword, 4, copies: int.MaxValue);
        Give(Sword, 3, copies: 50);
        Start();
        Manager.EquipCompose("sword", 3);
        Assert.Equal(int.MaxValue, Copies(Sword, 4));
        Assert.Equal(45, Copies(Sword, 3));
    }
}
