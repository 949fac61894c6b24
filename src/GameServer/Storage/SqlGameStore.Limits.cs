/*
 * Keeps the counts behind chat posting, request limiting and the list of live processes in
 * database tables rather than in fields, so separate processes work from the same numbers. Chat
 * posting reads its counts, decides and writes inside one locked transaction. Request reservations
 * need only a single upsert, which SharedLimiter calls when a key's local allowance runs out.
 * Purging deletes rows that have aged out, and its cutoffs must not reach into windows still being
 * counted.
 */
using System.Data.Common;

namespace IdleAngel.GameServer.Storage;

// The limits that must hold whichever process answers: they are decided in the database.
internal abstract partial class SqlGameStore
{
    /// <summary>
    /// Checks run in a fixed order: existing ban, flood, whole channel, then the address's share.
    /// Only a new ban or an accepted message is committed; the other refusals leave the transaction
    /// uncommitted, having written nothing.
    /// </summary>
    public async Task<ChatPostResult> PostChatAsync(ChatPost post, CancellationToken ct = default)
    {
        var rules = post.Rules;
        var now = post.NowMs;
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // One message at a time over the whole channel: the counts below must not move under it.
        await LockAsync(c, tx, "chat", ct);

        // Everything the decision needs, in one round trip.
        long? bannedUntil;
        long recent, total, addresses, mine;
        // The outer aggregates have no GROUP BY, so exactly one row comes back even when
        // chat_sends is empty. Empty addresses count towards the channel total but not towards the
        // distinct senders.
        await using (var cmd = Command(c, """
            SELECT (SELECT until_ms FROM chat_bans WHERE account_id = @a),
                   (SELECT COUNT(*) FROM chat_sends WHERE account_id = @a AND at > @flood),
                   COUNT(*),
                   COUNT(DISTINCT CASE WHEN address <> '' THEN address END),
                   COALESCE(SUM(CASE WHEN address = @ad AND @ad <> '' THEN 1 ELSE 0 END), 0)
            FROM chat_sends WHERE at > @channel
            """, ("a", post.AccountId), ("ad", post.Address), ("flood", now - rules.FloodWindowMs), ("channel", now - rules.ChannelWindowMs)))
        {
            cmd.Transaction = tx;
            await using var r = await cmd.ExecuteReaderAsync(ct);
            await r.ReadAsync(ct);
            bannedUntil = r.IsDBNull(0) ? null : Convert.ToInt64(r.GetValue(0));
            (recent, total, addresses, mine) = (Convert.ToInt64(r.GetValue(1)), Convert.ToInt64(r.GetValue(2)), Convert.ToInt64(r.GetValue(3)), Convert.ToInt64(r.GetValue(4)));
        }
        // With no ban row the value is null and the comparison is false. A ban ending exactly now
        // no longer blocks.
        if (bannedUntil > now)
            return new ChatPostResult(ChatOutcome.Banned, WaitSeconds: Seconds(bannedUntil.Value - now));
        // The count excludes the current message, so with a limit of 9 the tenth within the window
        // starts the ban and is not stored.
        if (recent >= rules.FloodMessages)
        {
            await Exec(c, tx, "INSERT INTO chat_bans (account_id, until_ms) VALUES (@a, @u) ON CONFLICT (account_id) DO UPDATE SET until_ms = excluded.until_ms", ct,
                ("a", post.AccountId), ("u", now + rules.FloodBanMs));
            await tx.CommitAsync(ct);
            return new ChatPostResult(ChatOutcome.Flooded, WaitSeconds: Seconds(rules.FloodBanMs));
        }
        if (total >= rules.ChannelMessages)
            return new ChatPostResult(ChatOutcome.Busy, WaitSeconds: Seconds(rules.ChannelWindowMs));
        if (post.Address.Length > 0)
        {
            // An equal share of the channel for every address sending now, but never more than
            // one address may have: a crowd of accounts behind one address shares one share.
            var senders = addresses + (mine == 0 ? 1 : 0);
            // The divisor is at least 1, because an address with no sends yet is added to the
            // count. With 600 channel messages and 13 per address, 20 senders get 13 each (600 /
            // 20 = 30, capped), while 100 senders get 6.
            var share = Math.Min(rules.AddressMessages, Math.Max(1, rules.ChannelMessages / senders));
            if (mine >= share)
                return new ChatPostResult(ChatOutcome.Busy, WaitSeconds: Seconds(rules.ChannelWindowMs));
        }

        // The send row goes in with the chat line under the same transaction, so later calls count
        // this message.
        var id = await InsertChatAsync(c, tx, post.Line, now,
            ("INSERT INTO chat_sends (account_id, address, at) VALUES (@a, @ad, @t)", [("a", post.AccountId), ("ad", post.Address), ("t", now)]), ct);
        await tx.CommitAsync(ct);
        return new ChatPostResult(ChatOutcome.Posted, id);
    }

