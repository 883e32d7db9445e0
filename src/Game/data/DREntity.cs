namespace TesselGame;

/// <summary>An entity kind by id; carried for the entity show operation, which the game does not use.</summary>
public sealed class DREntity : DataRowBase
{
    private const int FieldCount = 1;

    private int m_Id;

    /// <summary>The entity kind id.</summary>
    public override int Id => m_Id;

    /// <summary>Short name of the entity asset (expanded by <see cref="AssetUtility.GetEntityAsset"/>).</summary>
    public string AssetName { get; private set; } = "";

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var columns = SplitColumns(dataRowString, FieldCount);
        m_Id = ParseInt(columns, IdColumn, nameof(Id));
        AssetName = columns[FirstFieldColumn];
        BuildPropertyArray();
        return true;
    }

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        using var reader = OpenRecord(dataRowBytes, startIndex, length);
        m_Id = reader.ReadVarInt32();
        AssetName = reader.ReadUtf8String();
        BuildPropertyArray();
        return true;
    }
}
