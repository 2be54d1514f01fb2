/*
 * Looks up each executable's path in the test assembly's metadata attributes, where Single throws
 * if a key is missing or repeated.
 */
using System.Reflection;

namespace App.Tests;

/// <summary>The built executables this suite runs.</summary>
internal static class AppsUnderTest
{
    public static string LauncherApp => Path("LauncherApp");

    public static string DemoHost => Path("DemoHost");

    private static string Path(string name) =>
        typeof(AppsUnderTest).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == name).Value!;
}
