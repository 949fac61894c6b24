using IdleAngel.Game.Growth;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>
/// The guide panel, both quest tabs, the relic screen and a relic draw at their longest texts, in
/// the window at the canvas's size and at half: the renderer says in the log when a text does not
/// fit its widget, and none may.
/// </summary>
[Collection("window")]
public sealed class QuestWindowTests(XDisplay display) : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    // The guide's two-line step, every counter at the end of the int range, relics one short of the top.
    private static void SeedLongestTexts(string profile)
    {
        ProfileSeed.Write(profile, data =>
        {
            data.tutoQuestIndex = 9;
            data.tutoQuestCount = int.MaxValue;
            data.pvpCount2 = 150;
            data.dia = int.MaxValue;
            data.relicCoupon = 9;
            for (var n = 0; n < QuestCounter.DailyCount; n++)
                SmartSecurity.SetInt(QuestCounter.DailyKey(n), int.MaxValue - 1);
            for (var n = 0; n < QuestCounter.RepeatCount; n++)
                SmartSecurity.SetInt(QuestCounter.RepeatKey(n), int.MaxValue);
            for (var r = 0; r < RelicTable.Count; r++)
            {
                SmartSecurity.SetInt(RelicTable.CopyKey(r), int.MaxValue - 1);
                SmartSecurity.SetInt(RelicTable.LevelKey(r), 29);
            }
        });
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    public void Every_quest_and_relic_text_fits_its_widget(int width, int height)
    {
        var profile = _dir.File("profile");
        SeedLongestTexts(profile);
        var script = _dir.File("s.txt");
        File.WriteAllText(script, """
            wait 0.3
            tap Button_Quest
            wait 0.1
            tap QuestTab1
            wait 0.1
            tap RepeatQuest11
            wait 0.1
            tap QuestTab0
            tap CloseButton
            tap Button_Relic
            wait 0.1
            tap Relic8
            wait 0.1
            tap GetRelicWithCoupon
            wait 1.2
            tap GetRelicCloseButton
            tap GetRelicWithDia
            wait 1.2
            """);
        var shot = _dir.File("shot.png");
        var r = GameProcess.Run(["--profile", profile, "--field", "game", "--script", script, "--window", $"{width}x{height}", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain("wider than its widget", r.Stderr);
        Assert.DoesNotContain("taller than its widget", r.Stderr);
        var png = PngReader.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
    }
}
