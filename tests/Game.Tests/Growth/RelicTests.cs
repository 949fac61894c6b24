/*
 * Checks the relics from draw to effect: diamond and ticket draws, the texts of each cell,
 * reinforcement attempts, the exchange of spare copies for tickets, and the attack and dungeon
 * values that read the levels. Tests usually store copies, levels and money, call Open to start
 * the quiet scene on the relic tab, and then tap or call the components. Tests that depend on
 * chance seed the shared generator after Open. Two tests cut an action short at each of its writes
 * to check the order in which it saves.
 */
using IdleAngel.Engine;
using IdleAngel.Game.Growth;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Equipment;

namespace IdleAngel.Game.Tests.Growth;

public sealed class RelicTests : GrowthFixture
{
    private readonly List<int> _steps = new();

    private GetRelic Draws => Object("RelicPanel").GetComponent<GetRelic>()!;

    private RelicInfo Cell(int r) => Object("Relic" + r).GetComponent<RelicInfo>()!;

    private void Open()
    {
        StartQuiet();
        // Attached after the scene has started, so steps sent during the start are not collected.
        EventManager.TutoQuestEvent += _steps.Add;
        Tap("Button_Relic");
        // Past the menu sound's throttle, so each test hears only its own sounds.
        Step(8);
        Audio.Effects.Clear();
    }

    /// <summary>
    /// Stores the state directly, without a draw or an attempt. Copies come before the level, the
    /// reverse of the order in the theory rows; both are ints, so the compiler will not catch a
    /// swap.
    /// </summary>
    private static void Hold(int r, int copies, int level)
    {
        SmartSecurity.SetInt(RelicTable.CopyKey(r), copies);
        SmartSecurity.SetInt(RelicTable.LevelKey(r), level);
    }

    private static int TotalCopies() => Enumerable.Range(0, RelicTable.Count).Sum(RelicTable.Copies);

    /// <summary>
    /// The rows sit on either side of the price: 200 is spent down to 0, and 199 is left untouched.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(199, false)]
    public void A_diamond_draw_costs_200_and_is_refused_below(int dia, bool drawn)
    {
        Data.dia = dia;
        Open();
        Tap("GetRelicWithDia");
        Assert.Equal(drawn ? 0 : 199, Data.dia);
        Assert.Equal(drawn ? 1 : 0, TotalCopies());
        Assert.Equal(drawn ? 1 : 0, QuestCounterRepeat10);
        Assert.Equal(drawn, Shown("GetRelicPanel"));
        if (drawn)
        {
            Assert.Equal(1, UpgradeSounds);
        }
        else
        {
            Assert.Equal("다이아가 부족합니다", Notice);
            Assert.Equal(1, MenuSounds);
        }
        // Diamond draws count for the repeat quest but send no guide step; for ticket draws it is
        // the other way round.
        Assert.Empty(_steps);
    }

    private static int QuestCounterRepeat10 => QuestCounter.Repeat(10);

    [Fact]
    public void A_ticket_draw_marks_the_first_draw_for_the_guide_and_not_the_diamond_quest()
    {
        Data.relicCoupon = 2;
        Open();
        Tap("GetRelicWithCoupon");
        // The result popup is closed before the next draw is tapped.
        Tap("GetRelicCloseButton");
        Tap("GetRelicWithCoupon");
        Assert.Equal(0, Data.relicCoupon);
        Assert.Equal(2, TotalCopies());
        // A mark and not a count: it is still 1 after two draws, although the guide step is sent
        // for each.
        Assert.Equal(1, SmartSecurity.GetInt(GetRelic.FirstGetRelicKey));
        Assert.Equal([9, 9], _steps);
        Assert.Equal(0, QuestCounterRepeat10);

        Tap("GetRelicCloseButton");
        // Both tickets are gone, so this third attempt must be refused and the total stay at two.
        Tap("GetRelicWithCoupon");
        Assert.Equal("유물 뽑기권이 부족합니다", Notice);
        Assert.Equal(2, TotalCopies());
    }

