/*
 * Parses one table row from a tab-separated line or a binary record, and builds such records for
 * tests. The text form returns false when a column is missing or not a number, which is how tests
 * provoke bad rows. The binary reader and the record builder must keep the same field order and
 * encodings.
 */
using System.Globalization;
using Trellis.DataTables;

namespace Trellis.Tests.DataTables;

/// <summary>A row in the shape the app's tables use: empty, Id, remark, AssetName, Priority, Volume.</summary>
internal sealed class UiSoundRow : IDataRow
{
    public int Id { get; private set; }
    public string AssetName { get; private set; } = "";
    public int Priority { get; private set; }
    public float Volume { get; private set; }

    public bool ParseDataRow(string dataRowString, object? userData)
    {
        var columns = dataRowString.Split('\t');
        // Volume is column 5, so six columns are the least that can be read. Columns 0 and 2 are
        // ignored.
        if (columns.Length < 6) return false;
        for (var i = 0; i < columns.Length; i++) columns[i] = columns[i].Trim('"');
        if (!int.TryParse(columns[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return false;
        if (!int.TryParse(columns[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var priority)) return false;
        if (!float.TryParse(columns[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var volume)) return false;
        // Assigned only after all numbers have parsed, so a rejected line leaves the row
        // unchanged.
        Id = id;
        AssetName = columns[3];
        Priority = priority;
        Volume = volume;
        return true;
    }

    public bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        // Limits reading to this record's slice; reading past its end throws instead of running
        // into the next record.
        using var reader = new BinaryReader(new MemoryStream(dataRowBytes, startIndex, length, writable: false));
        Id = reader.Read7BitEncodedInt();
        AssetName = reader.ReadString();
        Priority = reader.Read7BitEncodedInt();
        Volume = reader.ReadSingle();
        return true;
    }

    /// <summary>The binary record of a row, as the store expects it inside a ".bytes" table.</summary>
    public static byte[] Record(int id, string assetName, int priority, float volume)
    {
        using var body = new MemoryStream();
        // Left open because the body's length and bytes are read after this writer is disposed.
        using (var writer = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write7BitEncodedInt(id);
            writer.Write(assetName);
            writer.Write7BitEncodedInt(priority);
            writer.Write(volume);
        }
        using var framed = new MemoryStream();
        using (var writer = new BinaryWriter(framed))
        {
            // The prefix counts the body only, not itself: a 12-byte body gives a 13-byte record.
            writer.Write7BitEncodedInt((int)body.Length);
            writer.Write(body.ToArray());
        }
        // The writer has closed the stream by now, but ToArray still works on a closed
        // MemoryStream.
        return framed.ToArray();
    }
}
