using System.Reflection;

namespace App.Tests;

/// <summary>The built executables this suite runs, and the game module it packs.</summary>
internal static class AppsUnderTest
{
    public static string LauncherApp => Path("LauncherApp");

    public static string DemoHost => Path("DemoHost");

    public static string BundleBuilder => Path("BundleBuilder");

    /// <summary>The built game module of tests/OperatorGame.</summary>
    public static string OperatorGame => Path("OperatorGame");

    private static string Path(string name) =>
        typeof(AppsUnderTest).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == name).Value!;
}
