namespace TesselGame;

/// <summary>A piece of music by id, played in the "Music" group.</summary>
public sealed class DRMusic : DataRowBase
{
    private const int FieldCount = 1;

    private int m_Id;

    /// <summary>The music id.</summary>
    public override int Id => m_Id;

    /// <summary>Short name of the music asset (expanded by <see cref="AssetUtility.GetMusicAsset"/>).</summary>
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
