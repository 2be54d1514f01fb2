/*
 * Keeps the quality settings, with Level held to a valid index into Names by its setter, by
 * SetNames and by Reset. EngineRuntime.Run reads TargetFrameRate for its pacing and uses 60 when
 * it is not positive.
 */
namespace Engine;

/// <summary>Rendering quality settings.</summary>
public static class Quality
{
    private static readonly string[] DefaultNames = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };
    private static int _level;

    public static IReadOnlyList<string> Names { get; private set; } = DefaultNames;

    public static int Level
    {
        get => _level;
        // With six names, 9 is stored as 5 and -1 as 0.
        set => _level = Math.Clamp(value, 0, Names.Count - 1);
    }

    /// <summary>Multisample count: 0, 2, 4 or 8.</summary>
    public static int AntiAliasing { get; set; }

    /// <summary>Frames per second to aim at; -1 for the platform default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static int VSyncCount { get; set; }

    public static void SetNames(IEnumerable<string> names)
    {
        var list = names.ToArray();
        // An empty list would give Math.Clamp an upper bound of -1, below its lower bound, and
        // make it throw.
        if (list.Length == 0) throw new ArgumentException("At least one quality level is needed.", nameof(names));
        Names = list;
        // Clamps again for the new count: level 5 with three names becomes 2.
        Level = _level;
    }

    [RuntimeReset]
    internal static void Reset()
    {
        Names = DefaultNames;
        _level = 3;
        AntiAliasing = 0;
        TargetFrameRate = -1;
        VSyncCount = 0;
    }
}
