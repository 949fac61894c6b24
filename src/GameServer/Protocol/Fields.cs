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

    /// <summary>The request's fields, read once per request.</summary>
    public static async Task<Fields> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (request.HttpContext.Items.TryGetValue(typeof(Fields), out var read) && read is Fields f)
            return f;
        IFormCollection? form = null;
        if (request.HasFormContentType)
        {
            try
            {
                form = await request.ReadFormAsync(ct);
            }
            catch (Exception e) when (!request.HttpContext.RequestAborted.IsCancellationRequested)
            {
                // A charset the platform will not decode (utf-7), a broken multipart body, too many
                // fields, a body cut short: the sender's fault, answered with the reason.
                throw new ProtocolException("the request body could not be decoded: " + e.Message.ReplaceLineEndings(" "));
            }
        }
        f = new Fields(request.Query, form);
        request.HttpContext.Items[typeof(Fields)] = f;
        return f;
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

    /// <summary>A float text as the client writes it, finite and within the range the game can
    /// produce; kept verbatim, so it reads back the same.</summary>
    public string FloatText(string name, double min, double max)
    {
        var v = Text(name, 32);
        if (v.Length == 0 || v.Trim() != v || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            throw new ProtocolException($"field '{name}' is not a number");
        // Overflow parses as infinity; "NaN" and "Infinity" parse as themselves.
        if (!float.IsFinite(f) || !Within(f, min, max))
            throw new ProtocolException($"field '{name}' must lie between {Show(min)} and {Show(max)}");
        return v;
    }

    /// <summary>A float text kept as a whole number (the skill chances travel as floats but are read back as integers).</summary>
    public int WholeFromFloat(string name, int min, int max) =>
        (int)Math.Truncate(double.Parse(FloatText(name, min, max), NumberStyles.Float, CultureInfo.InvariantCulture));

    // The client computes in single precision, so a value at a bound may print a digit beside it.
    private static bool Within(float v, double min, double max) =>
        v >= min - Math.Abs(min) * 1e-5 && v <= max + Math.Abs(max) * 1e-5;

    private static string Show(double v) => v.ToString(v >= 1e7 ? "E3" : "0.####", CultureInfo.InvariantCulture);

    /// <summary>A composite sort key: the decimal text of <paramref name="first"/> directly followed by a
    /// second number padded to at least five digits. Returns that second number, which must lie in 0 to <paramref name="max"/>.</summary>
    public long CompositeSecond(string name, int first, long max)
    {
        var v = Text(name, 40);
        var head = first.ToString(CultureInfo.InvariantCulture);
        if (!v.StartsWith(head, StringComparison.Ordinal))
            throw new ProtocolException($"field '{name}' does not start with {head}");
        var rest = v.AsSpan(head.Length);
        if (rest.Length < 5 || rest.Length > 18 || !Check.AllDigits(rest))
            throw new ProtocolException($"field '{name}' must end in at least five digits");
        var second = long.Parse(rest, CultureInfo.InvariantCulture);
        if (second > max)
            throw new ProtocolException($"field '{name}' must end in a number from 0 to {max}");
        return second;
    }
}
