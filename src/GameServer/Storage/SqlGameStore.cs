/*
 * Keeps accounts, saves, rankings, PVP records, chat, gifts and coupons in a relational database,
 * with SQL text shared by the back ends that derive from it. MigrateAsync has to run first,
 * because the other methods expect its tables. Single writes go through WriteAsync and most list
 * reads through ReadListAsync, each on a connection of its own; work that needs several steps
 * takes the write gate, then a connection, then a transaction, and where processes could collide a
 * named lock. Command binds the parameters for all of them. Upserts draw the account row from a
 * SELECT, so an unknown account shows up as zero rows changed, which becomes false or null for the
 * caller.
 */
using System.Data.Common;

namespace IdleAngel.GameServer.Storage;

/// <summary>
/// The store in plain parameterized SQL that SQLite and PostgreSQL both understand; the two
/// back ends differ only in how they connect, a few column types and how they report a
/// unique-index conflict.
/// </summary>
internal abstract partial class SqlGameStore : IGameStore
{
    /// <summary>
    /// The newest version MigrateAsync has steps for, and the target it uses by default. Raise it
    /// together with a new guarded step; a database that records a higher number is refused.
    /// </summary>
    private const int SchemaVersion = 2;

    /// <summary>
    /// The connection must come back ready for commands, since callers use it at once. The caller
    /// owns it and disposes it.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Column definition of an auto-numbered primary key "id".</summary>
    protected abstract string IdColumn { get; }

    /// <summary>
    /// Serves as the exception filter in RegisterAsync: true turns the failure into NicknameTaken,
    /// false lets the exception travel on to the caller.
    /// </summary>
    protected abstract bool IsUniqueViolation(DbException e);

    /// <summary>An index on <paramref name="keys"/> that also carries <paramref name="included"/>.</summary>
    protected abstract string CoveringIndex(string name, string table, string keys, string included);

    // The rows carry no nickname: it is joined from the account when listed, so a rename can
    // never leave a row under the old name.
    private const string StageRowColumns = "level, skin_index, " + EquipmentColumns;
    /// <summary>
    /// Feeds both the covering index in the schema steps and the inner query of PvpListRowsAsync.
    /// Editing it changes the query at once, but an index already built keeps its old columns until
    /// a new schema step rebuilds it.
    /// </summary>
    private const string PvpRowColumns = "level, total_damage, critical_damage, critical_per, attack_speed, attack_per_level, skill1, skill2, "
        + EquipmentColumns + ", skin_index";

    /// <summary>Held around writes; SQLite has one writer at a time, so queueing here is cheaper
    /// than letting connections spin on a busy database.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Holds the named lock until <paramref name="tx"/> ends, across every process on the
    /// database. SQLite needs none: its transactions here take the write lock at once.</summary>
    protected virtual Task LockAsync(DbConnection c, DbTransaction tx, string name, CancellationToken ct) => Task.CompletedTask;

    /// <summary>The statement that tells the other processes the chat changed, when its transaction commits.</summary>
    protected virtual (string Sql, (string Name, object? Value)[] Parameters)? NotifyChat => null;

    /// <summary>
    /// The base answers for a database used by one process; a back end that overrides LockAsync and
    /// NotifyChat for several processes has this to override as well.
    /// </summary>
    public virtual bool IsShared => false;

