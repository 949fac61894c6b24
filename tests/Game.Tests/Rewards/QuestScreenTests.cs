/*
 * Drives the quest screen inside a running scene. A test seeds the stored quest counters before
 * the scene starts, opens the panel from its menu button, then claims by tapping a row or by
 * calling its GetReward, and compares purse, counter, notice and widgets. A daily counter grows
 * until a claim turns it into QuestCounter.Claimed, while a repeat counter is drawn down by the
 * multiples paid. Open also hooks the events that a claim raises, so tests can tell one claim from
 * several.
 */
using IdleAngel.Engine.UI;
using IdleAngel.Game.App.Automation;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Growth;

namespace IdleAngel.Game.Tests.Rewards;

public sealed class QuestScreenTests : GrowthFixture
{
    /// <summary>
    /// Step numbers received through TutoQuestEvent since Open. A paid quest claim reports 15, so a
    /// list of exactly [15] means one claim went through and an empty list means none did.
    /// </summary>
    private readonly List<int> _steps = new();
    private int _notis;

    /// <summary>
    /// The handlers are added after StartQuiet, so whatever the start of the scene raises is not
    /// counted. Tab 0 needs no tap because the panel of a fresh scene opens on the daily page.
    /// </summary>
    private void Open(int tab = 0)
    {
        StartQuiet();
        EventManager.TutoQuestEvent += _steps.Add;
        EventManager.UpdateNotiEvent += () => _notis++;
        Tap("Button_Quest");
        if (tab != 0)
            Tap("QuestTab" + tab);
    }

    private DailyQuest Daily(int n) => Object("DailyQuest" + n).GetComponent<DailyQuest>()!;

    private RepeatQuest Repeat(int n) => Object("RepeatQuest" + n).GetComponent<RepeatQuest>()!;

    private static Label ButtonLabel(Button? button) => button!.Owner.GetComponentInChildren<Label>()!;

    /// <summary>Taps what a script names <paramref name="name"/>, <paramref name="times"/> times within one frame, as fingers would.</summary>
    private void TapAt(string name, int times = 1)
    {
        // The point is looked up once, before the loop, so a second tap lands on the same spot
        // even if the first one changed the row. A name that is not on screen fails the test here
        // instead of tapping nothing.
        var at = ScriptRunner.FindTarget(Scene, name) ?? throw new InvalidOperationException(name + " is not on screen");
        for (var i = 0; i < times; i++)
        {
            Scene.Input.PointerDown(at);
            Scene.Input.PointerUp(at);
        }
        Step();
    }

    /// <summary>
    /// One row for each state: short of the goal, ready to claim, and claimed. The count text is
    /// the stored number as it is, neither capped at the goal (3 of 2 reads "3/2") nor hidden after
    /// the claim (-1 reads "-1/1").
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0/1", true, false, null, null, "ui/Quest/list_default", false)]
    [InlineData(1, 3, "3/2", false, true, "보상 받기", "#730B00", "ui/Quest/list_complete", true)]
    [InlineData(2, -1, "-1/1", false, true, "수령 완료", "#252525", "ui/Quest/list_complete", false)]
    public void A_daily_row_shows_its_progress_then_its_claim_then_that_it_was_claimed(
        int n, int stored, string count, bool slider, bool button, string? caption, string? captionColor, string panel, bool reward)
    {
        SmartSecurity.SetInt(QuestCounter.DailyKey(n), stored);
        Open();
        var row = Daily(n);
        Assert.Equal(QuestTable.DailyTitles[n], row.TitleText!.Text);
        Assert.Equal(count, row.CountText!.Text);
        Assert.Equal(slider, row.CountSlider!.Owner.ActiveSelf);
        Assert.Equal(button, row.CompleteButton!.Owner.ActiveSelf);
        Assert.Equal(panel, row.PanelImage!.Sprite);
        Assert.Equal(reward, row.RewardObject!.ActiveSelf);
        // The unfinished row passes null because its button is hidden, so there is no caption to
        // compare.
        if (caption is not null)
        {
            Assert.Equal(caption, ButtonLabel(row.CompleteButton).Text);
            Assert.Equal(Engine.Rgba.Parse(captionColor!), ButtonLabel(row.CompleteButton).Color);
        }
    }

