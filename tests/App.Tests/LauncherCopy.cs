using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>A copy of the launcher's build, as a release is shipped, whose packaged settings send every request to one server.</summary>
internal static class LauncherCopy
{
    /// <returns>The copy's folder, inside <paramref name="run"/>'s own.</returns>
    public static string PointedAt(AppRun run, string baseUrl)
    {
        string folder = Path.GetDirectoryName(run.CopyOf(AppsUnderTest.LauncherApp))!;
        // The file an operator edits for a release, here in the copy.
        string settingsFile = Path.Combine(folder, "content", "launcher", "settings.json");
        JsonNode settings = JsonNode.Parse(File.ReadAllText(settingsFile))!;
        JsonObject endpoints = settings["endpoints"]!.AsObject();
        foreach (string name in endpoints.Select(e => e.Key).ToList()) endpoints[name] = baseUrl;
        File.WriteAllText(settingsFile, settings.ToJsonString());
        return folder;
    }
}