    /// <summary>
    /// The base version completes at once and never calls the callback.
    /// </summary>
    public virtual Task ListenChatAsync(Action changed, CancellationToken ct) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Statements run in array order, so accounts comes before the tables that reference it. They
    /// tolerate objects that already exist, which lets the step run on a database that has these
    /// tables but no recorded version. The gift row has created_at 0 and therefore sorts ahead of
    /// later gifts in GiftsAsync.
    /// </summary>
    private string[] SchemaV1() =>
    [
        $"""
        CREATE TABLE IF NOT EXISTS accounts (
            {IdColumn},
            google_id TEXT NOT NULL UNIQUE,
            nickname TEXT NOT NULL,
            nick_key TEXT NOT NULL UNIQUE,
            inside_id TEXT NOT NULL,
            reward_rank INTEGER NOT NULL DEFAULT 0,
            created_at BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS saves (
            account_id BIGINT PRIMARY KEY REFERENCES accounts(id),
            saved_at TEXT NOT NULL,
            int_data TEXT NOT NULL,
            float_data TEXT NOT NULL,
            string_data TEXT NOT NULL,
            user_data TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS stage_ranks (
            account_id BIGINT PRIMARY KEY REFERENCES accounts(id),
            nickname TEXT NOT NULL,
            stage INTEGER NOT NULL,
            damage_level BIGINT NOT NULL,
            sword_index INTEGER NOT NULL, sword_up INTEGER NOT NULL,
            ring_index INTEGER NOT NULL, ring_up INTEGER NOT NULL,
            pendant_index INTEGER NOT NULL, pendant_up INTEGER NOT NULL,
            earring_index INTEGER NOT NULL, earring_up INTEGER NOT NULL,
            level INTEGER NOT NULL,
            skin_index INTEGER NOT NULL)
        """,
        // The lists are read straight off these indexes: they hold every column a row shows.
        CoveringIndex("stage_ranks_order", "stage_ranks", "stage DESC, damage_level DESC, account_id", "nickname, " + StageRowColumns),
        """
        CREATE TABLE IF NOT EXISTS pvp_records (
            account_id BIGINT PRIMARY KEY REFERENCES accounts(id),
            nickname TEXT NOT NULL,
            level INTEGER NOT NULL,
            total_damage TEXT NOT NULL,
            critical_damage TEXT NOT NULL,
            critical_per INTEGER NOT NULL,
            attack_speed TEXT NOT NULL,
            attack_per_level INTEGER NOT NULL,
            skill1 INTEGER NOT NULL,
            skill2 INTEGER NOT NULL,
            sword_index INTEGER NOT NULL, sword_up INTEGER NOT NULL,
            ring_index INTEGER NOT NULL, ring_up INTEGER NOT NULL,
            pendant_index INTEGER NOT NULL, pendant_up INTEGER NOT NULL,
            earring_index INTEGER NOT NULL, earring_up INTEGER NOT NULL,
            skin_index INTEGER NOT NULL,
            score INTEGER NOT NULL,
            play_time BIGINT NOT NULL)
        """,
        CoveringIndex("pvp_records_order", "pvp_records", "score DESC, play_time DESC, account_id", "nickname, " + PvpRowColumns),
        $"CREATE TABLE IF NOT EXISTS chat ({IdColumn}, line TEXT NOT NULL, created_at BIGINT NOT NULL)",
        """
        CREATE TABLE IF NOT EXISTS gifts (
            code TEXT PRIMARY KEY, kind INTEGER NOT NULL, count INTEGER NOT NULL,
            title TEXT NOT NULL, recipient TEXT NOT NULL, created_at BIGINT NOT NULL)
        """,
        "CREATE TABLE IF NOT EXISTS coupons (code TEXT PRIMARY KEY, kind INTEGER NOT NULL, count INTEGER NOT NULL, created_at BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL)",
        // The client opens kind 6 as the new-player box and marks the code 00000 as claimed.
        "INSERT INTO gifts (code, kind, count, title, recipient, created_at) VALUES ('00000', 6, 1, '신규유저 SS급 장비 상자', '$all', 0) ON CONFLICT (code) DO NOTHING",
    ];

    /// <summary>
    /// The old indexes carry nickname, so each is dropped before its column and then rebuilt
    /// without it. The CREATE statements have no IF NOT EXISTS: they rely on the version guard and
    /// the surrounding transaction to run once, and a second run would fail.
    /// </summary>
    private string[] SchemaV2() =>
    [
        "DROP INDEX IF EXISTS stage_ranks_order",
        "ALTER TABLE stage_ranks DROP COLUMN nickname",
        CoveringIndex("stage_ranks_order", "stage_ranks", "stage DESC, damage_level DESC, account_id", StageRowColumns),
        "DROP INDEX IF EXISTS pvp_records_order",
        "ALTER TABLE pvp_records DROP COLUMN nickname",
        CoveringIndex("pvp_records_order", "pvp_records", "score DESC, play_time DESC, account_id", PvpRowColumns),
        // What the chat's limits count: one row per message sent, kept for the longest window.
        "CREATE TABLE chat_sends (account_id BIGINT NOT NULL, address TEXT NOT NULL, at BIGINT NOT NULL)",
        "CREATE INDEX chat_sends_at ON chat_sends (at)",
        "CREATE INDEX chat_sends_account ON chat_sends (account_id, at)",
        "CREATE INDEX chat_sends_address ON chat_sends (address, at)",
        "CREATE TABLE chat_bans (account_id BIGINT PRIMARY KEY, until_ms BIGINT NOT NULL)",
        "CREATE TABLE registrations (address TEXT NOT NULL, at BIGINT NOT NULL)",
        "CREATE INDEX registrations_address ON registrations (address, at)",
        "CREATE TABLE rate_pool (key TEXT NOT NULL, win BIGINT NOT NULL, taken INTEGER NOT NULL, granted INTEGER NOT NULL, PRIMARY KEY (key, win))",
        "CREATE TABLE server_processes (id TEXT PRIMARY KEY, seen_at BIGINT NOT NULL)",
    ];

    public Task MigrateAsync(CancellationToken ct = default) => MigrateAsync(SchemaVersion, ct);

