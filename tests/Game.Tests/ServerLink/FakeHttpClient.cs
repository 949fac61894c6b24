using IdleAngel.Game.Platform;

namespace IdleAngel.Game.Tests.ServerLink;

/// <summary>Answers by script name (the address's last path part, without the query); records every request.</summary>
internal sealed class FakeHttpClient : IHttpClient
{
    public readonly record struct Call(string Kind, string Url, IReadOnlyList<KeyValuePair<string, string>>? Fields, TimeSpan? Timeout);

    private readonly Dictionary<string, Func<Call, Task<HttpResult>>> _answers = new();

    public List<Call> Calls { get; } = [];

    /// <summary>Every request throws, like a client with a bug would.</summary>
    public bool Throw { get; set; }

    public FakeHttpClient Answer(string script, string body, int status = 200) =>
        AnswerWith(script, () => Task.FromResult(new HttpResult(true, status, body, null)));

    public FakeHttpClient Unreachable(string script) =>
        AnswerWith(script, () => Task.FromResult(new HttpResult(false, 0, "", "connection refused")));

    public FakeHttpClient AnswerWith(string script, Func<Task<HttpResult>> answer) => AnswerWith(script, _ => answer());

    /// <summary>An answer made from the request itself (its form), for a server that keeps what it is sent.</summary>
    public FakeHttpClient AnswerWith(string script, Func<Call, Task<HttpResult>> answer)
    {
        _answers[script] = answer;
        return this;
    }

    private Task<HttpResult> Respond(Call call)
    {
        if (Throw)
            throw new InvalidOperationException("broken client");
        var path = call.Url.Split('?')[0];
        var script = path.EndsWith('/') ? "/" : path[(path.LastIndexOf('/') + 1)..];
        return _answers.TryGetValue(script, out var answer)
            ? answer(call)
            : Task.FromResult(new HttpResult(false, 0, "", "no answer set"));
    }

    public Task<HttpResult> GetTimedAsync(string url, TimeSpan timeout)
    {
        var call = new Call("timed", url, null, timeout);
        Calls.Add(call);
        return Respond(call);
    }

    // A plain request reads a failure as empty text, as the real client does.
    public async Task<string> GetTextAsync(string url)
    {
        var call = new Call("get", url, null, null);
        Calls.Add(call);
        var r = await Respond(call);
        return r.Success ? r.Body : "";
    }

    public async Task<string> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var call = new Call("post", url, fields, null);
        Calls.Add(call);
        var r = await Respond(call);
        return r.Success ? r.Body : "";
    }
}

internal sealed class FakeSignIn(string userId) : ISignIn
{
    public void Activate() { }
    public void Authenticate(Action<bool> done) => done(true);
    public bool IsSignedIn => UserId.Length > 0;
    public string UserId { get; set; } = userId;
}
