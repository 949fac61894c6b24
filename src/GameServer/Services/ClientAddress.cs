using System.Net;
using System.Net.Sockets;

namespace IdleAngel.GameServer.Services;

/// <summary>Who a request comes from, for the limits that count per address.</summary>
internal static class ClientAddress
{
    /// <summary>The client's address: the connection's, or the one a trusted proxy forwarded.</summary>
    public static IPAddress Of(HttpContext ctx)
    {
        var ip = ctx.Connection.RemoteIpAddress ?? IPAddress.None;
        return ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip;
    }

    /// <summary>The key an address is counted under. One IPv6 subscriber holds a whole /64, so
    /// that is one address here.</summary>
    public static string Key(IPAddress ip)
    {
        if (ip.AddressFamily != AddressFamily.InterNetworkV6)
            return ip.ToString();
        var bytes = ip.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    public static bool IsExempt(IPAddress ip, GameServerSettings settings) => settings.RateLimit.ExemptLoopback && IPAddress.IsLoopback(ip);

    /// <summary>The address key, or null for a client the address limits leave out.</summary>
    public static string? LimitedKey(HttpContext ctx, GameServerSettings settings)
    {
        var ip = Of(ctx);
        return IsExempt(ip, settings) ? null : Key(ip);
    }

    /// <summary>Parses the trusted proxies setting: addresses and CIDR networks, comma-separated.</summary>
    public static (List<IPAddress> Addresses, List<IPNetwork> Networks) ParseProxies(string setting)
    {
        var addresses = new List<IPAddress>();
        var networks = new List<IPNetwork>();
        foreach (var part in setting.Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.Equals("none", StringComparison.OrdinalIgnoreCase))
                continue;
            if (part.Contains('/') && IPNetwork.TryParse(part, out var network))
                networks.Add(network);
            else if (IPAddress.TryParse(part, out var address))
                addresses.Add(address);
            else
                throw new FormatException($"TrustedProxies: '{part}' is neither an address nor a network such as 10.0.0.0/8.");
        }
        return (addresses, networks);
    }
}
