using System.Diagnostics;
using System.Net;

namespace IdleAngel.Game.Platform;

/// <summary>
/// <see cref="IHttpClient"/> over <see cref="HttpClient"/>. Plain http is refused unless the
/// address is loopback (the embedded server); redirects are not followed, so an answer cannot
/// lead the game off to an unchecked address. No call ever throws: timed requests report the
/// failure in <see cref="HttpResult"/>, plain requests read any failure as "".
/// </summary>
public sealed class DesktopHttpClient : IHttpClient, IDisposable
{
    /// <summary>Answers larger than this are failures; the biggest real one is a cloud save.</summary>
    public const long MaxAnswerBytes = 16 * 1024 * 1024;

    private readonly HttpClient _client;
    private readonly TimeSpan _plainTimeout;
    private readonly Action<string> _log;

    /// <param name="plainTimeout">
    /// Upper bound for plain requests. The game sets none of its own; this only keeps a dead
    /// connection from holding a routine forever. Default 60 seconds.
    /// </param>
    /// <param name="handler">For tests; by default a handler that follows no redirects.</param>
    public DesktopHttpClient(TimeSpan? plainTimeout = null, Action<string>? log = null, HttpMessageHandler? handler = null)
    {
        _plainTimeout = plainTimeout ?? TimeSpan.FromSeconds(60);
        _log = log ?? (s => Debug.WriteLine(s));
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        _client = new HttpClient(handler, disposeHandler: true)
        {
            // Every call brings its own deadline.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    /// <summary>
    /// Why this address may not be requested, or null when it may: it must be an absolute https
    /// URL, or http to a loopback host.
    /// </summary>
    public static string? AddressProblem(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return $"not an absolute URL: {url}";
        if (uri.Scheme == Uri.UriSchemeHttps)
            return null;
        if (uri.Scheme == Uri.UriSchemeHttp)
            return IsLoopback(uri) ? null : $"refusing plain http to a non-loopback host (use https): {url}";
        return $"unsupported scheme '{uri.Scheme}': {url}";
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    public async Task<HttpResult> GetTimedAsync(string url, TimeSpan timeout)
    {
        if (AddressProblem(url) is { } problem)
        {
            _log(problem);
            return new HttpResult(false, 0, "", problem);
        }
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await _client.GetAsync(url, cts.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return new HttpResult(true, (int)response.StatusCode, body, null);
        }
        catch (Exception e)
        {
            var error = cts.IsCancellationRequested ? $"timed out after {timeout.TotalSeconds:0.#} s" : e.GetBaseException().Message;
            return new HttpResult(false, 0, "", error);
        }
    }

    public Task<string> GetTextAsync(string url) =>
        Plain(url, token => _client.GetAsync(url, token));

    public Task<string> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Plain(url, token =>
        {
            // FormUrlEncodedContent writes UTF-8 and sets application/x-www-form-urlencoded.
            var content = new FormUrlEncodedContent(fields);
            return _client.PostAsync(url, content, token);
        });

    private async Task<string> Plain(string url, Func<CancellationToken, Task<HttpResponseMessage>> send)
    {
        if (AddressProblem(url) is { } problem)
        {
            _log(problem);
            return "";
        }
        using var cts = new CancellationTokenSource(_plainTimeout);
        try
        {
            using var response = await send(cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return "";
            return await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            return "";
        }
    }

    public void Dispose() => _client.Dispose();
}
