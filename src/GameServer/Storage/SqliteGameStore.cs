using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace IdleAngel.GameServer.Storage;

/// <summary>One SQLite file in WAL mode: readers never wait for the writer.</summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;
    private readonly string _synchronous;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteGameStore(string connectionString, string synchronous = "NORMAL")
    {
        // Pooling is forced on, whatever the caller's string says. The resulting string is also
        // the key by which DisposeAsync finds the pool, so every connection must use it unchanged.
        var csb = new SqliteConnectionStringBuilder(connectionString) { Pooling = true };
        if (csb.DefaultTimeout < 30)
            csb.DefaultTimeout = 30;
        _connectionString = csb.ToString();
        _synchronous = synchronous.ToUpperInvariant() switch
        {
            "OFF" or "NORMAL" or "FULL" or "EXTRA" => synchronous.ToUpperInvariant(),
            _ => throw new ArgumentException($"Sqlite:Synchronous must be OFF, NORMAL, FULL or EXTRA, not '{synchronous}'."),
        };
        // SQLite creates a missing database file but not its folder. A relative path is resolved
        // against the current directory first.
        var dir = Path.GetDirectoryName(Path.GetFullPath(csb.DataSource));
        if (!string.IsNullOrEmpty(dir) && csb.Mode != SqliteOpenMode.Memory)
            Directory.CreateDirectory(dir);
        using var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        // WAL mode is stored in the database file, so setting it once here is enough; OpenAsync
        // repeats only the settings that belong to a connection.
        cmd.CommandText = "PRAGMA journal_mode=WAL;";
        cmd.ExecuteNonQuery();
    }

    public static string FileConnectionString(string path) =>
        new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();

    protected override string IdColumn => "id INTEGER PRIMARY KEY AUTOINCREMENT";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        using var cmd = c.CreateCommand();
        // Per connection; cheap enough to repeat on pooled ones.
        cmd.CommandText = $"PRAGMA synchronous={_synchronous}; PRAGMA busy_timeout=30000; PRAGMA mmap_size=1073741824; PRAGMA cache_size=-32768;";
        cmd.ExecuteNonQuery();
        return c;
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct)
    {
        // A cancelled wait throws before a Release exists, so a slot that was not taken is not
        // given back.
        await _writer.WaitAsync(ct);
        return new Release(_writer);
    }

    private sealed class Release(SemaphoreSlim s) : IDisposable
    {
        private int _done;
        public void Dispose()
        {
            // Only the first Dispose releases. A second release could let another writer in beside
            // the one holding the slot.
            if (Interlocked.Exchange(ref _done, 1) == 0)
                s.Release();
        }
    }

    /// <summary>
    /// SQLite has no INCLUDE clause, so the included columns become trailing key columns.
    /// </summary>
    protected override string CoveringIndex(string name, string table, string keys, string included) =>
        $"CREATE INDEX IF NOT EXISTS {name} ON {table} ({keys}, {included})";

    /// <summary>
    /// Code 19 is any constraint failure, NOT NULL among them; the extended codes 2067 (UNIQUE) and
    /// 1555 (PRIMARY KEY) pick out duplicates.
    /// </summary>
    protected override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19 } s && (s.SqliteExtendedErrorCode is 2067 or 1555);

    internal override async Task SeedSyntheticPlayersAsync(int count, CancellationToken ct = default)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // New ids follow the highest one: with a maximum of 10 and a count of 5 they are 11 to 15.
        // The later inserts use id > 10 to reach just these accounts, within the same transaction.
        var start = Convert.ToInt64(await Scalar(c, tx, "SELECT COALESCE(MAX(id), 0) FROM accounts", ct));
        await Exec(c, tx, """
            WITH RECURSIVE s(i) AS (SELECT @a UNION ALL SELECT i + 1 FROM s WHERE i < @b)
            INSERT INTO accounts (id, google_id, nickname, nick_key, inside_id, created_at)
            SELECT i, 'seed' || i, 'p' || printf('%x', i), 'p' || printf('%x', i), 'seeddevice00', 0 FROM s
            """, ct, ("a", start + 1), ("b", start + count));
        await Exec(c, tx, """
            INSERT INTO stage_ranks (account_id, stage, damage_level, sword_index, sword_up, ring_index, ring_up,
                pendant_index, pendant_up, earring_index, earring_up, level, skin_index)
            SELECT id, abs(random()) % 26000, abs(random()) % 5000, 3, 1, 2, 0, -1, 0, 5, 2, 1 + abs(random()) % 99, 0
            FROM accounts WHERE id > @a
            """, ct, ("a", start));
        await Exec(c, tx, """
            INSERT INTO pvp_records (account_id, level, total_damage, critical_damage, critical_per, attack_speed, attack_per_level,
                skill1, skill2, sword_index, sword_up, ring_index, ring_up, pendant_index, pendant_up, earring_index, earring_up,
                skin_index, score, play_time)
            SELECT id, 10, '1234.5', '1.5', 500, '1.2', 0, 10, 10, 3, 1, 2, 0, -1, 0, 5, 2, 0, abs(random()) % 500, abs(random()) % 86400
            FROM accounts WHERE id > @a
            """, ct, ("a", start));
        await tx.CommitAsync(ct);
    }

    public override ValueTask DisposeAsync()
    {
        // Closes this file's pooled connections only. Clearing every pool would close the idle
        // connections of every other database in the process (the game's own store beside an
        // embedded server, the other servers of a test run), checkpointing each one while holding
        // the lock that every new connection in the process waits for.
        using (var c = new SqliteConnection(_connectionString))
            SqliteConnection.ClearPool(c);
        _writer.Dispose();
        return ValueTask.CompletedTask;
    }
}
