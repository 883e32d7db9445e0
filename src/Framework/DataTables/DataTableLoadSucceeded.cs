using Trellis.Events;

namespace Trellis.DataTables;

/// <summary>A data table asset was loaded and every row of it parsed.</summary>
public sealed class DataTableLoadSucceeded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(DataTableLoadSucceeded));

    public override int Id => EventId;

    /// <summary>The asset name exactly as passed to ReadData.</summary>
    public string AssetName { get; internal set; } = "";

    /// <summary>The table that was filled.</summary>
    public DataTableBase? DataTable { get; internal set; }

    /// <summary>Real seconds from the request to the filled table.</summary>
    public float Duration { get; internal set; }

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        AssetName = "";
        DataTable = null;
        Duration = 0;
        UserData = null;
    }
}
