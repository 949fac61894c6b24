/*
 * Follows the tutorial quest panel through its chain of steps. The position lives in
 * Data.tutoQuestIndex and the progress in Data.tutoQuestCount; actions reach the panel as
 * TutoQuest events carrying a step number, and some steps read a game value instead. When the goal
 * is met CompletePanel appears, and tapping it pays the reward and moves to the next step.
 */
using IdleAngel.Game.Rewards;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Growth;

namespace IdleAngel.Game.Tests.Rewards;

public sealed class TutorialQuestTests : GrowthFixture
{
    private TutorialQuest Quest => Object("TutorialQuest").GetComponent<TutorialQuest>()!;

    /// <summary>
    /// Called before the scene starts, so the panel finds the step and count in place when it first
    /// shows.
    /// </summary>
    private void At(int step, int counted = 0)
    {
        Data.tutoQuestIndex = step;
        Data.tutoQuestCount = counted;
    }

    /// <summary>
    /// The number in the heading is the index plus one, so index 3 reads "Quest - 4".
    /// </summary>
    [Theory]
    [InlineData(0, "Quest - 1", "[출석] 출석 체크 <color=#FF9000>'1'</color>회", "우측 상단의 <color=#FFCA7C>'출석'</color> 메뉴에서 출석 체크 (0/1)", "다이아 50개")]
    [InlineData(3, "Quest - 4", "[사냥] 몬스터 처치 <color=#FF9000>'10'</color>회", "<color=#FFCA7C>'필드'</color>에서 몬스터 처치 (0/10)", "다이아 50개")]
    [InlineData(4, "Quest - 5", "[설정] 보스 <color=#FF9000>'자동사냥'</color> 기능 활성화", "우측 상단의 <color=#FFCA7C>'설정'</color> 메뉴 에서 자동사냥 활성화 (0/1)", "다이아 50개")]
    [InlineData(10, "Quest - 11", "[버프] 이동속도 증가 버프 <color=#FF9000>'1'</color>회 사용", "화면 좌측의 <color=#FFCA7C>'이동속드 증가'</color> 버프 사용 (0/1)", "다이아 100개")]
    [InlineData(20, "Quest - 21", "[PVP] PVP 대전 <color=#FF9000>'1'</color>회 진행", "하단의 <color=#FFCA7C>'PVP'</color> 메뉴에서 다른 유저와 대전하기 (0/1)", "다이아 50개")]
    public void A_step_shows_its_number_title_progress_and_reward(int step, string level, string title, string info, string reward)
    {
        At(step);
        StartQuiet();
        Assert.Equal(level, Quest.QuestLevelText!.Text);
        Assert.Equal(title, Quest.TitleText!.Text);
        Assert.Equal(info, Quest.InfoText!.Text);
        Assert.Equal(reward, Quest.RewardText!.Text);
        Assert.False(Shown("CompletePanel"));
    }

    [Fact]
    public void Only_the_shown_steps_actions_count_and_only_while_the_panel_is_shown()
    {
        At(3);
        StartQuiet();
        var events = EventManager.Instance;
        // Of these three events one counts: the first names another step, and the last arrives
        // while the panel is inactive.
        events.TutoQuest(5);
        events.TutoQuest(3);
        Object("TutorialQuest").SetActive(false);
        events.TutoQuest(3);
        Object("TutorialQuest").SetActive(true);
        Assert.Equal(1, Data.tutoQuestCount);
        Assert.EndsWith("(1/10)", Quest.InfoText!.Text);

        // One is already counted, so twelve more would make 13 if the count did not stop at the
        // goal.
        for (var i = 0; i < 12; i++)
            events.TutoQuest(3);
        // Done at ten; further kills cost no write and change nothing shown.
        Assert.Equal(10, Data.tutoQuestCount);
        Assert.True(Quest.isQuestComplete);
        Assert.True(Shown("CompletePanel"));
    }

    [Fact]
    public void Field_kills_count_toward_the_hunting_step()
    {
        At(3);
        // Makes kills quick enough for ten to fit into the 30 seconds. The fight goes on after
        // that, yet the count must be exactly 10.
        Data.damage = 1e9f;
        Start();
        Run(30f);
        Assert.Equal(10, Data.tutoQuestCount);
        Assert.True(Shown("CompletePanel"));
    }

