using System.Diagnostics;
using System.Globalization;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.ServerLink;

/// <summary>A game killed while it takes a cloud save over keeps the old store or has the new one, never a mix.</summary>
public sealed class AdoptionKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ia-adopt-").FullName;
    private readonly IPreferenceStore _previous = GamePlatform.Preferences;

    public void Dispose()
    {
        GamePlatform.Preferences = _previous;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_kill_in_the_middle_of_adopting_leaves_one_whole_store()
    {
        using (var store = new SqlitePreferenceStore(_dir))
        {
            GamePlatform.Preferences = store;
            CloudSave.Adopt(SaveAdopterChild.Save("old"));
            GamePlatform.Preferences = _previous;
        }

        var seen = new HashSet<string>();
        for (var round = 0; round < 6; round++)
        {
            RunAdopterAndKill(delayMs: round * 7);
            using var store = new SqlitePreferenceStore(_dir);
            GamePlatform.Preferences = store;
            var which = SmartSecurity.GetString("which");
            Assert.Contains(which, new[] { "old", "A", "B" });
            seen.Add(which);
            var expected = SaveAdopterChild.Save(which);
            Assert.Equal(string.Concat(expected.Ints.Select(e => "《" + e.Key + "》")), store.GetString("int_smart_name"));
            foreach (var e in expected.Ints)
                Assert.Equal(e.Int, SmartSecurity.GetInt(e.Key, -1));
            Assert.Equal(expected.Floats[0].Float, SmartSecurity.GetFloat("gold", -1f));
            Assert.Equal(12, SmartSecurity.GetString(CloudSave.DeviceIdKey).Length);
            GamePlatform.Preferences = _previous;
        }
    }

    private void RunAdopterAndKill(int delayMs)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add(SaveAdopterChild.Role);
        start.ArgumentList.Add(_dir);
        using var child = Process.Start(start)!;
        // Let it finish a few adoptions, then kill it somewhere inside the next one.
        var watch = Stopwatch.StartNew();
        for (var done = 0; done < 3 && watch.Elapsed < TimeSpan.FromSeconds(20);)
        {
            if (child.StandardOutput.ReadLine() is null)
                break;
            done++;
        }
        Thread.Sleep(delayMs);
        child.Kill(); // SIGKILL
        child.WaitForExit();
    }
}

/// <summary>The game side of the kill test: takes two saves over in turn, for ever.</summary>
public static class SaveAdopterChild
{
    public const string Role = "save-adopter";

    /// <summary>A save of 400 ints, a float and a marker; each marker's keys and values differ.</summary>
    public static CheckedSave Save(string which)
    {
        var ints = Enumerable.Range(0, 400)
            .Select(i => new SaveEntry(which + "_key" + i.ToString(CultureInfo.InvariantCulture), i * which.Length + 1, 0f, null))
            .ToList();
        return new CheckedSave("", ints, [new SaveEntry("gold", 0, which.Length * 1.5f, null)], [new SaveEntry("which", 0, 0f, which)],
            which, 0, 1, [0, 0, 0, 0]);
    }

    public static int Run(string profileDirectory)
    {
        using var store = new SqlitePreferenceStore(profileDirectory);
        GamePlatform.Preferences = store;
        for (var n = 0; ; n++)
        {
            var which = n % 2 == 0 ? "A" : "B";
            // One adoption is one tick's writes; the tick's end commits them.
            CloudSave.Adopt(Save(which));
            store.Commit();
            Console.Out.WriteLine(which);
        }
    }
}
