/*
 * Launches the server as a separate dotnet process and collects the text it prints. Launch starts
 * the process and registers the handler that appends lines to a StringBuilder, but reading begins
 * only once StartAsync or RunToExitAsync asks for it. StartAsync learns the address from the
 * printed listening line and returns an instance that its caller must dispose; RunToExitAsync
 * returns the exit code and text instead. Stream callbacks fill the builder from other threads, so
 * it doubles as the lock object.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace IdleAngel.GameServer.Tests;

/// <summary>The server program run as its own process: it can be killed without warning, and
/// several can share one database as they would behind a load balancer.</summary>
internal sealed partial class ChildServer : IAsyncDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output;
    private bool _disposed;

    private ChildServer(Process process, StringBuilder output, Uri baseAddress)
    {
        _process = process;
        _output = output;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>Everything the process has written so far.</summary>
    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    /// <summary>Starts the server on a free loopback port over <paramref name="connectionString"/>;
    /// <paramref name="args"/> are further settings such as "--GameServer:Chat:Lines=10".</summary>
    public static async Task<ChildServer> StartAsync(string connectionString, params string[] args)
    {
        // Port 0 lets the system pick a free port, so several servers can run side by side; the
        // real number is known only from the output.
        var (p, output) = Launch(connectionString, ["--urls", "http://127.0.0.1:0", .. args]);
        var found = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            // Whatever it bound, it is reached on loopback.
            if (e.Data is not null && Listening().Match(e.Data) is { Success: true } m)
                found.TrySetResult(new Uri("http://127.0.0.1:" + m.Groups[1].Value + "/"));
        };
        // Reading starts after the handler above is attached; the other way round, the listening
        // line could pass unseen and the start would time out.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Three outcomes race: the address is found, the process exits early, or 30 seconds pass.
        // The last two end in an exception carrying the output.
        var done = await Task.WhenAny(found.Task, p.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(30)));
        if (done != found.Task)
        {
            if (!p.HasExited)
                p.Kill(true);
            lock (output)
                throw new InvalidOperationException("The server did not start:\n" + output);
        }
        return new ChildServer(p, output, await found.Task);
    }

    /// <summary>Runs the program until it exits by itself (it is expected to refuse to start).</summary>
    public static async Task<(int ExitCode, string Output)> RunToExitAsync(string connectionString, params string[] args)
    {
        var (p, output) = Launch(connectionString, args);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await p.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(true);
            throw new InvalidOperationException("The server kept running:\n" + output);
        }
        // The last lines arrive after the exit.
        p.WaitForExit();
        lock (output)
            return (p.ExitCode, output.ToString());
    }

    private static (Process, StringBuilder) Launch(string connectionString, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "IdleAngel.GameServer.dll"));
        // The defaults come first because a later command-line setting replaces an earlier one
        // with the same key: a caller passing "--GameServer:Settlement:Enabled=true" gets true.
        foreach (var a in new[] { "--GameServer:Ranking:CacheMilliseconds=0", "--GameServer:Settlement:Enabled=false" }.Concat(args))
            psi.ArgumentList.Add(a);
        psi.Environment["ConnectionStrings__GameServer"] = connectionString;
        // The listening line is logged at Information, so a stricter default level could hide it
        // from StartAsync.
        psi.Environment["Logging__LogLevel__Default"] = "Information";
        var p = Process.Start(psi)!;
        var output = new StringBuilder();
        void Keep(object _, DataReceivedEventArgs e)
        {
            // Null data marks the end of a stream, not an empty line.
            if (e.Data is not null)
                lock (output)
                    output.AppendLine(e.Data);
        }
        p.OutputDataReceived += Keep;
        p.ErrorDataReceived += Keep;
        return (p, output);
    }

    [GeneratedRegex(@"Now listening on: http://\S+:(\d+)$")]
    private static partial Regex Listening();

    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        // Killing only requests the end; waiting here means the process is gone when the caller
        // continues.
        _process.WaitForExit();
    }

    public ValueTask DisposeAsync()
    {
        if (_disposed)
            return ValueTask.CompletedTask;
        _disposed = true;
        // A test may already have called Kill, or the server may have stopped by itself.
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
        return ValueTask.CompletedTask;
    }
}
