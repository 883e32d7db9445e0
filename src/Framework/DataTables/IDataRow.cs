namespace Trellis.DataTables;

/// <summary>
/// One row of a data table. Row classes parse themselves: the store creates one with the parameterless
/// constructor and hands it a text line or a binary record; a false answer (or a throw) rejects the row.
/// </summary>
public interface IDataRow
{
    /// <summary>The row's key within its table.</summary>
    int Id { get; }

    /// <summary>Parses one text line of the table (tab-separated columns, as written in the asset).</summary>
    bool ParseDataRow(string dataRowString, object? userData);

    /// <summary>Parses one binary record: <paramref name="length"/> bytes of <paramref name="dataRowBytes"/> from <paramref name="startIndex"/>.</summary>
    bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData);
}