    [Fact]
    public void A_daily_claim_pays_fifty_once_however_often_it_is_tapped()
    {
        // The goal of this quest is 1. A stored 4 still pays a single 50, because a daily quest
        // does not pay by multiples as a repeat quest does.
        SmartSecurity.SetInt(QuestCounter.DailyKey(2), 4);
        Open();
        // The pair tests a repeat before any frame has run; the third tap, a frame later, tests
        // the row once it has been redrawn as claimed.
        TapAt("DailyQuest2", times: 2);
        TapAt("DailyQuest2");
        Assert.Equal(50, Data.dia);
        Assert.Equal(QuestCounter.Claimed, QuestCounter.Daily(2));
        Assert.Equal("[퀘스트 완료] 다이아 50개 획득", Notice);
        // One step and one refresh show that the extra taps did nothing at all, which the purse
        // alone would not prove.
        Assert.Equal([15], _steps);
        Assert.Equal(1, _notis);
        Assert.Equal("수령 완료", ButtonLabel(Daily(2).CompleteButton).Text);
    }

    [Fact]
    public void A_quest_claimed_on_the_quest_screen_completes_the_guides_quest_step()
    {
        // Puts the guide on step 15, the number that a quest claim reports.
        Data.tutoQuestIndex = 15;
        SmartSecurity.SetInt(QuestCounter.RepeatKey(5), 1);
        Open(tab: 1);
        TapAt("RepeatQuest5");
        Object("QuestPanel/CloseButton").GetComponent<Button>()!.PerformClick();
        Assert.True(Shown("CompletePanel"));
        TapAt("CompletePanel");
        // The 60 is 10 from the repeat quest plus 50 from the guide's own step, which then moves
        // on from 15 to 16.
        Assert.Equal((16, 60), (Data.tutoQuestIndex, Data.dia));
    }

    [Fact]
    public void The_quest_dots_light_while_a_quest_can_be_claimed_and_go_out_with_the_claim()
    {
        SmartSecurity.SetInt(QuestCounter.RepeatKey(5), 1);
        Open(tab: 1);
        // The dots get 1.1 seconds to light, but after the claim below they have a single frame to
        // go out, so the claim itself has to refresh them.
        Run(1.1f);
        Assert.True(Shown("NotiDot8"));
        Assert.True(Shown("NotiDot10"));
        // Dot 9 belongs to the daily quests, and none of those is ready here; dot 8 lights for a
        // claim on the repeat page as well.
        Assert.False(Shown("NotiDot9"));
        TapAt("RepeatQuest5");
        Assert.False(Shown("NotiDot10"));
        Assert.False(Shown("NotiDot8"));
    }

    [Fact]
    public void An_unfinished_daily_quest_pays_nothing()
    {
        // The goal is 2, so this is one short. GetReward is called directly because an unfinished
        // row hides its button.
        SmartSecurity.SetInt(QuestCounter.DailyKey(1), 1);
        Open();
        Daily(1).GetReward();
        Assert.Equal(0, Data.dia);
        Assert.Equal(1, QuestCounter.Daily(1));
        Assert.Empty(_steps);
    }

    [Fact]
    public void The_play_time_quest_is_done_after_an_hour_of_ticks_and_stops_counting_once_claimed()
    {
        // Ten seconds short of the 3600 goal, so the 10.5 seconds run below carry the counter over
        // it at one count a second.
        SmartSecurity.SetInt(QuestCounter.DailyKey(3), 3590);
        StartQuiet();
        Run(10.5f);
        Assert.True(QuestCounter.Daily(3) >= 3600);
        Tap("Button_Quest");
        TapAt("DailyQuest3");
        // If ticks still counted after the claim, these ten seconds would move the counter off the
        // Claimed value.
        Run(10f);
        Assert.Equal(QuestCounter.Claimed, QuestCounter.Daily(3));
    }

