using Cobble.Assets;
using Cobble.Logging;
using Trellis.Events;

namespace Trellis.DataTables;

/// <summary>
/// Holds the data tables, one per row type and name, and fills them from assets.
/// <para>
/// Text assets: one row per line (a line break ends a line; "\r\n" works too). Lines whose first character
/// is '#' are comments and header lines and are skipped; every other line, empty ones included, goes to the
/// row class's text parser. Assets ending in ".bytes" are binary: a run of records, each a 7-bit encoded
/// byte length followed by that many bytes for the row class's binary parser.
/// </para>
/// <para>
/// A row that does not parse (or whose id is already in the table) is logged with table, asset and line.
/// By default the reading then stops and the load fails, keeping the rows read before it; with
/// <see cref="SkipBadRows"/> the row is skipped and the others load.
/// </para>
/// </summary>
public sealed class DataTableService : FrameworkService
{
    private readonly Dictionary<(Type RowType, string Name), DataTableBase> _tables = [];
    private readonly ServiceEvents _events = new(nameof(DataTableService));

    /// <summary>When true a bad row is skipped and the load goes on; when false (default) the load stops and fails there.</summary>
    public bool SkipBadRows { get; set; }

    public int Count => _tables.Count;

    /// <summary>Makes an empty table of <typeparamref name="TRow"/> named <paramref name="name"/> (null or empty: unnamed); null, with an error, when it exists already.</summary>
    public DataTable<TRow>? CreateDataTable<TRow>(string? name = null) where TRow : class, IDataRow, new()
    {
        var key = (typeof(TRow), name ?? "");
        if (_tables.ContainsKey(key))
        {
            Log.Error(LogChannel.Framework, $"data table '{Describe(typeof(TRow), key.Item2)}' exists already");
            return null;
        }
        var table = new DataTable<TRow>(key.Item2, this);
        _tables.Add(key, table);
        return table;
    }

    /// <summary>
    /// Makes an empty table of <paramref name="rowType"/>, which must be a class implementing <see cref="IDataRow"/>
    /// with a public parameterless constructor; null, with an error, when it is not or the table exists already.
    /// </summary>
    public DataTableBase? CreateDataTable(Type rowType, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(rowType);
        if (!rowType.IsClass || rowType.IsAbstract || !typeof(IDataRow).IsAssignableFrom(rowType) || rowType.GetConstructor(Type.EmptyTypes) == null)
        {
            Log.Error(LogChannel.Framework, $"{rowType.FullName} cannot be a data row type: it must be a class implementing IDataRow with a public parameterless constructor");
            return null;
        }
        var key = (rowType, name ?? "");
        if (_tables.ContainsKey(key))
        {
            Log.Error(LogChannel.Framework, $"data table '{Describe(rowType, key.Item2)}' exists already");
            return null;
        }
        var tableType = typeof(DataTable<>).MakeGenericType(rowType);
        var table = (DataTableBase)Activator.CreateInstance(tableType, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, null, [key.Item2, this], null)!;
        _tables.Add(key, table);
        return table;
    }

    public bool HasDataTable<TRow>(string? name = null) where TRow : class, IDataRow, new() => _tables.ContainsKey((typeof(TRow), name ?? ""));

    public bool HasDataTable(Type rowType, string? name = null) => rowType != null && _tables.ContainsKey((rowType, name ?? ""));

    /// <summary>The table of <typeparamref name="TRow"/> named <paramref name="name"/>, or null.</summary>
    public DataTable<TRow>? GetDataTable<TRow>(string? name = null) where TRow : class, IDataRow, new() =>
        _tables.GetValueOrDefault((typeof(TRow), name ?? "")) as DataTable<TRow>;

    public DataTableBase? GetDataTable(Type rowType, string? name = null) =>
        rowType == null ? null : _tables.GetValueOrDefault((rowType, name ?? ""));

