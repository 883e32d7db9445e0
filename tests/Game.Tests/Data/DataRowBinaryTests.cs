/*
 * Exercises the binary parsing of data rows, the composite value readers and their failure cases.
 * Record builds the bytes with a BinaryWriter, and ParseFramed places them inside a larger buffer
 * before parsing, so that the offset and length arguments are tested along with the fields. Field
 * order is part of the format: nothing in a record names its fields, so the writes in each test
 * must follow the order in which the row class reads them.
 */
using System.Numerics;
using System.Text;
using Cobble;

namespace TesselGame.Tests.Data;

/// <summary>
/// The binary form: 7-bit encoded integers, length-prefixed UTF-8 texts, one-byte bools and little-endian
/// floats. Records are written with <see cref="BinaryWriter"/>, whose encoding is the one the build tools use.
/// </summary>
public sealed class DataRowBinaryTests
{
    private static byte[] Record(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it before the bytes are copied, and leaveOpen keeps the
        // stream usable for ToArray.
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) write(writer);
        return stream.ToArray();
    }

    // The record sits inside a larger buffer, as it does in a table asset.
    private static T ParseFramed<T>(byte[] record) where T : DataRowBase, new()
    {
        // Three filler bytes come before the record and four after it. 0xFF is neither a plausible
        // length nor zero padding, so a reader that starts at the wrong offset is unlikely to
        // produce the expected values.
        var buffer = new byte[record.Length + 7];
        Array.Fill(buffer, (byte)0xFF);
        record.CopyTo(buffer, 3);
        var row = new T();
        Assert.True(row.ParseDataRow(buffer, 3, record.Length, null));
        return row;
    }

    /// <summary>
    /// An encoded byte carries 7 bits: 127 fits in one byte, 128 needs two and 16,384 needs three.
    /// int.MaxValue needs five, and so do negative values, because their top bit is set.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(16_384)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void Integers_round_trip_at_every_encoded_length(int value)
    {
        var row = ParseFramed<DRScene>(Record(w =>
        {
            w.Write7BitEncodedInt(value);
            w.Write("Level 1");
            // The same value is written again after the text, so a first integer that consumed too
            // many or too few bytes would spoil the fields behind it.
            w.Write7BitEncodedInt(value);
        }));

        Assert.Equal((value, "Level 1", value), (row.Id, row.AssetName, row.BackgroundMusicId));
    }

    [Fact]
    public void Every_row_class_reads_its_fields_in_declaration_order()
    {
        var form = ParseFramed<DRUIForm>(Record(w =>
        {
            w.Write7BitEncodedInt(103);
            w.Write("NetworkTipsForm");
            w.Write("Dialog");
            w.Write(false);
            w.Write(true);
        }));
        var uiSound = ParseFramed<DRUISound>(Record(w =>
        {
            w.Write7BitEncodedInt(10001);
            w.Write("ui_click");
            w.Write7BitEncodedInt(300);
            w.Write(0.75f);
        }));
        var sound = ParseFramed<DRSound>(Record(w =>
        {
            w.Write7BitEncodedInt(2);
            w.Write("crash");
            w.Write7BitEncodedInt(20);
            w.Write(true);
            w.Write(0.5f);
            w.Write(1f);
            w.Write(80.25f);
        }));
        var music = ParseFramed<DRMusic>(Record(w =>
        {
            w.Write7BitEncodedInt(1);
            // Each of these four characters takes three bytes in UTF-8, so the length prefix is
            // 12. A reader that took it for a count of characters would fail here.
            w.Write("菜单音乐");
        }));
        var entity = ParseFramed<DREntity>(Record(w =>
        {
            w.Write7BitEncodedInt(9);
            // An empty text is only a zero length byte, and it must come back as an empty string.
            w.Write("");
        }));

        Assert.Equal((103, "NetworkTipsForm", "Dialog", false, true),
            (form.Id, form.AssetName, form.UIGroupName, form.AllowMultiInstance, form.PauseCoveredUIForm));
        Assert.Equal((10001, "ui_click", 300, 0.75f), (uiSound.Id, uiSound.AssetName, uiSound.Priority, uiSound.Volume));
        Assert.Equal((2, "crash", 20, true, 0.5f, 1f, 80.25f),
            (sound.Id, sound.AssetName, sound.Priority, sound.Loop, sound.Volume, sound.SpatialBlend, sound.MaxDistance));
        Assert.Equal((1, "菜单音乐"), (music.Id, music.AssetName));
        Assert.Equal((9, ""), (entity.Id, entity.AssetName));
    }

    [Fact]
    public void Any_nonzero_byte_reads_as_true()
    {
        // Written by hand because BinaryWriter stores true as 1 only. The bytes are the id 1, a
        // one-byte text A, a one-byte text G, and then the two flags 0x02 and 0x80.
        var row = ParseFramed<DRUIForm>([1, 1, (byte)'A', 1, (byte)'G', 0x02, 0x80]);

        Assert.Equal((1, "A", "G", true, true), (row.Id, row.AssetName, row.UIGroupName, row.AllowMultiInstance, row.PauseCoveredUIForm));
    }

    [Fact]
    public void An_integer_longer_than_five_bytes_is_invalid()
    {
        // The high bit of a byte says that another follows. Here the fifth byte still has it set,
        // but 32 bits need no more than five bytes.
        byte[] record = [0x80, 0x80, 0x80, 0x80, 0x80, 0x01, 0x00];

        var error = Assert.Throws<FormatException>(() => ParseFramed<DRMusic>(record));
        Assert.Equal("7 bit encoded int is invalid.", error.Message);
        // The row itself throws, while the table turns the same failure into a false result.
        Assert.False(new Trellis.DataTables.DataTable<DRMusic>().AddDataRow(record, 0, record.Length, null));
    }

    [Fact]
    public void A_record_that_ends_early_fails_instead_of_reading_the_bytes_after_it()
    {
        var record = Record(w =>
        {
            w.Write7BitEncodedInt(10001);
            w.Write("ui_click");
            w.Write7BitEncodedInt(0);
            w.Write(1f);
        });

        // The framed buffer holds 0xFF bytes after the record; a reader that ignored the length would take them.
        Assert.Throws<EndOfStreamException>(() => ParseFramed<DRUISound>(record[..^1]));
        // The text claims five bytes but only one is present. With the four filler bytes behind
        // the record there would be exactly five, so only a check against the record's length can
        // catch this.
        Assert.Throws<EndOfStreamException>(() => ParseFramed<DRMusic>(Record(w =>
        {
            w.Write7BitEncodedInt(1);
            w.Write7BitEncodedInt(5);
            w.Write((byte)'a');
        })));
    }

    [Fact]
    public void The_composite_readers_take_their_widths_in_order()
    {
        // Ticks are stored as a 64-bit integer, and only the ticks are compared below, not the
        // DateTime's kind.
        var ticks = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).Ticks;
        var bytes = Record(w =>
        {
            w.Write(new byte[] { 10, 20, 30, 40 });
            foreach (var f in new[] { 1f, 0f, 0.2f, 1f }) w.Write(f);
            foreach (var f in new[] { 0.1f, 0.2f, 0.3f, 0.9f }) w.Write(f);
            foreach (var f in new[] { 1f, 2f, 3f, 4f }) w.Write(f);
            foreach (var f in new[] { 5f, 6f }) w.Write(f);
            foreach (var f in new[] { 7f, 8f, 9f }) w.Write(f);
            foreach (var f in new[] { -1f, -2f, -3f, -4f }) w.Write(f);
            w.Write(ticks);
            // A marker after the last value: reading it back at the end proves that the readers
            // together consumed exactly the 96 bytes before it.
            w.Write((byte)0xAB);
        });
        using var reader = new BinaryReader(new MemoryStream(bytes));

        Assert.Equal(new Color(10, 20, 30, 40), reader.ReadColor32());
        // The four floats are scaled to bytes, so 0.2 becomes 0.2 × 255 = 51.
        Assert.Equal(new Color(255, 0, 51, 255), reader.ReadColor());
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), reader.ReadQuaternion());
        Assert.Equal(new RectF(1, 2, 3, 4), reader.ReadRect());
        Assert.Equal(new Vector2(5, 6), reader.ReadVector2());
        Assert.Equal(new Vector3(7, 8, 9), reader.ReadVector3());
        Assert.Equal(new Vector4(-1, -2, -3, -4), reader.ReadVector4());
        Assert.Equal(ticks, reader.ReadDateTime().Ticks);
        Assert.Equal(0xAB, reader.ReadByte());
    }
}