    [Fact]
    public void The_all_six_bonus_pays_once_a_day_and_only_once_all_six_are_claimed()
    {
        // Five quests are claimed and the sixth is ready but unclaimed, so the first tap on the
        // bonus must pay nothing and leave its image dimmed.
        for (var n = 0; n < 5; n++)
            SmartSecurity.SetInt(QuestCounter.DailyKey(n), QuestCounter.Claimed);
        SmartSecurity.SetInt(QuestCounter.DailyKey(5), 5);
        Open();
        var bonus = Object("DailyReward").GetComponent<DailyReward>()!;
        TapAt("DailyReward");
        Assert.Equal(0, Data.dia);
        Assert.Equal("ui/Quest/default", bonus.BackImage!.Sprite);
        Assert.Equal(0.35f, bonus.BackImage.Color.Alpha, 2);

        TapAt("DailyQuest5");
        Assert.Equal("ui/BattlePass/Free2", bonus.BackImage.Sprite);
        Assert.Equal(1f, bonus.IconImage!.Color.Alpha, 2);
        TapAt("DailyReward", times: 2);
        TapAt("DailyReward");
        // 50 for the sixth quest plus 500 for the bonus, although the bonus was tapped three times
        // after it opened.
        Assert.Equal(550, Data.dia);
        Assert.Equal("[일일 퀘스트] 다이아 500개 획득", Notice);
        Assert.True(Shown("IsGetRewardPanel"));
        Assert.Equal(0.4f, bonus.RewardText!.Color.Alpha, 2);

        // The reset puts the six counters back to 0, and UpdateUI is what makes the open screen
        // drop its claimed cover.
        QuestCounter.ResetDaily();
        EventManager.Instance.UpdateUI();
        Assert.False(Shown("IsGetRewardPanel"));
        Assert.All(Enumerable.Range(0, 6), n => Assert.Equal(0, QuestCounter.Daily(n)));
    }

    /// <summary>
    /// Quest 9 pays 10 for each 5: 23 holds four multiples, so it pays 40 and keeps 3. Quest 5 pays
    /// 10 for each 1, so 7 gives 70 and leaves nothing. Quest 0 is below its goal at 9 and keeps
    /// it.
    /// </summary>
    [Theory]
    [InlineData(9, 23, 40, 3)]
    [InlineData(5, 7, 70, 0)]
    [InlineData(0, 9, 0, 9)]
    public void A_repeat_claim_pays_every_whole_multiple_and_keeps_the_remainder(int n, int progress, int paid, int left)
    {
        SmartSecurity.SetInt(QuestCounter.RepeatKey(n), progress);
        Open(tab: 1);
        var row = Repeat(n);
        Assert.Equal(paid > 0, row.CompleteButton!.Owner.ActiveSelf);
        if (paid > 0)
            Assert.Equal(paid.ToString(), row.RewardCountText!.Text);
        // Called directly so that the row below its goal, whose button is hidden, goes through the
        // claim too. That claim still posts the notice, with a 0 in it.
        row.GetReward();
        Assert.Equal(paid, Data.dia);
        Assert.Equal(left, QuestCounter.Repeat(n));
        Assert.Equal("[퀘스트 완료] 다이아 " + paid + "개 획득", Notice);
        Assert.False(row.CompleteButton.Owner.ActiveSelf);
    }

    [Fact]
    public void The_pvp_row_shows_todays_matches_and_pays_entry_tickets()
    {
        Data.pvpCount2 = 7;
        // Three matches make one multiple, so 7 pays 2 tickets and leaves 1. The tickets go to
        // contentsKey and the diamonds stay at 0.
        SmartSecurity.SetInt(QuestCounter.RepeatKey(11), 7);
        Open(tab: 1);
        Assert.Equal("[PVP] PVP 대전 하기\n<size=26><color=#BEB5B6>PVP 대전 3회 (7/150)</color></size>", Repeat(11).TitleText!.Text);
        TapAt("RepeatQuest11");
        Assert.Equal(2, Data.contentsKey);
        Assert.Equal(0, Data.dia);
        Assert.Equal(1, QuestCounter.Repeat(11));
        Assert.Equal("[퀘스트 완료] 입장권 2개 획득", Notice);
        Assert.Equal([15], _steps);
    }

    [Fact]
    public void A_row_low_in_the_repeat_list_is_scrolled_into_view_for_a_tap()
    {
        SmartSecurity.SetInt(QuestCounter.RepeatKey(10), 5);
        Open(tab: 1);
        var list = Object("RepeatQuestList").GetComponent<ScrollRect>()!;
        Step();
        // Establishes that the button starts outside the visible part of the list; otherwise the
        // check on the tap point would prove nothing.
        Assert.False(list.Rect.Contains(Repeat(10).CompleteButton!.Rect.Center));
        // Looking up the target is what scrolls the list, so the point has to be taken from this
        // call and not from the button's earlier position.
        var at = ScriptRunner.FindTarget(Scene, "RepeatQuest10")!.Value;
        Assert.True(list.Rect.Contains(at));
        Scene.Input.PointerDown(at);
        Scene.Input.PointerUp(at);
        Step();
        Assert.Equal(10, Data.dia);
    }

