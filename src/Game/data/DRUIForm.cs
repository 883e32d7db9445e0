namespace TesselGame;

/// <summary>A UI form by <c>UIFormId</c>: its asset, its UI group, and how it opens.</summary>
public sealed class DRUIForm : DataRowBase
{
    private const int FieldCount = 4;

    private int m_Id;

    /// <summary>The form id.</summary>
    public override int Id => m_Id;

    /// <summary>Short name of the form asset (expanded by <see cref="AssetUtility.GetUIFormAsset"/>).</summary>
    public string AssetName { get; private set; } = "";

    /// <summary>The UI group the form opens in.</summary>
    public string UIGroupName { get; private set; } = "";

    /// <summary>Whether several instances of the form may be open or loading at once.</summary>
    public bool AllowMultiInstance { get; private set; }

    /// <summary>Whether the form pauses the forms it covers.</summary>
    public bool PauseCoveredUIForm { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var columns = SplitColumns(dataRowString, FieldCount);
        var column = FirstFieldColumn;
        m_Id = ParseInt(columns, IdColumn, nameof(Id));
        AssetName = columns[column++];
        UIGroupName = columns[column++];
        AllowMultiInstance = ParseBool(columns, column++, nameof(AllowMultiInstance));
        PauseCoveredUIForm = ParseBool(columns, column, nameof(PauseCoveredUIForm));
        BuildPropertyArray();
        return true;
    }

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        using var reader = OpenRecord(dataRowBytes, startIndex, length);
        m_Id = reader.ReadVarInt32();
        AssetName = reader.ReadUtf8String();
        UIGroupName = reader.ReadUtf8String();
        AllowMultiInstance = reader.ReadBoolean();
        PauseCoveredUIForm = reader.ReadBoolean();
        BuildPropertyArray();
        return true;
    }
}
