namespace IdleAngel.GameServer.Storage;

public sealed record Account(long Id, string GoogleId, string Nickname, string InsideId, int RewardRank);

public sealed record AccountSummary(long Id, string GoogleId, string Nickname, string InsideId, int RewardRank, DateTimeOffset CreatedAt, bool HasSave);

public enum RegisterResult
{
    Registered,
    NicknameTaken,
    TooManyNewAccounts,
}

/// <summary>At most <paramref name="Max"/> new accounts from one address since <paramref name="SinceMs"/>.</summary>
public sealed record NewAccountLimit(string Address, int Max, long SinceMs);

/// <summary>The five fields of a cloud save, each kept exactly as sent.</summary>
public sealed record SaveData(string SavedAt, string IntData, string FloatData, string StringData, string UserData);

public readonly record struct Equipment(
    int SwordIndex, int SwordUp, int RingIndex, int RingUp,
    int PendantIndex, int PendantUp, int EarringIndex, int EarringUp);

public sealed record StageRankUpload(int Stage, long DamageLevel, Equipment Equipment, int Level, int SkinIndex);

/// <summary>One PVP record. The three multipliers keep the float text the client sent.</summary>
public sealed record PvpRecord(
    int Level, string TotalDamage, string CriticalDamage, int CriticalPer, string AttackSpeed,
    int AttackPerLevel, int Skill1, int Skill2, Equipment Equipment, int SkinIndex, int Score, long PlayTime);

public sealed record Gift(string Code, int Kind, int Count, string Title, string Recipient);

public sealed record Coupon(string Code, int Kind, int Count);

public sealed record ChatLine(long Id, string Line);

/// <summary>The chat's limits, in the store's terms: counts within windows ending now.</summary>
public sealed record ChatRules(
    int FloodMessages, long FloodWindowMs, long FloodBanMs,
    int ChannelMessages, long ChannelWindowMs, int AddressMessages);

/// <summary>One message to post. <paramref name="Address"/> is empty for a sender the address
/// limits leave out (loopback).</summary>
public sealed record ChatPost(long AccountId, string Address, string Line, long NowMs, ChatRules Rules);

public enum ChatOutcome
{
    Posted,
    /// <summary>The account is banned; <see cref="ChatPostResult.WaitSeconds"/> says for how long.</summary>
    Banned,
    /// <summary>This message broke the flood limit and started a ban.</summary>
    Flooded,
    /// <summary>The channel, or this address's share of it, is full for now.</summary>
    Busy,
}

public sealed record ChatPostResult(ChatOutcome Outcome, long Id = 0, int WaitSeconds = 0);

public enum SettlementResult
{
    Settled,
    AlreadySettled,
}