    /// <summary>Brings the schema up to <paramref name="target"/>; tests stop at an older version
    /// to see that what it held survives the later steps.</summary>
    internal async Task MigrateAsync(int target, CancellationToken ct = default)
    {
        // Gate first, connection second: a writer that has to queue does so without holding a
        // connection. Disposal runs in reverse, so the connection is closed before the next writer
        // enters. The base gate is null, which a using statement accepts.
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // Two processes starting together would otherwise both read the old version and both run
        // the steps. With the lock, the second waits for the first to commit and then reads the
        // new version.
        await LockAsync(c, tx, "migrate", ct);
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        // An empty table gives version 0, meaning no step has run. Convert takes whichever integer
        // type the provider returns, int or long.
        var current = Convert.ToInt32(await Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct) ?? 0);
        // Thrown before any step has run; leaving without a commit rolls back the transaction,
        // including the schema_version table if it was just created.
        if (current > SchemaVersion)
            throw new InvalidOperationException($"The database has schema version {current}, newer than this server's {SchemaVersion}.");
        // Both halves matter. On an empty database a target of 1 runs only this step and records
        // 1; a later call with target 2 then finds current at 1, skips this step and runs the
        // next.
        if (current < 1 && target >= 1)
        {
            foreach (var sql in SchemaV1())
                await Exec(c, tx, sql, ct);
        }
        // The variable current still holds the version read at the start, so a fresh database with
        // target 2 passes both guards and goes through both steps in order.
        if (current < 2 && target >= 2)
        {
            foreach (var sql in SchemaV2())
                await Exec(c, tx, sql, ct);
        }
        // Later versions append their steps here, each guarded by "current < n".
        if (current < target)
        {
            // Deleting first keeps the table at one row. A target below the recorded version never
            // gets here, so the number is not lowered.
            await Exec(c, tx, "DELETE FROM schema_version", ct);
            await Exec(c, tx, $"INSERT INTO schema_version (version) VALUES ({target})", ct);
        }
        // Schema changes and version number become visible together; a step that fails leaves the
        // database at the version it had before the call.
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// The google_id column is unique, so one read is enough, and null means no such account. The
    /// values are taken by position and must stay in step with the SELECT list.
    /// </summary>
    public async Task<Account?> FindAccountAsync(string googleId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT id, google_id, nickname, inside_id, reward_rank FROM accounts WHERE google_id = @g", ("g", googleId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
            return null;
        return new Account(Long(r, 0), r.GetString(1), r.GetString(2), r.GetString(3), Int(r, 4));
    }

    public async Task<RegisterResult> RegisterAsync(string googleId, string nickname, string insideId, long createdAtMs,
        NewAccountLimit? limit = null, CancellationToken ct = default)
    {
        // One method creates an account, renames it or moves it to another device, depending on
        // whether the google id is known. An update leaves created_at and reward_rank as they
        // were.
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        if (limit is not null)
        {
            // The count and the insert below must act as one, or two registrations from one
            // address could both see the last free place. The lock is per address, so other
            // addresses do not wait for it.
            await LockAsync(c, tx, "register:" + limit.Address, ct);
            // Only a new account counts; renaming or moving one's own account never does.
            if (Convert.ToInt64(await Scalar(c, tx, "SELECT COUNT(*) FROM accounts WHERE google_id = @g", ct, ("g", googleId))) == 0)
            {
                // The start of the window is exclusive: a registration made exactly at SinceMs no
                // longer counts.
                var recent = await Scalar(c, tx, "SELECT COUNT(*) FROM registrations WHERE address = @a AND at > @since", ct,
                    ("a", limit.Address), ("since", limit.SinceMs));
                // With Max 3, two recent rows let this account through as the third, and three
                // rows refuse it. Returning here disposes the uncommitted transaction, so nothing
                // is written.
                if (Convert.ToInt64(recent) >= limit.Max)
                    return RegisterResult.TooManyNewAccounts;
                // Written in the same transaction as the account, so an attempt that ends in
                // NicknameTaken is rolled back and does not use up a place.
                await Exec(c, tx, "INSERT INTO registrations (address, at) VALUES (@a, @t)", ct, ("a", limit.Address), ("t", createdAtMs));
            }
        }
        // The unique index on nick_key decides a race between two registrations of one name.
        await using var cmd = Command(c, """
            INSERT INTO accounts (google_id, nickname, nick_key, inside_id, created_at)
            VALUES (@g, @n, @k, @d, @t)
            ON CONFLICT (google_id) DO UPDATE SET nickname = excluded.nickname, nick_key = excluded.nick_key, inside_id = excluded.inside_id
            """, ("g", googleId), ("n", nickname), ("k", NickKey(nickname)), ("d", insideId), ("t", createdAtMs));
        // Command leaves the transaction unset, so it is assigned by hand here; Exec and Scalar do
        // this themselves.
        cmd.Transaction = tx;
        // The ON CONFLICT clause covers google_id only. A nick_key owned by another account still
        // raises an exception, which is how a taken name is detected, for a new account and for a
        // rename alike.
        try
        {
            await cmd.ExecuteNonQueryAsync(ct);
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // Uses no cancellation, so the rollback is carried out even when the caller has given
            // up in the meantime.
            await tx.RollbackAsync(CancellationToken.None);
            return RegisterResult.NicknameTaken;
        }
        await tx.CommitAsync(ct);
        return RegisterResult.Registered;
    }

