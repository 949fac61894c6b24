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
    /// exists. A nickname held by another account (ignoring letter case) is refused.</summary>
    Task<RegisterResult> RegisterAsync(string googleId, string nickname, string insideId, long createdAtMs, CancellationToken ct = default);

    Task<bool> SetDeviceAsync(string googleId, string insideId, CancellationToken ct = default);

    /// <summary>Replaces the account's save as a whole; false when the account is unknown.</summary>
    Task<bool> SaveAsync(string googleId, SaveData save, CancellationToken ct = default);

    Task<SaveData?> LoadAsync(string googleId, CancellationToken ct = default);

    /// <summary>False when the nickname is not the account's.</summary>
    Task<bool> UploadStageRankAsync(string googleId, string nickname, StageRankUpload upload, CancellationToken ct = default);

    /// <summary>The best <paramref name="rows"/> stage rows in rank order, each as its list text
    /// without the rank: nickname, level, stage, attack level, the four items with their counts, skin.</summary>
    Task<IReadOnlyList<string>> StageListRowsAsync(int rows, CancellationToken ct = default);

    /// <summary>Stores the record. With <paramref name="keepScore"/> the held score (0 for a new
    /// record) is kept. Returns the score now held, or null when the nickname is not the account's.</summary>
    Task<int?> UpsertPvpAsync(string googleId, string nickname, PvpRecord record, bool keepScore, CancellationToken ct = default);

    /// <summary>The best <paramref name="rows"/> PVP rows in rank order, each as its list text without
    /// the rank (the download order), scored rows before unscored ones.</summary>
    Task<IReadOnlyList<string>> PvpListRowsAsync(int rows, CancellationToken ct = default);

    Task<long> AppendChatAsync(string line, long createdAtMs, CancellationToken ct = default);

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

    Task<IReadOnlyList<AccountSummary>> AccountsAsync(int offset, int limit, CancellationToken ct = default);
}
