/*
 * Stores one team as plain data, held by save_data.m_teams under an integer key. Only the four
 * fields carry state; each conversion method throws.
 */
using System;
using System.Collections.Generic;

/// <summary>A team setup of the player record. It claims to be convertible but converts to nothing.</summary>
[Serializable]
public class team : IConvertible
{
    public List<ulong>? zhenxing;
    public int pet;
    public int shenqi;
    public List<int>? itemids;

    /// <summary>
    /// These are also the zero values a record gets when it is created without its constructor, so
    /// a member missing from the file looks the same as in a new team. Both lists need a null check
    /// before use.
    /// </summary>
    public team()
    {
        zhenxing = null;
        pet = 0;
        shenqi = 0;
        itemids = null;
    }

    /// <summary>
    /// Convert methods that take an object find the interface and end in NotImplementedException,
    /// not the usual InvalidCastException.
    /// </summary>
    public TypeCode GetTypeCode() => throw new NotImplementedException();

    public bool ToBoolean(IFormatProvider? provider) => throw new NotImplementedException();

    public char ToChar(IFormatProvider? provider) => throw new NotImplementedException();

    public sbyte ToSByte(IFormatProvider? provider) => throw new NotImplementedException();

    public byte ToByte(IFormatProvider? provider) => throw new NotImplementedException();

    public short ToInt16(IFormatProvider? provider) => throw new NotImplementedException();

    public ushort ToUInt16(IFormatProvider? provider) => throw new NotImplementedException();

    public int ToInt32(IFormatProvider? provider) => throw new NotImplementedException();

    public uint ToUInt32(IFormatProvider? provider) => throw new NotImplementedException();

    public long ToInt64(IFormatProvider? provider) => throw new NotImplementedException();

    public ulong ToUInt64(IFormatProvider? provider) => throw new NotImplementedException();

    public float ToSingle(IFormatProvider? provider) => throw new NotImplementedException();

    public double ToDouble(IFormatProvider? provider) => throw new NotImplementedException();

    public decimal ToDecimal(IFormatProvider? provider) => throw new NotImplementedException();

    public DateTime ToDateTime(IFormatProvider? provider) => throw new NotImplementedException();

    /// <summary>
    /// Convert.ToString on a team lands here and throws, while the parameterless ToString is
    /// inherited and still works.
    /// </summary>
    public string ToString(IFormatProvider? provider) => throw new NotImplementedException();

    /// <summary>
    /// Convert.ChangeType calls this even when the target type is team itself.
    /// </summary>
    public object ToType(Type conversionType, IFormatProvider? provider) => throw new NotImplementedException();
}
