/*
 * Sends prebuilt requests over a fixed number of loopback connections and records the outcome of
 * each. ConnectAsync opens the sockets and starts one WorkAsync loop per socket; Send puts a Job
 * on a shared queue, and whichever worker is free takes it, writes the bytes, reads the answer and
 * reports to the job's Latencies. A count of outstanding jobs links Send to DrainAsync.
 * DisposeAsync lets the workers finish what is queued before it closes the sockets.
 */
using System.Buffers;
using System.Buffers.Text;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace IdleAngel.Bench.Server;

/// <summary>
/// The load generator's client: plain HTTP/1.1 over kept-alive loopback connections, requests
/// prebuilt as bytes, one request at a time per connection, the next free connection taking the
/// next request due. It does far less per request than a general client, so the machine's cores
/// go to the server under test.
/// </summary>
internal sealed class RawHttp : IAsyncDisposable
{
    /// <summary>
    /// One request with what its worker needs to report it: the tick it was due, the statistics to
    /// record in and, optionally, a completion that is set after success and failure alike.
    /// </summary>
    public sealed class Job(byte[] request, Kind kind, long due, Latencies stats, TaskCompletionSource? done = null)
    {
        public readonly byte[] Request = request;
        public readonly Kind Kind = kind;
        public readonly long Due = due;
        public readonly Latencies Stats = stats;
        public readonly TaskCompletionSource? Done = done;
    }