    [Fact]
    public void The_popup_reveals_the_relic_drawn()
    {
        Data.relicCoupon = 1;
        Open();
        Tap("GetRelicWithCoupon");
        // No seed is set, so any relic may come up. The test asks which one was drawn and holds
        // the stored copy and the popup to it.
        var r = Draws.LastDrawn;
        Assert.Equal(1, RelicTable.Copies(r));
        Assert.Equal(RelicTable.Names[r] + " 획득!!", Draws.TitleText!.Text);
        Assert.Equal(Draws.OneLevelText(r), Draws.InfoText!.Text);
        Assert.Equal("ui/Relic/" + r, Draws.RelicImage!.Sprite);
    }

    [Theory]
    [InlineData(0, "총 공격력 증가 + 10%")]
    [InlineData(3, "크리티컬 확률 증가 + 1.5%")]
    [InlineData(5, "스킬 쿨타임 감소 + 1s")]
    [InlineData(6, "던전 지속시간 증가 + 1s")]
    [InlineData(7, "필드 몬스터 처치 시 강화석 드롭 확률 + 0.5%")]
    [InlineData(8, "강화석 드롭 시 획득량 증가 + 1개")]
    public void The_draw_result_names_what_one_level_adds(int r, string text)
    {
        // The text depends only on the relic, so no levels are stored and the relic tab is not
        // opened.
        StartQuiet();
        Assert.Equal(text, Draws.OneLevelText(r));
    }

    [Fact]
    public void Every_relic_is_drawn_as_often_whatever_the_levels()
    {
        const int draws = 9000;
        // Two relics get high levels and no copies, so a draw that weighed relics by level would
        // show up in the counts.
        Hold(0, 0, 30);
        Hold(4, 0, 12);
        Data.relicCoupon = draws;
        Open();
        // Seeded after Open, so that random numbers used while the scene starts do not shift the
        // sequence.
        Rng.Seed(11);
        for (var i = 0; i < draws; i++)
            Draws.GetRelicWithCoupon();
        // 1000 expected each; five standard deviations (about 30 each) either way.
        for (var r = 0; r < RelicTable.Count; r++)
            Assert.InRange(RelicTable.Copies(r), 850, 1150);
        // Every ticket must have given exactly one copy.
        Assert.Equal(draws, TotalCopies());
    }

    // (relic, level, copies, the cell's lines)
    [Theory]
    [InlineData(0, 3, 2, "공격력 강화 스크롤 [ 3 / 30 ]", "총 공격력 증가 + 30%", "( 총 공격력 증가 10% X 강화 레벨 )", "강화 확률 : 97%", "강화(2/1)")]
    [InlineData(3, 3, 1, "로빌루스의 저울 [ 3 / 30 ]", "크리티컬 확률 증가 + 4.5%", "( 크리티컬 확률 증가 1.5% X 강화 레벨 )", "강화 확률 : 97%", "강화(1/1)")]
    [InlineData(5, 29, 0, "스킬 마스터리 북 [ 29 / 30 ]", "스킬 쿨타임 감소 + 29s", "( 스킬 쿨타임 감소 1s X 강화 레벨 )", "강화 확률 : 71%", "강화(<color=#ff0000>0</color>/1)")]
    [InlineData(7, 30, 4, "호루스의 반지 [ 30 / 30 ]", "필드 몬스터 처치 시 강화석 드롭 확률 + 15%", "( 필드 몬스터 처치 시 강화석 드롭 확률 0.5% X 강화 레벨 )", "MAX LEVEL", "강화(4/1)")]
    [InlineData(8, 0, 0, "심연의 눈 [ 0 / 30 ]", "강화석 드롭 시 획득량 : 1개", "( 1 + 강화석 드롭 시 획득량 1개 X 강화 레벨 )", "강화 확률 : 100%", "강화(<color=#ff0000>0</color>/1)")]
    [InlineData(8, 30, 1, "심연의 눈 [ 30 / 30 ]", "강화석 드롭 시 획득량 : 31개", "( 1 + 강화석 드롭 시 획득량 1개 X 강화 레벨 )", "MAX LEVEL", "강화(1/1)")]
    public void A_relics_cell_shows_its_level_effect_chance_and_copies(int r, int level, int copies, string name, string effect, string formula, string chance, string count)
    {
        // Relic 3 at level 3 shows 1.5 × 3 = 4.5% and a chance of 100 - 3 = 97%. Relic 8 starts
        // from one stone, so level 0 shows 1 and level 30 shows 31. At level 30 the chance gives
        // way to MAX LEVEL, and a count of 0 copies is shown in red.
        Hold(r, copies, level);
        Open();
        var cell = Cell(r);
        Assert.Equal("ui/Relic/" + r, cell.RelicImage!.Sprite);
        Assert.Equal(name, cell.InfoText1!.Text);
        Assert.Equal(effect, cell.InfoText2!.Text);
        Assert.Equal(formula, cell.InfoText3!.Text);
        Assert.Equal(chance, cell.RateText!.Text);
        Assert.Equal(count, cell.ItemCountText!.Text);
    }

