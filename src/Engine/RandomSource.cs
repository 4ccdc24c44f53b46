namespace Engine;

/// <summary>The engine's random numbers; tests inject a seeded source.</summary>
public static class RandomSource
{
    static System.Random source = new();

    public static void Use(System.Random random) => source = random;
    public static void Seed(int seed) => source = new System.Random(seed);

    /// <summary>An int in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : source.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)source.NextDouble() * (max - min);

    public static float value => (float)source.NextDouble();

    internal static void Reset() => source = new System.Random();
}
