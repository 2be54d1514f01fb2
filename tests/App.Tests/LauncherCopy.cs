using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>A copy of the launcher's build, as a release is shipped, whose packaged settings send every request to one server.</summary>
internal static class LauncherCopy
{
    /// <returns>The copy's folder, <paramref name="folder"/>.</returns>
    public static string PointedAt(string folder, string baseUrl)
    {
        string built = Path.GetDirectoryName(AppsUnderTest.LauncherApp)!;
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(folder, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The file an operator edits for a release, here in the copy.
        string settingsFile = Path.Combine(folder, "content", "launcher", "settings.json");
        JsonNode settings = JsonNode.Parse(File.ReadAllText(settingsFile))!;
        JsonObject endpoints = settings["endpoints"]!.AsObject();
        foreach (string name in endpoints.Select(e => e.Key).ToList()) endpoints[name] = baseUrl;
        File.WriteAllText(settingsFile, settings.ToJsonString());
        return folder;
    }
}
