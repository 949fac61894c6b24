/*
 * Tests how the server starts, where it listens and what it leaves behind when it stops. The
 * embedded server is run through ServerHost on a temporary folder, the standalone one as a child
 * process whose exit code and output are read. The rule that listening beyond loopback needs a
 * server domain is checked twice: on the bare configuration functions, and on the real process.
 * One more test sets a fake clock and reads the time from the start page.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;

namespace IdleAngel.GameServer.Tests;

public class HostTests
{
    [Fact]
    public async Task The_embedded_server_listens_on_a_free_loopback_port_with_its_file_in_the_given_folder()
    {
        // A new GUID folder per run, so the database file found below can come only from this
        // server.
        var dir = Path.Combine(Path.GetTempPath(), "ia-server-tests", Guid.NewGuid().ToString("N"));
        var server = await ServerHost.StartAsync(new ServerHostOptions { DataDirectory = dir });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        Assert.NotEqual(0, server.BaseAddress.Port);
        // HttpClient resolves relative paths against the base address, and without the closing
        // slash its last path segment would be dropped.
        Assert.EndsWith("/", server.BaseAddress.ToString());
        Assert.Equal("110", await http.GetStringAsync("valdor/update_check.php"));
        Assert.True(File.Exists(Path.Combine(dir, Storage.StoreFactory.DatabaseFileName)));

        // Disposed in the body rather than by a using, because the next line needs the server
        // gone: the same client must now fail to connect.
        await server.DisposeAsync();
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetStringAsync("valdor/update_check.php"));
    }

    /// <summary>The game hosts its server beside its own database. A closed SQLite connection
    /// stays open in its pool, and the file's write-ahead log lives while any connection is open.</summary>
    [Fact]
    public async Task Stopping_the_embedded_server_closes_its_database_and_no_other_database_of_the_process()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ia-server-tests", Guid.NewGuid().ToString("N"));
        var server = await ServerHost.StartAsync(new ServerHostOptions { DataDirectory = Path.Combine(dir, "server") });
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        Assert.Equal("성공", await http.GetStringAsync("valdor/smart_user.php?name=ab&google_id=g1&inside_id=dev1"));
        var serverLog = Path.Combine(dir, "server", Storage.StoreFactory.DatabaseFileName + "-wal");
        var other = Path.Combine(dir, "other.db");
        // With pooling on, Close hands the connection back to the pool and the file stays open.
        // That makes this database a witness: its log disappears if stopping the server clears
        // more than its own pool.
        using var otherConnection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = other, Pooling = true }.ToString());
        try
        {
            otherConnection.Open();
            using (var cmd = otherConnection.CreateCommand())
            {
                // The insert after the switch to WAL mode puts content in the log, so the -wal
                // file exists to be checked.
                cmd.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE t (x); INSERT INTO t VALUES (1);";
                cmd.ExecuteNonQuery();
            }
            otherConnection.Close();
            // Both logs must exist before the stop. Otherwise the missing server log below would
            // prove nothing.
            Assert.True(File.Exists(serverLog) && File.Exists(other + "-wal"));

            await server.DisposeAsync();

            Assert.False(File.Exists(serverLog), "the server left its database open");
            Assert.True(File.Exists(other + "-wal"), "stopping the server closed another database's pooled connection");
        }
        finally
        {
            // The pooled connection still holds other.db open, and on Windows an open file can't
            // be deleted, so the pool is emptied before the folder goes.
            SqliteConnection.ClearPool(otherConnection);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task The_clock_page_starts_its_body_with_month_day_and_time()
    {
        // 09:02:07 UTC is 18:02:07 in Seoul, nine hours ahead. May 13 is expected as 5-13, with no
        // leading zero on the month.
        var time = new FakeTime(new DateTimeOffset(2025, 5, 13, 9, 2, 7, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(Backends.Sqlite, new Dictionary<string, string?> { ["GameServer:Clock:TimeZone"] = "Asia/Seoul" }, time);

        var page = await s.GetTextAsync("");
        var head = page[..page.IndexOf("<body>", StringComparison.Ordinal)];
        Assert.DoesNotContain("@", head);
        Assert.Matches(new Regex("<body>5-13/18:02:07<"), page);
        // Callers that join "/valdor/..." to the base address send a double slash.
        Assert.Equal("110", await s.GetTextAsync(s.BaseAddress + "/valdor/update_check.php"));
    }

    [Theory]
    [InlineData("urls", "http://127.0.0.1:5080", false)]
    [InlineData("urls", "http://localhost:5080;http://[::1]:5081", false)]
    [InlineData("urls", "http://127.0.0.1:5080;http://0.0.0.0:5081", true)]
    [InlineData("urls", "http://*:80", true)]
    [InlineData("urls", "http://+:80", true)]
    [InlineData("urls", "https://game.idleangel.example:443", true)]
    [InlineData("http_ports", "8080", true)]
    [InlineData("Kestrel:Endpoints:Https:Url", "https://[::]:443", true)]
    [InlineData("Kestrel:Endpoints:Local:Url", "http://127.0.0.1:5080", false)]
    [InlineData("nothing", "", false)]
    public void Listening_beyond_loopback_needs_the_server_domain(string key, string value, bool refused)
    {
        var config = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { [key] = value }).Build();
        var urls = GameServerApp.ConfiguredUrls(config).ToArray();

        // ListenProblem returns null when the addresses are acceptable and otherwise a text, which
        // must name the setting to fill in.
        var without = GameServerApp.ListenProblem(urls, new GameServerSettings());
        var with = GameServerApp.ListenProblem(urls, new GameServerSettings { ServerDomain = "idleangel.example" });

        Assert.Equal(refused, without is not null);
        Assert.Null(with);
        if (refused)
            Assert.Contains("GameServer:ServerDomain", without);
    }

    [Fact]
    public async Task The_standalone_server_refuses_to_listen_beyond_loopback_without_the_domain_and_says_why()
    {
        var cs = await Backends.NewDatabaseAsync(Backends.Sqlite);

        // Port 0 lets the system choose a free port, so the test can't clash with another
        // listener. The host part alone decides the refusal.
        var (code, output) = await ChildServer.RunToExitAsync(cs, "--urls", "http://0.0.0.0:0");
        Assert.Equal(2, code);
        Assert.Contains("GameServer:ServerDomain is not set", output);
        Assert.DoesNotContain("Now listening", output);

        // The same address with the domain set: the test passes once the child server has started.
        await using var served = await ChildServer.StartAsync(cs, "--urls", "http://0.0.0.0:0", "--GameServer:ServerDomain=idleangel.example");
    }
}
