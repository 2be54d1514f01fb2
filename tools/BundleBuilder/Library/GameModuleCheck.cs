using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace BundleBuilder;

/// <summary>
/// Checks a compiled game module against the launcher build it is packed for. The module runs on that build's
/// libraries, engine, toolkit, launcher and runtime alike, so every type and member it uses must be there with the
/// signature it was compiled against; otherwise it would fail on the player's device at its first use. References
/// carry no build identity, so a module of another build that uses nothing that changed passes, as it would run.
/// </summary>
public static class GameModuleCheck
{
    // Enough to see what is wrong without burying it.
    private const int ShownProblems = 8;

    /// <summary>Refuses the module with a message naming what differs: the runtime or the launcher build.</summary>
    /// <exception cref="InvalidOperationException">The module does not fit the build.</exception>
    public static void Check(string moduleName, byte[] module, LauncherBuild build)
    {
        using var pe = new PEReader(new MemoryStream(module, writable: false));
        MetadataReader? reader = pe.HasMetadata ? pe.GetMetadataReader() : null;
        if (reader is not { IsAssembly: true }) throw new InvalidOperationException($"{moduleName} is no .NET assembly");

        string wanted = ".NETCoreApp,Version=v" + build.TargetFramework["net".Length..];
        if (TargetFramework(reader) is { } framework && framework != wanted)
            throw new InvalidOperationException(
                $"{moduleName} is built for another runtime, {framework}, but the launcher build in {build.Folder} runs on " +
                $"{build.TargetFramework} ({build.Runtime}): build the module for {build.TargetFramework}");

        var libraries = new BuildLibraries(build);
        var launcher = new List<string>();
        var runtime = new List<string>();
        void Problem(string library, string text) => (build.IsOwnLibrary(library) ? launcher : runtime).Add(text);

        foreach (AssemblyReferenceHandle h in reader.AssemblyReferences)
        {
            AssemblyReference r = reader.GetAssemblyReference(h);
            string name = reader.GetString(r.Name);
            if (libraries.Get(name) is not { } api)
                Problem(name, $"the library {name} {r.Version}, which the build neither carries nor runs on (a module brings no libraries of its own)");
            else if (r.Version > api.Version)
                Problem(name, $"{name} {r.Version}, where the build has {name} {api.Version}");
        }
        foreach (TypeReferenceHandle h in reader.TypeReferences)
        {
            if (LibraryApi.LibraryOf(reader, h) is not { } library || libraries.Get(library) == null) continue;
            string type = SignatureNames.NameOf(reader, h);
            if (libraries.Resolve(library, type) == null) Problem(library, $"the type {type}, which its {library} lacks");
        }
        foreach (MemberReferenceHandle h in reader.MemberReferences)
        {
            MemberReference member = reader.GetMemberReference(h);
            if (TypeOf(reader, member.Parent) is not { } parent || LibraryApi.LibraryOf(reader, parent) is not { } library) continue;
            string type = SignatureNames.NameOf(reader, parent);
            if (libraries.Resolve(library, type) is not { } found) continue; // the type's absence is told above
            string name = reader.GetString(member.Name);
            if (member.GetKind() == MemberReferenceKind.Field)
            {
                string field = member.DecodeFieldSignature(SignatureNames.Instance, null);
                if (!libraries.HasField(found, name, field)) Problem(library, $"the field {type}.{name} ({field}), which its {library} lacks");
            }
            else
            {
                MethodSignature<string> method = member.DecodeMethodSignature(SignatureNames.Instance, null);
                if (!libraries.HasMethod(found, name, method))
                    Problem(library, $"{type}.{name}({string.Join(", ", method.ParameterTypes)}), which its {library} lacks");
            }
        }

        foreach ((string library, string text) in MissedOverrides(reader, libraries)) Problem(library, text);

        if (launcher.Count > 0)
            throw Refusal(moduleName, $"is built against another launcher build than the one in {build.Folder}", launcher,
                "build it against this launcher build's libraries");
        if (runtime.Count > 0)
            throw Refusal(moduleName, $"is built against another runtime than the launcher build in {build.Folder} runs on ({build.Runtime})",
                runtime, $"build it for {build.TargetFramework} against this launcher build");
    }

