namespace IdleAngel.GameServer;

/// <summary>Operator settings, bound from the "GameServer" configuration section.</summary>
public sealed class GameServerSettings
{
    /// <summary>Folder of the default SQLite file when no connection string is configured.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>The domain name the game's build takes for its hosting's error pages, when it is
    /// not the host the game calls minus its first label (e.g. behind a proxy).</summary>
    public string ServerDomain { get; set; } = "";

    /// <summary>The newest client version, the answer of update_check.php.</summary>
    public int LatestVersion { get; set; } = 110;

    public RankingSettings Ranking { get; set; } = new();
    public ChatSettings Chat { get; set; } = new();
    public RateLimitSettings RateLimit { get; set; } = new();
    public SettlementSettings Settlement { get; set; } = new();
    public ClockSettings Clock { get; set; } = new();
    public LimitSettings Limits { get; set; } = new();
    public SqliteSettings Sqlite { get; set; } = new();
}

public sealed class RankingSettings
{
    /// <summary>Rows in each ranking list. 1000 covers every rank the chat colours tell apart.</summary>
    public int Rows { get; set; } = 1000;

    /// <summary>How long a built list answer is reused; 0 rebuilds on every request.</summary>
    public int CacheMilliseconds { get; set; } = 1000;
}

public sealed class ChatSettings
{
    public int Lines { get; set; } = 50;
    public int MaxMessageLength { get; set; } = 80;

    /// <summary>Messages one account may send within the window. The client bans itself at its
    /// fifth message of a fixed five-second tick, so an honest client never sends more than nine
    /// within any five seconds.</summary>
    public int FloodMessages { get; set; } = 9;
    public int FloodWindowSeconds { get; set; } = 5;
    public int FloodBanSeconds { get; set; } = 180;

    /// <summary>How often the log is re-read from the database (notices from the operator tool,
    /// other server instances).</summary>
    public int SyncMilliseconds { get; set; } = 1000;

    /// <summary>Shown while the log is empty: the client reads an empty answer as a lost connection.</summary>
    public string WelcomeLine { get; set; } = "<color=#FF0078>[공지] 채팅 서버에 연결되었습니다.</color>";
    public string NoticeColor { get; set; } = "FF0078";
}

public sealed class RateLimitSettings
{
    public bool Enabled { get; set; } = true;
    public int PermitsPerSecond { get; set; } = 20;
    public int Burst { get; set; } = 60;

    /// <summary>Loopback clients (the embedded server, tests, benchmarks) are not limited.</summary>
    public bool ExemptLoopback { get; set; } = true;
}

public sealed class SettlementSettings
{
    public bool Enabled { get; set; } = true;

    /// <summary>Local time of the daily PVP settlement; the game blocks matches from 23:50.</summary>
    public string Time { get; set; } = "23:55";
}

public sealed class ClockSettings
{
    /// <summary>IANA or Windows time zone id of the server's clock; empty = the system's.</summary>
    public string TimeZone { get; set; } = "";
}

public sealed class LimitSettings
{
    public int MaxSaveFieldChars { get; set; } = 262_144;
    public long MaxRequestBodyBytes { get; set; } = 1_048_576;
}

public sealed class SqliteSettings
{
    /// <summary>NORMAL in WAL mode survives a killed process; FULL also survives a power cut.</summary>
    public string Synchronous { get; set; } = "NORMAL";
}
