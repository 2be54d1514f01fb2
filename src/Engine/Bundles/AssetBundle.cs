using Engine.Archives;

namespace Engine.Bundles;

/// <summary>
/// A loaded bundle file. Its index is read when it loads; asset bytes are read from the file when asked for,
/// so a bundle costs little memory until its assets are used. Objects loaded from it are independent copies
/// and stay valid after <see cref="Unload"/>.
/// </summary>
public sealed class AssetBundle
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, AssetBundle> LoadedByPath = new(TargetFileSystem.PathComparer);

    private readonly Dictionary<string, IndexEntry> _index;
    private readonly List<string> _assetNames;
    private FileStream? _file;

    private AssetBundle(string name, string fullPath, FileStream file, Dictionary<string, IndexEntry> index, List<string> names)
    {
        Name = name;
        FilePath = fullPath;
        _file = file;
        _index = index;
        _assetNames = names;
    }

    /// <summary>The bundle's own name, as its builder stored it.</summary>
    public string Name { get; }

    /// <summary>The full path of the file it was loaded from.</summary>
    public string FilePath { get; }

    /// <summary>False once unloaded.</summary>
    public bool IsLoaded => _file != null;

    public IReadOnlyList<string> AssetNames => _assetNames;

    /// <summary>The names of the scenes the bundle holds.</summary>
    public IEnumerable<string> SceneNames => _assetNames.Where(n => _index[n].Kind == BundleAssetKind.Scene);

    /// <summary>The bundles loaded now, in no particular order.</summary>
    public static IReadOnlyList<AssetBundle> AllLoaded
    {
        get { lock (Gate) return LoadedByPath.Values.ToList(); }
    }

    /// <summary>
    /// Loads a bundle file. Null when the file is missing, is not a bundle, or is loaded already:
    /// a file is held by one bundle at a time.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string fullPath;
        try { fullPath = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }

        lock (Gate)
        {
            if (LoadedByPath.ContainsKey(fullPath))
            {
                EngineLog.Warning($"{fullPath}: this bundle file is loaded already");
                return null;
            }
            FileStream file;
            try { file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }

            AssetBundle? bundle = ReadIndex(fullPath, file);
            if (bundle == null)
            {
                file.Dispose();
                EngineLog.Warning($"{fullPath}: not a bundle file");
                return null;
            }
            LoadedByPath.Add(fullPath, bundle);
            BundleSceneSource.EnsureRegistered();
            return bundle;
        }
    }

    /// <summary>Starts loading a bundle file at the next frame; the request tells when it is done.</summary>
    public static BundleLoadRequest LoadFromFileAsync(string path) => new(path);

    public bool Contains(string assetName) => _index.ContainsKey(assetName);

    /// <summary>The stored blob of an asset; null when the bundle has no such asset or is unloaded.</summary>
    public BundleAsset? LoadAssetData(string assetName)
    {
        lock (Gate)
        {
            if (_file == null || !_index.TryGetValue(assetName, out IndexEntry entry)) return null;
            byte[] data = new byte[entry.Length];
            _file.Position = entry.Offset;
            _file.ReadExactly(data);
            return new BundleAsset(assetName, entry.Kind, data);
        }
    }

    /// <summary>
    /// An asset as an object of its kind: text as a <see cref="TextAsset"/>, a template as a template
    /// <see cref="SceneObject"/>, a manifest as a <see cref="BundleManifest"/>; scenes and atlases as their
    /// <see cref="BundleAsset"/>. Null when there is no such asset or it cannot be read as its kind.
    /// </summary>
    public object? LoadAsset(string assetName)
    {
        BundleAsset? data = LoadAssetData(assetName);
        if (data == null) return null;
        return data.Kind switch
        {
            BundleAssetKind.Text => new TextAsset(assetName, data.Data),
            BundleAssetKind.Template => PackagedResources.TemplateFromJson(FilePath + ":" + assetName, data.Data),
            BundleAssetKind.Manifest => BundleManifest.FromBytes(data.Data),
            _ => data,
        };
    }

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName) as T;

    /// <summary>Releases the file. Objects already loaded from the bundle stay valid.</summary>
    public void Unload()
    {
        lock (Gate)
        {
            if (_file == null) return;
            _file.Dispose();
            _file = null;
            LoadedByPath.Remove(FilePath);
        }
    }

    /// <summary>Unloads every loaded bundle; also done when the runtime starts afresh.</summary>
    [RuntimeReset(Order = RuntimeResetAttribute.Last)]
    public static void UnloadAll()
    {
        foreach (AssetBundle b in AllLoaded) b.Unload();
        lock (Gate) LoadedByPath.Clear();
    }

    private static AssetBundle? ReadIndex(string fullPath, FileStream file)
    {
        try
        {
            long fileLength = file.Length;
            using var r = new BinaryReader(file, System.Text.Encoding.UTF8, leaveOpen: true);
            Span<byte> magic = stackalloc byte[4];
            if (file.Read(magic) != 4 || !magic.SequenceEqual(BundleFormat.Magic)) return null;
            if (r.ReadUInt16() != BundleFormat.Version) return null;
            string name = BundleFormat.ReadName(r);
            uint count = r.ReadUInt32();
            // Each index entry takes at least 19 bytes: a count larger than the file can hold is damage, not a bundle.
            if (count > (fileLength - file.Position) / 19) return null;

            var index = new Dictionary<string, IndexEntry>((int)count, StringComparer.Ordinal);
            var names = new List<string>((int)count);
            for (uint i = 0; i < count; i++)
            {
                var kind = (BundleAssetKind)r.ReadByte();
                if (!Enum.IsDefined(kind)) return null;
                string assetName = BundleFormat.ReadName(r);
                ulong offset = r.ReadUInt64();
                ulong length = r.ReadUInt64();
                if (assetName.Length == 0 || offset > (ulong)fileLength || length > (ulong)fileLength - offset ||
                    length > int.MaxValue) return null;
                if (!index.TryAdd(assetName, new IndexEntry(kind, (long)offset, (int)length))) return null;
                names.Add(assetName);
            }
            return new AssetBundle(name, fullPath, file, index, names);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or System.Text.DecoderFallbackException)
        {
            return null;
        }
    }

    private readonly record struct IndexEntry(BundleAssetKind Kind, long Offset, int Length);
}