    [Fact]
    public void The_first_attempt_always_succeeds_and_the_cell_follows()
    {
        // At level 0 the chance is 100%, so the test needs no seed.
        Hold(2, 1, 0);
        Open();
        Tap("Relic2_ReinforceButton");
        Assert.Equal((1, 0), (RelicTable.Level(2), RelicTable.Copies(2)));
        Assert.Equal("강화 성공", Notice);
        Assert.Equal(1, UpgradeSounds);
        Assert.Equal("심연의 랜턴 [ 1 / 30 ]", Cell(2).InfoText1!.Text);
        Assert.Equal("강화(<color=#ff0000>0</color>/1)", Cell(2).ItemCountText!.Text);

        // The only copy is spent, so the second attempt is refused before anything changes.
        Tap("Relic2_ReinforceButton");
        Assert.Equal("유물이 부족합니다", Notice);
        Assert.Equal((1, 0), (RelicTable.Level(2), RelicTable.Copies(2)));
    }

    [Fact]
    public void An_attack_on_the_top_level_is_refused_without_spending_a_copy()
    {
        // Three copies are at hand, so only the top level can be the reason for the refusal.
        Hold(4, 3, 30);
        Open();
        Tap("Relic4_ReinforceButton");
        Assert.Equal("최고 레벨입니다", Notice);
        Assert.Equal((30, 3), (RelicTable.Level(4), RelicTable.Copies(4)));
        Assert.Equal(1, MenuSounds);
    }

