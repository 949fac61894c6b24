/*
 * Checks the rules for a save file at a path the player types. Resolve turns the text into a full
 * path or gives a reason, CanWrite decides whether that path may be written, and WriteWhole
 * replaces the file. The write tests work in a temporary folder of their own, removed by Dispose.
 */
using IdleAngel.Game.Platform;

namespace IdleAngel.Game.Tests.StandIns;

public sealed class SaveFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("idle-angel-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    [Theory]
    [InlineData("~/save.txt", "save.txt")]
    [InlineData("  saves/../save.txt ", "save.txt")]
    [InlineData("~/a/b.txt", "a/b.txt")]
    public void A_path_is_taken_from_the_home_folder_unless_it_is_absolute(string entered, string underHome)
    {
        // The text is trimmed and ".." is folded, so "  saves/../save.txt " becomes save.txt
        // directly under the home folder.
        Assert.Equal(Path.Combine(Home, underHome), SaveFiles.Resolve(entered, out var problem));
        Assert.Empty(problem);
    }

    /// <summary>
    /// Blank text, a bare home folder, a line break within the name and a path ending in a
    /// separator all give null together with a reason.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("~")]
    [InlineData("save\n.txt")]
    [InlineData("/tmp/")]
    public void A_path_that_cannot_name_a_file_is_refused_with_a_reason(string entered)
    {
        Assert.Null(SaveFiles.Resolve(entered, out var problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void Only_a_save_of_the_game_is_overwritten_and_never_inside_the_profile()
    {
        var letter = Path.Combine(_dir, "letter.txt");
        File.WriteAllText(letter, "dear friend");
        var old = Path.Combine(_dir, "old.txt");
        // The mark stands on the second line, after a comment, so a save has to be recognised even
        // when the mark is not the file's first text.
        File.WriteAllText(old, "# a save\n" + SaveFiles.SaveMark + "1:AAAA:00\n");
        var profile = Path.Combine(_dir, "profile");
        Directory.CreateDirectory(profile);

        Assert.False(SaveFiles.CanWrite(letter, profile, out _));
        // This file does not exist, so it is the place inside the profile that refuses it and not
        // its content.
        Assert.False(SaveFiles.CanWrite(Path.Combine(profile, "prefs.db"), profile, out _));
        // The folder that would hold the file is missing, and that is refused too.
        Assert.False(SaveFiles.CanWrite(Path.Combine(_dir, "missing", "save.txt"), profile, out _));
        Assert.True(SaveFiles.CanWrite(old, profile, out _));
        Assert.True(SaveFiles.CanWrite(Path.Combine(_dir, "new.txt"), profile, out _));
        // This path begins with the same characters as the profile folder but lies beside it, so
        // comparing bare prefixes would refuse it wrongly.
        Assert.True(SaveFiles.CanWrite(Path.Combine(_dir, "profile-next-door.txt"), profile, out _));
    }

    [Fact]
    public void A_written_file_is_whole_and_for_its_owner_alone()
    {
        var path = Path.Combine(_dir, "save.txt");
        SaveFiles.WriteWhole(path, "first");
        SaveFiles.WriteWhole(path, "세이브");

        Assert.Equal("세이브", File.ReadAllText(path));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // One file remains after two writes, so the second replaced the first and no working file
        // was left beside it.
        Assert.Single(Directory.GetFiles(_dir));
    }
}
