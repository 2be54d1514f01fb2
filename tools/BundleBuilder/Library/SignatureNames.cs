using System.Collections.Immutable;
using System.Reflection.Metadata;

namespace BundleBuilder;

/// <summary>
/// Writes the types of a signature by name ("System.Collections.Generic.List`1&lt;Engine.Component&gt;[]"), so that
/// a signature read in one library compares with one read in another, whichever library each type lives in.
/// </summary>
internal sealed class SignatureNames : ISignatureTypeProvider<string, object?>
{
    public static readonly SignatureNames Instance = new();

    public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[" + new string(',', shape.Rank - 1) + "]";

    public string GetByReferenceType(string elementType) => elementType + "&";

    public string GetFunctionPointerType(MethodSignature<string> signature) =>
        "method " + signature.ReturnType + "(" + string.Join(",", signature.ParameterTypes) + ")";

    public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) =>
        genericType + "<" + string.Join(",", typeArguments) + ">";

    public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;

    public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;

    public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) =>
        unmodifiedType + (isRequired ? " modreq(" : " modopt(") + modifier + ")";

    public string GetPinnedType(string elementType) => elementType + " pinned";

    public string GetPointerType(string elementType) => elementType + "*";

    public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString();

    public string GetSZArrayType(string elementType) => elementType + "[]";

    public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => NameOf(reader, handle);

    public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => NameOf(reader, handle);

    public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
        reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

    /// <summary>"Namespace.Name", a nested type as "Namespace.Outer/Inner".</summary>
    public static string NameOf(MetadataReader reader, TypeDefinitionHandle handle)
    {
        TypeDefinition t = reader.GetTypeDefinition(handle);
        TypeDefinitionHandle outer = t.GetDeclaringType();
        return outer.IsNil ? Qualified(reader, t.Namespace, t.Name) : NameOf(reader, outer) + "/" + reader.GetString(t.Name);
    }

    public static string NameOf(MetadataReader reader, TypeReferenceHandle handle)
    {
        TypeReference t = reader.GetTypeReference(handle);
        return t.ResolutionScope.Kind == HandleKind.TypeReference
            ? NameOf(reader, (TypeReferenceHandle)t.ResolutionScope) + "/" + reader.GetString(t.Name)
            : Qualified(reader, t.Namespace, t.Name);
    }

    public static string NameOf(MetadataReader reader, ExportedTypeHandle handle)
    {
        ExportedType t = reader.GetExportedType(handle);
        return t.Implementation.Kind == HandleKind.ExportedType
            ? NameOf(reader, (ExportedTypeHandle)t.Implementation) + "/" + reader.GetString(t.Name)
            : Qualified(reader, t.Namespace, t.Name);
    }

    private static string Qualified(MetadataReader reader, StringHandle ns, StringHandle name) =>
        ns.IsNil || reader.GetString(ns).Length == 0 ? reader.GetString(name) : reader.GetString(ns) + "." + reader.GetString(name);
}
