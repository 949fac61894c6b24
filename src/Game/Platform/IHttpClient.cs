namespace IdleAngel.Game.Platform;

/// <summary>Outcome of a timed request: transport failure and HTTP status are reported apart from the body.</summary>
public readonly record struct HttpResult(bool TransportOk, int Status, string Body, string? Error)
{
    public bool Success => TransportOk && Status is >= 200 and < 300;
}

/// <summary>
/// HTTP as the game needs it. Tasks may complete on any thread; game code resumes on the
/// game thread by waiting for them from a coroutine.
/// </summary>
public interface IHttpClient
{
    Task<HttpResult> GetTimedAsync(string url, TimeSpan timeout);

    /// <summary>Plain GET: any failure reads as empty text.</summary>
    Task<string> GetTextAsync(string url);

    /// <summary>Plain form-urlencoded POST: any failure reads as empty text.</summary>
    Task<string> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields);
}
