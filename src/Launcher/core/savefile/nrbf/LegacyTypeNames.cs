namespace Launcher.SaveFile.Nrbf;

/// <summary>
/// The type and library names that save files of earlier versions hold. Those versions ran on a runtime whose
/// core library was "mscorlib", so the core types (lists, maps, key-value pairs, comparers, primitives) must be
/// named from it; the program's own records are named from one fixed library identity.
/// </summary>
public sealed class LegacyTypeNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private static readonly System.Reflection.Assembly CoreAssembly = typeof(object).Assembly;

    public LegacyTypeNames(string ownLibrary)
    {
        OwnLibrary = ownLibrary;
    }

    /// <summary>The library identity written for every type outside the core library.</summary>
    public string OwnLibrary { get; }

    public string LibraryOf(Type type)
    {
        while (type.IsArray) type = type.GetElementType()!;
        if (type.IsGenericType) type = type.GetGenericTypeDefinition();
        return type.Assembly == CoreAssembly ? CoreLibrary : OwnLibrary;
    }

    public bool IsCore(Type type) => LibraryOf(type) == CoreLibrary;

    public string NameOf(Type type)
    {
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) throw new NotSupportedException("only single-dimension arrays are written: " + type);
            return NameOf(type.GetElementType()!) + "[]";
        }
        if (type.IsGenericType)
        {
            var args = type.GetGenericArguments().Select(a => "[" + NameOf(a) + ", " + LibraryOf(a) + "]");
            return type.GetGenericTypeDefinition().FullName + "[" + string.Join(",", args) + "]";
        }
        return type.FullName ?? throw new NotSupportedException("type without a full name: " + type);
    }
}
