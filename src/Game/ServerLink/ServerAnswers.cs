namespace IdleAngel.Game.ServerLink;

/// <summary>The four worn items with their upgrade counts, as both ranking uploads and rows carry them. Index -1 = nothing worn.</summary>
public readonly record struct WornEquipment(
    int SwordIndex, int SwordUpCount,
    int RingIndex, int RingUpCount,
    int PendantIndex, int PendantUpCount,
    int EarringIndex, int EarringUpCount)
{
    public static WornEquipment None { get; } = new(-1, 0, -1, 0, -1, 0, -1, 0);
}

/// <summary>What a boss kill uploads to the stage ranking.</summary>
public sealed record StageRankUpload(
    string Nickname, int LastHuntIndex, int DamageLevel, WornEquipment Equipment, int Level, int SkinIndex);

/// <summary>The player's PVP record as uploaded (the game computes the stats; the protocol only writes them).</summary>
public sealed record PvpRecord(
    string Nickname,
    int Level,
    float TotalDamage,
    float CriticalDamage,
    int CriticalPer,
    float AttackSpeed,
    int AttackPerLevel,
    float SkillAttackPer1,
    float SkillAttackPer2,
    WornEquipment Equipment,
    int Score,
    int SkinIndex,
    int LastPlayTime);

/// <summary>One row of the stage ranking list.</summary>
public sealed record StageRankRow(string Rank, string Nickname, int HuntIndex, WornEquipment Equipment);

/// <summary>
/// One row of the PVP ranking list. <see cref="Fields"/> keeps the row split at "@" because the
/// match code indexes the opponent's record by field number.
/// </summary>
public sealed record PvpRow(
    string Rank,
    string Nickname,
    int Level,
    float TotalDamage,
    float CriticalDamage,
    int AttackPerLevel,
    int CriticalPer,
    float AttackSpeed,
    int SkillAttackPer1,
    int SkillAttackPer2,
    WornEquipment Equipment,
    int SkinIndex,
    string Score,
    IReadOnlyList<string> Fields)
{
    /// <summary>Rows without a score stand after all scored rows; the ranking screen stops at the first.</summary>
    public bool HasScore => Score != "0";
}

/// <summary>One gift of the server's gift box. Recipient is "$all" or one nickname.</summary>
public sealed record GiftRecord(string Code, int Kind, int Count, string Title, string Recipient);

public readonly record struct CouponRecord(string Code, int Kind, int Count);

/// <summary>The four serialised parts of a cloud save, exactly as sent in "int_data" … "user_data".</summary>
public sealed record SavePayload(string IntData, string FloatData, string StringData, string UserData);

/// <summary>A cloud save as the server returns it; the lists are exactly as they were sent.</summary>
public sealed record StoredSave(string Date, string IntData, string FloatData, string StringData, string UserData, string Raw);

/// <summary>The server's local date and time of day from the clock page.</summary>
public readonly record struct ServerClock(int Month, int Day, int Hour, int SecondsOfDay);

public enum LookupOutcome
{
    /// <summary>No connection, an HTTP error, the hosting's error page or an empty answer.</summary>
    Failed,
    /// <summary>The server holds the account: nickname and registered device id are given.</summary>
    Known,
    /// <summary>The server said plainly that it does not hold the account.</summary>
    Unknown,
}

public sealed record AccountLookup(LookupOutcome Outcome, string Nickname, string DeviceId);

public enum RegisterOutcome
{
    /// <summary>A non-empty answer without "중복".</summary>
    Registered,
    NicknameTaken,
    /// <summary>No answer: the request failed, so the server may not hold the account.</summary>
    Failed,
}

/// <summary>The version check. <see cref="Reached"/> is false on no connection or an HTTP error; <see cref="Version"/> is null when the answer is not an integer.</summary>
public sealed record VersionAnswer(bool Reached, int? Version)
{
    public bool IsNewerThan(int buildVersion) => Version > buildVersion;
}

public enum ChatOutcome
{
    /// <summary>No connection or an HTTP error.</summary>
    Failed,
    /// <summary>The hosting's error or maintenance page.</summary>
    ErrorPage,
    /// <summary>An empty answer.</summary>
    Empty,
    /// <summary>A chat log: <see cref="ChatPoll.Raw"/> as received, <see cref="ChatPoll.Text"/> ready to show.</summary>
    Log,
}

public sealed record ChatPoll(ChatOutcome Outcome, string Raw, string Text);

/// <summary>The clock page. <see cref="Clock"/> is null when the page is not in the expected form.</summary>
public sealed record ClockAnswer(bool IsErrorPage, ServerClock? Clock, string Body);

/// <summary>A ranking list answer ("im_smart.php" or "pvp_user_data.php").</summary>
public sealed record RankingList(string Body, IReadOnlyList<string> Rows)
{
    public static RankingList Parse(string body) => new(body, ServerProtocol.RankingRows(body));

    /// <summary>The player's rank text, or null when the player has no row.</summary>
    public string? OwnRank(string nickname) => ServerProtocol.OwnRank(Rows, nickname);
}
