using System.Numerics;

namespace Engine;

/// <summary>The device's gyroscope. Desktops have none and report no rotation; a host or a test may set the attitude.</summary>
public static class Gyroscope
{
    public static bool Enabled { get; set; }

    /// <summary>The device's current rotation in space.</summary>
    public static Quaternion Attitude { get; set; } = Quaternion.Identity;

    [RuntimeReset]
    internal static void Reset()
    {
        Enabled = false;
        Attitude = Quaternion.Identity;
    }
}
