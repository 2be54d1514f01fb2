namespace Screen.Tests;

/// <summary>
/// The screen tests' pictures, to look at: copied into the folder that LAUNCHER_TEST_PICTURES names when it is set.
/// Otherwise each picture lives in its test's own folder and goes with it.
/// </summary>
internal static class TestPictures
{
    public const string FolderVariable = "LAUNCHER_TEST_PICTURES";

    /// <summary>Keeps a copy of <paramref name="png"/> as <paramref name="name"/>.png, where pictures are asked for.</summary>
    public static void Keep(string png, string name)
    {
        if (Environment.GetEnvironmentVariable(FolderVariable) is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        File.Copy(png, Path.Combine(folder, name + ".png"), overwrite: true);
    }
}
