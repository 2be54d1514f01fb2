namespace Launcher.TextTables;

/// <summary>
/// The text tables for code below the launcher root, which owns them. The root installs its lookups when it
/// wakes; until then a text lookup fails as it would through a missing root, and there are no tables.
/// </summary>
public static class LauncherText
{
    private static System.Func<string, string>? _lookup;
    private static System.Func<IReadOnlyDictionary<string, string>?>? _tables;

    [LauncherReset]
    private static void Forget()
    {
        _lookup = null;
        _tables = null;
    }

    public static void Install(System.Func<string, string> lookup, System.Func<IReadOnlyDictionary<string, string>?> tables)
    {
        _lookup = lookup;
        _tables = tables;
    }

    /// <summary>The current language's text of <paramref name="id"/>, or the id itself when no table holds it.</summary>
    public static string Get(string id) =>
        (_lookup ?? throw new System.NullReferenceException("GameManagerL._instance is not set"))(id);

    /// <summary>The current language's texts by id, when there is a root that has them.</summary>
    public static IReadOnlyDictionary<string, string>? Tables => _tables?.Invoke();
}
