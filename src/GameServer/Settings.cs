namespace IdleAngel.GameServer;

/// <summary>Operator settings, bound from the "GameServer" configuration section.</summary>
public sealed class GameServerSettings
{
    /// <summary>Folder of the default SQLite file when no connection string is configured.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>The domain name the game's build takes for its hosting's error pages (the host of
    /// its base address without the first label). The game shows the maintenance screen for any
    /// answer holding it, so chat text may not. Required when the server listens beyond loopback.</summary>
    public string ServerDomain { get; set; } = "";

    /// <summary>Addresses or networks (CIDR) of reverse proxies whose X-Forwarded-For names the
    /// client, comma-separated; "none" trusts none. Loopback by default, for a proxy on this machine.</summary>
    public string TrustedProxies { get; set; } = "127.0.0.1, ::1";

    /// <summary>The newest client version, the answer of update_check.php.</summary>
    public int LatestVersion { get; set; } = 110;

    public RankingSettings Ranking { get; set; } = new();
    public ChatSettings Chat { get; set; } = new();
    public RateLimitSettings RateLimit { get; set; } = new();
    public AccountSettings Accounts { get; set; } = new();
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

    /// <summary>Messages the whole channel takes within the channel window.</summary>
    public int ChannelMessages { get; set; } = 600;
    public int ChannelWindowSeconds { get; set; } = 10;

    /// <summary>The most one address may send within the channel window; when more addresses are
    /// sending than the channel can give that many, each gets an equal share. The client sends at
    /// most four per five-second tick, five in the tick whose fifth bans it: thirteen in any ten seconds.</summary>
    public int AddressMessages { get; set; } = 13;

    /// <summary>How often the log is re-read from the database when no change was announced
    /// (PostgreSQL announces every line at once; SQLite relies on this for the operator's notices).</summary>
    public int SyncMilliseconds { get; set; } = 1000;

    /// <summary>Shown while the log is empty: the client reads an empty answer as a lost connection.</summary>
    public string WelcomeLine { get; set; } = "<color=#FF0078>[공지] 채팅 서버에 연결되었습니다.</color>";
    public string NoticeColor { get; set; } = "FF0078";
}

public sealed class RateLimitSettings
{
    public bool Enabled { get; set; } = true;

    /// <summary>The limits count requests in fixed windows of this length.</summary>
    public int WindowSeconds { get; set; } = 10;

    /// <summary>Requests per window of one account (those that carry "google_id"). A player makes
    /// at most about three a second: the chat at its flood limit, a boss kill's upload, a match.</summary>
    public int AccountRequests { get; set; } = 60;

    /// <summary>Requests per window from one address of those that name no account. Each player
    /// polls the chat once a second and reads a list now and then: this serves a hundred players
    /// behind one address (an office, a carrier's NAT).</summary>
    public int AddressRequests { get; set; } = 1200;

    /// <summary>Loopback clients (the embedded server, tests, benchmarks) are left out of every
    /// request and address limit. A proxy on this machine must send X-Forwarded-For.</summary>
    public bool ExemptLoopback { get; set; } = true;
}

public sealed class AccountSettings
{
    /// <summary>New accounts one address may register within the window; renames never count.</summary>
    public int NewPerAddress { get; set; } = 10;
    public int NewWindowMinutes { get; set; } = 60;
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
