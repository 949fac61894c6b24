/*
 * Tests what survives when a connection or the server process breaks in the middle of a write, on
 * the storage backends that Backends.Each() supplies. The first test sends an incomplete save over
 * a raw socket and compares what loads before and after. The second runs the standalone server as
 * a ChildServer, kills it under load and starts another on the same database. Its workers share
 * the stop token and the acked array, where each keeps the last stage the server confirmed to it.
 */
using System.Net.Sockets;
using System.Text;
using static IdleAngel.GameServer.Tests.Client;

namespace IdleAngel.GameServer.Tests;

public class FaultTests
{
    public static TheoryData<string> Backend => Backends.Each();

    [Theory, MemberData(nameof(Backend))]
    public async Task A_save_cut_off_mid_request_leaves_the_previous_save(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await RegisterAsync(s, "g1", "ab");
        var first = AccountTests.SaveForm("g1", "level║1◙", "gold║1◙", "nick║ab◙", "ab◙1◙1◙0◙0◙0◙0");
        await s.PostTextAsync("valdor/save_data.php", first);
        var before = await s.GetTextAsync("valdor/load_data.php?google_id=g1");

        var body = Encoding.UTF8.GetBytes(await new FormUrlEncodedContent(
            AccountTests.SaveForm("g1", "level║99◙", "gold║99◙", "nick║zz◙", "ab◙9◙9◙0◙0◙0◙0")).ReadAsStringAsync());
        using (var tcp = new TcpClient())
        {
            await tcp.ConnectAsync("127.0.0.1", s.BaseAddress.Port);
            var stream = tcp.GetStream();
            // The announced length is 500 bytes more than the body, so the request stays
            // unfinished until the socket closes. HttpClient would send a matching length, hence
            // the request written by hand.
            var head = $"POST /valdor/save_data.php HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length + 500}\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body);
            await stream.FlushAsync();
            // Time for the server to take in the body before the socket closes. Those bytes
            // already form a whole save with level 99, so storing them would show up below.
            await Task.Delay(100);
        }
        await Task.Delay(200);

        Assert.Equal(before, await s.GetTextAsync("valdor/load_data.php?google_id=g1"));
    }

    /// <summary>The standalone server killed outright while clients write: every write it answered
    /// is there after the restart.</summary>
    [Theory, MemberData(nameof(Backend))]
    public async Task A_killed_server_loses_no_acknowledged_write(string backend)
    {
        var cs = await Backends.NewDatabaseAsync(backend);
        const int workers = 12;
        var acked = new int[workers];
        var stop = new CancellationTokenSource();

        await using (var first = await ChildServer.StartAsync(cs))
        {
            // A loaded machine can take seconds over an answer; once killed, requests fail at once.
            using var http = new HttpClient { BaseAddress = first.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
            for (var w = 0; w < workers; w++)
                Assert.Equal("성공", await http.GetStringAsync($"valdor/smart_user.php?name=w{w}&google_id=k{w}&inside_id=dev{w}"));

            var load = Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
            {
                for (var stage = 1; !stop.IsCancellationRequested && stage < 25999; stage++)
                {
                    try
                    {
                        using var r = await http.PostAsync("valdor/rankUp.php", new FormUrlEncodedContent(StageUpload($"k{w}", $"w{w}", stage, 0)));
                        if ((await r.Content.ReadAsStringAsync()) == "성공")
                            Volatile.Write(ref acked[w], stage);
                    }
                    catch (Exception)
                    {
                        return;
                    }
                }
            })).ToArray();

            // Killed in the middle of the writes: once every worker has had an answer, and a moment on.
            using (var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            {
                // A worker that has returned also ends the wait, since its count could stay at 0
                // for good. After 60 seconds the delay throws instead.
                while (Enumerable.Range(0, workers).Any(w => Volatile.Read(ref acked[w]) == 0) && load.All(t => !t.IsCompleted))
                    await Task.Delay(20, deadline.Token);
            }
            await Task.Delay(300);
            // Killed before the workers are told to stop, so that they are still posting when the
            // process dies.
            first.Kill();
            stop.Cancel();
            await Task.WhenAll(load);
        }
        Assert.All(acked, a => Assert.True(a > 0, "the load made no progress before the kill"));

        await using var second = await ChildServer.StartAsync(cs);
        using var http2 = new HttpClient { BaseAddress = second.BaseAddress };
        var rows = Rows(await http2.GetStringAsync("valdor/im_smart.php")).Select(r => r.Split('@')).ToDictionary(r => r[1], r => int.Parse(r[3]));
        // The stored stage may be ahead of the acknowledged one: if 41 was answered and 42 was
        // stored but its answer got lost, 42 >= 41 still holds.
        for (var w = 0; w < workers; w++)
            Assert.True(rows[$"w{w}"] >= acked[w], $"w{w}: stored {rows[$"w{w}"]}, acknowledged {acked[w]}");
        // Stopped by hand, as the await using would act after the database is dropped.
        await second.DisposeAsync();
        await Backends.DropDatabaseAsync(cs);
    }
}