    /// <summary>
    /// Rounds up to whole seconds with a minimum of 1: 1001 ms gives 2, and 0 gives 1.
    /// </summary>
    private static int Seconds(long ms) => (int)Math.Max(1, (ms + 999) / 1000);

    /// <summary>
    /// Grants are cut to what is left under the cap. With cap 46 and chunk 6, seven calls get 6
    /// each (42 taken), the eighth gets 4 and later ones 0. SharedLimiter reads any grant below its
    /// chunk as an exhausted pool.
    /// </summary>
    public async Task<int> ReserveAsync(string key, long window, int chunk, int cap, CancellationToken ct = default)
    {
        if (chunk <= 0 || cap <= 0)
            return 0;
        // Every right-hand side sees the row as it was, so "granted" is what this call added.
        var granted = await WriteScalarAsync("""
            INSERT INTO rate_pool (key, win, taken, granted)
            VALUES (@k, @w, CASE WHEN @c < @cap THEN @c ELSE @cap END, CASE WHEN @c < @cap THEN @c ELSE @cap END)
            ON CONFLICT (key, win) DO UPDATE SET
                granted = CASE WHEN rate_pool.taken + @c <= @cap THEN @c
                               WHEN rate_pool.taken >= @cap THEN 0
                               ELSE @cap - rate_pool.taken END,
                taken = CASE WHEN rate_pool.taken + @c <= @cap THEN rate_pool.taken + @c
                             WHEN rate_pool.taken >= @cap THEN rate_pool.taken
                             ELSE @cap END
            RETURNING granted
            """, ct, ("k", key), ("w", window), ("c", chunk), ("cap", cap));
        return Convert.ToInt32(granted);
    }

    /// <summary>
    /// Writes its own row before counting, so the caller is included as long as nowMs is later than
    /// liveSinceMs.
    /// </summary>
    public async Task<int> HeartbeatAsync(string processId, long nowMs, long liveSinceMs, CancellationToken ct = default)
    {
        await WriteAsync("INSERT INTO server_processes (id, seen_at) VALUES (@i, @t) ON CONFLICT (id) DO UPDATE SET seen_at = excluded.seen_at", ct,
            ("i", processId), ("t", nowMs));
        await using var c = await OpenAsync(ct);
        return Convert.ToInt32(await Scalar(c, null, "SELECT COUNT(*) FROM server_processes WHERE seen_at > @s", ct, ("s", liveSinceMs)));
    }

    public Task LeaveAsync(string processId, CancellationToken ct = default) =>
        WriteAsync("DELETE FROM server_processes WHERE id = @i", ct, ("i", processId));

    /// <summary>
    /// chatKeepMs has to cover both the flood and the channel window, or PostChatAsync would count
    /// too few sends. Each delete is a separate write, so a failure midway keeps the earlier ones.
    /// </summary>
    public async Task PurgeAsync(long nowMs, long chatKeepMs, long registrationKeepMs, long window, CancellationToken ct = default)
    {
        await WriteAsync("DELETE FROM chat_sends WHERE at < @t", ct, ("t", nowMs - chatKeepMs));
        await WriteAsync("DELETE FROM chat_bans WHERE until_ms < @t", ct, ("t", nowMs));
        await WriteAsync("DELETE FROM registrations WHERE at < @t", ct, ("t", nowMs - registrationKeepMs));
        // The strict comparison spares the given window's pools; deleting a live one would let its
        // whole cap be granted again.
        await WriteAsync("DELETE FROM rate_pool WHERE win < @w", ct, ("w", window));
        // Processes that stopped without saying so.
        await WriteAsync("DELETE FROM server_processes WHERE seen_at < @t", ct, ("t", nowMs - 3_600_000L));
    }

    private async Task<object?> WriteScalarAsync(string sql, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        return await Scalar(c, null, sql, ct, parameters);
    }
}
