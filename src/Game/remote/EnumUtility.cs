using System.Runtime.CompilerServices;
using Cobble.Logging;

namespace TesselGame;

/// <summary>Conversions between enumeration values, their names and their integers.</summary>
public static class EnumUtility
{
    /// <summary>The name of the constant with this value, or null when no constant has it.</summary>
    public static string? EnumConvertToString<T>(T enumValue) where T : struct, Enum => Enum.GetName(enumValue);

    /// <summary>
    /// The constant named <paramref name="enumString"/> (exact case; a number or comma-separated flag
    /// names are accepted too). Any failure is logged and gives T's default value.
    /// </summary>
    public static T StringConvertToEnum<T>(string enumString) where T : struct, Enum
    {
        try
        {
            return Enum.Parse<T>(enumString, ignoreCase: false);
        }
        catch (Exception ex) when (ex is ArgumentException or OverflowException)
        {
            Log.Error(LogChannel.App, string.Format("转换枚举{0}失败:{1}", enumString, ex.Message));
            return default;
        }
    }

    /// <summary>The value's underlying integer, truncated to 32 bits for wider types.</summary>
    public static int EnumConvertToInt<T>(T enumValue) where T : struct, Enum
    {
        return Type.GetTypeCode(typeof(T)) switch
        {
            TypeCode.SByte => Unsafe.As<T, sbyte>(ref enumValue),
            TypeCode.Byte => Unsafe.As<T, byte>(ref enumValue),
            TypeCode.Int16 => Unsafe.As<T, short>(ref enumValue),
            TypeCode.UInt16 => Unsafe.As<T, ushort>(ref enumValue),
            TypeCode.Int32 => Unsafe.As<T, int>(ref enumValue),
            TypeCode.UInt32 => unchecked((int)Unsafe.As<T, uint>(ref enumValue)),
            TypeCode.Int64 => unchecked((int)Unsafe.As<T, long>(ref enumValue)),
            TypeCode.UInt64 => unchecked((int)Unsafe.As<T, ulong>(ref enumValue)),
            _ => 0,
        };
    }

    /// <summary>The constant with number <paramref name="enumInt"/>, or T's default value when T defines none.</summary>
    public static T IntConvertToEnum<T>(int enumInt) where T : struct, Enum
    {
        // Enum.IsDefined wants a value of the exact underlying type, so build the T first; a number
        // outside the underlying range cannot name a constant.
        T value = default;
        switch (Type.GetTypeCode(typeof(T)))
        {
            case TypeCode.SByte when enumInt is >= sbyte.MinValue and <= sbyte.MaxValue:
                Unsafe.As<T, sbyte>(ref value) = (sbyte)enumInt;
                break;
            case TypeCode.Byte when enumInt is >= byte.MinValue and <= byte.MaxValue:
                Unsafe.As<T, byte>(ref value) = (byte)enumInt;
                break;
            case TypeCode.Int16 when enumInt is >= short.MinValue and <= short.MaxValue:
                Unsafe.As<T, short>(ref value) = (short)enumInt;
                break;
            case TypeCode.UInt16 when enumInt is >= ushort.MinValue and <= ushort.MaxValue:
                Unsafe.As<T, ushort>(ref value) = (ushort)enumInt;
                break;
            case TypeCode.Int32:
                Unsafe.As<T, int>(ref value) = enumInt;
                break;
            case TypeCode.UInt32 when enumInt >= 0:
                Unsafe.As<T, uint>(ref value) = (uint)enumInt;
                break;
            case TypeCode.Int64:
                Unsafe.As<T, long>(ref value) = enumInt;
                break;
            case TypeCode.UInt64 when enumInt >= 0:
                Unsafe.As<T, ulong>(ref value) = (ulong)enumInt;
                break;
            default:
                return default;
        }
        return Enum.IsDefined(value) ? value : default;
    }
}
