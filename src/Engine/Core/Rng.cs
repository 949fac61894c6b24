namespace IdleAngel.Engine;

/// <summary>
/// Uniform random numbers for the game rules. One generator per run (see <see cref="RunContext"/>)
/// so a test can seed it and replay a fight exactly.
/// </summary>
public static class Rng
{
    private sealed class RunRandom
    {
        public Random Random = new();
    }

    private static Random Random => RunContext.Get<RunRandom>().Random;

    public static void Seed(int seed) => RunContext.Get<RunRandom>().Random = new Random(seed);

    /// <summary>Integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : Random.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    /// <summary>Float in [0, 1].</summary>
    public static float Value => (float)Random.NextDouble();

    /// <summary>A point inside the unit circle, uniformly.</summary>
    public static System.Numerics.Vector2 InsideUnitCircle()
    {
        var angle = Value * MathF.Tau;
        var r = MathF.Sqrt(Value);
        return new System.Numerics.Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }
}
