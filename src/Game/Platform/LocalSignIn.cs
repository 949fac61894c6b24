using System.Diagnostics;
using System.Security.Cryptography;

namespace IdleAngel.Game.Platform;

/// <summary>
/// The desktop's game-services account: a random 128-bit user id, made on the first sign-in and
/// kept in a small file (mode 0600) in the profile folder, so the same id comes back on every
/// later run. The id is the account's only credential with the game server: it is unguessable,
/// never derived from the machine or the user name.
/// </summary>
public sealed class LocalSignIn : ISignIn
{
    public const string FileName = "account-id";

    private readonly string _folder;
    private readonly Action<string> _log;

    public LocalSignIn(string profileFolder, Action<string>? log = null)
    {
        _folder = profileFolder;
        _log = log ?? (s => Debug.WriteLine(s));
    }

    public string FilePath => Path.Combine(_folder, FileName);

    public bool IsSignedIn { get; private set; }

    public string UserId { get; private set; } = "";

    public void Activate() { }

    /// <summary>Reads or makes the account; answers at once on the calling thread.</summary>
    public void Authenticate(Action<bool> done)
    {
        try
        {
            UserId = LoadOrCreate();
            IsSignedIn = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log("local sign-in failed: " + e.Message);
            UserId = "";
            IsSignedIn = false;
        }
        done(IsSignedIn);
    }

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public static bool IsValidId(string id) =>
        id.Length == 32 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private string LoadOrCreate()
    {
        Directory.CreateDirectory(_folder);
        var path = FilePath;
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (IsValidId(stored))
            {
                RestrictToOwner(path);
                return stored;
            }
            // Keep the damaged file for a look rather than overwrite what may be someone's account.
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            File.Move(path, aside);
            _log($"local sign-in: the account file held no valid id; moved it to {aside}");
        }

        var id = NewId();
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(id);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        try
        {
            // No overwrite: if another run made the account meanwhile, its id wins.
            File.Move(temp, path, overwrite: false);
            return id;
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temp);
            var stored = File.ReadAllText(path).Trim();
            if (!IsValidId(stored))
                throw new IOException("the account file holds no valid id");
            return stored;
        }
    }

    private static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (File.GetUnixFileMode(path) != ownerOnly)
            File.SetUnixFileMode(path, ownerOnly);
    }
}
