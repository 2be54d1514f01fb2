namespace Engine;

public static partial class Scenes
{
    private static readonly List<ISceneSource> Sources = new();
    private static readonly List<SceneLoad> Pending = new();

    /// <summary>Adds a place scenes come from; it is asked before the ones added earlier.</summary>
    public static void AddSource(ISceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Sources.Insert(0, source);
    }

    public static void RemoveSource(ISceneSource source) => Sources.Remove(source);

    /// <summary>
    /// Loads a scene at the start of the next frame. A single load first unloads every loaded scene (objects
    /// kept across loads stay) and makes the new one active; an additive load adds it beside them.
    /// </summary>
    public static SceneLoad Load(string name, bool additive = false) => Request(name, additive, async: false);

    /// <summary>Like <see cref="Load"/> but spread over frames: the data is read in the next frame, the scene comes in the one after.</summary>
    public static SceneLoad LoadAsync(string name, bool additive = false) => Request(name, additive, async: true);

    /// <summary>Unloads a loaded scene at once, destroying its objects.</summary>
    public static void Unload(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!LoadedList.Remove(scene)) return;
        foreach (var root in scene.Roots.ToArray()) root.DestroyNow();
        scene.IsLoaded = false;
        if (_active == scene) _active = LoadedList.Count > 0 ? LoadedList[0] : null;
    }

    private static SceneLoad Request(string name, bool additive, bool async)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var load = new SceneLoad(name, additive, async);
        Pending.Add(load);
        return load;
    }

    static partial void ResetLoading()
    {
        Pending.Clear();
        Sources.Clear();
        Sources.Add(new PackagedSceneSource());
    }

    static partial void ApplyPendingLoads()
    {
        if (Pending.Count == 0) return;
        var batch = Pending.ToArray();
        Pending.Clear();
        foreach (var load in batch)
        {
            if (load.File == null)
            {
                load.File = FindFile(load);
                if (load.File == null)
                {
                    load.Finish(null);
                    continue;
                }
                if (load.IsAsync)
                {
                    load.Progress = 0.9f;
                    Pending.Add(load);
                    continue;
                }
            }
            Apply(load);
        }
    }

    private static SceneFile? FindFile(SceneLoad load)
    {
        foreach (var source in Sources.ToArray())
        {
            try
            {
                var file = source.Find(load.Name);
                if (file != null) return file;
            }
            catch (Exception ex)
            {
                Problem(load, $"scene '{load.Name}': source {source.GetType().Name} failed: {ex.Message}");
                return null;
            }
        }
        Problem(load, $"scene '{load.Name}' not found in any scene source");
        return null;
    }

    private static void Apply(SceneLoad load)
    {
        var reader = new SceneDataReader(load.File!.Origin);
        bool ok = reader.ReadScene(load.File.Json);
        foreach (var p in reader.Problems) Problem(load, p);
        if (!ok)
        {
            load.Finish(null);
            return;
        }
        if (!load.Additive)
            foreach (var old in LoadedList.ToArray()) Unload(old);
        var scene = new Scene(load.Name.Contains('/') ? load.Name[(load.Name.LastIndexOf('/') + 1)..] : load.Name, load.Name);
        LoadedList.Add(scene);
        if (!load.Additive || _active == null) _active = scene;
        load.FailedList.AddRange(reader.FailedComponents);
        // Components that fail to wake while the scene comes in are the load's failures too.
        var leftOut = new List<string>();
        World.LeftOut = leftOut;
        try
        {
            foreach (var root in reader.Roots) root.PlaceInScene(scene, null);
        }
        finally
        {
            World.LeftOut = null;
        }
        foreach (string failure in leftOut)
        {
            string named = $"{load.File.Origin}: {failure}";
            load.ProblemList.Add(named);
            load.FailedList.Add(named);
        }
        load.Finish(scene);
    }

    private static void Problem(SceneLoad load, string problem)
    {
        load.ProblemList.Add(problem);
        EngineLog.Error(problem);
    }
}
