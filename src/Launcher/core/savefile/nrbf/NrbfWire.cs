/*
 * Holds the numeric vocabulary of the binary object stream and writes bare primitive values.
 * PrimitiveCode and WritePrimitive cover the same eleven types, so a type added to one must be
 * added to the other. PrimitiveCode tests for enums first because Type.GetTypeCode reports an
 * enum's underlying type: an int-based enum would otherwise get 8 instead of 0.
 */
namespace Launcher.SaveFile.Nrbf;

/// <summary>Record, member-type and primitive codes of the binary object stream.</summary>
internal static class NrbfWire
{
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithId = 1;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberPrimitiveTyped = 8;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    /// <summary>
    /// Both codes stand for a run of nulls: this one is followed by a one-byte count, so at most
    /// 255, and ObjectNullMultiple by a four-byte count.
    /// </summary>
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;
    public const byte ArraySinglePrimitive = 15;
    public const byte ArraySingleObject = 16;
    public const byte ArraySingleString = 17;

    /// <summary>
    /// Member types are numbered separately from records: 1 is ClassWithId as a record but
    /// TypeString here, so only a byte's position in the stream tells which set applies.
    /// </summary>
    public const byte TypePrimitive = 0;
    public const byte TypeString = 1;
    public const byte TypeObject = 2;
    public const byte TypeSystemClass = 3;
    public const byte TypeClass = 4;
    public const byte TypeObjectArray = 5;
    public const byte TypeStringArray = 6;
    public const byte TypePrimitiveArray = 7;

    public const byte ArrayKindSingle = 0;

    /// <summary>The primitive code of a type, or 0 when the stream has no primitive form for it.</summary>
    public static byte PrimitiveCode(Type type) => Type.GetTypeCode(type) switch
    {
        _ when type.IsEnum => 0,
        TypeCode.Boolean => 1,
        TypeCode.Byte => 2,
        TypeCode.Double => 6,
        TypeCode.Int16 => 7,
        TypeCode.Int32 => 8,
        TypeCode.Int64 => 9,
        TypeCode.SByte => 10,
        TypeCode.Single => 11,
        TypeCode.UInt16 => 14,
        TypeCode.UInt32 => 15,
        TypeCode.UInt64 => 16,
        _ => 0,
    };

    /// <summary>
    /// Writes the value alone, without its primitive code, so a reader must already know the type
    /// from elsewhere in the stream.
    /// </summary>
    public static void WritePrimitive(BinaryWriter w, object value)
    {
        switch (value)
        {
            // The typed v selects the BinaryWriter overload and so the width: a short takes two
            // bytes, a long eight, both little-endian.
            case bool v: w.Write(v); break;
            case byte v: w.Write(v); break;
            case double v: w.Write(v); break;
            case short v: w.Write(v); break;
            case int v: w.Write(v); break;
            case long v: w.Write(v); break;
            case sbyte v: w.Write(v); break;
            case float v: w.Write(v); break;
            case ushort v: w.Write(v); break;
            case uint v: w.Write(v); break;
            case ulong v: w.Write(v); break;
            // Types for which PrimitiveCode returns 0 end here, boxed enums included, since a
            // boxed enum does not match the case of its underlying type.
            default: throw new NotSupportedException("no primitive form for " + value.GetType());
        }
    }
}
