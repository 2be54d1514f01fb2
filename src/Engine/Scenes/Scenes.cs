namespace Engine;

/// <summary>The loaded scenes and scene loading.</summary>
public static partial class Scenes
{
    private const string PersistentName = "KeepAcrossLoads";
    private static readonly List<Scene> LoadedList = new();
    private static Scene? _active;
    private static Scene? _persistent;

    /// <summary>The scenes loaded now, in load order (the objects kept across loads are not among them).</summary>
    public static IReadOnlyList<Scene> Loaded => LoadedList.ToArray();

    /// <summary>The loaded scenes, then the one holding the objects kept across loads: everything that is on screen.</summary>
    public static IReadOnlyList<Scene> Live => AllLive().ToArray();

    /// <summary>The scene new objects go into.</summary>
    public static Scene? Active => _active;

    public static Scene? GetByName(string name) => LoadedList.Find(s => s.Name == name);

    /// <summary>Makes a loaded scene the one that new objects go into.</summary>
    public static void SetActive(Scene scene)
    {
        if (!LoadedList.Contains(scene)) throw new ArgumentException($"Scene '{scene.Name}' is not loaded.", nameof(scene));
        _active = scene;
    }

    internal static Scene Persistent => _persistent ??= new Scene(PersistentName);

    internal static Scene ActiveOrDefault
    {
        get
        {
            if (_active != null) return _active;
            var untitled = new Scene("untitled");
            LoadedList.Add(untitled);
            return _active = untitled;
        }
    }

    /// <summary>Every scene whose objects live: the loaded ones, then the one holding objects kept across loads.</summary>
    internal static IEnumerable<Scene> AllLive()
    {
        foreach (var s in LoadedList.ToArray()) yield return s;
        if (_persistent != null) yield return _persistent;
    }

    [RuntimeReset]
    internal static void Reset()
    {
        LoadedList.Clear();
        _active = null;
        _persistent = null;
        ResetLoading();
    }

    static partial void ResetLoading();

    internal static void ApplyPending() => ApplyPendingLoads();

    static partial void ApplyPendingLoads();
}