    /// <summary>Every table, into <paramref name="results"/> (emptied first).</summary>
    public void GetAllDataTables(List<DataTableBase> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_tables.Values);
    }

    public bool DestroyDataTable<TRow>(string? name = null) where TRow : class, IDataRow, new() => _tables.Remove((typeof(TRow), name ?? ""));

    public bool DestroyDataTable(DataTableBase table) => table != null && _tables.Remove((table.RowType, table.Name));

    /// <summary>
    /// Loads <paramref name="assetName"/> in the background and fills <paramref name="table"/> from it, then fires
    /// <see cref="DataTableLoadSucceeded"/> or <see cref="DataTableLoadFailed"/> with the asset name and <paramref name="userData"/>.
    /// </summary>
    public void ReadData(DataTableBase table, string assetName, object? userData = null) => ReadData(table, assetName, 0, userData);

    /// <inheritdoc cref="ReadData(DataTableBase, string, object?)"/>
    public void ReadData(DataTableBase table, string assetName, int priority, object? userData)
    {
        assetName ??= "";
        if (table == null)
        {
            Log.Error(LogChannel.Framework, $"no data table given to read '{assetName}' into");
            FireFailed(null, assetName, "no data table was given", userData);
            return;
        }
        var started = Engine.Time.RealTimeSinceStartup;
        if (assetName.EndsWith(".bytes", StringComparison.OrdinalIgnoreCase))
        {
            Engine.Assets.LoadAsync<byte[]>(assetName, bytes => Finish(table, assetName, FillFromBytes(table, bytes, assetName, userData), started, userData), error => LoadFailed(table, assetName, error, userData), priority);
        }
        else
        {
            Engine.Assets.LoadAsync<TextAsset>(assetName, text => Finish(table, assetName, FillFromText(table, text.Text, assetName, userData), started, userData), error => LoadFailed(table, assetName, error, userData), priority);
        }
    }

    /// <summary>Fills <paramref name="table"/> from a table text (same rules as a text asset); false when some row was refused.</summary>
    public bool ParseData(DataTableBase table, string text, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(text);
        return FillFromText(table, text, "(text)", userData) == null;
    }

    private string? FillFromText(DataTableBase table, string text, string assetName, object? userData)
    {
        string? firstProblem = null;
        var lineNumber = 0;
        var position = 0;
        while (position < text.Length)
        {
            var end = text.IndexOf('\n', position);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(position, end - position);
            position = end + 1;
            lineNumber++;
            if (line.EndsWith("\r")) line = line[..^1];
            if (!line.IsEmpty && line[0] == '#') continue;

            var problem = table.TryAddDataRow(line.ToString(), userData);
            if (problem == null) continue;
            problem = $"line {lineNumber}: {problem}";
            Log.Error(LogChannel.Framework, $"data table '{table.FullName}', asset '{assetName}', {problem}: \"{line}\"");
            firstProblem ??= problem;
            if (!SkipBadRows) break;
        }
        return firstProblem;
    }

    private string? FillFromBytes(DataTableBase table, byte[] bytes, string assetName, object? userData)
    {
        string? firstProblem = null;
        var position = 0;
        var record = 0;
        while (position < bytes.Length)
        {
            record++;
            string? problem;
            if (!TryRead7BitLength(bytes, ref position, out var length) || length > bytes.Length - position)
            {
                problem = $"record {record}: the record's length is broken or runs past the end";
                Log.Error(LogChannel.Framework, $"data table '{table.FullName}', asset '{assetName}', {problem}");
                return firstProblem ?? problem;
            }
            problem = table.TryAddDataRow(bytes, position, length, userData);
            position += length;
            if (problem == null) continue;
            problem = $"record {record}: {problem}";
            Log.Error(LogChannel.Framework, $"data table '{table.FullName}', asset '{assetName}', {problem}");
            firstProblem ??= problem;
            if (!SkipBadRows) break;
        }
        return firstProblem;
    }

    private static bool TryRead7BitLength(byte[] bytes, ref int position, out int value)
    {
        value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (position >= bytes.Length) return false;
            var b = bytes[position++];
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value >= 0;
        }
        return false;
    }

    private void Finish(DataTableBase table, string assetName, string? problem, double started, object? userData)
    {
        if (IsDestroyed) return;
        if (problem != null && !SkipBadRows)
        {
            FireFailed(table, assetName, problem, userData);
            return;
        }
        var events = Events();
        if (events == null) return;
        var e = RecordPool.Acquire<DataTableLoadSucceeded>();
        e.AssetName = assetName;
        e.DataTable = table;
        e.Duration = (float)(Engine.Time.RealTimeSinceStartup - started);
        e.UserData = userData;
        events.Fire(this, e);
    }

    private void LoadFailed(DataTableBase table, string assetName, string error, object? userData)
    {
        if (IsDestroyed) return;
        Log.Warning(LogChannel.Framework, $"data table '{table.FullName}' could not load '{assetName}': {error}");
        FireFailed(table, assetName, error, userData);
    }

    private void FireFailed(DataTableBase? table, string assetName, string error, object? userData)
    {
        var events = Events();
        if (events == null) return;
        var e = RecordPool.Acquire<DataTableLoadFailed>();
        e.AssetName = assetName;
        e.DataTable = table;
        e.ErrorMessage = error;
        e.UserData = userData;
        events.Fire(this, e);
    }

    private EventService? Events() => _events.Target(Service<EventService>());

    private static string Describe(Type rowType, string name) => name.Length == 0 ? rowType.FullName ?? rowType.Name : $"{rowType.FullName}.{name}";
}
