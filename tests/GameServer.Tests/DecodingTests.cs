/*
 * Sends malformed bodies, headers and queries to the game's scripts over HTTP and checks how they
 * are refused. One test runs a fixed table of bodies that must each get 400; the other builds 400
 * random requests per backend and accepts any status below 500. Query, ContentType and Body draw
 * the random pieces from one seeded generator, and PostRawAsync sends them without correcting
 * them. Because the generator is shared, the order of the draws decides what each case contains.
 */
using System.Net.Http.Headers;
using System.Text;
using static IdleAngel.GameServer.Tests.Client;

namespace IdleAngel.GameServer.Tests;

/// <summary>A request body the server cannot decode is the sender's fault: 400 with the reason, never a 500.</summary>
public class DecodingTests
{
    public static TheoryData<string> Backend => Backends.Each();

    private static readonly string[] FieldScripts =
    [
        "smart_user.php", "check_user.php", "save_data.php", "load_data.php", "update_user_info.php", "rankUp.php",
        "pvp_my_score.php", "pvp_rankUp.php", "chatUp.php", "get_user_rank.php", "update_user_rank.php",
    ];

    private const string Form = "application/x-www-form-urlencoded";

    /// <summary>
    /// Each row pairs a content type with a body that must be refused. The 71-character boundary is
    /// one over the 70 that MIME allows, and the row after the missing disposition stops before its
    /// closing delimiter. The last two are well-formed forms refused for their size: 300 fields,
    /// and a key of 3000 characters.
    /// </summary>
    public static TheoryData<string, string> Undecodable => new()
    {
        { Form + "; charset=utf-7", "google_id=g1" },
        { Form + "; charset=UTF-7", "google_id=+AGcAMQ-" },
        { "multipart/form-data", "google_id=g1" },
        { "multipart/form-data; boundary=b", "no parts at all" },
        { "multipart/form-data; boundary=" + new string('b', 71), "--" + new string('b', 71) + "\r\n" },
        { "multipart/form-data; boundary=b", "--b\r\nContent-Type: text/plain\r\n\r\nno disposition\r\n--b--\r\n" },
        { "multipart/form-data; boundary=b", "--b\r\nContent-Disposition: form-data; name=\"google_id\"\r\n\r\ng1" },
        { Form, string.Join('&', Enumerable.Range(0, 300).Select(i => $"k{i}=v")) },
        { Form, new string('k', 3000) + "=v" },
    };

