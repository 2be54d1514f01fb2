/// <summary>
/// The text of a text id for core code, which sits below the launcher root that owns the text tables. The
/// root installs its lookup when it wakes; until then a lookup fails as it would through a missing root.
/// </summary>
public static class LauncherText
{
    private static System.Func<string, string>? _lookup;

    public static void Install(System.Func<string, string> lookup) => _lookup = lookup;

    public static string Get(string id) =>
        (_lookup ?? throw new System.NullReferenceException("GameManagerL._instance is not set"))(id);
}