    /// <summary>Nicknames are unique regardless of letter case, so "Abc" cannot pose as "abc"
    /// (the chat searches the ranking with the lower-case name).</summary>
    internal static string NickKey(string nickname) => nickname.ToLowerInvariant();

    /// <summary>
    /// False means that no account has this google id; setting the same device again still matches
    /// the row and gives true.
    /// </summary>
    public async Task<bool> SetDeviceAsync(string googleId, string insideId, CancellationToken ct = default) =>
        await WriteAsync("UPDATE accounts SET inside_id = @d WHERE google_id = @g", ct, ("d", insideId), ("g", googleId)) > 0;

    // One statement replaces the whole row: two saves at once leave one of them, never a mix.
    public async Task<bool> SaveAsync(string googleId, SaveData save, CancellationToken ct = default) => await WriteAsync("""
        INSERT INTO saves (account_id, saved_at, int_data, float_data, string_data, user_data)
        SELECT id, @at, @i, @f, @s, @u FROM accounts WHERE google_id = @g
        ON CONFLICT (account_id) DO UPDATE SET saved_at = excluded.saved_at, int_data = excluded.int_data,
            float_data = excluded.float_data, string_data = excluded.string_data, user_data = excluded.user_data
        """, ct, ("g", googleId), ("at", save.SavedAt), ("i", save.IntData), ("f", save.FloatData), ("s", save.StringData), ("u", save.UserData)) > 0;

    /// <summary>
    /// Null covers two cases the caller cannot tell apart here: the account is unknown, or it
    /// exists but has not saved yet. The inner join drops both.
    /// </summary>
    public async Task<SaveData?> LoadAsync(string googleId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, """
            SELECT s.saved_at, s.int_data, s.float_data, s.string_data, s.user_data
            FROM saves s JOIN accounts a ON a.id = s.account_id WHERE a.google_id = @g
            """, ("g", googleId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
            return null;
        return new SaveData(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4));
    }

    /// <summary>
    /// The names must match the placeholders in EquipmentValues. Statements spread this array into
    /// their own parameters, so their other names must not repeat one of these.
    /// </summary>
    private static (string, object?)[] EquipmentParameters(Equipment e) =>
    [
        ("si", e.SwordIndex), ("su", e.SwordUp), ("ri", e.RingIndex), ("ru", e.RingUp),
        ("pi", e.PendantIndex), ("pu", e.PendantUp), ("ei", e.EarringIndex), ("eu", e.EarringUp),
    ];

    /// <summary>
    /// The order must match EquipmentValues, since the inserts pair the two by position. It also
    /// sets the order of the equipment fields in the list texts, and Joined depends on the exact
    /// comma-and-space separator.
    /// </summary>
    private const string EquipmentColumns = "sword_index, sword_up, ring_index, ring_up, pendant_index, pendant_up, earring_index, earring_up";
    private const string EquipmentValues = "@si, @su, @ri, @ru, @pi, @pu, @ei, @eu";
    /// <summary>
    /// Goes into the DO UPDATE part of both ranking upserts. A new equipment column needs an entry
    /// here too, or an existing row would keep its old value.
    /// </summary>
    private const string EquipmentUpdates = """
        sword_index = excluded.sword_index, sword_up = excluded.sword_up, ring_index = excluded.ring_index, ring_up = excluded.ring_up,
        pendant_index = excluded.pendant_index, pendant_up = excluded.pendant_up, earring_index = excluded.earring_index, earring_up = excluded.earring_up
        """;

    /// <summary>
    /// The row is written only if the google id and the current nickname belong to the same
    /// account; otherwise the SELECT is empty and the result is false. An upload replaces the
    /// earlier one even when its stage is lower. The WHERE also keeps SQLite from reading ON
    /// CONFLICT as a join condition.
    /// </summary>
    public async Task<bool> UploadStageRankAsync(string googleId, string nickname, StageRankUpload u, CancellationToken ct = default) => await WriteAsync($"""
        INSERT INTO stage_ranks (account_id, stage, damage_level, {EquipmentColumns}, level, skin_index)
        SELECT id, @stage, @dl, {EquipmentValues}, @lv, @skin FROM accounts WHERE google_id = @g AND nickname = @n
        ON CONFLICT (account_id) DO UPDATE SET stage = excluded.stage, damage_level = excluded.damage_level,
            {EquipmentUpdates}, level = excluded.level, skin_index = excluded.skin_index
        """, ct,
        [("g", googleId), ("n", nickname), ("stage", u.Stage), ("dl", u.DamageLevel), ("lv", u.Level), ("skin", u.SkinIndex), .. EquipmentParameters(u.Equipment)]) > 0;

