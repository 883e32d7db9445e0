using Trellis.Events;

namespace Trellis.DataTables;

/// <summary>A data table asset could not be loaded, or one of its rows did not parse.</summary>
public sealed class DataTableLoadFailed : EventRecord
{
    public static readonly int EventId = IdOf(typeof(DataTableLoadFailed));

    public override int Id => EventId;

    public string AssetName { get; internal set; } = "";

    public DataTableBase? DataTable { get; internal set; }

    public string ErrorMessage { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        AssetName = "";
        DataTable = null;
        ErrorMessage = "";
        UserData = null;
    }
}
