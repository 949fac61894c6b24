/*
 * Runs each kind of quest claim through KilledStoreTests.KillAtEveryWrite and checks the diamonds
 * together with the claim mark after every kill. Each test passes its setup, the claim, a way to
 * read the mark and the expected reward to the local helper, which judges the outcome. The
 * commitEveryWrite flag picks the rule: with false a claim must be whole, with true it may also
 * end marked but unpaid.
 */
using IdleAngel.Game.Rewards;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Equipment;
using IdleAngel.Game.Tests.Growth;

namespace IdleAngel.Game.Tests.Rewards;

/// <summary>
/// Kills the game at every write of a claim in turn. Per tick the claim stays whole: paid and
/// marked, or neither. Were a tick ever cut between its writes, the mark comes first: the game
/// may lose that one claim's reward but never leaves it paid and still claimable.
/// </summary>
public sealed class KilledClaimTests : GrowthFixture
{
    /// <summary>
    /// Outcomes are pairs of diamonds and mark. For a reward of 50, (0, false) and (50, true) pass
    /// in both modes, (0, true) passes only when every write is committed, and (50, false) fails in
    /// both.
    /// </summary>
    private void KillAtEveryWrite(bool commitEveryWrite, Action setup, Action claim, Func<bool> claimed, int reward)
    {
        var outcomes = new HashSet<(int, bool)>();
        KilledStoreTests.KillAtEveryWrite(commitEveryWrite,
            () =>
            {
                // Starting from zero lets the balance be compared directly with the reward.
                Data.dia = 0;
                setup();
            },
            claim,
            () =>
            {
                var state = (Data.dia, claimed());
                if (commitEveryWrite)
                    Assert.True(state.dia == 0 || (state.dia == reward && state.Item2), state.ToString());
                else
                    Assert.True(state == (0, false) || state == (reward, true), state.ToString());
                outcomes.Add(state);
            });
        // These two checks keep the test from passing emptily: some run must complete the claim,
        // and some run must end differently.
        Assert.Contains((reward, true), outcomes);
        Assert.True(outcomes.Count >= 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_guide_step_is_never_left_paid_and_claimable(bool commitEveryWrite)
    {
        StartQuiet();
        var quest = Object("TutorialQuest").GetComponent<TutorialQuest>()!;
        KillAtEveryWrite(commitEveryWrite,
            () =>
            {
                Data.tutoQuestIndex = 5;
                Data.tutoQuestCount = 1;
                // Runs after the index and count are written, so the quest starts from the step
                // being tested.
                quest.ResetQuest();
            },
            quest.QuestComplete,
            () => Data.tutoQuestIndex == 6,
            reward: 50);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_daily_quest_is_never_left_paid_and_claimable(bool commitEveryWrite)
    {
        StartQuiet();
        Tap("Button_Quest");
        var row = Object("DailyQuest2").GetComponent<DailyQuest>()!;
        KillAtEveryWrite(commitEveryWrite,
            () => SmartSecurity.SetInt(QuestCounter.DailyKey(2), 1),
            row.GetReward,
            () => QuestCounter.Daily(2) == QuestCounter.Claimed,
            reward: 50);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_all_six_bonus_is_never_left_paid_and_claimable(bool commitEveryWrite)
    {
        StartQuiet();
        Tap("Button_Quest");
        var bonus = Object("DailyReward").GetComponent<DailyReward>()!;
        KillAtEveryWrite(commitEveryWrite,
            () =>
            {
                // The bonus depends on the daily quests, so each must already stand as claimed.
                for (var n = 0; n < QuestCounter.DailyCount; n++)
                    SmartSecurity.SetInt(QuestCounter.DailyKey(n), QuestCounter.Claimed);
            },
            bonus.OnClickReward,
            () => DailyReward.Taken,
            reward: 500);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_repeat_quests_multiples_are_never_left_paid_and_still_held(bool commitEveryWrite)
    {
        StartQuiet();
        Tap("Button_Quest");
        var row = Object("RepeatQuest9").GetComponent<RepeatQuest>()!;
        KillAtEveryWrite(commitEveryWrite,
            () => SmartSecurity.SetInt(QuestCounter.RepeatKey(9), 23),
            row.GetReward,
            () => QuestCounter.Repeat(9) == 3,
            reward: 40);
    }
}