    // The best rows come off the covering index; only they are joined with their accounts.
    public Task<IReadOnlyList<string>> StageListRowsAsync(int rows, CancellationToken ct = default) => ListRowsAsync($"""
        SELECT a.nickname || '@' || r.level || '@' || r.stage || '@' || r.damage_level || '@' || {Joined(EquipmentColumns, "r.")} || '@' || r.skin_index
        FROM (SELECT account_id, stage, damage_level, {StageRowColumns} FROM stage_ranks
              ORDER BY stage DESC, damage_level DESC, account_id LIMIT @rows) r
        JOIN accounts a ON a.id = r.account_id
        ORDER BY r.stage DESC, r.damage_level DESC, r.account_id
        """, rows, ct);

    /// <summary>
    /// Field order is fixed by the concatenation, not by PvpRowColumns: attack_per_level comes
    /// before critical_per here, and the score is last. The outer ORDER BY repeats the inner one
    /// because a join does not promise to keep the order of its input. A null field would turn the
    /// whole text into null, which the NOT NULL columns rule out.
    /// </summary>
    public Task<IReadOnlyList<string>> PvpListRowsAsync(int rows, CancellationToken ct = default) => ListRowsAsync($"""
        SELECT a.nickname || '@' || r.level || '@' || r.total_damage || '@' || r.critical_damage || '@' || r.attack_per_level || '@' || r.critical_per
            || '@' || r.attack_speed || '@' || r.skill1 || '@' || r.skill2 || '@' || {Joined(EquipmentColumns, "r.")} || '@' || r.skin_index || '@' || r.score
        FROM (SELECT account_id, score, play_time, {PvpRowColumns} FROM pvp_records
              ORDER BY score DESC, play_time DESC, account_id LIMIT @rows) r
        JOIN accounts a ON a.id = r.account_id
        ORDER BY r.score DESC, r.play_time DESC, r.account_id
        """, rows, ct);

