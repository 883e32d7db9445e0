using System.Globalization;
using System.Text;
using Trellis.DataTables;

namespace TesselGame;

/// <summary>
/// Base of the app's data-table rows. A text line is split at tabs into columns, each stripped of quote
/// marks at both ends; column 0 is empty, column 1 is the id, column 2 a remark for the table's editors,
/// and the row's fields follow from column 3. A binary record holds the id and then the fields, in the
/// same order, read with <see cref="BinaryReaderExtension"/>. Numbers use the invariant culture.
/// A line or record that does not parse throws (<see cref="FormatException"/> naming the column), which
/// the data-table store reports and which ends the table's load.
/// </summary>
public abstract class DataRowBase : IDataRow
{
    /// <summary>Column of the row's id in a text line.</summary>
    protected const int IdColumn = 1;

    /// <summary>Column of the row's first field in a text line.</summary>
    protected const int FirstFieldColumn = 3;

    /// <inheritdoc/>
    public abstract int Id { get; }

    /// <inheritdoc/>
    public abstract bool ParseDataRow(string dataRowString, object? userData);

    /// <inheritdoc/>
    public abstract bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData);

    /// <summary>Builds the row's property array for generic access; the app's rows use none, so it does nothing.</summary>
    protected virtual void BuildPropertyArray()
    {
    }

    /// <summary>The columns of a text line, unquoted; throws when there are fewer than the row's <paramref name="fieldCount"/> fields need.</summary>
    protected string[] SplitColumns(string dataRowString, int fieldCount)
    {
        ArgumentNullException.ThrowIfNull(dataRowString);
        var columns = dataRowString.Split(DataTableExtension.DataSplitSeparators);
        var needed = FirstFieldColumn + fieldCount;
        if (columns.Length < needed)
            throw new FormatException($"{GetType().Name} needs {needed} columns, the line has {columns.Length}");
        for (var i = 0; i < columns.Length; i++) columns[i] = columns[i].Trim(DataTableExtension.DataTrimSeparators);
        return columns;
    }

    /// <summary>A decimal 32-bit integer column.</summary>
    protected static int ParseInt(string[] columns, int column, string field) =>
        int.TryParse(columns[column], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Bad(columns, column, field, "a decimal integer");

    /// <summary>A float column in decimal notation; NaN, Infinity and numbers beyond the float range are refused.</summary>
    protected static float ParseFloat(string[] columns, int column, string field) =>
        float.TryParse(columns[column], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw Bad(columns, column, field, "a number");

    /// <summary>A bool column: True or False in any letter case, blanks around allowed.</summary>
    protected static bool ParseBool(string[] columns, int column, string field) =>
        bool.TryParse(columns[column], out var value)
            ? value
            : throw Bad(columns, column, field, "True or False");

    /// <summary>A reader over one binary record; texts in it are UTF-8.</summary>
    protected static BinaryReader OpenRecord(byte[] dataRowBytes, int startIndex, int length) =>
        new(new MemoryStream(dataRowBytes, startIndex, length, writable: false), Encoding.UTF8);

    private static FormatException Bad(string[] columns, int column, string field, string expected) =>
        new($"column {column} ({field}) \"{columns[column]}\" is not {expected}");
}
