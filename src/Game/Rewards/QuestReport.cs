using System.Text.Json;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>
/// The quests as a script's <c>dump</c> shows them: the guide step with its progress and target,
/// the six daily counters (−1 once claimed) with the bonus flag, and the twelve repeat counters
/// with the multiples each holds.
/// </summary>
public static class QuestReport
{
    public static void Write(Utf8JsonWriter w)
    {
        var data = DataController.Instance;
        w.WriteStartObject("quests");
        var index = data.tutoQuestIndex;
        w.WriteNumber("tutoQuestIndex", index);
        w.WriteNumber("tutoQuestCount", data.tutoQuestCount);
        if (!TutorialQuest.IsFinished(index))
        {
            var step = QuestTable.Tutorial[TutorialQuest.StepOf(index)];
            w.WriteNumber("tutorialProgress", step.Read(data));
            w.WriteNumber("tutorialTarget", step.Target);
        }
        w.WriteStartArray("daily");
        for (var n = 0; n < QuestCounter.DailyCount; n++)
            w.WriteNumberValue(QuestCounter.Daily(n));
        w.WriteEndArray();
        w.WriteNumber("dailyQuestReward", SmartSecurity.GetInt(QuestCounter.DailyRewardKey));
        w.WriteStartArray("repeat");
        for (var n = 0; n < QuestCounter.RepeatCount; n++)
            w.WriteNumberValue(QuestCounter.Repeat(n));
        w.WriteEndArray();
        w.WriteStartArray("repeatClaimable");
        for (var n = 0; n < QuestCounter.RepeatCount; n++)
            w.WriteNumberValue(RepeatQuest.Multiples(QuestCounter.Repeat(n), QuestTable.RepeatTargets[n]));
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
