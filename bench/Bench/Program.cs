// One console app, one subcommand per benchmark: dotnet run -c Release --project bench/Bench -- <name> [options]
return args.FirstOrDefault() switch
{
    "store" => IdleAngel.Bench.State.StoreBench.Run(),
    "pool" => IdleAngel.Bench.Shell.PoolBench.Run(),
    "server" => await IdleAngel.Bench.Server.ServerBench.RunAsync(args[1..]),
    "server-chat" => await IdleAngel.Bench.Server.ChatLoadRun.RunAsync(args[1..]),
    "server-pvp" => await IdleAngel.Bench.Server.PvpLoadRun.RunAsync(args[1..]),
    "field" => IdleAngel.Bench.Field.FieldBench.Run(),
    "dungeons" => DungeonRuns(),
    "field-chat" => Chat(),
    "field-dots" => Dots(),
    "field-alloc" => IdleAngel.Bench.Field.FieldAllocations.Run(args[1..]),
    "headless" => IdleAngel.Bench.Host.HeadlessBench.Run(),
    "upgrade" => IdleAngel.Bench.Growth.UpgradeBench.Run(),
    "art" => IdleAngel.Bench.Art.ArtBench.Run(),
    "window" => IdleAngel.Bench.Window.WindowBench.Run(args[1..]),
    "scheduler" => IdleAngel.Bench.Engine.SchedulerBench.Run(),
    "equipment" => IdleAngel.Bench.Equipment.EquipBench.Run(),
    "cloudsave" => IdleAngel.Bench.ServerLink.CloudSaveBench.Run(),
    "pvp" => IdleAngel.Bench.Social.PvpBench.Run(),
    "offline" => IdleAngel.Bench.Rewards.OfflinePayBench.Run(),
    _ => Usage(),
};

// ContentsBench.Run is called as a statement, so this wrapper supplies the int its switch arm
// needs as the exit code. The 0 is reached only if the benchmark returns without throwing.
static int DungeonRuns()
{
    IdleAngel.Bench.Field.ContentsBench.Run();
    return 0;
}

// Gives the chat poll benchmark an exit code in the same way: 0 once it returns.
static int Chat()
{
    IdleAngel.Bench.Field.ChatPollBench.Run();
    return 0;
}

// Turns a normal return of the alert dots benchmark into exit code 0.
static int Dots()
{
    IdleAngel.Bench.Field.AlertDotsBench.Run();
    return 0;
}

// Reached for an unknown name and also with no arguments, where FirstOrDefault yields null and
// falls to the discard arm.
static int Usage()
{
    // The names are typed by hand, so a new switch arm needs its entry here too.
    Console.Error.WriteLine("usage: Bench <store|pool|server|server-chat|server-pvp|pvp|field|dungeons|field-chat|field-dots|field-alloc|headless|upgrade|art|scheduler|window|equipment|cloudsave|offline> [options]");
    return 2;
}