    // Counts the rows ahead in list order, but never more than the list holds: the cost is bounded
    // by the list length, whatever the number of players.
    public async Task<int?> StageRankAsync(long accountId, int rows, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        int stage;
        long damageLevel;
        // Reads the player's own position first; without a row there is no rank. The inner scope
        // closes this reader before the next command, since a connection may allow just one open
        // reader at a time.
        await using (var own = Command(c, "SELECT stage, damage_level FROM stage_ranks WHERE account_id = @a", ("a", accountId)))
        await using (var r = await own.ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct))
                return null;
            (stage, damageLevel) = (Int(r, 0), Long(r, 1));
        }
        // The WHERE spells out the list order: higher stage, then higher damage level, then lower
        // account id. At equal stage and damage, account 3 is ahead of account 7. A change to the
        // list's ORDER BY has to be made here as well.
        await using var cmd = Command(c, """
            SELECT COUNT(*) FROM (
                SELECT 1 FROM stage_ranks
                WHERE stage > @s OR (stage = @s AND (damage_level > @d OR (damage_level = @d AND account_id < @a)))
                ORDER BY stage DESC, damage_level DESC, account_id
                LIMIT @rows) ahead
            """, ("s", stage), ("d", damageLevel), ("a", accountId), ("rows", rows));
        // COUNT always yields a row, so there is no null to handle; with nobody ahead it is 0.
        var n = Convert.ToInt32(await cmd.ExecuteScalarAsync(ct));
        // With rows at 100, 0 ahead gives rank 1 and 99 ahead gives rank 100. At 100 the LIMIT has
        // cut the count off, so the player is outside the list and gets null.
        return n < rows ? n + 1 : null;
    }

    /// <summary>Rows are joined in SQL: one text per row is far cheaper to read than twenty values.</summary>
    private async Task<IReadOnlyList<string>> ListRowsAsync(string sql, int rows, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, sql, ("rows", rows));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        // The row limit serves as a size hint, capped so that a huge limit does not reserve memory
        // for rows that may not exist. The list still grows past 4096 when needed.
        var list = new List<string>(Math.Min(rows, 4096));
        while (await r.ReadAsync(ct))
            list.Add(r.GetString(0));
        return list;
    }

    /// <summary>
    /// Builds an SQL expression, not a value: "sword_index, sword_up" with prefix "r." becomes
    /// r.sword_index || '@' || r.sword_up.
    /// </summary>
    private static string Joined(string columns, string prefix = "") => string.Join(" || '@' || ", columns.Split(", ").Select(c => prefix + c));

    /// <summary>
    /// Returns the score stored after the write, or null when google id and nickname do not match
    /// one account. With keepScore the caller thus learns the score already on record.
    /// </summary>
    public async Task<int?> UpsertPvpAsync(string googleId, string nickname, PvpRecord p, bool keepScore, CancellationToken ct = default)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        // With keepScore the update leaves score and play_time out, so an existing row keeps both,
        // while a new row starts with the zeros passed below. Without it both are overwritten,
        // even by a lower score.
        var scoreUpdate = keepScore ? "" : ", score = excluded.score, play_time = excluded.play_time";
        await using var cmd = Command(c, $"""
            INSERT INTO pvp_records (account_id, level, total_damage, critical_damage, critical_per, attack_speed, attack_per_level,
                skill1, skill2, {EquipmentColumns}, skin_index, score, play_time)
            SELECT id, @lv, @td, @cd, @cp, @asp, @apl, @s1, @s2, {EquipmentValues}, @skin, @score, @pt
            FROM accounts WHERE google_id = @g AND nickname = @n
            ON CONFLICT (account_id) DO UPDATE SET level = excluded.level, total_damage = excluded.total_damage,
                critical_damage = excluded.critical_damage, critical_per = excluded.critical_per, attack_speed = excluded.attack_speed,
                attack_per_level = excluded.attack_per_level, skill1 = excluded.skill1, skill2 = excluded.skill2,
                {EquipmentUpdates}, skin_index = excluded.skin_index{scoreUpdate}
            RETURNING score
            """,
            [("g", googleId), ("n", nickname), ("lv", p.Level), ("td", p.TotalDamage), ("cd", p.CriticalDamage), ("cp", p.CriticalPer),
             ("asp", p.AttackSpeed), ("apl", p.AttackPerLevel), ("s1", p.Skill1), ("s2", p.Skill2), ("skin", p.SkinIndex),
             ("score", keepScore ? 0 : p.Score), ("pt", keepScore ? 0L : p.PlayTime), .. EquipmentParameters(p.Equipment)]);
        // RETURNING yields a row for an insert and for an update alike; no row means the SELECT
        // found no account.
        var score = await cmd.ExecuteScalarAsync(ct);
        return score is null or DBNull ? null : Convert.ToInt32(score);
    }

    public async Task<long> AppendChatAsync(string line, long createdAtMs, CancellationToken ct = default)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // The line and its notification share the transaction, so a rollback discards both, and
        // the id reaches the caller only after the commit.
        var id = await InsertChatAsync(c, tx, line, createdAtMs, null, ct);
        await tx.CommitAsync(ct);
        return id;
    }

    /// <summary>Appends a line (and whatever goes with it) and announces it, in one round trip where
    /// the database takes batches.</summary>
    private async Task<long> InsertChatAsync(DbConnection c, DbTransaction tx, string line, long createdAtMs,
        (string Sql, (string Name, object? Value)[] Parameters)? with, CancellationToken ct)
    {
        (string Sql, (string Name, object? Value)[] Parameters)[] statements =
        [
            ("INSERT INTO chat (line, created_at) VALUES (@l, @t) RETURNING id", [("l", line), ("t", createdAtMs)]),
            .. with is { } w ? [w] : Array.Empty<(string, (string, object?)[])>(),
            .. NotifyChat is { } n ? [n] : Array.Empty<(string, (string, object?)[])>(),
        ];
        // Both paths run the same statements in the same order; the choice affects only the number
        // of round trips.
        if (c.CanCreateBatch)
        {
            await using var batch = c.CreateBatch();
            batch.Transaction = tx;
            foreach (var (sql, parameters) in statements)
            {
                var bc = batch.CreateBatchCommand();
                bc.CommandText = sql;
                foreach (var (name, value) in parameters)
                {
                    var p = bc.CreateParameter();
                    p.ParameterName = name;
                    p.Value = value ?? DBNull.Value;
                    bc.Parameters.Add(p);
                }
                batch.BatchCommands.Add(bc);
            }
            // ExecuteScalar gives the first value of the first result set, so the chat insert with
            // its RETURNING id must stay first in the list.
            return Convert.ToInt64(await batch.ExecuteScalarAsync(ct));
        }
        // Without batches the first statement is run alone to obtain the id, and the loop then
        // starts at index 1 so that the line is not inserted twice.
        var id = Convert.ToInt64(await Scalar(c, tx, statements[0].Sql, ct, statements[0].Parameters));
        foreach (var (sql, parameters) in statements[1..])
            await Exec(c, tx, sql, ct, parameters);
        return id;
    }

    public async Task<IReadOnlyList<ChatLine>> ChatSinceAsync(long afterId, int limit, CancellationToken ct = default)
    {
        var list = await ReadListAsync("SELECT id, line FROM chat WHERE id > @a ORDER BY id DESC LIMIT @n",
            r => new ChatLine(Long(r, 0), r.GetString(1)), ct, ("a", afterId), ("n", limit));
        // Turns the list around in place, so callers receive the oldest line first.
        list.Reverse();
        return list;
    }

    /// <summary>
    /// Works on ids rather than a row count: with a highest id of 500 and keep 100, ids up to 400
    /// go. Gaps in the numbering leave fewer than 100 lines. On an empty table MAX is null, the
    /// comparison matches nothing and nothing is deleted.
    /// </summary>
    public Task TrimChatAsync(int keep, CancellationToken ct = default) =>
        WriteAsync("DELETE FROM chat WHERE id <= (SELECT MAX(id) FROM chat) - @k", ct, ("k", (long)keep));

    /// <summary>
    /// A code already in use leaves the stored gift untouched and gives false. The creation time
    /// comes from this server's clock and decides the place in GiftsAsync.
    /// </summary>
    public async Task<bool> AddGiftAsync(Gift g, CancellationToken ct = default) => await WriteAsync("""
        INSERT INTO gifts (code, kind, count, title, recipient, created_at) VALUES (@c, @k, @n, @t, @r, @at)
        ON CONFLICT (code) DO NOTHING
        """, ct, ("c", g.Code), ("k", g.Kind), ("n", g.Count), ("t", g.Title), ("r", g.Recipient), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())) > 0;

    /// <summary>
    /// Returns how many gifts were deleted. A code takes precedence: when both arguments are given,
    /// the recipient is ignored.
    /// </summary>
    public async Task<int> RemoveGiftsAsync(string? code, string? recipient, CancellationToken ct = default)
    {
        // Checked before the database is touched, so a call without any criterion fails loudly
        // instead of reporting zero removals.
        if (code is null && recipient is null)
            throw new ArgumentException("Give a gift code or a recipient.");
        return code is not null
            ? await WriteAsync("DELETE FROM gifts WHERE code = @c", ct, ("c", code))
            : await WriteAsync("DELETE FROM gifts WHERE recipient = @r", ct, ("r", recipient));
    }

    /// <summary>
    /// The code breaks ties between gifts created in the same millisecond, which keeps the order
    /// stable from call to call.
    /// </summary>
    public async Task<IReadOnlyList<Gift>> GiftsAsync(CancellationToken ct = default) =>
        await ReadListAsync("SELECT code, kind, count, title, recipient FROM gifts ORDER BY created_at, code",
            r => new Gift(r.GetString(0), Int(r, 1), Int(r, 2), r.GetString(3), r.GetString(4)), ct);

    /// <summary>
    /// As with gifts, a duplicate code changes nothing and gives false; to alter a coupon, remove
    /// it and add it again.
    /// </summary>
    public async Task<bool> AddCouponAsync(Coupon coupon, CancellationToken ct = default) =>
        await WriteAsync("INSERT INTO coupons (code, kind, count, created_at) VALUES (@c, @k, @n, @at) ON CONFLICT (code) DO NOTHING", ct,
            ("c", coupon.Code), ("k", coupon.Kind), ("n", coupon.Count), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())) > 0;

    public async Task<bool> RemoveCouponAsync(string code, CancellationToken ct = default) =>
        await WriteAsync("DELETE FROM coupons WHERE code = @c", ct, ("c", code)) > 0;

    public async Task<IReadOnlyList<Coupon>> CouponsAsync(CancellationToken ct = default) =>
        await ReadListAsync("SELECT code, kind, count FROM coupons ORDER BY created_at, code",
            r => new Coupon(r.GetString(0), Int(r, 1), Int(r, 2)), ct);

    // Only a reward still held is cleared, in one statement: of two claims racing, one is told yes.
    public async Task<bool> ClearRewardRankAsync(string googleId, CancellationToken ct = default) =>
        await WriteAsync("UPDATE accounts SET reward_rank = 0 WHERE google_id = @g AND reward_rank <> 0", ct, ("g", googleId)) > 0;

    public async Task<(SettlementResult Result, int Rewarded)> SettlePvpAsync(string settlementDay, bool force, CancellationToken ct = default)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // Makes a second process wait until the first has committed, so that it then reads the day
        // just stored and stops.
        await LockAsync(c, tx, "settle", ct);
        // Null means no settlement has been recorded, and the run goes ahead. Otherwise the same
        // day or an earlier one is refused unless force is set.
        var last = await Scalar(c, tx, "SELECT value FROM meta WHERE key = 'last_settlement'", ct) as string;
        // Days are yyyy-MM-dd, so they order as text; a process whose clock lags never settles a day again.
        if (!force && last is not null && string.CompareOrdinal(last, settlementDay) >= 0)
            return (SettlementResult.AlreadySettled, 0);
        // The same order as the PVP list, so the reward rank is the rank the player saw.
        var rewarded = await Exec(c, tx, """
            UPDATE accounts SET reward_rank = r.rnk
            FROM (SELECT account_id, ROW_NUMBER() OVER (ORDER BY score DESC, play_time DESC, account_id) AS rnk
                  FROM pvp_records WHERE score > 0) AS r
            WHERE accounts.id = r.account_id
            """, ct);
        // Must follow the ranking above, which reads these scores. Rows already at 0 got no rank,
        // and their accounts keep any reward rank they had. A forced run straight afterwards finds
        // no scores and rewards nobody.
        await Exec(c, tx, "UPDATE pvp_records SET score = 0 WHERE score > 0", ct);
        // Stored in the same transaction as ranks and scores: if the run breaks off before the
        // commit, the day still counts as unsettled and can be repeated in full.
        await Exec(c, tx, "INSERT INTO meta (key, value) VALUES ('last_settlement', @d) ON CONFLICT (key) DO UPDATE SET value = excluded.value", ct,
            ("d", settlementDay));
        await tx.CommitAsync(ct);
        return (SettlementResult.Settled, rewarded);
    }

    /// <summary>
    /// Null means the key is absent, since the value column cannot hold null.
    /// </summary>
    public async Task<string?> GetMetaAsync(string key, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT value FROM meta WHERE key = @k", ("k", key));
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    /// <summary>
    /// Ordering by id gives stable pages, with new accounts added at the end. The left join keeps
    /// accounts without a save, and CASE yields 0 or 1 because the back ends do not share a boolean
    /// type.
    /// </summary>
    public async Task<IReadOnlyList<AccountSummary>> AccountsAsync(int offset, int limit, CancellationToken ct = default) =>
        await ReadListAsync("""
            SELECT a.id, a.google_id, a.nickname, a.inside_id, a.reward_rank, a.created_at,
                   CASE WHEN s.account_id IS NULL THEN 0 ELSE 1 END
            FROM accounts a LEFT JOIN saves s ON s.account_id = a.id
            ORDER BY a.id LIMIT @n OFFSET @o
            """,
            r => new AccountSummary(Long(r, 0), r.GetString(1), r.GetString(2), r.GetString(3), Int(r, 4),
                DateTimeOffset.FromUnixTimeMilliseconds(Long(r, 5)), Int(r, 6) == 1),
            ct, ("n", limit), ("o", offset));

    /// <summary>Fills the tables with <paramref name="count"/> synthetic players for the load benchmark:
    /// account id n has google id "seed" + n and the nickname "p" + n in hexadecimal (valid nicknames
    /// up to 16^5 players).</summary>
    internal abstract Task SeedSyntheticPlayersAsync(int count, CancellationToken ct = default);

    // ---- helpers ----

    protected static DbCommand Command(DbConnection c, string sql, params (string Name, object? Value)[] parameters)
    {
        // The caller disposes the command and, inside a transaction, assigns it. Names are given
        // without the @ that the SQL text puts in front of them.
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expects DBNull for an SQL null; a plain null would count as a parameter
            // without a value.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the affected row count, which callers compare with 0 to see whether anything
    /// matched. With a null transaction the statement commits on its own.
    /// </summary>
    protected static async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var cmd = Command(c, sql, parameters);
        cmd.Transaction = tx;
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>One statement on its own connection, inside the write gate; the rows it changed.</summary>
    private async Task<int> WriteAsync(string sql, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        // A single statement is atomic by itself, so no explicit transaction is opened.
        return await Exec(c, null, sql, ct, parameters);
    }

    /// <summary>
    /// The mapper runs once per row while the reader stands on it, so it must copy values out and
    /// not keep the reader. Reads do not enter the write gate. The result is held in memory in
    /// full, and an empty result gives an empty list.
    /// </summary>
    private async Task<List<T>> ReadListAsync<T>(string sql, Func<DbDataReader, T> row, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, sql, parameters);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<T>();
        while (await r.ReadAsync(ct))
            list.Add(row(r));
        return list;
    }

    /// <summary>
    /// No row and an SQL null both come back as null, so callers need a single check.
    /// </summary>
    protected static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var cmd = Command(c, sql, parameters);
        cmd.Transaction = tx;
        var v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }

    /// <summary>
    /// Reads by column position, so reordering a SELECT list means changing the indexes in its
    /// mapper. An SQL null would throw here.
    /// </summary>
    protected static int Int(DbDataReader r, int i) => r.GetInt32(i);

    protected static long Long(DbDataReader r, int i) => r.GetInt64(i);
}