    [Theory, MemberData(nameof(Undecodable))]
    public async Task An_undecodable_body_gets_400_with_a_one_line_reason(string contentType, string body)
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite);
        // The account exists before the bad bodies arrive, so a refusal cannot come from an
        // unknown player.
        await RegisterAsync(s, "g1", "ab");

        foreach (var script in new[] { "check_user.php", "save_data.php", "chatUp.php" })
        {
            var (status, reason) = await PostRawAsync(s, script, contentType, Encoding.UTF8.GetBytes(body));
            Assert.True(status == 400, $"{script} with {contentType}: {status} {reason}");
            Assert.NotEmpty(reason);
            Assert.DoesNotContain('\n', reason);
        }
    }

    /// <summary>Seeded, so a failure names a request that can be sent again; bounded, so it stays quick.</summary>
    [Theory, MemberData(nameof(Backend))]
    public async Task No_mangled_request_gets_a_server_error(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await RegisterAsync(s, "g1", "ab");
        // Adding, removing or reordering a draw changes the later cases, so a reported case number
        // is only meaningful with the same code, run from case 0.
        var rng = new Random(8_2025);
        for (var i = 0; i < 400; i++)
        {
            var script = FieldScripts[rng.Next(FieldScripts.Length)];
            var contentType = ContentType(rng);
            var body = Body(rng, contentType);
            var (status, reason) = await PostRawAsync(s, script + Query(rng), contentType, body);
            // Base64 keeps unprintable bytes readable in the failure message; its first 120
            // characters cover 90 bytes of the body.
            var what = $"case {i}: {script} '{contentType}' body {Convert.ToBase64String(body)[..Math.Min(120, Convert.ToBase64String(body).Length)]}";
            Assert.True(status < 500, $"{what} answered {status}: {reason}");
            if (status == 400)
                Assert.True(reason.Length > 0 && !reason.Contains('\n'), $"{what}: reason '{reason}'");
        }
        // After all the cases the server must still answer, and g1 must still have the nick and
        // device it was registered with.
        Assert.Equal("110", await s.GetTextAsync("valdor/update_check.php"));
        Assert.Equal("기존유저@ab@ABCdef012345", await s.GetTextAsync("valdor/smart_user.php?google_id=g1"));
    }

    private static async Task<(int Status, string Body)> PostRawAsync(TestServer s, string pathAndQuery, string? contentType, byte[] body)
    {
        using var content = new ByteArrayContent(body);
        // Skipping validation lets malformed values such as "/" reach the server, where the
        // checked setter would throw in the test. A null type sends no such header.
        if (contentType is not null)
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var r = await s.Http.PostAsync("valdor/" + pathAndQuery, content);
        return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Options are equally likely, so listing one twice doubles its odds: Query leaves the query
    /// empty in 2 of 7 draws. At least one option is required.
    /// </summary>
    private static T Pick<T>(Random rng, params T[] options) => options[rng.Next(options.Length)];

    private static string Query(Random rng) => Pick(rng, "", "", "?google_id=g1", "?google_id=%E0%A4", "?google_id=g1&google_id=g2", "?%%%=&&=", "?name=ab&name");

    private static string? ContentType(Random rng)
    {
        var type = Pick(rng, Form, Form, "multipart/form-data", "multipart/form-data", "text/plain", "application/json", "", "/", "application/x-www-form-urlencoded;;", "multipart/mixed");
        // Half of the empty types become null, a missing header, in about 1 of 20 requests; the
        // rest stay empty and may still gain parameters.
        if (type.Length == 0 && rng.Next(2) == 0)
            return null;
        var parameters = new StringBuilder();
        // Adds zero to two parameters, drawn independently, so a header can repeat a charset or
        // contradict itself.
        for (var n = rng.Next(3); n > 0; n--)
        {
            parameters.Append(Pick(rng,
                "; charset=utf-7", "; charset=utf-8", "; charset=utf-16", "; charset=utf-32", "; charset=latin1", "; charset=x-nonsense",
                "; charset=", "; charset=\"utf-8", "; charset=\tutf-8", "; boundary=b", "; boundary=", "; boundary=\"b\"",
                "; boundary=" + new string('z', 80), "; =", "; q", "; boundary=b; boundary=c"));
        }
        return type + parameters;
    }

    private static byte[] Body(Random rng, string? contentType)
    {
        var utf8 = Encoding.UTF8;
        // Eight equally likely kinds, chosen without regard to the content type except in
        // Multipart, so body and header often disagree. Kind 5 has 200 to 399 fields, on both
        // sides of the 300 refused above; kind 6 is UTF-16, which puts a zero byte beside each
        // ASCII character. The default is a properly encoded stage upload whose stage may be
        // negative.
        return rng.Next(8) switch
        {
            0 => [],
            1 => RandomBytes(rng),
            2 => utf8.GetBytes("google_id=g1&name=ab&content=%zz%&rank=%&color_code=%FF%FF%FF"),
            // Bytes that are not UTF-8, percent-encoded and raw.
            3 => [.. utf8.GetBytes("google_id=g1&content=%C3%28%FF&name="), 0xC3, 0x28, 0xFF, 0xFE, 0x00],
            4 => Multipart(rng, contentType),
            5 => utf8.GetBytes(string.Join('&', Enumerable.Range(0, rng.Next(200, 400)).Select(i => $"f{i}={i}"))),
            6 => Encoding.Unicode.GetBytes("google_id=g1&int_data=level║1◙"),
            _ => utf8.GetBytes(new FormUrlEncodedContent(StageUpload("g1", "ab", rng.Next(-5, 30000), rng.Next(0, 30000))).ReadAsStringAsync().Result),
        };
    }

    private static byte[] RandomBytes(Random rng)
    {
        // One to 199 bytes; the empty body is a kind of its own.
        var b = new byte[rng.Next(1, 200)];
        rng.NextBytes(b);
        return b;
    }

    private static byte[] Multipart(Random rng, string? contentType)
    {
        // The delimiter matches the header only for an unquoted "boundary=b". A null type, a
        // quoted "b" or a run of z gives "other", so the server finds no part where it looks.
        var boundary = contentType?.Contains("boundary=b", StringComparison.Ordinal) == true ? "b" : "other";
        var sb = new StringBuilder();
        for (var n = rng.Next(0, 4); n > 0; n--)
        {
            sb.Append("--").Append(boundary).Append("\r\n");
            sb.Append(Pick(rng,
                "Content-Disposition: form-data; name=\"google_id\"\r\n\r\ng1\r\n",
                "Content-Disposition: form-data; name=\"file\"; filename=\"a.txt\"\r\nContent-Type: text/plain\r\n\r\nabc\r\n",
                "Content-Disposition: form-data\r\n\r\nnameless\r\n",
                "Content-Type: text/plain\r\n\r\nno disposition\r\n",
                "Content-Disposition: form-data; name=\"content\"\r\nContent-Transfer-Encoding: base64\r\n\r\n=?=\r\n",
                "broken header line\r\n\r\n"));
        }
        // One body in three lacks the closing delimiter and ends as if cut off; with zero parts
        // drawn as well, it is empty.
        if (rng.Next(3) > 0)
            sb.Append("--").Append(boundary).Append("--\r\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
