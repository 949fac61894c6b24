/*
 * Drives equipment draws through the scene's draw buttons and, where a test needs many draws or a
 * chosen level, through the manager directly. Tests write diamonds, draw levels or quest marks
 * first, then call Start, which seeds the generator and attaches the recorders for notices and
 * guide steps. They then compare what was stored with what the manager lists as drawn. The later
 * tests cover the rate tables, the card-by-card reveal and the chat notices.
 */
using IdleAngel.Engine;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Equipment;

public sealed class GatchaTests : EquipmentFixture
{
    private GatchaButton Buttons => Object("GatchaPanel").GetComponent<GatchaButton>()!;

    /// <summary>
    /// Adds up copies over grades 0 to 14, so it counts items drawn and not distinct grades.
    /// </summary>
    private static int Total(EquipKind kind) => Enumerable.Range(0, 15).Sum(g => Copies(kind, g));

    [Fact]
    public void With_99_diamonds_a_draw_is_refused_and_nothing_is_spent_or_drawn()
    {
        // One diamond below the price of 100, so the refusal is tested right at its edge.
        Data.dia = 99;
        Start();
        Buttons.GetEquip5();
        Assert.Equal("다이아가 부족합니다", Notice);
        Assert.Equal(99, Data.dia);
        Assert.Equal(0, Total(EquipKind.Sword));
        Assert.Equal(0, Data.swordGatchaCount);
        Assert.Empty(Steps);
        Assert.Equal(1, Audio.Count(SoundNames.Menu));
    }

    [Fact]
    public void With_exactly_100_a_five_item_draw_pays_everything_it_owes()
    {
        Data.dia = 100;
        Start();
        Buttons.GetEquip5();
        Assert.Equal(0, Data.dia);
        Assert.Equal(5, Total(EquipKind.Sword));
        // The draw count rises by one per five items, not per item; the 55-item draw below
        // therefore adds 11.
        Assert.Equal(1, Data.swordGatchaCount);
        Assert.Equal(1, SmartSecurity.GetInt("dailyQuest2"));
        Assert.Equal(1, SmartSecurity.GetInt("repeatQuest9"));
        Assert.Equal(1, SmartSecurity.GetInt("GetEquip"));
        // A sword draw sends guide step 6, once for the whole draw and not once per item.
        Assert.Equal([6], Steps);
        // The stones come with the items, 200 to 299 each.
        Assert.Equal(Manager.getStoneList.Sum(), Data.reinforceStone);
        Assert.All(Manager.getStoneList, s => Assert.InRange(s, 200, 299));
        // Copies alone are not enough: each drawn grade must also carry its owned flag.
        Assert.All(Manager.getEquipList, g => Assert.True(Owned(EquipKind.Sword, g)));
    }

    [Fact]
    public void A_55_item_draw_counts_eleven_toward_the_level_and_the_repeat_quest_and_one_daily()
    {
        Data.dia = 1000;
        Start();
        Buttons.GetRing55();
        Assert.Equal(0, Data.dia);
        Assert.Equal(55, Total(EquipKind.Ring));
        Assert.Equal(11, Data.ringGatchaCount);
        Assert.Equal(11, SmartSecurity.GetInt("repeatQuest9"));
        Assert.Equal(1, SmartSecurity.GetInt("dailyQuest2"));
        // Only sword draws are the guide's weapon-draw step.
        Assert.Empty(Steps);
    }

    [Fact]
    public void A_claimed_daily_quest_stays_claimed()
    {
        Data.dia = 100;
        // Here -1 marks a claimed quest. Counting the draw on top of it would give 0 and reopen
        // the quest for the day.
        SmartSecurity.SetInt("dailyQuest2", -1);
        Start();
        Buttons.GetPendant5();
        Assert.Equal(-1, SmartSecurity.GetInt("dailyQuest2"));
    }

