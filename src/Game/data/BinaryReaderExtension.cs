using System.Numerics;
using System.Text;
using Cobble;

namespace TesselGame;

/// <summary>
/// Readers for the values of binary data-table records: 7-bit encoded integers and texts, and the
/// composite values (colours, vectors, rectangles, quaternions, dates). Floats are little-endian IEEE-754
/// single precision, as <see cref="BinaryReader"/> reads them on every platform.
/// </summary>
public static class BinaryReaderExtension
{
    // Five groups of seven bits cover 32 bits; a sixth byte means the record is broken.
    private const int MaxShift = 35;

    /// <summary>
    /// A 32-bit integer written seven bits per byte, least significant group first, the high bit marking a
    /// further byte. Fails with "7 bit encoded int is invalid." when the run is longer than five bytes.
    /// </summary>
    public static int ReadVarInt32(this BinaryReader binaryReader)
    {
        var value = 0;
        var shift = 0;
        byte b;
        do
        {
            if (shift == MaxShift) throw new FormatException("7 bit encoded int is invalid.");
            b = binaryReader.ReadByte();
            value |= (b & 0x7F) << shift;
            shift += 7;
        }
        while ((b & 0x80) != 0);
        return value;
    }

    /// <summary>A text: its UTF-8 byte length as a 7-bit encoded integer, then the bytes.</summary>
    public static string ReadUtf8String(this BinaryReader binaryReader)
    {
        var length = binaryReader.ReadVarInt32();
        if (length < 0) throw new FormatException($"text length {length} is invalid.");
        if (length == 0) return "";
        // A broken length must not make a buffer of up to 2 GB before the end of the record shows.
        var stream = binaryReader.BaseStream;
        if (stream.CanSeek && length > stream.Length - stream.Position)
            throw new EndOfStreamException($"the record ends inside a text of {length} bytes.");
        var bytes = binaryReader.ReadBytes(length);
        if (bytes.Length < length) throw new EndOfStreamException($"the record ends inside a text of {length} bytes.");
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Four bytes: r, g, b, a.</summary>
    public static Color ReadColor32(this BinaryReader binaryReader)
    {
        var r = binaryReader.ReadByte();
        var g = binaryReader.ReadByte();
        var b = binaryReader.ReadByte();
        var a = binaryReader.ReadByte();
        return new Color(r, g, b, a);
    }

    /// <summary>Four floats in 0..1: r, g, b, a.</summary>
    public static Color ReadColor(this BinaryReader binaryReader)
    {
        var r = binaryReader.ReadSingle();
        var g = binaryReader.ReadSingle();
        var b = binaryReader.ReadSingle();
        var a = binaryReader.ReadSingle();
        return Color.FromFloats(r, g, b, a);
    }

    /// <summary>A 64-bit tick count.</summary>
    public static DateTime ReadDateTime(this BinaryReader binaryReader) => new(binaryReader.ReadInt64());

    /// <summary>Four floats: x, y, z, w.</summary>
    public static Quaternion ReadQuaternion(this BinaryReader binaryReader)
    {
        var x = binaryReader.ReadSingle();
        var y = binaryReader.ReadSingle();
        var z = binaryReader.ReadSingle();
        var w = binaryReader.ReadSingle();
        return new Quaternion(x, y, z, w);
    }

    /// <summary>Four floats: x, y, width, height.</summary>
    public static RectF ReadRect(this BinaryReader binaryReader)
    {
        var x = binaryReader.ReadSingle();
        var y = binaryReader.ReadSingle();
        var width = binaryReader.ReadSingle();
        var height = binaryReader.ReadSingle();
        return new RectF(x, y, width, height);
    }

    /// <summary>Two floats: x, y.</summary>
    public static Vector2 ReadVector2(this BinaryReader binaryReader)
    {
        var x = binaryReader.ReadSingle();
        var y = binaryReader.ReadSingle();
        return new Vector2(x, y);
    }

    /// <summary>Three floats: x, y, z.</summary>
    public static Vector3 ReadVector3(this BinaryReader binaryReader)
    {
        var x = binaryReader.ReadSingle();
        var y = binaryReader.ReadSingle();
        var z = binaryReader.ReadSingle();
        return new Vector3(x, y, z);
    }

    /// <summary>Four floats: x, y, z, w.</summary>
    public static Vector4 ReadVector4(this BinaryReader binaryReader)
    {
        var x = binaryReader.ReadSingle();
        var y = binaryReader.ReadSingle();
        var z = binaryReader.ReadSingle();
        var w = binaryReader.ReadSingle();
        return new Vector4(x, y, z, w);
    }
}
