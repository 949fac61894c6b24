/*
 * Checks which backups survive and how the folder stores them. ToKeep is tested on a made-up list
 * without touching the disk, while Write and List run on a real temporary folder. Write also
 * prunes, so the folder never has to be tidied by a separate call.
 */
using IdleAngel.Game.Platform;

namespace IdleAngel.Game.Tests.StandIns;

public sealed class BackupFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets an empty folder of its own, and
    /// Dispose removes it with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("idle-angel-backups-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Noon is set in local time and then converted, so eleven hours back is still one in the
    /// morning of the same local day wherever the tests run.
    /// </summary>
    private static readonly DateTime Noon = new DateTime(2026, 5, 13, 12, 0, 0, DateTimeKind.Local).ToUniversalTime();

    /// <summary>
    /// Names each backup after its age in hours, so that 24 gives "b24", and sorts newest first
    /// before the list goes to ToKeep.
    /// </summary>
    private static List<BackupFile> Taken(params double[] hoursBeforeNoon) =>
        [.. hoursBeforeNoon.Select(h => new BackupFile("b" + h, Noon.AddHours(-h))).OrderByDescending(b => b.TakenUtc)];

    [Fact]
    public void A_long_day_keeps_its_last_hours_and_one_backup_of_each_day_before()
    {
        // Eleven hours of play today, then one backup on each of the twelve days before.
        var hours = Enumerable.Range(0, 11).Select(h => (double)h);
        var days = Enumerable.Range(1, 12).Select(d => d * 24.0);
        var all = Taken([.. hours, .. days]);

        var kept = BackupFolder.ToKeep(all).Select(b => b.Path).ToList();

        // Ten of the 23 stay: the five newest hours, then one for each of the five days before. b5
        // to b10 and the backups older than b120 go.
        Assert.Equal(["b0", "b1", "b2", "b3", "b4", "b24", "b48", "b72", "b96", "b120"], kept);
    }

    [Fact]
    public void Days_with_many_backups_fill_up_to_ten_with_the_newest()
    {
        // Eight backups are from today and five from yesterday. The five newest and yesterday's
        // b24 make six, and the four places left go to the next newest: b5, b6, b7 and b25.
        var all = Taken(0, 1, 2, 3, 4, 5, 6, 7, 24, 25, 26, 27, 28);

        var kept = BackupFolder.ToKeep(all).Select(b => b.Path).ToList();

        Assert.Equal(["b0", "b1", "b2", "b3", "b4", "b5", "b6", "b7", "b24", "b25"], kept);
    }

    [Fact]
    public void The_folder_keeps_ten_and_lists_the_newest_first()
    {
        var folder = new BackupFolder(Path.Combine(_dir, "backups"));
        for (var i = 0; i < 14; i++)
            folder.Write("backup " + i, Noon.AddMinutes(i));

        var listed = folder.List();
        Assert.Equal(BackupFolder.Kept, listed.Count);
        Assert.Equal("backup 13", File.ReadAllText(listed[0].Path));
        Assert.Equal(Noon.AddMinutes(13), listed[0].TakenUtc);
        // The count on disk matches the list, so the four oldest files are deleted and not merely
        // left out of it.
        Assert.Equal(BackupFolder.Kept, Directory.GetFiles(folder.Directory).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder.Directory));
    }

    [Fact]
    public void Two_backups_within_one_millisecond_both_stay()
    {
        var folder = new BackupFolder(_dir);
        var first = folder.Write("a", Noon);
        var second = folder.Write("b", Noon);

        Assert.NotEqual(first.Path, second.Path);
        // Equal times still need an order: the later write is listed first.
        Assert.Equal(["b", "a"], folder.List().Select(b => File.ReadAllText(b.Path)));
    }
}
