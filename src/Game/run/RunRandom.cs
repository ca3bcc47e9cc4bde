/// <summary>The run's random numbers for looks and sounds (never for physics), seeded so headless runs repeat.</summary>
public static class RunRandom
{
    private static Random random = new(20261223);

    public static void Reset(int seed) => random = new Random(seed);

    public static float NextFloat() => random.NextSingle();

    public static float Range(float min, float max) => min + (max - min) * random.NextSingle();

    public static int Range(int min, int maxExclusive) => random.Next(min, maxExclusive);
}
