/*
 * Runs one operator command from the command line and reports the outcome as an exit code. The
 * public RunAsync reads the settings, opens and migrates the store, then passes both to the
 * private RunAsync, whose switch on the first two words does the work through the store. Options
 * looks up the "--name" arguments for it. Input is refused by throwing, and the public method
 * turns those exceptions into a message on the error writer and code 2.
 */
using System.Globalization;
using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Services;
using IdleAngel.GameServer.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace IdleAngel.GameServer.Operator;

/// <summary>
/// Operator commands run against the configured database, beside or instead of a running server
/// (which picks the changes up within seconds).
/// </summary>
public static class OperatorTool
{
    /// <summary>
    /// Holds the first word of each case in the switch below, plus help. Program calls RunAsync
    /// only for words found here, so a new command must be added in both places.
    /// </summary>
    private static readonly string[] Commands = ["gift", "coupon", "settle", "accounts", "notice", "help"];

    public const string Usage = """
        Operator commands (settings as for the server: appsettings.json, environment, --Key=Value):
          gift add --kind K --count N --title TEXT [--to NICKNAME|$all] [--code CODE]
          gift remove --code CODE | --to NICKNAME
          gift list
          coupon add --code CODE --kind K --count N
          coupon remove --code CODE
          coupon list
          settle [--force]          run the daily PVP settlement now (ranking rewards, scores to 0)
          accounts [--limit N] [--offset N]
          notice TEXT               post an operator notice to the chat
        Gift kinds: 0 diamonds, 1 entry tickets, 2 relic tickets, 3 gold, 4 reinforcement stones,
        5 magic stones, 6 new-player box. Coupon kinds: 0 to 5.
        """;

    /// <summary>
    /// The match is exact and case-sensitive: "gift" is a command, "Gift" is not.
    /// </summary>
    public static bool IsCommand(string arg) => Commands.Contains(arg);

    /// <summary>
    /// Needs at least one argument. Returns 0 when the command ran, 1 when a removal found nothing
    /// and 2 when the input or a setting was refused; other exceptions, such as a database failure,
    /// pass to the caller.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, IConfiguration? configuration = null)
    {
        try
        {
            // Answered before any configuration is read, so help works even when a setting is
            // wrong or the database cannot be reached.
            if (args[0] == "help")
            {
                output.WriteLine(Usage);
                return 0;
            }
            configuration ??= ReadConfiguration(args);
            var settings = GameServerApp.ReadSettings(configuration);
            await using var store = GameServerApp.CreateStore(configuration, settings);
            // The tool may run where no server has yet started, so the schema is brought up to
            // date before the command uses it.
            await store.MigrateAsync();
            return await RunAsync(args, store, settings, output);
        }
        catch (Exception e) when (e is ProtocolException or ArgumentException or FormatException)
        {
            error.WriteLine(e.Message);
            error.WriteLine("Run 'help' for the commands.");
            return 2;
        }
    }

