namespace IdleAngel.GameServer.Storage;

/// <summary>
/// Everything the server keeps. Each write is one statement or one transaction and is committed
/// before the call returns, so an answered request is never lost.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates or upgrades the schema.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<Account?> FindAccountAsync(string googleId, CancellationToken ct = default);

    /// <summary>Records the account, or renames it and moves it to the given device when it
    /// exists. A nickname held by another account (ignoring letter case) is refused, and so is a
    /// new account beyond <paramref name="limit"/>.</summary>
    Task<RegisterResult> RegisterAsync(string googleId, string nickname, string insideId, long createdAtMs, NewAccountLimit? limit = null, CancellationToken ct = default);

    Task<bool> SetDeviceAsync(string googleId, string insideId, CancellationToken ct = default);

    /// <summary>Replaces the account's save as a whole; false when the account is unknown.</summary>
    Task<bool> SaveAsync(string googleId, SaveData save, CancellationToken ct = default);

    Task<SaveData?> LoadAsync(string googleId, CancellationToken ct = default);

    /// <summary>False when the nickname is not the account's.</summary>
    Task<bool> UploadStageRankAsync(string googleId, string nickname, StageRankUpload upload, CancellationToken ct = default);

    /// <summary>The best <paramref name="rows"/> stage rows in rank order, each as its list text
    /// without the rank: nickname, level, stage, attack level, the four items with their counts, skin.</summary>
    Task<IReadOnlyList<string>> StageListRowsAsync(int rows, CancellationToken ct = default);

    /// <summary>The account's place in the stage ranking, or null when it has no row or stands
    /// below the first <paramref name="rows"/> (where the list, and so the game, has no rank for it).</summary>
    Task<int?> StageRankAsync(long accountId, int rows, CancellationToken ct = default);

    /// <summary>Stores the record. With <paramref name="keepScore"/> the held score (0 for a new
    /// record) is kept. Returns the score now held, or null when the nickname is not the account's.</summary>
    Task<int?> UpsertPvpAsync(string googleId, string nickname, PvpRecord record, bool keepScore, CancellationToken ct = default);

    /// <summary>The best <paramref name="rows"/> PVP rows in rank order, each as its list text without
    /// the rank (the download order), scored rows before unscored ones.</summary>
    Task<IReadOnlyList<string>> PvpListRowsAsync(int rows, CancellationToken ct = default);

    Task<long> AppendChatAsync(string line, long createdAtMs, CancellationToken ct = default);

    /// <summary>Posts a player's message unless the account is banned, floods (which bans it) or
    /// the channel or the address's share of it is full; one decision at a time across every
    /// process on the database.</summary>
    Task<ChatPostResult> PostChatAsync(ChatPost post, CancellationToken ct = default);

    /// <summary>Calls <paramref name="changed"/> whenever any process appends to the chat, until
    /// cancelled; returns at once where the database cannot tell (the caller re-reads on a timer).</summary>
    Task ListenChatAsync(Action changed, CancellationToken ct);

    /// <summary>Lines with an id above <paramref name="afterId"/>, oldest first, at most the newest <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<ChatLine>> ChatSinceAsync(long afterId, int limit, CancellationToken ct = default);

    Task TrimChatAsync(int keep, CancellationToken ct = default);

    Task<bool> AddGiftAsync(Gift gift, CancellationToken ct = default);
    Task<int> RemoveGiftsAsync(string? code, string? recipient, CancellationToken ct = default);
    Task<IReadOnlyList<Gift>> GiftsAsync(CancellationToken ct = default);

    Task<bool> AddCouponAsync(Coupon coupon, CancellationToken ct = default);
    Task<bool> RemoveCouponAsync(string code, CancellationToken ct = default);
    Task<IReadOnlyList<Coupon>> CouponsAsync(CancellationToken ct = default);

    /// <summary>Records the ranking reward as received: true only when the account still held one,
    /// so a repeated claim (a second tap, another device, a store cleared to claim again) is refused.</summary>
    Task<bool> ClearRewardRankAsync(string googleId, CancellationToken ct = default);

    /// <summary>Gives every player with a PVP score the reward of their rank and starts a new
    /// day at zero, once per settlement day unless forced.</summary>
    Task<(SettlementResult Result, int Rewarded)> SettlePvpAsync(string settlementDay, bool force, CancellationToken ct = default);

    Task<string?> GetMetaAsync(string key, CancellationToken ct = default);

    /// <summary>True when several server processes may share this database.</summary>
    bool IsShared { get; }

    /// <summary>Takes up to <paramref name="chunk"/> of the <paramref name="cap"/> requests that
    /// every process together may still admit for <paramref name="key"/> in <paramref name="window"/>;
    /// returns how many it got.</summary>
    Task<int> ReserveAsync(string key, long window, int chunk, int cap, CancellationToken ct = default);

    /// <summary>Marks this process alive and counts the processes seen since <paramref name="liveSinceMs"/>.</summary>
    Task<int> HeartbeatAsync(string processId, long nowMs, long liveSinceMs, CancellationToken ct = default);

    Task LeaveAsync(string processId, CancellationToken ct = default);

    /// <summary>Drops what the limits no longer need: chat sends and registrations older than they
    /// keep them, ended bans, reservations of windows before <paramref name="window"/>.</summary>
    Task PurgeAsync(long nowMs, long chatKeepMs, long registrationKeepMs, long window, CancellationToken ct = default);
}
