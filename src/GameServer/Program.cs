using IdleAngel.GameServer;
using IdleAngel.GameServer.Operator;

if (args.Length > 0 && OperatorTool.IsCommand(args[0]))
    return await OperatorTool.RunAsync(args, Console.Out, Console.Error);

// Settings sit beside the program, not in whatever folder it was started from.
var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
var app = await GameServerApp.BuildAsync(builder);
await app.RunAsync();
return 0;
