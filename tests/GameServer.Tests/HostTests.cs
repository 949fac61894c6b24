using System.Text.RegularExpressions;

namespace IdleAngel.GameServer.Tests;

public class HostTests
{
    [Fact]
    public async Task The_embedded_server_listens_on_a_free_loopback_port_with_its_file_in_the_given_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ia-server-tests", Guid.NewGuid().ToString("N"));
        var server = await ServerHost.StartAsync(new ServerHostOptions { DataDirectory = dir });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        Assert.NotEqual(0, server.BaseAddress.Port);
        Assert.EndsWith("/", server.BaseAddress.ToString());
        Assert.Equal("110", await http.GetStringAsync("valdor/update_check.php"));
        Assert.True(File.Exists(Path.Combine(dir, Storage.StoreFactory.DatabaseFileName)));

        await server.DisposeAsync();
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetStringAsync("valdor/update_check.php"));
    }

    [Fact]
    public async Task The_clock_page_starts_its_body_with_month_day_and_time()
    {
        var time = new FakeTime(new DateTimeOffset(2025, 5, 13, 9, 2, 7, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(Backends.Sqlite, new Dictionary<string, string?> { ["GameServer:Clock:TimeZone"] = "Asia/Seoul" }, time);

        var page = await s.GetTextAsync("");
        var head = page[..page.IndexOf("<body>", StringComparison.Ordinal)];
        Assert.DoesNotContain("@", head);
        Assert.Matches(new Regex("<body>5-13/18:02:07<"), page);
        // Callers that join "/valdor/..." to the base address send a double slash.
        Assert.Equal("110", await s.GetTextAsync(s.BaseAddress + "/valdor/update_check.php"));
    }
}