    [Fact]
    public void A_seeded_hundred_thousand_attempts_succeed_at_one_hundred_less_the_level_percent_and_each_spends_one_copy()
    {
        const int attempts = 100_000;
        Open();
        var cell = Cell(6);
        var tried = new int[RelicTable.MaxLevel];
        var won = new int[RelicTable.MaxLevel];
        Rng.Seed(2024);
        Hold(6, attempts, 0);
        for (var i = 0; i < attempts; i++)
        {
            // Cycles through levels 0 to 29, which gives each level 3333 or 3334 attempts.
            var level = i % RelicTable.MaxLevel;
            // Set back before each attempt, as successes would otherwise carry the relic to the
            // top level, where attempts are refused.
            SmartSecurity.SetInt(RelicTable.LevelKey(6), level);
            cell.ReinforceButton();
            var after = RelicTable.Level(6);
            Assert.True(after == level || after == level + 1);
            tried[level]++;
            if (after == level + 1)
                won[level]++;
        }
        // Success or failure, each attempt has taken one copy, so the stock ends at exactly 0.
        Assert.Equal(0, RelicTable.Copies(6));
        // Each attempt plays one of the two sounds, so together they add up to the attempts.
        Assert.Equal(attempts, Audio.Count(SoundNames.Upgrade) + Audio.Count(SoundNames.Fail));
        Assert.Equal(won.Sum(), Audio.Count(SoundNames.Upgrade));
        double expected = 0, variance = 0;
        for (var level = 0; level < RelicTable.MaxLevel; level++)
        {
            // At level 29 the chance is 0.71: 3333 attempts give a mean of about 2366 and a
            // deviation of about 26, so the count may be some 131 off either way. The extra half
            // leaves room for rounding where the deviation is 0.
            var p = (100 - level) / 100.0;
            var sd = Math.Sqrt(tried[level] * p * (1 - p));
            // Each level's count within five standard deviations (level 0 always succeeds).
            Assert.InRange(won[level], tried[level] * p - 5 * sd - 0.5, tried[level] * p + 5 * sd + 0.5);
            expected += tried[level] * p;
            // The attempts are independent, so their variances add up and give the spread of the
            // overall total checked at the end.
            variance += tried[level] * p * (1 - p);
        }
        Assert.Equal(tried[0], won[0]);
        Assert.InRange(won.Sum(), expected - 4 * Math.Sqrt(variance), expected + 4 * Math.Sqrt(variance));
    }

    [Fact]
    public void A_failed_attempt_costs_the_copy_and_changes_nothing_else()
    {
        Hold(1, 5, 29);
        Data.dia = 77;
        Data.relicCoupon = 3;
        Open();
        var cell = Cell(1);
        // Seeds until an attempt fails (29% a time).
        for (var seed = 0; seed < 50; seed++)
        {
            // Restored for each seed, since an earlier success has spent a copy and raised the
            // relic to 30.
            Hold(1, 5, 29);
            Rng.Seed(seed);
            cell.ReinforceButton();
            // Any level other than 29 means that this seed succeeded, so the next one is tried.
            if (RelicTable.Level(1) != 29)
                continue;
            Assert.Equal(4, RelicTable.Copies(1));
            Assert.Equal((77, 3), (Data.dia, Data.relicCoupon));
            Assert.Equal("강화 실패", Notice);
            // The rounds that succeeded play the upgrade sound, so only this failure is counted.
            Assert.Equal(1, Audio.Count(SoundNames.Fail));
            Assert.Equal("강화(4/1)", cell.ItemCountText!.Text);
            return;
        }
        // At 71% success, fifty successes in a row have a chance of about 4 in 100 million, so
        // ending here points to attempts that cannot fail.
        Assert.Fail("no seed gave a failure");
    }

    [Fact]
    public void Copies_of_a_top_level_relic_exchange_one_for_one_ticket()
    {
        Hold(7, 2, 30);
        // One level below the top, with copies to spare, so the later refusal can only come from
        // the level.
        Hold(3, 4, 29);
        Open();
        Tap("Relic7_RefundButton");
        Tap("Relic7_RefundButton");
        Assert.Equal((0, 2), (RelicTable.Copies(7), Data.relicCoupon));
        Assert.Equal("유물 뽑기권 1개 획득", Notice);
        // With the copies used up, the top level alone does not earn a ticket.
        Tap("Relic7_RefundButton");
        Assert.Equal("유물이 부족합니다", Notice);
        Tap("Relic3_RefundButton");
        Assert.Equal("30강화 유물만 환급할 수 있습니다", Notice);
        Assert.Equal((4, 2), (RelicTable.Copies(3), Data.relicCoupon));
    }

    [Fact]
    public void Raising_the_attack_relic_raises_the_attack_at_once()
    {
        Hold(0, 1, 0);
        Open();
        var before = Data.totalDamage;
        Tap("Relic0_ReinforceButton");
        // One level of relic 0 adds 10%, and the total is read straight after the tap, with no
        // restart or extra run.
        Assert.Equal(before * 1.1f, Data.totalDamage, 3);
    }

