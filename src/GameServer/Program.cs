using IdleAngel.GameServer;
using IdleAngel.GameServer.Operator;

if (args.Length > 0 && OperatorTool.IsCommand(args[0]))
    return await OperatorTool.RunAsync(args, Console.Out, Console.Error);
// Server settings are --Key value or Key=value; a bare word is a mistyped command, not a reason to serve.
if (args.Length > 0 && !args[0].StartsWith('-') && !args[0].Contains('='))
{
    Console.Error.WriteLine($"IdleAngel.GameServer: unknown command '{args[0]}'");
    Console.Error.WriteLine(OperatorTool.Usage);
    return 2;
}

// Settings sit beside the program, not in whatever folder it was started from.
var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
var app = await GameServerApp.BuildAsync(builder);
await app.RunAsync();
return 0;
