using System.Buffers;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace IdleAngel.Game.Platform;

/// <summary>
/// The desktop preference store: one SQLite file in the player's profile folder, fully cached in
/// memory so reads cost no I/O. Writes go to memory and are noted as pending; <see cref="Commit"/>
/// writes them all in one transaction (the game commits once per tick). Game thread only.
/// </summary>
/// <remarks>
/// Durability: WAL with synchronous=NORMAL. A commit is in the WAL file (in the OS page cache)
/// when it returns, so a killed or crashed game loses at most the tick it was in, never half of
/// one; only a power cut or OS crash can lose the last commits, never corrupt the file. FULL
/// would fsync every commit and cost milliseconds on the game thread.
/// A commit the disk refuses (full, read-only, the file or its folder gone) is rolled back and
/// its writes stay pending for the next one; a file that vanished is made again from memory.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";
    public const string LockFileName = "prefs.db.lock";
    public const string DamagedMarker = ".damaged-";

    private const byte IntKind = 0;
    private const byte FloatKind = 1;
    private const byte StringKind = 2;

    private const byte DeletedKind = 255;

    private readonly Dictionary<string, Value> _cache = new(StringComparer.Ordinal);
    // What the next commit writes: the latest value (or deletion) of each key touched since the last one.
    private readonly Dictionary<string, Value> _pending = new(StringComparer.Ordinal);
    private readonly int _busyTimeoutSeconds;
    private FileStream _lock;
    private SqliteConnection _connection = null!;
    // The statements of a commit, prepared once and run on the native handle: binding from
    // stack buffers and stepping allocate nothing, where a command object allocates per run.
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _deleteAll;
    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _commit;
    private sqlite3_stmt? _rollback;
    private bool _clearFirst;
    // The file in use is new (made again after the old one vanished): the next commit writes everything.
    private bool _writeEverything;
    private bool _disposed;
    // When the file was last seen in its folder; looked at again at most twice a second.
    private long _fileSeenAt;
    private bool _closing;

    /// <summary>How often a commit looks whether the file is still there; tests look every time.</summary>
    internal int FileCheckMilliseconds { get; set; } = 500;

    /// <summary>Opens (or creates) the store in <paramref name="profileDirectory"/>, by default <see cref="DefaultProfileDirectory"/>.</summary>
    /// <param name="startOverIfDamaged">
    /// When the file is damaged it is always kept aside; with true a new empty store is made
    /// (see <see cref="KeptDamagedFile"/>), with false (the default) opening fails.
    /// </param>
    /// <exception cref="PreferenceStoreException">The store cannot be used; the message says why and names the file.</exception>
    public SqlitePreferenceStore(string? profileDirectory = null, bool startOverIfDamaged = false, int busyTimeoutSeconds = 2)
    {
        ProfileDirectory = Path.GetFullPath(profileDirectory ?? DefaultProfileDirectory());
        FilePath = Path.Combine(ProfileDirectory, FileName);
        LockFilePath = Path.Combine(ProfileDirectory, LockFileName);
        _busyTimeoutSeconds = busyTimeoutSeconds;

        try
        {
            Directory.CreateDirectory(ProfileDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException($"Cannot create the profile folder {ProfileDirectory}: {e.Message}", FilePath, null, e);
        }

        _lock = AcquireLock();
        try
        {
            if (!File.Exists(FilePath) && !startOverIfDamaged)
            {
                string? earlier = Directory.EnumerateFiles(ProfileDirectory, FileName + DamagedMarker + "*")
                    .Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal))
                    .Order(StringComparer.Ordinal).LastOrDefault();
                if (earlier is not null)
                {
                    throw new PreferenceStoreException(
                        $"The preference file {FilePath} is missing and a damaged one was kept as {earlier}; restore a good copy as {FilePath}, or move the kept file away to start a new game.",
                        FilePath, earlier);
                }
            }

            try
            {
                Open(busyTimeoutSeconds, loadValues: true);
            }
            catch (DamagedStoreException damaged)
            {
                CloseConnection();
                string keptAs;
                try
                {
                    keptAs = MoveAside();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new PreferenceStoreException(
                        $"The preference file {FilePath} is damaged ({damaged.Message}) and could not be moved aside ({e.Message}); the game did not start.",
                        FilePath, null, e);
                }
                if (!startOverIfDamaged)
                {
                    throw new PreferenceStoreException(
                        $"The preference file {FilePath} is damaged ({damaged.Message}); it was kept as {keptAs} and the game did not start, so that nothing is lost. Restore a good copy as {FilePath}, or move the kept file away to start a new game.",
                        FilePath, keptAs, damaged.InnerException);
                }
                KeptDamagedFile = keptAs;
                _cache.Clear();
                Open(busyTimeoutSeconds, loadValues: true);
            }
        }
        catch
        {
            CloseConnection();
            _lock.Dispose();
            throw;
        }
    }

    public string ProfileDirectory { get; }
    public string FilePath { get; }
    public string LockFilePath { get; }

    /// <summary>Where a damaged file was kept when the store started over; null otherwise.</summary>
    public string? KeptDamagedFile { get; private set; }

    public string? CommitError { get; private set; }

    public int PendingWrites => _pending.Count + (_clearFirst ? 1 : 0);

    /// <summary>Commits that wrote something.</summary>
    public long Commits { get; private set; }

    /// <summary><c>$XDG_DATA_HOME/idle-angel</c>, else <c>~/.local/share/idle-angel</c>.</summary>
    public static string DefaultProfileDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "idle-angel");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "idle-angel");
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _cache.TryGetValue(key, out var v) && v.Kind == IntKind ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _cache.TryGetValue(key, out var v) && v.Kind == FloatKind ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _cache.TryGetValue(key, out var v) && v.Kind == StringKind ? v.String! : defaultValue;

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public void SetInt(string key, int value) => Write(key, new Value(IntKind, value, 0f, null));

    // NaN is kept as NULL by SQLite and read back as NaN.
    public void SetFloat(string key, float value) => Write(key, new Value(FloatKind, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, new Value(StringKind, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        _cache.Remove(key);
        _pending[key] = new Value(DeletedKind, 0, 0f, null);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _cache.Clear();
        _pending.Clear();
        _clearFirst = true;
    }

    public IReadOnlyList<PreferenceEntry>? Snapshot()
    {
        ThrowIfDisposed();
        var list = new List<PreferenceEntry>(_cache.Count);
        foreach (var (key, v) in _cache)
        {
            list.Add(v.Kind switch
            {
                IntKind => PreferenceEntry.OfInt(key, v.Int),
                FloatKind => PreferenceEntry.OfFloat(key, v.Float),
                _ => PreferenceEntry.OfString(key, v.String!),
            });
        }
        return list;
    }

    public bool Commit()
    {
        if (_disposed)
            return false;
        if (_pending.Count == 0 && !_clearFirst && !_writeEverything)
            return true;
        bool began = false;
        try
        {
            // With its file gone, commits land in a deleted file and are lost at exit. Looking costs a
            // system call, so it is done twice a second and at the last commit: the file made
            // again gets everything from memory, so commits in between lose nothing.
            if (_connection is null || (FileCheckDue() && !File.Exists(FilePath)))
                Reopen();
            Run(_begin!);
            began = true;
            if (_clearFirst || _writeEverything)
                Run(_deleteAll!);
            foreach (var (key, value) in _writeEverything ? _cache : _pending)
            {
                if (value.Kind == DeletedKind)
                {
                    BindText(_delete!, 1, key);
                    Run(_delete!);
                }
                else
                {
                    Upsert(key, value);
                }
            }
            Run(_commit!);
        }
        catch (Exception e)
        {
            // Whatever the disk or the file did, the game plays on from memory and tries again.
            if (began)
                RollBack();
            CommitError = e is PreferenceStoreException ? e.Message.TrimEnd('.') : $"Cannot write the preference file {FilePath}: {e.Message.TrimEnd('.')}";
            return false;
        }
        _pending.Clear();
        _clearFirst = false;
        _writeEverything = false;
        CommitError = null;
        Commits++;
        return true;
    }

    /// <summary>Closes the file without the last commit, as a killed process would: what is pending is lost.</summary>
    internal void Abandon()
    {
        _pending.Clear();
        _clearFirst = false;
        _writeEverything = false;
        Dispose();
    }

    /// <summary>Caps the file at its present size (true) or lifts the cap: a full disk, for tests.</summary>
    internal void LimitFileSize(bool limited)
    {
        string pages = limited ? ExecutePragma("PRAGMA page_count") : "1073741823";
        ExecutePragma("PRAGMA max_page_count = " + pages);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // The last tick's writes; a refused commit has already said why through CommitError.
        _closing = true;
        Commit();
        _disposed = true;
        CloseConnection();
        // The lock file itself stays: deleting it could let two copies lock two different files.
        _lock.Dispose();
    }

    private void Write(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        _cache[key] = value;
        _pending[key] = value;
    }

    private void Upsert(string key, Value value)
    {
        var stmt = _upsert!;
        BindText(stmt, 1, key);
        Check(raw.sqlite3_bind_int(stmt, 2, value.Kind));
        switch (value.Kind)
        {
            case IntKind:
                Check(raw.sqlite3_bind_int(stmt, 3, value.Int));
                break;
            case FloatKind when float.IsNaN(value.Float):
                Check(raw.sqlite3_bind_null(stmt, 3));
                break;
            case FloatKind:
                Check(raw.sqlite3_bind_double(stmt, 3, value.Float));
                break;
            default:
                BindText(stmt, 3, value.String!);
                break;
        }
        Run(stmt);
    }

    private void BindText(sqlite3_stmt stmt, int index, string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = null;
        Span<byte> buffer = max <= 512 ? stackalloc byte[512] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            // SQLite copies the bytes (SQLITE_TRANSIENT), so the buffer may go at once.
            Check(raw.sqlite3_bind_text(stmt, index, buffer[..length]));
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }

    // Steps a statement that returns no rows to its end, and makes it ready for the next run.
    private void Run(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW)
            SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
            SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
    }

    private void RollBack()
    {
        try
        {
            Run(_rollback!);
        }
        catch (SqliteException)
        {
            // A failed COMMIT may already have ended the transaction.
        }
    }

    private bool FileCheckDue()
    {
        long now = Environment.TickCount64;
        if (!_closing && now - _fileSeenAt < FileCheckMilliseconds)
            return false;
        _fileSeenAt = now;
        return true;
    }

    /// <summary>
    /// The file (or its whole folder) was removed while the game ran: make both again and let the
    /// next commit write everything from memory. Throws when that is not possible yet.
    /// </summary>
    private void Reopen()
    {
        CloseConnection();
        Directory.CreateDirectory(ProfileDirectory);
        var previousLock = _lock;
        _lock = AcquireLock();
        previousLock.Dispose();
        Open(_busyTimeoutSeconds, loadValues: false);
        _writeEverything = true;
    }

    private FileStream AcquireLock()
    {
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) for as long as the stream is open;
            // the OS drops it when the process dies, so a killed game never leaves the profile stuck.
            return new FileStream(LockFilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new PreferenceStoreException(
                $"Another copy of the game is already using the profile {ProfileDirectory} (lock file {LockFilePath}); close it first.",
                LockFilePath, null, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new PreferenceStoreException($"Cannot open the lock file {LockFilePath}: {e.Message}", LockFilePath, null, e);
        }
    }

    private void Open(int busyTimeoutSeconds, bool loadValues)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = Math.Max(1, busyTimeoutSeconds),
        };
        try
        {
            _connection = new SqliteConnection(builder.ToString());
            _connection.Open();
            // Exclusive locking keeps outside programs from changing the file under the cache while we run.
            ExecutePragma("PRAGMA locking_mode=EXCLUSIVE");
            string mode = ExecutePragma("PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new DamagedStoreException($"cannot switch to WAL, journal mode is {mode}", null);
            ExecutePragma("PRAGMA synchronous=NORMAL");
            ExecutePragma("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
            string check = ExecutePragma("PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new DamagedStoreException(check, null);
            if (loadValues)
                LoadAll();
            PrepareCommands(busyTimeoutSeconds);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            throw new PreferenceStoreException(
                $"The preference file {FilePath} is locked by another program; close it and start again.", FilePath, null, e);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 1 or 11 or 24 or 26)
        {
            // ERROR (foreign schema), CORRUPT, FORMAT, NOTADB: the file is not a usable preference file.
            throw new DamagedStoreException(e.Message.TrimEnd('.'), e);
        }
        catch (SqliteException e)
        {
            throw new PreferenceStoreException($"Cannot open the preference file {FilePath}: {e.Message}", FilePath, null, e);
        }
    }

    private string ExecutePragma(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private void LoadAll()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.GetFieldType(1) != typeof(long))
                continue;
            string key = reader.GetString(0);
            object raw = reader.GetValue(2);
            // A value edited into the wrong shape reads as absent, so callers get their default.
            switch (reader.GetInt64(1))
            {
                case IntKind when raw is long l && l is >= int.MinValue and <= int.MaxValue:
                    _cache[key] = new Value(IntKind, (int)l, 0f, null);
                    break;
                case FloatKind when raw is double or long or DBNull:
                    float f = raw is DBNull ? float.NaN : (float)Convert.ToDouble(raw, CultureInfo.InvariantCulture);
                    _cache[key] = new Value(FloatKind, 0, f, null);
                    break;
                case StringKind when raw is string s:
                    _cache[key] = new Value(StringKind, 0, 0f, s);
                    break;
            }
        }
    }

    private void PrepareCommands(int busyTimeoutSeconds)
    {
        // The native statements wait for a busy file as the command objects do.
        Check(raw.sqlite3_busy_timeout(_connection.Handle, Math.Max(1, busyTimeoutSeconds) * 1000));
        _upsert = Prepare("INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value");
        _delete = Prepare("DELETE FROM prefs WHERE key = ?1");
        _deleteAll = Prepare("DELETE FROM prefs");
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
    }

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_connection.Handle, sql, out var stmt));
        return stmt;
    }

    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = FilePath + DamagedMarker + stamp;
        for (int n = 1; File.Exists(target); n++)
            target = FilePath + DamagedMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(FilePath, target, overwrite: false);
        foreach (string suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(FilePath + suffix))
                File.Move(FilePath + suffix, target + suffix, overwrite: false);
        }
        return target;
    }

    private void CloseConnection()
    {
        if (_connection is null)
            return;
        foreach (var stmt in new[] { _upsert, _delete, _deleteAll, _begin, _commit, _rollback })
            stmt?.Dispose();
        _upsert = _delete = _deleteAll = _begin = _commit = _rollback = null;
        _connection.Dispose();
        _connection = null!;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private readonly record struct Value(byte Kind, int Int, float Float, string? String);

    private sealed class DamagedStoreException(string reason, Exception? inner) : Exception(reason, inner);
}
