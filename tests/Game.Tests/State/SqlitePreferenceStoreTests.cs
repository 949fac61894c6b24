/*
 * Runs SqlitePreferenceStore against real files: a test opens the store on a temporary folder,
 * writes, closes or abandons it, then opens it again to see what reached the disk. SmartSecurity
 * takes no store argument, so tests that use it first put the open store into
 * GamePlatform.Preferences, a static that Dispose puts back. An open store holds its folder, so
 * one is closed before the next is opened, except where the refusal is itself the test. The kill
 * test starts a child process that runs the StoreWriterChild loop, and compares the numbers it
 * printed with what the file holds.
 */
using System.Diagnostics;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;
using Microsoft.Data.Sqlite;

namespace IdleAngel.Game.Tests.State;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each one its own folder.
    /// Nothing creates it here: the store does so when it opens, or the test does when it plants a
    /// file first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "idle-angel-test-" + Guid.NewGuid().ToString("N"));
    private readonly IPreferenceStore _previousStore = GamePlatform.Preferences;

    private string DbPath => Path.Combine(_dir, SqlitePreferenceStore.FileName);

    /// <summary>
    /// Pooled connections keep the database file open, so the pools are emptied before the delete.
    /// DirectoryNotFoundException is an IOException, so a test that never made the folder also ends
    /// quietly here.
    /// </summary>
    public void Dispose()
    {
        GamePlatform.Preferences = _previousStore;
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Values_survive_reopening_with_their_types()
    {
        using (var store = new SqlitePreferenceStore(_dir))
        {
            store.SetInt("dia", -5);
            store.SetInt("dia", 7);
            // 1.1 has no exact binary form, and the check below has no tolerance: the very same
            // 32-bit value must come back.
            store.SetFloat("gold", 1.1f);
            // SQLite cannot hold NaN as a number, so it returns only if the store keeps it in some
            // other form.
            store.SetFloat("nan", float.NaN);
            store.SetString("nick", "천사《》");
            // Set and deleted before any commit, so the deletion must also cancel the write still
            // waiting.
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }

        using (var store = new SqlitePreferenceStore(_dir))
        {
            Assert.Equal(7, store.GetInt("dia"));
            Assert.Equal(1.1f, store.GetFloat("gold"));
            Assert.True(float.IsNaN(store.GetFloat("nan")));
            Assert.Equal("천사《》", store.GetString("nick"));
            Assert.False(store.HasKey("gone"));
            Assert.Equal(3, store.GetInt("gold", 3)); // stored as float, read as int
            store.DeleteAll();
        }

        using (var store = new SqlitePreferenceStore(_dir))
            Assert.False(store.HasKey("dia"));
    }

    [Fact]
    public void Protected_values_survive_reopening()
    {
        using (var store = new SqlitePreferenceStore(_dir))
        {
            GamePlatform.Preferences = store;
            SmartSecurity.SetFloat("gold", 1234.5f);
            SmartSecurity.SetString("nick", "천사");
        }
        using (var store = new SqlitePreferenceStore(_dir))
        {
            GamePlatform.Preferences = store;
            Assert.Equal(1234.5f, SmartSecurity.GetFloat("gold"));
            Assert.Equal("천사", SmartSecurity.GetString("nick"));
            // One float key was written, so this entry holds one name between 《 and 》; nick was
            // set as a string and is not in it.
            Assert.Equal("《gold》", store.GetString("float_smart_name"));
        }
    }

    /// <summary>
    /// Each case damages the row in another way. 6 is a valid int but does not match the hash saved
    /// for 5, 'lots' has the wrong type, and 99999999999 is above int.MaxValue (2147483647).
    /// </summary>
    [Theory]
    [InlineData("6")]                  // a different number
    [InlineData("'lots'")]             // text where an int belongs
    [InlineData("99999999999")]        // beyond int range
    [InlineData("NULL")]
    public void Value_edited_outside_the_game_reads_as_default(string sqlValue)
    {
        using (var store = new SqlitePreferenceStore(_dir))
        {
            GamePlatform.Preferences = store;
            SmartSecurity.SetInt("dia", 5);
            SmartSecurity.SetInt("level", 3);
        }
        // Runs between two stores: closing the first has committed the rows, and the second has
        // not read them yet. The value is spliced in as SQL text so that a case can be NULL or a
        // quoted string.
        Sql($"UPDATE prefs SET value = {sqlValue} WHERE key = 'dia'");

        using (var store = new SqlitePreferenceStore(_dir))
        {
            GamePlatform.Preferences = store;
            Assert.Equal(0, SmartSecurity.GetInt("dia", 0));
            // The default passed is 1, so reading 3 proves the stored value was used and that
            // damage to dia did not spread to level.
            Assert.Equal(3, SmartSecurity.GetInt("level", 1));
        }
    }

    [Fact]
    public void Writes_are_read_at_once_and_reach_the_file_together_at_the_commit()
    {
        using (var store = new SqlitePreferenceStore(_dir))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            Assert.Equal(2, store.GetInt("b"));
            // Nothing has been committed yet, so the read above was answered from memory while
            // both keys wait.
            Assert.Equal(2, store.PendingWrites);
            Assert.True(store.Commit());
            Assert.Equal(0, store.PendingWrites);

            store.SetInt("a", 10);
            store.DeleteKey("b");
            store.SetInt("c", 3);
            Assert.Equal(10, store.GetInt("a"));
            Assert.False(store.HasKey("b"));
            store.Abandon(); // killed before the next commit
        }
        using (var store = new SqlitePreferenceStore(_dir))
        {
            // The overwrite of a, the deletion of b and the new c are all lost together, leaving
            // exactly the first commit.
            Assert.Equal(1, store.GetInt("a"));
            Assert.Equal(2, store.GetInt("b"));
            Assert.False(store.HasKey("c"));
            // The order matters: the clearing must remove a and b but not the d written after it.
            store.DeleteAll();
            store.SetInt("d", 4);
        } // closing commits what is pending
        using (var store = new SqlitePreferenceStore(_dir))
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(4, store.GetInt("d"));
        }
    }

    // Refused by a trigger made outside the game, or by a disk that is full.
    [Theory]
    [InlineData("trigger")]
    [InlineData("full")]
    public void A_refused_commit_throws_nothing_keeps_every_write_and_goes_through_once_the_disk_takes_it(string refusal)
    {
        // Creates the prefs table that the trigger needs, and leaves nick as "a" in the file so
        // that a later "b" can only come from the new session.
        using (var store = new SqlitePreferenceStore(_dir))
            store.SetString("nick", "a");
        if (refusal == "trigger")
            Sql("CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'bad' BEGIN SELECT RAISE(ABORT, 'refused'); END");

        using (var store = new SqlitePreferenceStore(_dir))
        {
            if (refusal == "full")
                store.LimitFileSize(true);
            store.SetString("nick", "b");
            store.SetString("bad", new string('x', 100_000));
            // A failed commit must keep its writes. The first try carries nick and bad; tick joins
            // afterwards, so the second and third carry three keys.
            for (var tick = 0; tick < 3; tick++)
            {
                Assert.False(store.Commit());
                Assert.Contains(refusal == "trigger" ? "refused" : "full", store.CommitError);
                Assert.Contains(DbPath, store.CommitError);
                Assert.Equal("b", store.GetString("nick"));
                store.SetInt("tick", tick); // play goes on from memory
            }
            // Counts keys, not calls: nick, bad and tick, although tick was set three times.
            Assert.Equal(3, store.PendingWrites);

            // The trigger stays in place, but it fires only on inserting the key bad, so deleting
            // that key lets the rest through. The full disk is lifted by removing the limit, and
            // there bad must be written too.
            if (refusal == "trigger")
                store.DeleteKey("bad");
            else
                store.LimitFileSize(false);
            Assert.True(store.Commit());
            Assert.Null(store.CommitError);
            // Keeps the closing of the store from writing anything more, so what the next store
            // reads was put there by the Commit above.
            store.Abandon();
        }
        using (var store = new SqlitePreferenceStore(_dir))
        {
            Assert.Equal("b", store.GetString("nick"));
            Assert.Equal(2, store.GetInt("tick"));
            Assert.Equal(refusal == "full", store.HasKey("bad"));
        }
    }

    [Fact]
    public void A_profile_folder_removed_while_playing_is_made_again_with_everything_in_it()
    {
        // With zero between checks of the file, the next Commit must notice that it is gone. On
        // Unix an open file can be deleted and still written to without an error, so a missing
        // file does not show by itself.
        using (var store = new SqlitePreferenceStore(_dir) { FileCheckMilliseconds = 0 })
        {
            GamePlatform.Preferences = store;
            SmartSecurity.SetInt("dia", 5);
            SmartSecurity.SetFloat("gold", 10f);
            Assert.True(store.Commit());

            Directory.Delete(_dir, recursive: true);
            // Where the folder was, a plain file: the folder cannot be made again for now.
            File.WriteAllText(_dir, "in the way");
            SmartSecurity.SetInt("dia", 6);
            Assert.False(store.Commit());
            Assert.Contains(_dir, store.CommitError);
            Assert.False(store.Commit());

            File.Delete(_dir);
            // gold was committed before the folder vanished and is no longer pending, so this
            // commit has to write back everything held in memory, not just the change to dia.
            Assert.True(store.Commit());
            SmartSecurity.SetInt("level", 2);
            Assert.True(store.Commit());
            store.Abandon();
        }
        using (var store = new SqlitePreferenceStore(_dir))
        {
            GamePlatform.Preferences = store;
            Assert.Equal(6, SmartSecurity.GetInt("dia"));
            Assert.Equal(10f, SmartSecurity.GetFloat("gold"));
            Assert.Equal(2, SmartSecurity.GetInt("level"));
        }
    }

    [Fact]
    public void File_that_is_not_a_database_is_kept_aside_and_the_game_refuses_to_start()
    {
        Directory.CreateDirectory(_dir);
        byte[] junk = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("these are not the preferences ", 200)));
        File.WriteAllBytes(DbPath, junk);

        var e = Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(_dir));

        AssertNamesBothFiles(e);
        // The bytes are the same under the new name and the old name is free, so the file was
        // moved aside, not copied or altered.
        Assert.Equal(junk, File.ReadAllBytes(e.KeptAsPath!));
        Assert.False(File.Exists(DbPath));

        // A later start does not quietly begin a new game either.
        var again = Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(_dir));
        // The damaged file no longer stands at DbPath, so this refusal comes from the kept file
        // still lying in the folder.
        Assert.Equal(e.KeptAsPath, again.KeptAsPath);
        Assert.Contains(e.KeptAsPath!, again.Message);

        // Only when the host asks for it.
        using var fresh = new SqlitePreferenceStore(_dir, startOverIfDamaged: true);
        fresh.SetInt("dia", 1);
        Assert.Equal(junk, File.ReadAllBytes(e.KeptAsPath!));
    }

    [Fact]
    public void Truncated_file_is_kept_aside_and_never_overwritten()
    {
        using (var store = new SqlitePreferenceStore(_dir))
        {
            // 2000 rows fill many pages. Cutting the file in half leaves its header intact, so the
            // damage must be found beyond the first bytes.
            for (int i = 0; i < 2000; i++)
                store.SetString("key" + i, new string('x', 40) + i);
        }
        byte[] whole = File.ReadAllBytes(DbPath);
        byte[] truncated = whole[..(whole.Length / 2)];
        File.WriteAllBytes(DbPath, truncated);

        var first = Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(_dir));
        AssertNamesBothFiles(first);
        Assert.Equal(truncated, File.ReadAllBytes(first.KeptAsPath!));

        // Damaged again (same second): the first kept file stays as it was.
        File.WriteAllBytes(DbPath, truncated[..200]);
        // 200 bytes still contain the 100-byte SQLite header but not one whole page. The new
        // damage must get a kept file of its own, though one is there already.
        var second = Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(_dir, startOverIfDamaged: false));
        Assert.NotEqual(first.KeptAsPath, second.KeptAsPath);
        Assert.Equal(truncated, File.ReadAllBytes(first.KeptAsPath!));
    }

    [Fact]
    public void File_locked_by_another_program_is_reported_and_left_in_place()
    {
        using (var store = new SqlitePreferenceStore(_dir))
            store.SetInt("dia", 5);

        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // The update takes the write lock and the transaction is never committed, so the lock
            // lasts until the connection closes, which also undoes the update. Pooling is off so
            // that closing really releases the file.
            cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value;";
            cmd.ExecuteNonQuery();

            var e = Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(_dir, busyTimeoutSeconds: 1));
            Assert.Contains(DbPath, e.Message);
            Assert.Contains("locked", e.Message);
            // A locked file is not a damaged one: setting it aside would take it away from the
            // program using it.
            Assert.Null(e.KeptAsPath);
        }

        using (var store = new SqlitePreferenceStore(_dir))
            Assert.Equal(5, store.GetInt("dia"));
    }

    [Fact]
    public void Second_copy_on_the_same_profile_is_refused_and_the_first_keeps_its_data()
    {
        using (var first = new SqlitePreferenceStore(_dir))
        {
            first.SetInt("dia", 5);

            var e = Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(_dir));
            // The refusal names the lock file, not the database, and must leave the first store
            // able to write and commit.
            Assert.Contains(Path.Combine(_dir, SqlitePreferenceStore.LockFileName), e.Message);
            Assert.Contains("Another copy", e.Message);

            first.SetInt("dia", 6);
            Assert.Equal(6, first.GetInt("dia"));
        }

        using (var reopened = new SqlitePreferenceStore(_dir))
            Assert.Equal(6, reopened.GetInt("dia"));
        Assert.Empty(Directory.GetFiles(_dir, "*" + SqlitePreferenceStore.DamagedMarker + "*"));
    }

    [Fact]
    public void Profile_folder_defaults_to_the_xdg_data_home()
    {
        string? previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/home");
            Assert.Equal("/data/home/idle-angel", SqlitePreferenceStore.DefaultProfileDirectory());
            // A relative path is passed over and the folder under the user's home is used instead.
            // The variable belongs to the whole process, hence the finally.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local/share/idle-angel"), SqlitePreferenceStore.DefaultProfileDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }

    [Fact]
    public void Killed_game_loses_no_commit_that_had_returned_and_never_half_of_one()
    {
        Directory.CreateDirectory(_dir);
        int counter = 0;
        // Each round kills the writer at a random point of its loop; a few rounds make a cut
        // between a value and its hash very likely to show if writes were not atomic.
        for (int round = 0; round < 3; round++)
        {
            // The child carries on from the stored counter. If round one last printed 207 and the
            // file holds 208, round two must reach 408.
            int last = RunWriterAndKill(stopAfter: counter + 200);
            Assert.True(last >= counter + 200, $"the writer got only to {last}");

            using var store = new SqlitePreferenceStore(_dir);
            GamePlatform.Preferences = store;
            // The default is -1 because the writer never stores it, so an unreadable value cannot
            // pass for a real count.
            counter = SmartSecurity.GetInt("counter", -1);
            float gold = SmartSecurity.GetFloat("gold", -1f);
            // The store closes at the end of this round, so the static must stop pointing to it
            // first.
            GamePlatform.Preferences = _previousStore;

            // The commit after the last printed one may also have returned before the kill; a
            // commit cut in half would leave a value without its hash (read as -1) or the two apart.
            Assert.InRange(counter, last, last + 1);
            // Products this small are exact in a float and the child computes the same expression,
            // so == needs no tolerance.
            Assert.True(gold == counter * 1.5f, $"counter {counter}, gold {gold}, last printed {last}");
        }
    }

    /// <summary>
    /// Returns the largest number the child printed, or -1 if it printed none. A child that ends
    /// early or is too slow gives a low number, which the caller's assertion reports.
    /// </summary>
    private int RunWriterAndKill(int stopAfter)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add(StoreWriterChild.Role);
        start.ArgumentList.Add(_dir);

        using var child = Process.Start(start)!;
        int last = -1;
        var watch = Stopwatch.StartNew();
        while (last < stopAfter && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            string? line = child.StandardOutput.ReadLine();
            if (line is null)
                break;
            if (int.TryParse(line, out int n))
                last = n;
        }
        // The kill must come before ReadToEnd: the child loops forever, and ReadToEnd returns only
        // once its end of the pipe is closed.
        child.Kill(); // SIGKILL
        // Lines still in the pipe when the child died stand for commits that had returned, so they
        // count as well.
        foreach (string line in child.StandardOutput.ReadToEnd().Split('\n'))
        {
            // A line cut by the kill is shorter, hence smaller: taking the largest is safe.
            if (int.TryParse(line, out int n))
                last = Math.Max(last, n);
        }
        child.WaitForExit();
        return last;
    }

    private void AssertNamesBothFiles(PreferenceStoreException e)
    {
        Assert.Equal(DbPath, e.FilePath);
        Assert.NotNull(e.KeptAsPath);
        Assert.StartsWith(DbPath + SqlitePreferenceStore.DamagedMarker, e.KeptAsPath);
        Assert.Contains(DbPath, e.Message);
        Assert.Contains(e.KeptAsPath, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Changes the file behind the store's back, so it is called only while no store is open.
    /// Without pooling the connection lets go of the file on return.
    /// </summary>
    private void Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

/// <summary>The game side of the kill test: two protected writes and their commit in a loop, printing each value once its commit returned.</summary>
public static class StoreWriterChild
{
    public const string Role = "store-writer";

    /// <summary>
    /// Never returns by itself; the parent ends it with a kill, so the using never gets to close
    /// the store.
    /// </summary>
    public static int Run(string profileDirectory)
    {
        using var store = new SqlitePreferenceStore(profileDirectory);
        GamePlatform.Preferences = store;
        var output = Console.Out;
        for (int i = SmartSecurity.GetInt("counter") + 1; ; i++)
        {
            SmartSecurity.SetInt("counter", i);
            // Derived from the counter, so the parent can tell whether both values come from the
            // same commit.
            SmartSecurity.SetFloat("gold", i * 1.5f);
            store.Commit();
            // Printed only after Commit returned, so a number the parent has read is a lower bound
            // for what the file must hold. Console.Out flushes each write, so no line waits in the
            // child.
            output.WriteLine(i);
        }
    }
}
