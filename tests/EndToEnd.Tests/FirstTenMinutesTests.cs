using System.Text.Json;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>
/// The scripted first ten minutes of a new player (docs/scripts/first-ten-minutes.txt), headless
/// with the embedded server: the guide chain is followed from its first step, each step claimed
/// with two taps in a row between two dumps, and each pays its reward exactly once.
/// </summary>
public sealed class FirstTenMinutesTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed record Dump(double Seconds, int Step, int Counted, int Dia, int LevelUps, int HotTime);

    private static Dump Read(string line)
    {
        var root = JsonDocument.Parse(line).RootElement;
        var player = root.GetProperty("player");
        return new Dump(
            root.GetProperty("gameSeconds").GetDouble(),
            player.GetProperty("tutoQuestIndex").GetInt32(),
            player.GetProperty("tutoQuestCount").GetInt32(),
            player.GetProperty("dia").GetInt32(),
            root.GetProperty("quests").GetProperty("repeat")[5].GetInt32(),
            player.GetProperty("notiReward").GetInt32());
    }

    [Fact]
    public void A_new_player_follows_the_guide_chain_from_its_first_step_and_each_step_pays_once()
    {
        var script = Path.Combine(GameProcess.Checkout, "docs", "scripts", "first-ten-minutes.txt");
        var r = GameProcess.Run(["--profile", _dir.File("profile"), "--field", "game", "--headless", "--script", script], timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, r.Stderr);

        var dumps = r.Stdout.Where(l => l.Contains("\"event\":\"dump\"", StringComparison.Ordinal)).Select(Read).ToList();
        Assert.True(dumps.Count % 2 == 0, "the script dumps before and after each claim");
        var next = 0;
        for (var i = 0; i < dumps.Count; i += 2)
        {
            var (before, after) = (dumps[i], dumps[i + 1]);
            Assert.True(after.Seconds <= 600, $"step {before.Step} claimed after ten minutes");
            Assert.Equal(next, before.Step);
            Assert.Equal(next + 1, after.Step);
            // The claim starts the next step's count over; a kill in the frames between the claim
            // and the dump may already count for a step that counts kills.
            Assert.True(
                after.Counted == 0 || (after.Counted == 1 && before.Counted > 1),
                $"step {next + 1} starts at {after.Counted} after step {next}, which ended at {before.Counted}");
            // Whatever else paid diamonds between the dumps: a level-up, or the hour's event.
            var other = 100 * (after.LevelUps - before.LevelUps) + (after.HotTime != before.HotTime ? 500 : 0);
            Assert.Equal(next is 10 or 11 ? 100 : 50, after.Dia - before.Dia - other);
            next++;
        }
        // As far as the game goes today: everything up to the guide's dungeon step.
        Assert.True(next >= 13, "the chain stopped at step " + next);
    }
}
