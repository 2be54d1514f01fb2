using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Engine.Modules;

/// <summary>
/// Loader for code modules that arrive as bytes (the downloadable game module) and checker of the library
/// metadata shipped beside them. Modules go into the default load context, so their references to the
/// engine, the toolkit and the program bind to the copies already running and their types are the same types.
/// A module cannot be unloaded from that context: it stays until the process ends.
/// </summary>
public static class CodeModules
{
    private static readonly ConcurrentDictionary<string, HashSet<string>> ProgramTypes = new(StringComparer.Ordinal);

    /// <summary>
    /// Checks library metadata against the program's own copy of that library. Nothing of the image is run or
    /// kept: the program already runs on its own copy, so the check is what stands between a release whose
    /// module was built against another library version and a hand-over that fails later in some type load.
    /// </summary>
    public static MetadataLoadResult LoadMetadata(byte[] image, MetadataMode mode)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (mode is not (MetadataMode.Consistent or MetadataMode.SuperSet)) return MetadataLoadResult.UnknownMode;
        string name;
        HashSet<string> supplied;
        try
        {
            using var pe = new PEReader(new MemoryStream(image, writable: false));
            if (!pe.HasMetadata) return MetadataLoadResult.BadImageFormat;
            MetadataReader reader = pe.GetMetadataReader();
            if (!reader.IsAssembly) return MetadataLoadResult.NotAnAssembly;
            name = reader.GetString(reader.GetAssemblyDefinition().Name);
            supplied = TypeNames(reader);
        }
        catch (BadImageFormatException)
        {
            return MetadataLoadResult.BadImageFormat;
        }

        HashSet<string>? own = OwnTypes(name);
        if (own == null) return MetadataLoadResult.LibraryNotFound;
        if (!own.IsSubsetOf(supplied)) return MetadataLoadResult.MissingTypes;
        if (mode == MetadataMode.Consistent && supplied.Count != own.Count) return MetadataLoadResult.ExtraTypes;
        return MetadataLoadResult.Ok;
    }

    /// <summary>
    /// Loads a code module from its bytes. The same module (same name and build id) asked for again answers
    /// the copy already loaded; another module under the name of a loaded one is refused, since the first
    /// one cannot be taken out of the process.
    /// </summary>
    public static Assembly Load(byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        (string name, Guid mvid) = Identify(image);
        foreach (Assembly loaded in AssemblyLoadContext.Default.Assemblies)
        {
            if (!string.Equals(loaded.GetName().Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (loaded.ManifestModule.ModuleVersionId == mvid) return loaded;
            throw new InvalidOperationException(
                $"another build of the code module {name} is already loaded; a loaded module stays until the process ends");
        }
        return AssemblyLoadContext.Default.LoadFromStream(new MemoryStream(image, writable: false));
    }

    /// <summary>The module's type of this full name ("sys", "Game.Hall"), or null when it has none.</summary>
    public static Type? FindType(Assembly module, string fullName)
    {
        ArgumentNullException.ThrowIfNull(module);
        return module.GetType(fullName, throwOnError: false, ignoreCase: false);
    }

    /// <summary>The code modules loaded in the process, in load order.</summary>
    public static IReadOnlyList<LoadedModule> Loaded() =>
        AppDomain.CurrentDomain.GetAssemblies().Select(a => new LoadedModule(a.GetName().Name ?? "", a)).ToList();

    private static (string Name, Guid Mvid) Identify(byte[] image)
    {
        using var pe = new PEReader(new MemoryStream(image, writable: false));
        if (!pe.HasMetadata) throw new BadImageFormatException("the code module has no metadata");
        MetadataReader reader = pe.GetMetadataReader();
        if (!reader.IsAssembly) throw new BadImageFormatException("the code module is no assembly");
        return (reader.GetString(reader.GetAssemblyDefinition().Name),
            reader.GetGuid(reader.GetModuleDefinition().Mvid));
    }

    /// <summary>Type names of the program's own copy of a library, loading it (without running it) when needed.</summary>
    private static HashSet<string>? OwnTypes(string name)
    {
        if (ProgramTypes.TryGetValue(name, out HashSet<string>? cached)) return cached;
        Assembly? own = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == name);
        if (own == null)
        {
            try { own = AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName(name)); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { return null; }
        }
        HashSet<string>? names = ReadOwn(own);
        if (names != null) ProgramTypes[name] = names;
        return names;
    }

    private static unsafe HashSet<string>? ReadOwn(Assembly own)
    {
        if (!own.TryGetRawMetadata(out byte* blob, out int length)) return null;
        return TypeNames(new MetadataReader(blob, length));
    }

    /// <summary>Defined and forwarded type names, nested types as "Outer/Inner".</summary>
    private static HashSet<string> TypeNames(MetadataReader reader)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (TypeDefinitionHandle h in reader.TypeDefinitions) names.Add(Name(reader, h));
        foreach (ExportedTypeHandle h in reader.ExportedTypes) names.Add(Name(reader, h));
        names.Remove("<Module>");
        return names;
    }

    private static string Name(MetadataReader reader, TypeDefinitionHandle handle)
    {
        TypeDefinition t = reader.GetTypeDefinition(handle);
        string own = reader.GetString(t.Name);
        TypeDefinitionHandle outer = t.GetDeclaringType();
        if (!outer.IsNil) return Name(reader, outer) + "/" + own;
        string ns = reader.GetString(t.Namespace);
        return ns.Length == 0 ? own : ns + "." + own;
    }

    private static string Name(MetadataReader reader, ExportedTypeHandle handle)
    {
        ExportedType t = reader.GetExportedType(handle);
        string own = reader.GetString(t.Name);
        if (t.Implementation.Kind == HandleKind.ExportedType) return Name(reader, (ExportedTypeHandle)t.Implementation) + "/" + own;
        string ns = reader.GetString(t.Namespace);
        return ns.Length == 0 ? own : ns + "." + own;
    }
}
