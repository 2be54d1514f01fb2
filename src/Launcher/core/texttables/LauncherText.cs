using Launcher.Build;
namespace Launcher.TextTables;

/// <summary>
/// The text tables for code below the launcher root, which owns them. The root installs its lookups when it
/// wakes; until then a text lookup fails as it would through a missing root, and there are no tables.
/// </summary>
public static class LauncherText
{
    private static System.Func<string, string>? _lookup;

    [LauncherReset]
    private static void Forget() => _lookup = null;

    public static void Install(System.Func<string, string> lookup) => _lookup = lookup;

    /// <summary>The current language's text of <paramref name="id"/>, or the id itself when no table holds it.</summary>
    public static string Get(string id) =>
        (_lookup ?? throw new System.NullReferenceException("GameManagerL._instance is not set"))(id);
}
