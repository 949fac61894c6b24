/*
 * Gives client tests a real socket to talk to, with answers decided by the test. The constructor
 * starts listening and runs Loop, which hands each accepted connection to its own Serve task, so
 * an unanswered request does not hold up the next one. Serve reads one request, records it in
 * Requests, asks Respond for an answer, writes it and closes the connection. The _stop token ends
 * the accept loop and pending reads, writes and waits when the server is disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace IdleAngel.Game.Tests.ServerLink;

/// <summary>
/// A one-connection-at-a-time HTTP/1.1 server on 127.0.0.1 for client tests: it records each
/// request and answers with what <see cref="Respond"/> returns (null = never answer).
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>
    /// Header names are stored in lower case, so look them up that way, as in "content-type".
    /// </summary>
    public sealed record Request(string Method, string Target, Dictionary<string, string> Headers, byte[] Body);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public Func<Request, (int Status, string Body)?> Respond { get; set; } = _ => (200, "ok");
    /// <summary>
    /// Filled from the serving tasks under a lock on the list. A request is added before its answer
    /// is sent, so a client that has its answer will find its request here.
    /// </summary>
    public List<Request> Requests { get; } = [];

    public LoopbackServer()
    {
        // Listening must begin before the address is read, because port 0 becomes a real port only
        // then.
        _listener.Start();
        _loop = Task.Run(Loop);
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (SocketException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            // Reads a byte at a time so as to stop exactly at the blank line and leave the body in
            // the stream. A closed connection reads 0 bytes and ends the loop too.
            while (!EndsWithBlankLine(head) && await stream.ReadAsync(one, _stop.Token) == 1)
                head.Add(one[0]);
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            var start = lines[0].Split(' ');
            var headers = lines.Skip(1).Where(l => l.Contains(':'))
                .ToDictionary(l => l[..l.IndexOf(':')].ToLowerInvariant(), l => l[(l.IndexOf(':') + 1)..].Trim());
            var body = new byte[headers.TryGetValue("content-length", out var len) ? int.Parse(len) : 0];
            var read = 0;
            // One read may bring only part of the body, so it goes on until the announced length
            // is there.
            while (read < body.Length)
                read += await stream.ReadAsync(body.AsMemory(read), _stop.Token);
            var request = new Request(start[0], start[1], headers, body);
            lock (Requests)
                Requests.Add(request);

            if (Respond(request) is not { } answer)
            {
                // Keeps the connection open and silent, which is what a client timeout needs,
                // until disposal cancels the wait.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            // The length counts UTF-8 bytes, not characters: the two characters of 성공 take 6.
            var text = $"HTTP/1.1 {answer.Status} X\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token);
            await stream.WriteAsync(bytes, _stop.Token);
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
        catch (IOException) { }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first, so that errors caused by the shutdown find the token already set
        // and are swallowed by Serve.
        _stop.Cancel();
        _listener.Stop();
        await _loop;
    }
}
