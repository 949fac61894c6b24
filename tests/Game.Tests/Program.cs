using IdleAngel.Game.Tests.State;

namespace IdleAngel.Game.Tests;

/// <summary>
/// Entry point for child processes that tests start from this same assembly
/// (<c>dotnet Game.Tests.dll &lt;role&gt; ...</c>); the test runner never calls it.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => args.FirstOrDefault() switch
    {
        StoreWriterChild.Role => StoreWriterChild.Run(args[1]),
        ServerLink.SaveAdopterChild.Role => ServerLink.SaveAdopterChild.Run(args[1]),
        _ => 2,
    };
}
