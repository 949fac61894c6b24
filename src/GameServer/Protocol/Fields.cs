using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace IdleAngel.GameServer.Protocol;

/// <summary>
/// The fields of one request, from the query and (for posts) the form, as the game's scripts
/// accepted either. Every reader validates and throws <see cref="ProtocolException"/> with the
/// reason, so a handler never stores half-checked input.
/// </summary>
internal sealed class Fields
{
    private readonly IQueryCollection _query;
    private readonly IFormCollection? _form;

    private Fields(IQueryCollection query, IFormCollection? form)
    {
        _query = query;
        _form = form;
    }

    public static async Task<Fields> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        IFormCollection? form = null;
        if (request.HasFormContentType)
            form = await request.ReadFormAsync(ct);
        return new Fields(request.Query, form);
    }

    public string? Optional(string name)
    {
        StringValues v = default;
        if (_form is not null && _form.TryGetValue(name, out var f))
            v = f;
        else if (_query.TryGetValue(name, out var q))
            v = q;
        if (v.Count > 1)
            throw new ProtocolException($"field '{name}' given more than once");
        return v.Count == 0 ? null : v[0];
    }

    public string Text(string name, int maxLength)
    {
        var v = Optional(name) ?? throw new ProtocolException($"missing field '{name}'");
        if (v.Length > maxLength)
            throw new ProtocolException($"field '{name}' is longer than {maxLength} characters");
        return v;
    }

    public string GoogleId() => Check.GoogleId(Text("google_id", Check.MaxGoogleIdLength), "google_id");

    public string Nickname(string name = "name") => Check.Nickname(Text(name, 64), name);

    public string InsideId() => Check.InsideId(Text("inside_id", 64), "inside_id");

    public int Int(string name, int min, int max) => Check.Int(Text(name, 16), name, min, max);

    /// <summary>A float text as the client writes it; kept verbatim, so it reads back the same.</summary>
    public string FloatText(string name)
    {
        var v = Text(name, 32);
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out _) || v.Trim() != v || v.Length == 0)
            throw new ProtocolException($"field '{name}' is not a number");
        return v;
    }

    /// <summary>A float text kept as a whole number (the skill chances travel as floats but are read back as integers).</summary>
    public int WholeFromFloat(string name, int min, int max)
    {
        var v = FloatText(name);
        var d = double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (double.IsNaN(d) || d < min || d > max)
            throw new ProtocolException($"field '{name}' must lie between {min} and {max}");
        return (int)Math.Truncate(d);
    }

    /// <summary>A composite sort key: the decimal text of <paramref name="first"/> directly followed by a
    /// second number padded to at least five digits. Returns that second number.</summary>
    public long CompositeSecond(string name, int first)
    {
        var v = Text(name, 40);
        var head = first.ToString(CultureInfo.InvariantCulture);
        if (!v.StartsWith(head, StringComparison.Ordinal))
            throw new ProtocolException($"field '{name}' does not start with {head}");
        var rest = v.AsSpan(head.Length);
        if (rest.Length < 5 || rest.Length > 18 || !Check.AllDigits(rest))
            throw new ProtocolException($"field '{name}' must end in at least five digits");
        return long.Parse(rest, CultureInfo.InvariantCulture);
    }
}