    /// <summary>
    /// Unbounded, so Send never blocks: when all connections are busy, jobs wait here and the wait
    /// shows as the gap between due and sent.
    /// </summary>
    private readonly Channel<Job> _queue = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = false, SingleWriter = false });
    private readonly List<Socket> _sockets = [];
    private readonly List<Task> _workers = [];
    private readonly IPEndPoint _endPoint;

    private RawHttp(IPEndPoint endPoint) => _endPoint = endPoint;

    /// <summary>
    /// Only the port of the address is used; the connection always goes to the IPv4 loopback.
    /// </summary>
    public static async Task<RawHttp> ConnectAsync(Uri baseAddress, int connections)
    {
        var http = new RawHttp(new IPEndPoint(IPAddress.Loopback, baseAddress.Port));
        for (var i = 0; i < connections; i++)
        {
            var s = await http.OpenAsync();
            http._workers.Add(Task.Run(() => http.WorkAsync(s)));
        }
        return http;
    }

    private async Task<Socket> OpenAsync()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await s.ConnectAsync(_endPoint);
        // Workers replacing broken connections add to this list concurrently.
        lock (_sockets)
            _sockets.Add(s);
        return s;
    }

    private long _outstanding;

    /// <summary>Queues a request; it is sent as soon as a connection is free.</summary>
    public void Send(Job job)
    {
        // Counted before queuing; the other way round, a quick worker could decrement first and
        // DrainAsync could see zero with work still open.
        Interlocked.Increment(ref _outstanding);
        _queue.Writer.TryWrite(job);
    }

    /// <summary>Waits until every request sent so far has been answered (or failed).</summary>
    public async Task DrainAsync()
    {
        // After 30 seconds the delay below throws a cancellation exception instead of waiting on.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (Interlocked.Read(ref _outstanding) > 0)
            await Task.Delay(10, deadline.Token);
    }

    /// <summary>
    /// The path comes without its leading slash and must already be escaped ASCII.
    /// </summary>
    public static byte[] Get(string pathAndQuery) => Encoding.ASCII.GetBytes($"GET /{pathAndQuery} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");

    public static byte[] Post(string path, ReadOnlySpan<byte> form)
    {
        var head = Encoding.ASCII.GetBytes($"POST /{path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {form.Length}\r\n\r\n");
        return [.. head, .. form];
    }

    private async Task WorkAsync(Socket socket)
    {
        // Reused for every answer on this connection. A response head must fit in it; a body may
        // be larger, as its bytes are overwritten while they are counted.
        var buffer = new byte[256 * 1024];
        await foreach (var job in _queue.Reader.ReadAllAsync())
        {
            var sent = Stopwatch.GetTimestamp();
            // Stays 0 when sending or reading throws, which falls outside 200 to 299 and so is
            // recorded as an error.
            var status = 0;
            try
            {
                await socket.SendAsync(job.Request, SocketFlags.None);
                status = await ReadResponseAsync(socket, buffer);
            }
            catch (Exception e) when (e is SocketException or IOException or InvalidDataException)
            {
                // A broken connection is an error of this request; the next one gets a new connection.
                socket.Dispose();
                try
                {
                    socket = await OpenAsync();
                }
                catch (SocketException)
                {
                }
            }
            // Recorded before the count drops and before Done is set, so whoever waits on either
            // finds this request already in the statistics.
            job.Stats.Record(job.Kind, job.Due, sent, Stopwatch.GetTimestamp(), status is >= 200 and < 300);
            Interlocked.Decrement(ref _outstanding);
            job.Done?.TrySetResult();
        }
    }

    /// <summary>Reads one response, the body discarded; returns its status.</summary>
    private static async Task<int> ReadResponseAsync(Socket socket, byte[] buffer)
    {
        var filled = 0;
        int headEnd;
        // The head may arrive in several pieces, so the search for the blank line is repeated over
        // all bytes received so far.
        while ((headEnd = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8)) < 0)
        {
            if (filled == buffer.Length)
                throw new InvalidDataException("response head too long");
            filled += await Receive(socket, buffer.AsMemory(filled));
        }
        var head = buffer.AsSpan(0, headEnd);
        // In "HTTP/1.1 200 OK" the three status digits are at positions 9 to 11.
        if (!Utf8Parser.TryParse(head[9..12], out int status, out _))
            throw new InvalidDataException("no status");
        var bodyStart = headEnd + 4;
        var length = HeaderValue(head, "content-length: "u8);
        if (length >= 0)
        {
            // Part of the body may have come with the head: with 300 bytes received and the body
            // starting at 200, 100 are already here, and a length of 1,000 leaves 900 to read. The
            // connection stays usable only if the body is read to its end.
            var have = filled - bodyStart;
            while (have < length)
                have += await Receive(socket, buffer.AsMemory(0, (int)Math.Min(buffer.Length, length - have)));
            return status;
        }
        // Chunked (the refusals): sizes in hex, each chunk followed by CRLF, a zero chunk at the end.
        var body = new ArrayBufferWriter<byte>();
        body.Write(buffer.AsSpan(bodyStart, filled - bodyStart));
        while (!ChunkedComplete(body.WrittenSpan))
        {
            var n = await Receive(socket, buffer);
            body.Write(buffer.AsSpan(0, n));
        }
        return status;
    }

    /// <summary>
    /// Walks the chunks from the start on every call. In "5\r\nhello\r\n0\r\n\r\n" the first size
    /// moves i to 3 and then past the data to 10; the zero size moves it to 13, and the closing
    /// CRLF makes the needed length 15. Any shorter prefix returns false and more is read.
    /// </summary>
    private static bool ChunkedComplete(ReadOnlySpan<byte> body)
    {
        var i = 0;
        while (true)
        {
            var eol = body[i..].IndexOf("\r\n"u8);
            if (eol < 0)
                return false;
            if (!Utf8Parser.TryParse(body.Slice(i, eol), out int size, out _, 'x'))
                throw new InvalidDataException("bad chunk size");
            i += eol + 2;
            if (size == 0)
                return body.Length >= i + 2;
            i += size + 2;
            if (i > body.Length)
                return false;
        }
    }

    /// <summary>
    /// The name must be given in lower case with its colon and space. A missing header or an
    /// unreadable number gives -1, which sends the caller to the chunked reading.
    /// </summary>
    private static long HeaderValue(ReadOnlySpan<byte> head, ReadOnlySpan<byte> lowerName)
    {
        var lower = head.ToArray();
        Ascii.ToLowerInPlace(lower, out _);
        var at = lower.AsSpan().IndexOf(lowerName);
        if (at < 0)
            return -1;
        var rest = head[(at + lowerName.Length)..];
        var eol = rest.IndexOf("\r\n"u8);
        return Utf8Parser.TryParse(eol < 0 ? rest : rest[..eol], out long v, out _) ? v : -1;
    }

    private static async ValueTask<int> Receive(Socket socket, Memory<byte> into)
    {
        var n = await socket.ReceiveAsync(into, SocketFlags.None);
        // Zero bytes means the server closed the connection; as an exception it ends the read
        // loops and makes the worker open a new socket.
        return n > 0 ? n : throw new IOException("connection closed");
    }

    public async ValueTask DisposeAsync()
    {
        // Completing the queue ends each worker's loop once the remaining jobs are done; only then
        // are the sockets closed, so no answer is cut off.
        _queue.Writer.TryComplete();
        await Task.WhenAll(_workers);
        lock (_sockets)
        {
            foreach (var s in _sockets)
                s.Dispose();
        }
    }
}