    [Fact]
    public void A_ring_draw_uses_the_rings_draw_level_whatever_the_others()
    {
        // Only the ring's level is raised. Level 5 gives no chance to grades 0 to 2, so 20000 ring
        // draws must show none of them, while the sword draws must still yield grade 0. Reading
        // one shared level for both kinds would break one of the two checks.
        Data.ringGatchaLevel = 5;
        Start();
        Manager.GatchaEquip("ring", 20000);
        Assert.All(Enumerable.Range(0, 3), g => Assert.Equal(0, Copies(EquipKind.Ring, g)));
        Manager.GatchaEquip("sword", 20000);
        Assert.True(Copies(EquipKind.Sword, 0) > 0);
    }

    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_million_seeded_draws_match_the_tables_chances(int level)
    {
        const int draws = 1_000_000;
        Data.earringGatchaLevel = level;
        // A seed per level keeps each run repeatable while the levels get different sequences.
        Start(seed: 1000 + level);
        Manager.GatchaEquip("earring", draws);
        for (var g = 0; g < 15; g++)
        {
            // Chances are in hundredths of a percent. Level 1, grade 0 has 3000, so p is 0.3, the
            // mean is 300000 and the bound below comes to about 2291 copies.
            var p = Manager.Chance(level, g) / 10000.0;
            var seen = Copies(EquipKind.Earring, g);
            // A grade without a chance must not appear even once, so it is checked exactly and not
            // by a range.
            if (p == 0)
            {
                Assert.Equal(0, seen);
                continue;
            }
            // Five standard deviations of the binomial count: a sound generator fails this about once in millions.
            var mean = draws * p;
            var bound = 5 * Math.Sqrt(draws * p * (1 - p));
            Assert.InRange(seen, mean - bound, mean + bound);
        }
    }

    /// <summary>
    /// The expected numbers are hundredths of a percent: 3000 is 30% and 3 is 0.03%. Grade 12 lies
    /// past the last of the twelve table entries and must give 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(1, 11, 3)]
    [InlineData(1, 0, 3000)]
    [InlineData(4, 0, 0)]
    [InlineData(5, 3, 3000)]
    [InlineData(5, 11, 15)]
    [InlineData(2, 9, 154)]
    [InlineData(3, 12, 0)]
    public void Chances_are_the_steps_of_the_cumulative_tables(int level, int grade, int hundredthsOfPercent)
    {
        Start();
        Assert.Equal(hundredthsOfPercent, Manager.Chance(level, grade));
    }

    [Fact]
    public void Every_table_rises_to_exactly_ten_thousand()
    {
        Start();
        foreach (var level in Enumerable.Range(1, 5))
        {
            var table = Manager.RateTable(level);
            Assert.Equal(12, table.Length);
            Assert.Equal(10000, table[^1]);
            // Entries are running totals, so a grade's chance is its entry less the one before.
            // Equal neighbours are allowed and mean a grade that cannot be drawn.
            Assert.All(Enumerable.Range(1, 11), k => Assert.True(table[k] >= table[k - 1]));
        }
        // Levels 0 and 9 lie outside the five tables, and both must get the level 5 table itself.
        Assert.Same(Manager.rate5, Manager.RateTable(0));
        Assert.Same(Manager.rate5, Manager.RateTable(9));
    }

    [Fact]
    public void The_five_item_screen_reveals_card_by_card_and_pays_nothing_twice()
    {
        Data.dia = 100;
        Start();
        Buttons.GetEquip5();
        // Read before any card is revealed: the stones are already paid here, and the check after
        // the reveal shows that presenting them adds nothing.
        var stones = Data.reinforceStone;
        Assert.True(Shown("GetEquipPanel"));
        Assert.False(Shown("CloseButton1"));
        Assert.True(Manager.IsPresenting);

        // A draw beneath the open screen does nothing.
        Data.dia = 100;
        Buttons.GetEquip5();
        Assert.Equal(100, Data.dia);

        Run(8f);
        Assert.True(Shown("CloseButton1"));
        var cards = Manager.GetEquip1;
        // The first five cards follow the order of the draw list; index 5 is the stone card, which
        // shows the total.
        Assert.Equal(Manager.getEquipList, cards.Take(5).Select(c => c.Grade));
        Assert.Equal(stones.ToString(System.Globalization.CultureInfo.InvariantCulture), cards[5].ReinforceStoneText!.Text);
        Assert.Equal(stones, Data.reinforceStone);

        Tap("CloseButton1");
        Assert.False(Shown("GetEquipPanel"));
        Assert.All(cards, c => Assert.False(c.Owner.ActiveSelf));
        // Closing puts each card back to grade -1, the value it has while nothing is revealed on
        // it.
        Assert.All(cards, c => Assert.Equal(-1, c.Grade));
        Assert.Equal("", cards[5].ReinforceStoneText!.Text);
    }

