namespace IdleAngel.GameServer.Storage;

public static class StoreFactory
{
    public const string DatabaseFileName = "idle-angel-server.db";

    /// <summary>The user's data folder: $XDG_DATA_HOME, else ~/.local/share, then idle-angel.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "idle-angel");
    }

    /// <summary>A PostgreSQL connection string names a host; anything else is a SQLite one.
    /// Empty means the SQLite file in <paramref name="dataDirectory"/>.</summary>
    public static bool IsPostgres(string? connectionString) =>
        !string.IsNullOrWhiteSpace(connectionString)
        && connectionString.Split(';').Any(p => p.Split('=', 2)[0].Trim().ToLowerInvariant() is "host" or "server");

    internal static SqlGameStore Create(string? connectionString, string dataDirectory, SqliteSettings sqlite)
    {
        if (IsPostgres(connectionString))
            return new PostgresGameStore(connectionString!);
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            var dir = string.IsNullOrWhiteSpace(dataDirectory) ? DefaultDataDirectory() : dataDirectory;
            connectionString = SqliteGameStore.FileConnectionString(Path.Combine(dir, DatabaseFileName));
        }
        return new SqliteGameStore(connectionString, sqlite.Synchronous);
    }
}
