using IdleAngel.GameServer;
using IdleAngel.GameServer.Operator;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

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
GameServerSettings settings;
try
{
    settings = GameServerApp.ReadSettings(builder.Configuration);
}
catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
{
    // A setting the operator mistyped: say which, not a stack trace.
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (GameServerApp.ListenProblem(GameServerApp.ConfiguredUrls(builder.Configuration), settings) is { } problem)
{
    Console.Error.WriteLine(problem);
    return 2;
}
var app = await GameServerApp.BuildAsync(builder);
await app.StartAsync();
// What Kestrel really bound, in case it came from somewhere the configuration check does not read.
var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
if (GameServerApp.ListenProblem(bound, settings) is { } late)
{
    Console.Error.WriteLine(late);
    await app.StopAsync();
    return 2;
}
await app.WaitForShutdownAsync();
return 0;
