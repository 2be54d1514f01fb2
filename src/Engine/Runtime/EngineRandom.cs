namespace Engine;

/// <summary>The engine's random generator: one sequence for the main thread, reseeded by every runtime start.</summary>
public static class EngineRandom
{
    private static Random _random = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>, so a run can be repeated.</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="max"/>; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max)
    {
        // Draw over a closed interval: 0 and 1 are both reachable, unlike NextDouble's [0, 1).
        double t = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - (double)min) * t);
    }

    [RuntimeReset]
    internal static void Reset(RuntimeOptions o) => _random = o.RandomSeed is int s ? new Random(s) : new Random();
}
