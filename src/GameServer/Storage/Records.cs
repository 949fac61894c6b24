namespace IdleAngel.GameServer.Storage;

public sealed record Account(long Id, string GoogleId, string Nickname, string InsideId, int RewardRank);

public sealed record AccountSummary(long Id, string GoogleId, string Nickname, string InsideId, int RewardRank, DateTimeOffset CreatedAt, bool HasSave);

public enum RegisterResult
{
    Registered,
    NicknameTaken,
}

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

public enum SettlementResult
{
    Settled,
    AlreadySettled,
}
