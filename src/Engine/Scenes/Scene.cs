namespace Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    internal Scene(string name, string? path = null)
    {
        Name = name;
        Path = path ?? name;
    }

    public string Name { get; }

    /// <summary>The name the scene was loaded by (for example "scene/game_main").</summary>
    public string Path { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> GetRootObjects() => Roots.ToArray();

    public override string ToString() => Name;
}
