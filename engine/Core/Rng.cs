namespace Engine.Core;

/// <summary>The game's one source of randomness, seeded from the command line so that runs repeat.</summary>
public static class Rng
{
    private static System.Random s_random = new(Environment.TickCount);

    public static void Seed(int seed) => s_random = new System.Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)s_random.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)s_random.NextDouble();

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);
}
