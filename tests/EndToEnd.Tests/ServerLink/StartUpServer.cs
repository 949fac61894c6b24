namespace IdleAngel.EndToEnd.Tests.ServerLink;

/// <summary>A server whose clock stands at 23:51:09 on 7 March in Seoul (14:51:09 UTC).</summary>
public sealed class StartUpServer : LoopbackServer
{
    public static readonly DateTimeOffset Now = new(2026, 3, 7, 14, 51, 9, TimeSpan.Zero);

    public StartUpServer()
        : base(new FixedTime(Now)) => Settings["GameServer:Clock:TimeZone"] = "Asia/Seoul";
}
