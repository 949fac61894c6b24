// One console app, one subcommand per benchmark: dotnet run -c Release --project bench/Bench -- <name>
return args.FirstOrDefault() switch
{
    "store" => IdleAngel.Bench.State.StoreBench.Run(),
    "pool" => IdleAngel.Bench.Shell.PoolBench.Run(),
    "field" => IdleAngel.Bench.Field.FieldBench.Run(),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Bench <store|pool|field>");
    return 2;
}