    [Fact]
    public void The_relic_dot_is_lit_while_a_ticket_waits_and_goes_out_with_the_last_one_drawn()
    {
        Data.relicCoupon = 1;
        Open();
        // The dot gets more than a second to follow the ticket count, here and again after the
        // draw.
        Run(1.1f);
        Assert.True(Shown("NotiDot7"));
        Tap("GetRelicWithCoupon");
        Run(1.1f);
        Assert.False(Shown("NotiDot7"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void A_dungeon_relic_raised_on_its_cell_is_what_the_dungeons_read(int r)
    {
        Hold(r, 1, 0);
        Open();
        Tap("Relic" + r + "_ReinforceButton");
        // One level is worth 1 in either unit: a percent of double kills for relic 2, a second of
        // dungeon time for relic 6.
        Assert.Equal(1, r == 2 ? RelicLevels.DungeonDoubleKillPercent : RelicLevels.DungeonExtraSeconds);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_draw_never_keeps_the_price_without_the_copy(bool commitEveryWrite)
    {
        Open();
        KilledStoreTests.KillAtEveryWrite(commitEveryWrite,
            () => Data.dia = 250,
            () =>
            {
                // Seeded inside the action, so that each round repeats the same draw and differs
                // only in the write at which the store dies.
                Rng.Seed(5);
                Draws.GetRelicWithDia();
            },
            () =>
            {
                var state = (Data.dia, TotalCopies(), QuestCounter.Repeat(10));
                // When each write is kept at once, missing diamonds require the copy to be there
                // already, so the copy has to be saved before the price. When a whole tick is kept
                // together, only the untouched state or the finished one, 50 diamonds with one
                // copy and one quest count, may be found.
                if (commitEveryWrite)
                    Assert.True(state.dia == 250 || state.Item2 == 1, state.ToString());
                else
                    Assert.True(state == (250, 0, 0) || state == (50, 1, 1), state.ToString());
            });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_successful_attempt_never_keeps_the_copy_spent_without_the_level(bool commitEveryWrite)
    {
        Open();
        KilledStoreTests.KillAtEveryWrite(commitEveryWrite,
            () => Hold(5, 2, 0),
            () => Cell(5).ReinforceButton(),
            () =>
            {
                // Level 0 always succeeds, so no seed is needed. With each write kept, the level
                // must be saved before the copy is taken: level 1 with both copies is allowed,
                // level 0 with one copy is not.
                var state = (RelicTable.Level(5), RelicTable.Copies(5));
                if (commitEveryWrite)
                    Assert.True(state.Item2 == 2 || state.Item1 == 1, state.ToString());
                else
                    Assert.True(state == (0, 2) || state == (1, 1), state.ToString());
            });
    }

    [Theory]
    [InlineData(int.MaxValue, 40)]
    [InlineData(-3, 0)]
    [InlineData(int.MinValue, 2)]
    [InlineData(0, int.MinValue)]
    public void Tampered_levels_and_copies_show_and_never_fail(int level, int copies)
    {
        Hold(8, copies, level);
        Open();
        var cell = Cell(8);
        Assert.Contains(level.ToString(), cell.InfoText1!.Text);
        // Whatever level is stored, the chance must read as a whole number from 0 to 100 or as MAX
        // LEVEL, though the level itself is shown as it is.
        Assert.Matches(@"^(강화 확률 : (100|[1-9]?[0-9])%|MAX LEVEL)$", cell.RateText!.Text);
        cell.ReinforceButton();
        cell.RefundButton();
        // Neither action may add copies. Taking one from int.MinValue would wrap round to a huge
        // positive count, which this limit of 0 for negative stocks would catch.
        Assert.True(RelicTable.Copies(8) <= Math.Max(copies, 0));
    }
}
