using System.Text;

namespace IdleAngel.Game.Platform;

/// <summary>
/// Files a player names for saves: the path is checked before anything is touched, a file is
/// written whole or not at all and readable by its owner alone, and only a save of the game's own
/// is ever overwritten. Paths are used as given, never handed to a shell.
/// </summary>
public static class SaveFiles
{
    /// <summary>The longest file read as a save.</summary>
    public const long MaxFileBytes = 16 << 20;

    /// <summary>The text every save of the game holds near its start.</summary>
    public const string SaveMark = "IDLEANGEL-SAVE-";

    /// <summary>
    /// The full path a player's entry stands for: "~" is the home folder, a relative path is taken
    /// from the home folder. Null, with the reason in Korean for the player, when it cannot be a file's path.
    /// </summary>
    public static string? Resolve(string entered, out string problem)
    {
        problem = "";
        var text = entered.Trim();
        if (text.Length == 0)
        {
            problem = "파일 경로를 입력해 주세요";
            return null;
        }
        if (text.Any(char.IsControl))
        {
            problem = "파일 경로에 쓸 수 없는 문자가 있습니다";
            return null;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (text == "~")
            text = home;
        else if (text.StartsWith("~/", StringComparison.Ordinal))
            text = Path.Combine(home, text[2..]);
        try
        {
            var full = Path.GetFullPath(Path.IsPathRooted(text) ? text : Path.Combine(home, text));
            if (full.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(full))
            {
                problem = "폴더가 아닌 파일 경로를 입력해 주세요";
                return null;
            }
            return full;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "올바른 파일 경로가 아닙니다";
            return null;
        }
    }

    /// <summary>
    /// Whether a save may be written to <paramref name="path"/>: its folder exists, it lies outside
    /// the profile (whose files the game keeps itself), and no file other than a save is there.
    /// </summary>
    public static bool CanWrite(string path, string? profileDirectory, out string problem)
    {
        problem = "";
        var folder = Path.GetDirectoryName(path);
        if (folder is null || !Directory.Exists(folder))
        {
            problem = "그 폴더가 없습니다";
            return false;
        }
        if (profileDirectory is not null && IsInside(path, profileDirectory))
        {
            problem = "게임 데이터 폴더 안에는 저장할 수 없습니다";
            return false;
        }
        if (File.Exists(path) && !HoldsSave(path))
        {
            problem = "같은 이름의 다른 파일이 있어 덮어쓰지 않았습니다";
            return false;
        }
        return true;
    }

    /// <summary>The text of a file named as a save; null, with the reason in Korean, when it cannot be read.</summary>
    public static string? ReadSave(string path, out string problem)
    {
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "파일이 없습니다";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = "저장 데이터가 아닙니다 (파일이 너무 큽니다)";
                return null;
            }
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "파일을 읽을 수 없습니다";
            return null;
        }
    }

    /// <summary>Writes the text to a file beside the target, then puts it in the target's place.</summary>
    /// <exception cref="IOException">The folder refused the file.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void WriteWhole(string path, string text)
    {
        var temporary = path + ".writing";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The first failure is the one worth reporting.
            }
            throw;
        }
    }

    private static bool HoldsSave(string path)
    {
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8);
            var start = new char[4096];
            var n = reader.ReadBlock(start, 0, start.Length);
            return new string(start, 0, n).Contains(SaveMark, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool IsInside(string path, string folder)
    {
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal);
    }
}
