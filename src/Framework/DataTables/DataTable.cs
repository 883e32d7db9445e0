using System.Collections;

namespace Trellis.DataTables;

/// <summary>Rows of one row type, looked up by id; rows keep the order they were added in.</summary>
public sealed class DataTable<TRow> : DataTableBase, IEnumerable<TRow> where TRow : class, IDataRow, new()
{
    private readonly Dictionary<int, TRow> _byId = [];
    private readonly List<TRow> _rows = [];
    private TRow? _minIdRow;
    private TRow? _maxIdRow;

    /// <summary>A table on its own; tables made by <see cref="DataTableService"/> can also read assets.</summary>
    public DataTable(string? name = null) : this(name ?? "", null)
    {
    }

    internal DataTable(string name, DataTableService? service) : base(name, service)
    {
    }

    public override Type RowType => typeof(TRow);

    public override int Count => _rows.Count;

    /// <summary>The row with the smallest id, or null when the table is empty.</summary>
    public TRow? MinIdDataRow => _minIdRow;

    /// <summary>The row with the largest id, or null when the table is empty.</summary>
    public TRow? MaxIdDataRow => _maxIdRow;

    public override bool HasDataRow(int id) => _byId.ContainsKey(id);

    /// <summary>The row with <paramref name="id"/>, or null.</summary>
    public TRow? GetDataRow(int id) => _byId.GetValueOrDefault(id);

    /// <summary>The first row (in added order) that matches, or null.</summary>
    public TRow? GetDataRow(Predicate<TRow> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        foreach (var row in _rows)
            if (condition(row)) return row;
        return null;
    }

    /// <summary>Every row that matches, in added order.</summary>
    public TRow[] GetDataRows(Predicate<TRow> condition)
    {
        var results = new List<TRow>();
        GetDataRows(condition, results);
        return [.. results];
    }

    /// <summary>Every row that matches, into <paramref name="results"/> (emptied first).</summary>
    public void GetDataRows(Predicate<TRow> condition, List<TRow> results)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var row in _rows)
            if (condition(row)) results.Add(row);
    }

    /// <summary>A copy of every row, in added order.</summary>
    public TRow[] GetAllDataRows() => [.. _rows];

    /// <summary>Every row into <paramref name="results"/> (emptied first), without a new array.</summary>
    public void GetAllDataRows(List<TRow> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_rows);
    }

    /// <summary>Adds a row made by code; false when it is null or its id is taken.</summary>
    public bool AddDataRow(TRow row)
    {
        if (row == null || !_byId.TryAdd(row.Id, row)) return false;
        _rows.Add(row);
        if (_minIdRow == null || row.Id < _minIdRow.Id) _minIdRow = row;
        if (_maxIdRow == null || row.Id > _maxIdRow.Id) _maxIdRow = row;
        return true;
    }

    public override bool RemoveDataRow(int id)
    {
        if (!_byId.Remove(id, out var row)) return false;
        _rows.Remove(row);
        if (row == _minIdRow || row == _maxIdRow) RefreshMinMax();
        return true;
    }

    public override void RemoveAllDataRows()
    {
        _byId.Clear();
        _rows.Clear();
        _minIdRow = _maxIdRow = null;
    }

    /// <summary>Allocation-free foreach over the rows in added order.</summary>
    public List<TRow>.Enumerator GetEnumerator() => _rows.GetEnumerator();

    IEnumerator<TRow> IEnumerable<TRow>.GetEnumerator() => _rows.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _rows.GetEnumerator();

    internal override string? TryAddDataRow(string dataRowString, object? userData)
    {
        var row = new TRow();
        bool parsed;
        try
        {
            parsed = row.ParseDataRow(dataRowString, userData);
        }
        catch (Exception ex)
        {
            return $"the row threw while parsing ({ex.GetType().Name}: {ex.Message})";
        }
        return parsed ? Add(row) : "the row did not parse";
    }

    internal override string? TryAddDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        var row = new TRow();
        bool parsed;
        try
        {
            parsed = row.ParseDataRow(dataRowBytes, startIndex, length, userData);
        }
        catch (Exception ex)
        {
            return $"the row threw while parsing ({ex.GetType().Name}: {ex.Message})";
        }
        return parsed ? Add(row) : "the row did not parse";
    }

    private string? Add(TRow row) => AddDataRow(row) ? null : $"id {row.Id} is already in the table";

    private void RefreshMinMax()
    {
        _minIdRow = _maxIdRow = null;
        foreach (var row in _rows)
        {
            if (_minIdRow == null || row.Id < _minIdRow.Id) _minIdRow = row;
            if (_maxIdRow == null || row.Id > _maxIdRow.Id) _maxIdRow = row;
        }
    }
}
