/*
 * Checks the sign-in that keeps a player's id in a file inside the profile folder. The SignIn
 * helper runs the whole sequence of construct, Activate and Authenticate, and calling it twice on
 * one folder stands for two runs of the game. The tests then compare ids, look at the file itself,
 * or damage the folder beforehand.
 */
using IdleAngel.Game.Platform;

namespace IdleAngel.Game.Tests.ServerLink;

public sealed class LocalSignInTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder, so a first sign-in also has to create the
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "idleangel-signin-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may end without having created the folder, as the file mode test does on Windows.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Relies on Authenticate calling back before it returns: otherwise ok is still null and
    /// reading its Value throws.
    /// </summary>
    private static (bool Ok, LocalSignIn SignIn) SignIn(string folder)
    {
        var signIn = new LocalSignIn(folder, log: _ => { });
        bool? ok = null;
        signIn.Activate();
        signIn.Authenticate(result => ok = result);
        return (ok!.Value, signIn);
    }

    [Fact]
    public void First_sign_in_makes_a_random_128_bit_id_that_later_runs_get_back()
    {
        Assert.False(new LocalSignIn(_folder).IsSignedIn);

        var (ok, first) = SignIn(_folder);
        var (_, later) = SignIn(_folder);

        Assert.True(ok && first.IsSignedIn);
        // 32 hexadecimal digits of 4 bits each make the 128 bits.
        Assert.Matches("^[0-9a-f]{32}$", first.UserId);
        Assert.Equal(first.UserId, later.UserId);
        Assert.Equal(first.UserId, File.ReadAllText(first.FilePath));
    }

    [Fact]
    public void Each_profile_gets_its_own_id()
    {
        var ids = Enumerable.Range(0, 5).Select(i => SignIn(Path.Combine(_folder, "p" + i)).SignIn.UserId).ToHashSet();

        Assert.Equal(5, ids.Count);
    }

    [Fact]
    public void The_account_file_is_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows())
            return;
        var (_, signIn) = SignIn(_folder);
        // Loosens the mode after the file exists, so the second sign-in must keep the id and also
        // take the extra read permission away again.
        File.SetUnixFileMode(signIn.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);

        Assert.Equal(signIn.UserId, SignIn(_folder).SignIn.UserId);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(signIn.FilePath));
    }

    [Fact]
    public void A_damaged_account_file_is_kept_aside_and_a_new_id_made()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, LocalSignIn.FileName), "not an id");

        var (ok, signIn) = SignIn(_folder);

        Assert.True(ok);
        Assert.True(LocalSignIn.IsValidId(signIn.UserId));
        var aside = Assert.Single(Directory.GetFiles(_folder, LocalSignIn.FileName + ".damaged-*"));
        Assert.Equal("not an id", File.ReadAllText(aside));
    }

    [Fact]
    public void An_unwritable_profile_folder_fails_the_sign_in()
    {
        Directory.CreateDirectory(_folder);
        // A plain file where a parent folder is needed makes creating the profile folder fail
        // whatever permissions the test runs with.
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");

        var (ok, signIn) = SignIn(Path.Combine(blocker, "profile"));

        Assert.False(ok);
        Assert.Equal((false, ""), (signIn.IsSignedIn, signIn.UserId));
    }
}
