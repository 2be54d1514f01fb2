namespace Screen.Tests;

/// <summary>The repository's content folder (fonts, atlases, templates), found above the test's output folder.</summary>
internal static class ScreenContent
{
    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "fonts"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content folder not found above " + AppContext.BaseDirectory);
    }
}
