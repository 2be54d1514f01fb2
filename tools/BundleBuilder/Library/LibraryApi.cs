using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace BundleBuilder;

/// <summary>The types a library defines and forwards, and the members of each, as read from its metadata.</summary>
internal sealed class LibraryApi
{
    private readonly Dictionary<string, TypeDefinitionHandle> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _forwarded = new(StringComparer.Ordinal);

    // Holds the memory the reader reads from, which goes when the image reader is collected.
    private readonly PEReader _image;

    private LibraryApi(PEReader image, MetadataReader reader, Version version)
    {
        _image = image;
        Reader = reader;
        Version = version;
        foreach (TypeDefinitionHandle h in reader.TypeDefinitions) _types[SignatureNames.NameOf(reader, h)] = h;
        foreach (ExportedTypeHandle h in reader.ExportedTypes)
        {
            if (Target(reader, h) is { } assembly) _forwarded[SignatureNames.NameOf(reader, h)] = assembly;
        }
    }

    public MetadataReader Reader { get; }

    public Version Version { get; }

    /// <summary>Reads a library image; null when it is no assembly with metadata.</summary>
    public static LibraryApi? Read(byte[] image)
    {
        var pe = new PEReader(new MemoryStream(image, writable: false));
        if (!pe.HasMetadata) return null;
        MetadataReader reader = pe.GetMetadataReader();
        return reader.IsAssembly ? new LibraryApi(pe, reader, reader.GetAssemblyDefinition().Version) : null;
    }

    public bool TryGetType(string fullName, out TypeDefinitionHandle type) => _types.TryGetValue(fullName, out type);

    /// <summary>The library a forwarded type lives in, or null when this one does not forward it.</summary>
    public string? ForwardOf(string fullName) => _forwarded.GetValueOrDefault(fullName);

    /// <summary>The name of the library a type reference of <paramref name="reader"/> points into; null for its own library.</summary>
    public static string? LibraryOf(MetadataReader reader, TypeReferenceHandle handle)
    {
        EntityHandle scope = reader.GetTypeReference(handle).ResolutionScope;
        while (scope.Kind == HandleKind.TypeReference) scope = reader.GetTypeReference((TypeReferenceHandle)scope).ResolutionScope;
        return scope.Kind == HandleKind.AssemblyReference
            ? reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name)
            : null;
    }

    /// <summary>The generic type of an instantiation ("List`1" of "List`1&lt;Int32&gt;"); a nil handle for other specifications.</summary>
    public static EntityHandle GenericTypeOf(MetadataReader reader, TypeSpecificationHandle handle)
    {
        BlobReader blob = reader.GetBlobReader(reader.GetTypeSpecification(handle).Signature);
        if (blob.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance) return default;
        blob.ReadCompressedInteger(); // class or value type
        return blob.ReadTypeHandle();
    }

    private static string? Target(MetadataReader reader, ExportedTypeHandle handle)
    {
        EntityHandle implementation = reader.GetExportedType(handle).Implementation;
        while (implementation.Kind == HandleKind.ExportedType)
            implementation = reader.GetExportedType((ExportedTypeHandle)implementation).Implementation;
        return implementation.Kind == HandleKind.AssemblyReference
            ? reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)implementation).Name)
            : null;
    }
}