    [Fact]
    public void The_55_item_screen_shows_55_cards_and_the_stone_card()
    {
        Data.dia = 1000;
        Start();
        Buttons.GetEarring55();
        Run(12f);
        Assert.True(Shown("CloseButton2"));
        // 55 item cards and the one stone card make 56.
        Assert.Equal(56, Manager.GetEquip2.Count(c => c.Owner.ActiveSelf));
        Assert.Equal(Manager.getEquipList, Manager.GetEquip2.Take(55).Select(c => c.Grade));
        Manager.CloseGatchaPanel2();
        Assert.False(Shown("GetEquipPanel2"));
    }

    [Theory]
    [InlineData(11, "#FF007C", "#FF007C")]
    [InlineData(6, "#FFCB00", "#FFAD00")]
    [InlineData(8, "#FFCB00", "#FFAD00")]
    public void Rare_cards_wait_with_their_colour_then_burst(int grade, string ready, string reveal)
    {
        Start();
        Manager.GetEquipPanel!.SetActive(true);
        var card = Manager.GetEquip1[0];
        card.Owner.SetActive(true);
        card.SetItemInfo("ring", grade);
        Assert.True(card.isEpicReady!.ActiveSelf);
        // The grade stays -1 during the wait, so code that reads the card cannot learn the result
        // before the burst.
        Assert.Equal(-1, card.Grade);
        Assert.Equal(Rgba.Parse(ready), card.ReadyParticles[0].Tint);
        Assert.Equal(Rgba.Parse(ready).WithAlpha(0.35f), card.ReadyParticles[1].Tint);
        // Just over a second carries the card past its wait and into the burst.
        Run(1.1f);
        Assert.False(card.isEpicReady.ActiveSelf);
        Assert.True(card.isEpicEffect!.ActiveSelf);
        Assert.Equal(Rgba.Parse(reveal).WithAlpha(0.5f), card.EffectParticle!.Tint);
        Assert.Equal(grade, card.Grade);
        Assert.Equal("ui/Equip/Ring/" + grade, card.EquipImage2!.Sprite);
        // A burst card shows its item on the second image and hides the first; common cards use
        // the first.
        Assert.False(card.EquipImage1!.Owner.ActiveSelf);
    }

    /// <summary>
    /// These grades skip the wait: the checks follow SetItemInfo with no frame run in between. The
    /// rows take one grade for each of the three frame lines.
    /// </summary>
    [Theory]
    [InlineData(0, "ui/Line1", "#000000")]
    [InlineData(2, "ui/Line2", "#ffffff")]
    [InlineData(5, "ui/Line3", "#ffffff")]
    public void Common_cards_show_at_once_with_their_frame_line(int grade, string line, string color)
    {
        Start();
        Manager.GetEquipPanel!.SetActive(true);
        var card = Manager.GetEquip1[0];
        card.Owner.SetActive(true);
        card.SetItemInfo("sword", grade);
        Assert.Equal(grade, card.Grade);
        Assert.False(card.isEpicReady!.ActiveSelf);
        Assert.False(card.isEpicEffect!.ActiveSelf);
        Assert.Equal(line, card.LineImage!.Sprite);
        Assert.Equal(color, card.LineImage.Color.ToString());
        Assert.Equal("ui/Equip/Sword/" + grade, card.EquipImage1!.Sprite);
    }

    [Fact]
    public void A_drawn_LLL_is_told_to_the_chat_once_stored()
    {
        Data.dia = 100;
        Start();
        // Every position of the pool gives grade 11.
        Manager.rate1 = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 10000];
        // Replaced after Start, because the table belongs to the scene's manager. Zeros up to
        // index 10 leave the whole range to index 11.
        Buttons.GetPendant5();
        Assert.Equal(5, Copies(EquipKind.Pendant, 11));
        // Each item drawn gets its own notice, even when all five are the same grade.
        Assert.Equal(Enumerable.Repeat("님이 LLL급 펜던트를 뽑으셨습니다.", 5), Posts);
    }
}
