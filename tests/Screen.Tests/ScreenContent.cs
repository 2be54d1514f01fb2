using Engine;
using Engine.UI;

namespace Screen.Tests;

/// <summary>The repository's content folder (fonts, atlases, templates), found above the test's output folder.</summary>
internal static class ScreenContent
{
    /// <summary>
    /// A fresh engine on the manual clock over the repository's content, with the bare toolkit; the window may
    /// draw as fast as it can, since every frame moves the clock by the same step.
    /// </summary>
    public static void StartEngine(string dataDir, string productName)
    {
        EngineRuntime.Start(new RuntimeOptions
        {
            Clock = new ManualClock(1.0 / 60), ContentRoot = Root(), PersistentDataPath = dataDir, ProductName = productName,
        });
        UIToolkit.Reset();
        Quality.TargetFrameRate = 1000;
    }

    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "fonts"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content folder not found above " + AppContext.BaseDirectory);
    }
}