    // (counter, purse before) -> never past the int range, never more than the multiples held
    [Theory]
    [InlineData(int.MaxValue, 0)]
    [InlineData(int.MaxValue, int.MaxValue - 25)]
    [InlineData(int.MinValue, 0)]
    [InlineData(-23, 0)]
    public void Tampered_repeat_counters_never_overpay_or_wrap(int progress, int purse)
    {
        SmartSecurity.SetInt(QuestCounter.RepeatKey(9), progress);
        Data.dia = purse;
        Open(tab: 1);
        Repeat(9).GetReward();
        // Computed in long so the check itself cannot wrap. int.MaxValue holds 429,496,729
        // multiples, worth 4,294,967,290 diamonds, which no int purse can take; negative progress
        // holds none.
        var multiples = Math.Max(0L, (long)progress / 5);
        var paid = (long)Data.dia - purse;
        Assert.InRange(paid, 0, multiples * 10);
        Assert.Equal(0, paid % 10);
        // The counter may lose 5 only for each 10 really paid. With 25 of room in the purse at
        // most 20 fit, which would take 10 off the counter. Progress below 5, negative values
        // included, stays as it was.
        Assert.Equal(progress < 5 ? progress : (long)progress - paid / 10 * 5, QuestCounter.Repeat(9));
        Assert.True(Data.dia >= purse);
    }

    // (stored daily counter, diamonds paid, counter after the claim)
    [Theory]
    [InlineData(int.MaxValue, 50, QuestCounter.Claimed)]
    [InlineData(-7, 0, -7)]
    [InlineData(int.MinValue, 0, int.MinValue)]
    public void Tampered_daily_counters_show_and_pay_at_most_once(int stored, int paid, int after)
    {
        SmartSecurity.SetInt(QuestCounter.DailyKey(4), stored);
        Open();
        TapAt("DailyQuest4", times: 2);
        // Tries the claim once more without the button, so a negative counter has to be refused by
        // GetReward itself.
        Daily(4).GetReward();
        Assert.Equal(paid, Data.dia);
        Assert.Equal(after, QuestCounter.Daily(4));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/3", Daily(4).CountText!.Text);
        // Gives the daily dot time to refresh; neither a claimed nor a negative counter may light
        // it.
        Run(1.1f);
        Assert.False(Shown("NotiDot9"));
    }

    [Fact]
    public void Counters_at_the_end_of_the_int_range_stay_there()
    {
        SmartSecurity.SetInt(QuestCounter.RepeatKey(6), int.MaxValue);
        SmartSecurity.SetInt(QuestCounter.DailyKey(3), int.MaxValue);
        // Strong hits and automatic bosses keep the fight going while the play time ticks. One
        // more count on int.MaxValue would wrap to a negative number, so unchanged counters show
        // that they are held at the limit.
        Data.damage = 1e9f;
        Data.autoBoss = true;
        Start();
        Run(20f);
        Assert.Equal(int.MaxValue, QuestCounter.Repeat(6));
        Assert.Equal(int.MaxValue, QuestCounter.Daily(3));
        Tap("Button_Quest");
        Assert.Equal("2147483647/3600", Daily(3).CountText!.Text);
    }

    [Fact]
    public void The_tabs_switch_pages_and_tint_the_chosen_one()
    {
        Open();
        var tabs = Object("QuestPanel").GetComponent<QuestTab>()!;
        Assert.True(Shown("DailyQuestPanel"));
        Tap("QuestTab1");
        Assert.Equal(1, tabs.nowIndex);
        Assert.False(Shown("DailyQuestPanel"));
        Assert.True(Shown("RepeatQuestPanel"));
        Assert.Equal("ui/Quest/tab1_on", tabs.TabImages[1].Sprite);
        Assert.Equal("ui/Quest/tab0_off", tabs.TabImages[0].Sprite);
        Assert.Equal(Engine.Rgba.Parse("#F4E0A2"), tabs.TabTexts[1].Color);
        Assert.Equal(0.7f, tabs.TabTexts[0].Color.Alpha, 2);
        // The chosen tab outlives closing the panel, so reopening shows the repeat page without a
        // tap on its tab.
        Object("QuestPanel/CloseButton").GetComponent<Button>()!.PerformClick();
        Tap("Button_Quest");
        Assert.True(Shown("RepeatQuestPanel"));
    }
}
