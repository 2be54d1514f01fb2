using System.Reflection.Metadata;

namespace BundleBuilder;

/// <summary>The libraries of a launcher build, read on first use, with types found through forwarders and members through base types.</summary>
internal sealed class BuildLibraries(LauncherBuild build)
{
    // Forwarders lead from a facade to the library that defines the type, seldom further.
    private const int ForwardLimit = 8;

    private readonly Dictionary<string, LibraryApi?> _read = new(StringComparer.OrdinalIgnoreCase);

    public LibraryApi? Get(string name)
    {
        if (!_read.TryGetValue(name, out LibraryApi? api))
        {
            api = build.Library(name) is { } image ? LibraryApi.Read(image) : null;
            _read[name] = api;
        }
        return api;
    }

    /// <summary>The definition of the type named in <paramref name="library"/>, following forwarders; null when there is none.</summary>
    public (LibraryApi Api, TypeDefinitionHandle Type)? Resolve(string library, string fullName)
    {
        for (int hop = 0; hop < ForwardLimit && Get(library) is { } api; hop++)
        {
            if (api.TryGetType(fullName, out TypeDefinitionHandle type)) return (api, type);
            if (api.ForwardOf(fullName) is not { } next) return null;
            library = next;
        }
        return null;
    }

    public bool HasMethod((LibraryApi Api, TypeDefinitionHandle Type) type, string name, MethodSignature<string> wanted) =>
        Declares(type, t =>
        {
            MetadataReader r = t.Api.Reader;
            foreach (MethodDefinitionHandle h in r.GetTypeDefinition(t.Type).GetMethods())
            {
                MethodDefinition m = r.GetMethodDefinition(h);
                if (r.GetString(m.Name) != name) continue;
                MethodSignature<string> sig = m.DecodeSignature(SignatureNames.Instance, null);
                if (sig.Header.IsInstance == wanted.Header.IsInstance && sig.GenericParameterCount == wanted.GenericParameterCount &&
                    sig.ReturnType == wanted.ReturnType && sig.ParameterTypes.SequenceEqual(wanted.ParameterTypes)) return true;
            }
            return false;
        });

    public bool HasField((LibraryApi Api, TypeDefinitionHandle Type) type, string name, string wanted) =>
        Declares(type, t =>
        {
            MetadataReader r = t.Api.Reader;
            foreach (FieldDefinitionHandle h in r.GetTypeDefinition(t.Type).GetFields())
            {
                FieldDefinition f = r.GetFieldDefinition(h);
                if (r.GetString(f.Name) == name && f.DecodeSignature(SignatureNames.Instance, null) == wanted) return true;
            }
            return false;
        });

    /// <summary>Whether the type or one of its base types declares what <paramref name="declares"/> looks for.</summary>
    private bool Declares((LibraryApi Api, TypeDefinitionHandle Type) type, Func<(LibraryApi Api, TypeDefinitionHandle Type), bool> declares)
    {
        (LibraryApi Api, TypeDefinitionHandle Type)? current = type;
        while (current is { } t)
        {
            if (declares(t)) return true;
            current = BaseOf(t);
        }
        return false;
    }

    private (LibraryApi Api, TypeDefinitionHandle Type)? BaseOf((LibraryApi Api, TypeDefinitionHandle Type) t)
    {
        MetadataReader r = t.Api.Reader;
        EntityHandle baseType = r.GetTypeDefinition(t.Type).BaseType;
        if (baseType.Kind == HandleKind.TypeSpecification) baseType = LibraryApi.GenericTypeOf(r, (TypeSpecificationHandle)baseType);
        if (baseType.IsNil) return null;
        return baseType.Kind switch
        {
            HandleKind.TypeDefinition => (t.Api, (TypeDefinitionHandle)baseType),
            HandleKind.TypeReference when LibraryApi.LibraryOf(r, (TypeReferenceHandle)baseType) is { } library =>
                Resolve(library, SignatureNames.NameOf(r, (TypeReferenceHandle)baseType)),
            _ => null,
        };
    }
}
