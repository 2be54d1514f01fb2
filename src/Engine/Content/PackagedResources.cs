namespace Engine;

/// <summary>
/// Resources packaged with the application, under the content root, addressed by path without extension:
/// "config/t_lang" finds "config/t_lang.txt" (or .bytes, .json, ...); templates are "PATH.template.json".
/// </summary>
public static class PackagedResources
{
    internal const string TemplateSuffix = ".template.json";
    private static readonly Dictionary<string, SceneObject?> Templates = new();

    [RuntimeReset]
    private static void Reset() => Templates.Clear();

    /// <summary>The text asset at <paramref name="path"/>, or null when there is none.</summary>
    public static TextAsset? LoadText(string path)
    {
        var file = FindFile(path);
        if (file == null) return null;
        try
        {
            return new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{file}: cannot read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// The template at <paramref name="path"/>: an object hierarchy outside every scene, to be instantiated.
    /// Null (with the problem in the log) when it is missing or unreadable. The same object is returned each time.
    /// </summary>
    public static SceneObject? LoadTemplate(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Templates.TryGetValue(path, out var cached) && cached is { IsDestroyed: false }) return cached;
        var file = FullPath(path + TemplateSuffix);
        if (file == null || !File.Exists(file))
        {
            EngineLog.Error($"template '{path}' not found under {Platform.ContentRoot}");
            return null;
        }
        var reader = new SceneDataReader(file);
        SceneObject? root;
        try { root = reader.ReadTemplate(File.ReadAllBytes(file)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{file}: cannot read: {ex.Message}");
            return null;
        }
        foreach (var p in reader.Problems) EngineLog.Error(p);
        Templates[path] = root;
        return root;
    }

    /// <summary>Reads a template from JSON that came from elsewhere (a bundle); problems go to the log.</summary>
    public static SceneObject? TemplateFromJson(string origin, byte[] json)
    {
        var reader = new SceneDataReader(origin);
        var root = reader.ReadTemplate(json);
        foreach (var p in reader.Problems) EngineLog.Error(p);
        return root;
    }

    /// <summary>The full path of a content-relative path; null when it would leave the content root.</summary>
    internal static string? FullPath(string relative)
    {
        var root = Path.GetFullPath(Platform.ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    private static string? FindFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = FullPath(path);
        if (full == null) return null;
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) return null;
        var name = Path.GetFileName(full);
        return Directory.EnumerateFiles(dir, name + ".*")
            .Where(f => !f.EndsWith(TemplateSuffix, StringComparison.Ordinal) && !f.EndsWith(".scene.json", StringComparison.Ordinal)
                && Path.GetFileNameWithoutExtension(f) == name)
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