    /// <summary>
    /// Overrides whose method the base type outside the module does not have: such a method would only be a
    /// method of its own, never called in place of the base's. Bases that instantiate a generic type are left
    /// alone, their members being in terms of the type's parameters.
    /// </summary>
    private static IEnumerable<(string Library, string Text)> MissedOverrides(MetadataReader reader, BuildLibraries libraries)
    {
        foreach (TypeDefinitionHandle th in reader.TypeDefinitions)
        {
            TypeDefinition type = reader.GetTypeDefinition(th);
            foreach (MethodDefinitionHandle mh in type.GetMethods())
            {
                MethodDefinition method = reader.GetMethodDefinition(mh);
                if ((method.Attributes & MethodAttributes.Virtual) == 0 || (method.Attributes & MethodAttributes.NewSlot) != 0) continue;
                string name = reader.GetString(method.Name);
                MethodSignature<string> signature = method.DecodeSignature(SignatureNames.Instance, null);
                EntityHandle baseType = type.BaseType;
                // The module's own base types may declare it.
                while (!baseType.IsNil && baseType.Kind == HandleKind.TypeDefinition)
                {
                    TypeDefinition own = reader.GetTypeDefinition((TypeDefinitionHandle)baseType);
                    if (own.GetMethods().Any(h => Same(reader, h, name, signature))) break;
                    baseType = own.BaseType;
                }
                if (baseType.IsNil || baseType.Kind != HandleKind.TypeReference) continue;
                var external = (TypeReferenceHandle)baseType;
                if (LibraryApi.LibraryOf(reader, external) is not { } library) continue;
                string baseName = SignatureNames.NameOf(reader, external);
                if (libraries.Resolve(library, baseName) is not { } found || libraries.HasMethod(found, name, signature)) continue;
                yield return (library, $"{SignatureNames.NameOf(reader, th)}.{name}({string.Join(", ", signature.ParameterTypes)}) " +
                                       $"as an override, which {baseName} of its {library} does not have");
            }
        }
    }

    private static bool Same(MetadataReader reader, MethodDefinitionHandle handle, string name, MethodSignature<string> signature)
    {
        MethodDefinition m = reader.GetMethodDefinition(handle);
        if (reader.GetString(m.Name) != name || (m.Attributes & MethodAttributes.Virtual) == 0) return false;
        MethodSignature<string> own = m.DecodeSignature(SignatureNames.Instance, null);
        return own.ReturnType == signature.ReturnType && own.ParameterTypes.SequenceEqual(signature.ParameterTypes);
    }

    private static InvalidOperationException Refusal(string moduleName, string what, List<string> problems, string remedy)
    {
        IEnumerable<string> shown = problems.Distinct().Take(ShownProblems);
        int more = problems.Distinct().Count() - ShownProblems;
        return new InvalidOperationException($"{moduleName} {what}; it uses {string.Join("; ", shown)}" +
            (more > 0 ? $"; and {more} more" : "") + $". {char.ToUpperInvariant(remedy[0])}{remedy[1..]} and pack it again.");
    }

    private static string? TargetFramework(MetadataReader reader)
    {
        foreach (CustomAttributeHandle h in reader.GetAssemblyDefinition().GetCustomAttributes())
        {
            CustomAttribute a = reader.GetCustomAttribute(h);
            if (a.Constructor.Kind != HandleKind.MemberReference) continue;
            EntityHandle type = reader.GetMemberReference((MemberReferenceHandle)a.Constructor).Parent;
            if (type.Kind != HandleKind.TypeReference ||
                SignatureNames.NameOf(reader, (TypeReferenceHandle)type) != "System.Runtime.Versioning.TargetFrameworkAttribute") continue;
            BlobReader value = reader.GetBlobReader(a.Value);
            value.ReadUInt16(); // prolog
            return value.ReadSerializedString();
        }
        return null;
    }

    /// <summary>The type reference a member reference's parent names, through a generic instantiation; null for others.</summary>
    private static TypeReferenceHandle? TypeOf(MetadataReader reader, EntityHandle parent)
    {
        if (parent.Kind == HandleKind.TypeSpecification) parent = LibraryApi.GenericTypeOf(reader, (TypeSpecificationHandle)parent);
        return parent.Kind == HandleKind.TypeReference ? (TypeReferenceHandle)parent : null;
    }
}
