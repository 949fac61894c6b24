/*
 * Saves are sent through the real client to a loopback server and read back, and the answers are
 * compared with what was sent. The class shares one running server, so a test that needs an
 * account registers its own player, which keeps its rows apart from those of other tests. BigSave
 * builds the payloads from a seed, so that two saves of one player can be told apart by that
 * number. Where a request has to be malformed or cut short, the test goes round the game client
 * and uses a plain HttpClient or the raw socket in SendAndDropAsync.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using IdleAngel.Game.ServerLink;

namespace IdleAngel.EndToEnd.Tests.ServerLink;

/// <summary>"save_data.php" and "load_data.php": the whole store travels and comes back exactly.</summary>
public sealed class CloudSaveTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    [Fact]
    public async Task A_big_save_with_korean_text_and_every_separator_loads_back_exactly()
    {
        var player = await server.RegisteredPlayerAsync();
        var save = BigSave(player.Nickname, seed: 1, entries: 3000);
        // The form is encoded here only to measure it: percent-encoding turns one Korean syllable
        // into nine bytes, so the wire size is far above the character count. The assertion below
        // keeps the test honest if BigSave ever shrinks.
        var form = await new FormUrlEncodedContent(ServerProtocol.SaveForm(player.Id, save)).ReadAsByteArrayAsync();
        Assert.True(form.Length > 512 * 1024, $"the save should be big, not {form.Length} bytes");

        Assert.True(await player.Api.SaveDataAsync(save));
        var loaded = await player.Api.LoadDataAsync();

        Assert.NotNull(loaded);
        // Packing the four loaded strings into a new SavePayload lets one assertion compare them
        // all, which relies on SavePayload comparing by value. The date is checked separately,
        // because the client sends none to compare it with.
        Assert.Equal(save, new SavePayload(loaded.IntData, loaded.FloatData, loaded.StringData, loaded.UserData));
        Assert.True(DateTime.TryParse(loaded.Date, CultureInfo.InvariantCulture, DateTimeStyles.None, out _), $"save date '{loaded.Date}'");
    }

    [Fact]
    public async Task A_reinstall_adopts_the_cloud_save_and_shuts_the_old_installation_out()
    {
        // First installation: registers and saves, as a new player's start scene does.
        var player = await server.RegisteredPlayerAsync();
        Assert.True(ServerProtocol.IsRegisteredDevice(await player.Api.CheckUserAsync(), player.DeviceId));
        var save = BigSave(player.Nickname, seed: 7, entries: 40);
        Assert.True(await player.Api.SaveDataAsync(save));

        // Second installation on the same account: known, but registered to another device.
        var reinstall = server.Client(player.Id);
        var lookup = await reinstall.LookupUserAsync();
        Assert.Equal((LookupOutcome.Known, player.Nickname), (lookup.Outcome, lookup.Nickname));
        var newDevice = LoopbackServer.NewDeviceId();
        // Makes sure the lookup still names a device other than the new one; otherwise the update
        // below would prove nothing.
        Assert.NotEqual(newDevice, lookup.DeviceId);
        var offered = await reinstall.LoadDataAsync();
        Assert.Equal(save.UserData, offered?.UserData);
        Assert.True(await reinstall.UpdateUserInfoAsync(newDevice));

        // Now only the new installation passes the device check that guards every save.
        var check = await player.Api.CheckUserAsync();
        // One answer is tested against both ids, so the two assertions describe the same server
        // state: the update has replaced the device id, not added a second one.
        Assert.True(ServerProtocol.IsRegisteredDevice(check, newDevice));
        Assert.False(ServerProtocol.IsRegisteredDevice(check, player.DeviceId));
    }

    /// <summary>
    /// The cases cover a positive exponent, whose plus becomes an arrow, a negative exponent and
    /// plain numbers, which pass unchanged, and the largest finite float. For example, 1e20f must
    /// be stored as 1E→20.
    /// </summary>
    [Theory]
    [InlineData(1e20f, "1E→20")]
    [InlineData(-2.5e-7f, "-2.5E-07")]
    [InlineData(3.4028235e38f, "3.4028235E→38")]
    [InlineData(123456.79f, "123456.79")]
    [InlineData(250f, "250")]
    public async Task A_float_goes_out_with_its_plus_escaped_and_comes_back_as_the_same_float(float value, string saved)
    {
        var player = await server.RegisteredPlayerAsync();
        var list = ServerProtocol.EscapeFloatList("gold║" + ServerProtocol.FloatText(value) + "◙");
        Assert.Equal("gold║" + saved + "◙", list);

        Assert.True(await player.Api.SaveDataAsync(new SavePayload("", list, "", Summary(player.Nickname))));
        var loaded = await player.Api.LoadDataAsync();

        // The loaded list is still escaped, so it is unescaped before parsing. Cutting at ◙ leaves
        // the first entry, and cutting that at ║ gives the key in entry[0] and the number text in
        // entry[1].
        var entry = ServerProtocol.UnescapeFloatList(loaded!.FloatData).Split('◙')[0].Split('║');
        Assert.Equal("gold", entry[0]);
        Assert.True(ServerProtocol.TryParseFloat(entry[1], out var back));
        Assert.Equal(value, back);
    }

    [Fact]
    public async Task A_save_replaces_the_previous_one_and_an_account_without_a_save_loads_nothing()
    {
        var player = await server.RegisteredPlayerAsync();
        Assert.Null(await player.Api.LoadDataAsync());

        // The first save has ten entries and the second five, so entries surviving from the first
        // would show up in the final comparison.
        Assert.True(await player.Api.SaveDataAsync(BigSave(player.Nickname, seed: 2, entries: 10)));
        var second = BigSave(player.Nickname, seed: 3, entries: 5);
        Assert.True(await player.Api.SaveDataAsync(second));

        Assert.Equal(second.StringData, (await player.Api.LoadDataAsync())?.StringData);
    }

    [Fact]
    public async Task A_save_for_an_account_the_server_does_not_hold_reports_failure()
    {
        // This id is never registered, so the client is signed in but the server has no account
        // row for it.
        var stranger = server.Client(LoopbackServer.NewPlayerId());

        Assert.False(await stranger.SaveDataAsync(new SavePayload("level║1◙", "", "", Summary("ab"))));
        Assert.Null(await stranger.LoadDataAsync());
    }

    [Fact]
    public async Task A_save_beyond_the_servers_size_limit_reports_failure_and_keeps_the_previous_one()
    {
        var player = await server.RegisteredPlayerAsync();
        var kept = BigSave(player.Nickname, seed: 4, entries: 20);
        Assert.True(await player.Api.SaveDataAsync(kept));

        // The test at the top needs 3000 entries to be accepted, while 8000 must be refused here.
        // A change to the server's limit or to the size of a BigSave entry has to keep the two on
        // opposite sides.
        Assert.False(await player.Api.SaveDataAsync(BigSave(player.Nickname, seed: 5, entries: 8000)));

        Assert.Equal(kept.StringData, (await player.Api.LoadDataAsync())?.StringData);
    }

    [Fact]
    public async Task Overlapping_saves_leave_one_of_them_whole()
    {
        var player = await server.RegisteredPlayerAsync();
        // Seeds 10 to 15 give six payloads whose number and string lists all differ, so a row
        // mixed from two saves would equal none of them.
        var saves = Enumerable.Range(10, 6).Select(seed => BigSave(player.Nickname, seed, entries: 300)).ToArray();

        // WhenAll runs through the Select and starts all six requests without awaiting one before
        // the next, which is what makes them overlap.
        var answers = await Task.WhenAll(saves.Select(player.Api.SaveDataAsync));

        Assert.All(answers, Assert.True);
        var loaded = await player.Api.LoadDataAsync();
        Assert.Contains(new SavePayload(loaded!.IntData, loaded.FloatData, loaded.StringData, loaded.UserData), saves);
    }

    /// <summary>
    /// The two cuts fail at different levels. In the first the server receives fewer bytes than
    /// Content-Length promised; in the second the length is right and only the missing fields
    /// reveal the damage.
    /// </summary>
    public enum Cut
    {
        /// <summary>The connection dies half-way through the body.</summary>
        ConnectionLostMidBody,

        /// <summary>A complete request whose body stops after the first fields.</summary>
        BodyEndsAfterTwoFields,
    }

    [Theory]
    [InlineData(Cut.ConnectionLostMidBody)]
    [InlineData(Cut.BodyEndsAfterTwoFields)]
    public async Task An_interrupted_save_leaves_the_previous_save_intact(Cut cut)
    {
        var player = await server.RegisteredPlayerAsync();
        var kept = BigSave(player.Nickname, seed: 20, entries: 50);
        Assert.True(await player.Api.SaveDataAsync(kept));

        var next = BigSave(player.Nickname, seed: 21, entries: 2000);
        var body = await new FormUrlEncodedContent(ServerProtocol.SaveForm(player.Id, next)).ReadAsByteArrayAsync();
        if (cut == Cut.ConnectionLostMidBody)
        {
            await SendAndDropAsync(body, body.Length / 2);
        }
        else
        {
            // Splitting at & is reliable because an ampersand inside a value is encoded as %26, so
            // each piece is one whole field.
            var twoFields = Encoding.ASCII.GetString(body).Split('&').Take(2);
            using var content = new StringContent(string.Join('&', twoFields), Encoding.ASCII, "application/x-www-form-urlencoded");
            using var raw = new HttpClient { Timeout = LoopbackServer.RequestTimeout };
            using var answer = await raw.PostAsync(ServerProtocol.SaveUrl(server.BaseAddress.ToString()), content);
            // The refusal is read from the answer's text, not from the HTTP status.
            Assert.False(ServerProtocol.IsSuccess(await answer.Content.ReadAsStringAsync()));
        }

        var loaded = await player.Api.LoadDataAsync();
        Assert.Equal(kept, new SavePayload(loaded!.IntData, loaded.FloatData, loaded.StringData, loaded.UserData));
        // The account still saves normally afterwards.
        Assert.True(await player.Api.SaveDataAsync(next));
        // Comparing the integers is enough, since seeds 20 and 21 produce different lists.
        Assert.Equal(next.IntData, (await player.Api.LoadDataAsync())?.IntData);
    }

    /// <summary>Sends the save request with its full length announced, then only <paramref name="sent"/>
    /// bytes of the body, and resets the connection.</summary>
    private async Task SendAndDropAsync(byte[] body, int sent)
    {
        using var tcp = new TcpClient();
        // One deadline covers connecting, writing and the pause together.
        using var cts = new CancellationTokenSource(LoopbackServer.RequestTimeout);
        await tcp.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port, cts.Token);
        var stream = tcp.GetStream();
        // The header announces the full body length although fewer bytes follow, so the server
        // keeps waiting for the rest when the connection goes.
        var head = "POST /" + ServerProtocol.ScriptFolder + "save_data.php HTTP/1.1\r\n"
            + "Host: " + server.BaseAddress.Authority + "\r\n"
            + "Content-Type: application/x-www-form-urlencoded\r\n"
            + "Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture) + "\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cts.Token);
        await stream.WriteAsync(body.AsMemory(0, sent), cts.Token);
        await stream.FlushAsync(cts.Token);
        // Let the server start reading the body before the connection goes.
        await Task.Delay(50, cts.Token);
        // Lingering with a zero timeout makes Close reset the connection instead of ending it in
        // order. A reset may discard bytes still queued, so it has to come after the flush and the
        // pause.
        tcp.Client.LingerState = new LingerOption(true, 0);
        tcp.Client.Close();
    }

    /// <summary>
    /// Only the nickname varies, so this field cannot tell two saves of the same player apart;
    /// tests that need to do so compare the other lists.
    /// </summary>
    private static string Summary(string nickname) => nickname + "◙1234◙55◙4◙0◙9◙16";

    /// <summary>A save like a long-played store: many keys, Korean strings holding the list
    /// separators of other answers, reserved URL characters, and floats in exponent form.</summary>
    internal static SavePayload BigSave(string nickname, int seed, int entries = 1500)
    {
        // The fixed seed makes equal arguments give an equal payload. Adding or reordering calls
        // on rng changes every value after that point.
        var rng = new Random(seed);
        var ints = new StringBuilder();
        var floats = new StringBuilder();
        var strings = new StringBuilder();
        string[] texts =
        [
            "gift_code:00000gift_code:g1a2b3",
            "장비 #1 @ 강화 <br/> 완료 * 100% & a=b+c?d/e",
            "다람쥐 헌 쳇바퀴에 타고파 ◆ ★ → ←",
            "😀 surrogate pair, tab\tand line\nbreak",
            "",
        ];
        for (var i = 0; i < entries; i++)
        {
            ints.Append("sword_up").Append(i).Append('║').Append(rng.Next(int.MinValue, int.MaxValue)).Append('◙');
            // The exponent runs from -10 to 37 and NextDouble stays below 1, so the size stays
            // under 1e37 and the cast cannot overflow to infinity.
            var f = (float)(rng.NextDouble() * Math.Pow(10, rng.Next(-10, 38))) * (rng.Next(2) == 0 ? 1 : -1);
            floats.Append("float_key_").Append(i).Append('║').Append(ServerProtocol.FloatText(f)).Append('◙');
            // The seed is appended to each text, so the strings differ between saves and the empty
            // text still yields a value: with seed 7, entry 4 ends in ║7◙.
            strings.Append("문자열_").Append(i).Append('║').Append(texts[i % texts.Length]).Append(seed).Append('◙');
        }
        strings.Append("nick║").Append(nickname).Append('◙');
        return new SavePayload(ints.ToString(), ServerProtocol.EscapeFloatList(floats.ToString()), strings.ToString(), Summary(nickname));
    }
}
