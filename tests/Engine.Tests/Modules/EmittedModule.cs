/*
 * Writes metadata tables by hand and wraps them in a library image in memory, so that tests can
 * choose an assembly's name, version id and type names freely.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Engine.Tests.Modules;

/// <summary>Builds a real, minimal code module: an assembly of a given name holding empty public classes.</summary>
internal static class EmittedModule
{
    public static byte[] Build(string assemblyName, Guid mvid, params string[] typeNames)
    {
        var md = new MetadataBuilder();
        md.AddModule(0, md.GetOrAddString(assemblyName + ".dll"), md.GetOrAddGuid(mvid), default, default);
        md.AddAssembly(md.GetOrAddString(assemblyName), new Version(1, 0, 0, 0), default, default, 0, AssemblyHashAlgorithm.Sha1);
        // The runtime must be able to supply this library at the stated version, since the emitted
        // classes take their base type from it.
        AssemblyReferenceHandle corelib = md.AddAssemblyReference(md.GetOrAddString("System.Runtime"),
            new Version(10, 0, 0, 0), default, md.GetOrAddBlob(new byte[] { 0xB0, 0x3F, 0x5F, 0x7F, 0x11, 0xD5, 0x0A, 0x3A }), 0, default);
        TypeReferenceHandle obj = md.AddTypeReference(corelib, md.GetOrAddString("System"), md.GetOrAddString("Object"));
        // The metadata format requires this pseudo-class as the first type row. With no fields or
        // methods emitted, the handles to row 1 point just past empty tables and give the type an
        // empty member list.
        md.AddTypeDefinition(default, default, md.GetOrAddString("<Module>"), default,
            MetadataTokens.FieldDefinitionHandle(1), MetadataTokens.MethodDefinitionHandle(1));
        foreach (string name in typeNames)
        {
            // No constructor is emitted, so these classes can be looked up but not instantiated.
            // The empty namespace makes the full name equal the given name.
            md.AddTypeDefinition(TypeAttributes.Public | TypeAttributes.Class, default, md.GetOrAddString(name), obj,
                MetadataTokens.FieldDefinitionHandle(1), MetadataTokens.MethodDefinitionHandle(1));
        }
        var pe = new ManagedPEBuilder(PEHeaderBuilder.CreateLibraryHeader(), new MetadataRootBuilder(md), new BlobBuilder());
        var blob = new BlobBuilder();
        pe.Serialize(blob);
        return blob.ToArray();
    }
}