    /// <summary>
    /// Later sources win: the command line over the environment, and that over appsettings.json,
    /// which may be absent. Only "--Key=Value" arguments are passed on, so the pair "--kind 3"
    /// stays a command option and is not taken for a setting.
    /// </summary>
    private static IConfiguration ReadConfiguration(string[] args) =>
        new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(args.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a.Contains('=')).ToArray())
            .Build();

    private static async Task<int> RunAsync(string[] args, SqlGameStore store, GameServerSettings settings, TextWriter output)
    {
        var opts = new Options(args);
        // The second word is null when only one was given, so "gift" alone reaches the default
        // case. For settle, accounts and notice it is ignored here, as options or text may follow
        // directly.
        switch (args[0], args.ElementAtOrDefault(1))
        {
            case ("gift", "add"):
                {
                    var kind = Check.Int(opts.Required("kind"), "--kind", 0, 6);
                    var count = Check.Int(opts.Required("count"), "--count", 0, int.MaxValue);
                    var title = opts.Required("title");
                    // A title that StripRichText would alter is refused rather than silently
                    // changed, so the operator sees that the tags would not have been kept. 40
                    // characters pass, 41 do not.
                    if (title.Length == 0 || title.Length > 40 || title.IndexOfAny(['@', '#']) >= 0 || Check.StripRichText(title) != title)
                        throw new ArgumentException("--title must be 1 to 40 characters without @, # or tags");
                    // "$all" is the recipient mark for everyone and the default; any other value
                    // must pass the nickname check.
                    var to = opts.Get("to") ?? "$all";
                    if (to != "$all")
                        Check.Nickname(to, "--to");
                    // A code given by the operator is checked; without one a random code is made
                    // and shown in the output, where it can be picked up for a later remove.
                    var code = opts.Get("code") is { } c ? Check.Code(c, "--code") : NewCode();
                    if (!await store.AddGiftAsync(new Gift(code, kind, count, title, to)))
                        throw new ArgumentException($"a gift with code {code} exists already");
                    output.WriteLine($"gift {code} added for {to}");
                    return 0;
                }
            case ("gift", "remove"):
                {
                    var code = opts.Get("code");
                    var to = opts.Get("to");
                    // Both sides are equal when neither option is given or when both are, so this
                    // lets through exactly one of the two.
                    if ((code is null) == (to is null))
                        throw new ArgumentException("give either --code or --to");
                    var n = await store.RemoveGiftsAsync(code is null ? null : Check.Code(code, "--code"), to);
                    output.WriteLine($"{n} gift(s) removed");
                    // Exit code 1 lets a script tell "nothing matched" from a removal without
                    // reading the text.
                    return n > 0 ? 0 : 1;
                }
            case ("gift", "list"):
                foreach (var g in await store.GiftsAsync())
                    output.WriteLine($"{g.Code}\tkind {g.Kind}\tcount {g.Count}\tto {g.Recipient}\t{g.Title}");
                return 0;
            case ("coupon", "add"):
                {
                    // Unlike a gift, a coupon gets no generated code: the operator must name it.
                    var code = Check.Code(opts.Required("code"), "--code");
                    var kind = Check.Int(opts.Required("kind"), "--kind", 0, 5);
                    var count = Check.Int(opts.Required("count"), "--count", 0, int.MaxValue);
                    if (!await store.AddCouponAsync(new Coupon(code, kind, count)))
                        throw new ArgumentException($"a coupon with code {code} exists already");
                    output.WriteLine($"coupon {code} added");
                    return 0;
                }
            case ("coupon", "remove"):
                {
                    var removed = await store.RemoveCouponAsync(Check.Code(opts.Required("code"), "--code"));
                    output.WriteLine(removed ? "coupon removed" : "no such coupon");
                    return removed ? 0 : 1;
                }
            case ("coupon", "list"):
                foreach (var c in await store.CouponsAsync())
                    output.WriteLine($"{c.Code}\tkind {c.Kind}\tcount {c.Count}");
                return 0;
            case ("settle", _):
                {
                    var clock = new GameClock(TimeProvider.System, settings);
                    // The day to settle follows from the game clock and the configured settlement
                    // time together, using the service's own DueDay, so the tool and the server
                    // agree on which day is meant.
                    var day = SettlementService.DueDay(clock.Now, SettlementService.ParseTime(settings.Settlement.Time));
                    // Without --force, a day already settled is reported and still ends with code
                    // 0.
                    var (result, rewarded) = await store.SettlePvpAsync(day, opts.Flag("force"));
                    output.WriteLine(result == SettlementResult.Settled
                        ? $"settled {day}: {rewarded} ranking reward(s)"
                        : $"{day} is settled already (use --force to settle again)");
                    return 0;
                }
            case ("accounts", _):
                {
                    // The defaults are given as text so that they take the same path as typed
                    // values; a limit of 0 is refused.
                    var limit = Check.Int(opts.Get("limit") ?? "100", "--limit", 1, 1_000_000);
                    var offset = Check.Int(opts.Get("offset") ?? "0", "--offset", 0, int.MaxValue);
                    output.WriteLine("id\tnickname\tgoogle_id\tdevice\treward_rank\tcreated\tsave");
                    foreach (var a in await store.AccountsAsync(offset, limit))
                    {
                        output.WriteLine(string.Join('\t', a.Id.ToString(CultureInfo.InvariantCulture), a.Nickname, a.GoogleId, a.InsideId,
                            a.RewardRank.ToString(CultureInfo.InvariantCulture), a.CreatedAt.ToString("u", CultureInfo.InvariantCulture), a.HasSave ? "yes" : "no"));
                    }
                    return 0;
                }
            case ("notice", _):
                {
                    // Arguments starting with "--" are dropped so that settings do not end up in
                    // the chat; the rest is joined with single spaces. "notice Back --A=1 soon"
                    // gives "Back soon". Tags are stripped before the checks below, so a text left
                    // empty by that is refused.
                    var text = Check.StripRichText(string.Join(' ', args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal))));
                    if (text.Length == 0 || text.Contains('@'))
                        throw new ArgumentException("give the notice text (without @)");
                    if (Endpoints.ChatEndpoints.HoldsDomain(text, settings))
                        throw new ArgumentException("the notice may not hold the server's domain name: the game would show its maintenance screen");
                    // ReadSettings only validates the colour; the value returned by the check is
                    // what goes into the line.
                    var line = ChatService.NoticeLine(Check.Color(settings.Chat.NoticeColor, "Chat:NoticeColor"), text);
                    // Written straight to the store, since no chat service runs in this process.
                    // The time is UTC in Unix milliseconds.
                    await store.AppendChatAsync(line, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                    output.WriteLine("notice posted");
                    return 0;
                }
            default:
                // Also reached by a known first word with a missing or wrong second one, such as
                // "gift" or "coupon show"; the exception ends as exit code 2.
                throw new ArgumentException($"unknown command: {string.Join(' ', args.Take(2))}");
        }
    }

    /// <summary>
    /// Six random bytes become twelve hex digits, so the code is 13 characters long with its "g". A
    /// clash is not looked for here; AddGiftAsync reports it.
    /// </summary>
    private static string NewCode() => "g" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)).ToLowerInvariant();

    /// <summary>
    /// Looks options up in the raw arguments on each call, without a list of known names, so a
    /// mistyped option goes unreported unless it was a required one.
    /// </summary>
    private sealed class Options(string[] args)
    {
        /// <summary>
        /// Accepts "--name value" and "--name=value"; the first occurrence wins, and null means the
        /// option is absent.
        /// </summary>
        public string? Get(string name)
        {
            for (var i = 0; i < args.Length; i++)
            {
                // An option standing last has no value to take, and is refused rather than treated
                // as absent.
                if (args[i] == "--" + name)
                    return i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"--{name} needs a value");
                if (args[i].StartsWith("--" + name + "=", StringComparison.Ordinal))
                    return args[i][(name.Length + 3)..];
            }
            return null;
        }

        /// <summary>
        /// Only an absent option is refused here; "--title=" yields an empty string, which the
        /// caller must check.
        /// </summary>
        public string Required(string name) => Get(name) ?? throw new ArgumentException($"--{name} is required");

        /// <summary>
        /// Matches the bare option only: "--force" counts, "--force=true" does not.
        /// </summary>
        public bool Flag(string name) => args.Contains("--" + name);
    }
}
