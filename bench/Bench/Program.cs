// One console app, one subcommand per benchmark: dotnet run -c Release --project bench/Bench -- <name> [options]
return args.FirstOrDefault() switch
{
    "store" => IdleAngel.Bench.State.StoreBench.Run(),
    "pool" => IdleAngel.Bench.Shell.PoolBench.Run(),
    "server" => await IdleAngel.Bench.Server.ServerBench.RunAsync(args[1..]),
    "field" => IdleAngel.Bench.Field.FieldBench.Run(),
    "field-alloc" => IdleAngel.Bench.Field.FieldAllocations.Run(args[1..]),
    "headless" => IdleAngel.Bench.Host.HeadlessBench.Run(),
    "upgrade" => IdleAngel.Bench.Growth.UpgradeBench.Run(),
    "art" => IdleAngel.Bench.Art.ArtBench.Run(),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Bench <store|pool|server|field|field-alloc|headless|upgrade|art> [options]");
    return 2;
}
