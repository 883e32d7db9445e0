using Cobble.Logging;

namespace Trellis.DataTables;

/// <summary>The row-type-independent face of a data table; <see cref="DataTable{TRow}"/> is the typed one.</summary>
public abstract class DataTableBase
{
    private protected DataTableBase(string name, DataTableService? service)
    {
        Name = name;
        Service = service;
    }

    /// <summary>The table's own name; empty for the unnamed table of its row type.</summary>
    public string Name { get; }

    /// <summary>The row type's full name, followed by "." and <see cref="Name"/> when the table has one.</summary>
    public string FullName => Name.Length == 0 ? RowType.FullName ?? RowType.Name : $"{RowType.FullName}.{Name}";

    public abstract Type RowType { get; }

    public abstract int Count { get; }

    internal DataTableService? Service { get; }

    public abstract bool HasDataRow(int id);

    /// <summary>Parses a text line into a new row and adds it; false (with a warning) when it does not parse or its id is taken.</summary>
    public bool AddDataRow(string dataRowString, object? userData)
    {
        var problem = TryAddDataRow(dataRowString, userData);
        if (problem != null) Log.Warning(LogChannel.Framework, $"data table '{FullName}': {problem}");
        return problem == null;
    }

    /// <summary>Parses a binary record into a new row and adds it; false (with a warning) when it does not parse or its id is taken.</summary>
    public bool AddDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        var problem = TryAddDataRow(dataRowBytes, startIndex, length, userData);
        if (problem != null) Log.Warning(LogChannel.Framework, $"data table '{FullName}': {problem}");
        return problem == null;
    }

    public abstract bool RemoveDataRow(int id);

    public abstract void RemoveAllDataRows();

    /// <summary>Loads <paramref name="assetName"/> into this table through the store that made it (see <see cref="DataTableService.ReadData(DataTableBase, string, object?)"/>).</summary>
    public void ReadData(string assetName, object? userData = null) => ReadData(assetName, 0, userData);

    /// <inheritdoc cref="ReadData(string, object?)"/>
    public void ReadData(string assetName, int priority, object? userData)
    {
        if (Service == null)
        {
            Log.Error(LogChannel.Framework, $"data table '{FullName}' belongs to no data table service and cannot read '{assetName}'");
            return;
        }
        Service.ReadData(this, assetName, priority, userData);
    }

    public override string ToString() => FullName;

    /// <summary>Null when the row was added, else why not.</summary>
    internal abstract string? TryAddDataRow(string dataRowString, object? userData);

    /// <summary>Null when the row was added, else why not.</summary>
    internal abstract string? TryAddDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData);
}
