using System.Text.Json;

namespace IdleAngel.EndToEnd.Tests.Social;

/// <summary>What the social window tests read off a run's dump.</summary>
internal static class WindowChecks
{
    public static List<(string Name, string Text)> Widgets(JsonElement dump) =>
        dump.GetProperty("widgets").EnumerateArray().Select(w => (w.GetProperty("name").GetString()!, w.GetProperty("text").GetString()!)).ToList();
}