    [Fact]
    public void The_claim_pays_once_however_often_it_is_tapped_and_the_next_step_follows_a_second_later()
    {
        At(5, counted: 1);
        StartQuiet();
        // A purse that is not empty shows that the reward is added: 7 + 50 = 57.
        Data.dia = 7;
        Tap("CompletePanel");
        Tap("CompletePanel");
        Step();
        // By now the index is already 6 but the panel still shows, with a blank title. A tap in
        // this gap must not pay step 6 or step 5 again.
        Tap("CompletePanel");
        Assert.Equal(57, Data.dia);
        Assert.Equal(6, Data.tutoQuestIndex);
        Assert.Equal(0, Data.tutoQuestCount);
        Assert.Equal("다이아 50개 획득", Notice);
        Assert.Equal(1, UpgradeSounds);
        Assert.Equal("", Quest.TitleText!.Text);

        // Passes the one-second pause, after which the next step appears with its own count at 0.
        Run(1.1f);
        Assert.False(Shown("CompletePanel"));
        Assert.Equal("Quest - 7", Quest.QuestLevelText!.Text);
        Assert.EndsWith("(0/1)", Quest.InfoText!.Text);
        Assert.Equal(57, Data.dia);
    }

    [Theory]
    [InlineData(10, 100)]
    [InlineData(11, 100)]
    [InlineData(12, 50)]
    public void Steps_that_read_a_value_are_done_the_moment_they_show_it(int step, int reward)
    {
        At(step);
        // The values for the three cases are set together, and At leaves the count at 0, so
        // completion has to come from the value read and not from an event.
        Data.skill_1_level = 1;
        Data.skill_2_level = 3;
        Data.damageLevel = 60;
        StartQuiet();
        Assert.True(Shown("CompletePanel"));
        Tap("CompletePanel");
        Assert.Equal(reward, Data.dia);
        Assert.Equal("다이아 " + reward + "개 획득", Notice);
    }

    [Fact]
    public void The_roulette_step_counts_a_spin_used_before_it_was_reached()
    {
        At(1);
        // No spin left means the day's spin was used, which the step takes as its one count.
        Data.rouletteCount = 0;
        StartQuiet();
        Assert.EndsWith("(1/1)", Quest.InfoText!.Text);
        Assert.True(Shown("CompletePanel"));
    }

    [Fact]
    public void After_the_last_step_the_panel_retires_for_good()
    {
        At(20, counted: 1);
        StartQuiet();
        Tap("CompletePanel");
        Run(1.1f);
        Assert.Equal(21, Data.tutoQuestIndex);
        Assert.False(Shown("TutorialQuest"));
        // Step 20 is the last one. Once the index is 21 its event no longer counts, and the purse
        // keeps the single reward of 50.
        EventManager.Instance.TutoQuest(20);
        Assert.Equal(0, Data.tutoQuestCount);
        Assert.Equal(50, Data.dia);
    }

    /// <summary>
    /// A negative step is shown as the first one, while the count is shown exactly as stored,
    /// whether above the goal or below zero.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, "Quest - 1", "(0/1)", false)]
    [InlineData(3, int.MaxValue, "Quest - 4", "(2147483647/10)", true)]
    [InlineData(3, -40, "Quest - 4", "(-40/10)", false)]
    [InlineData(int.MinValue, 3, "Quest - 1", "(3/1)", true)]
    public void A_tampered_step_or_count_shows_without_failing_and_pays_one_step(int step, int counted, string level, string progress, bool done)
    {
        At(step, counted);
        StartQuiet();
        Assert.Equal(level, Quest.QuestLevelText!.Text);
        Assert.EndsWith(progress, Quest.InfoText!.Text);
        Assert.Equal(done, Shown("CompletePanel"));
        // One more event at the stored extremes: it must neither wrap int.MaxValue nor lift an
        // unfinished case to a payout in the taps that follow.
        EventManager.Instance.TutoQuest(Math.Max(0, step));
        Tap("CompletePanel");
        Tap("CompletePanel");
        Assert.Equal(done ? 50 : 0, Data.dia);
        // The next index starts from the step shown, so int.MinValue leads to 1 and not to
        // int.MinValue + 1.
        if (done)
            Assert.Equal(Math.Max(0, step) + 1, Data.tutoQuestIndex);
    }

    [Fact]
    public void Past_the_chain_nothing_shows_for_any_later_index()
    {
        // The largest index stands for everything beyond the last step, and would wrap if one were
        // added to it.
        At(int.MaxValue);
        StartQuiet();
        Assert.False(Shown("TutorialQuest"));
    }
}
