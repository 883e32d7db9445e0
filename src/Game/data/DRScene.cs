namespace TesselGame;

/// <summary>A scene by id, with the music the scene change starts once it has loaded.</summary>
public sealed class DRScene : DataRowBase
{
    private const int FieldCount = 2;

    private int m_Id;

    /// <summary>The scene id.</summary>
    public override int Id => m_Id;

    /// <summary>Short name of the scene asset (expanded by <see cref="AssetUtility.GetSceneAsset"/>).</summary>
    public string AssetName { get; private set; } = "";

    /// <summary>Id of the scene's background music in the Music table; 0 or less for none.</summary>
    public int BackgroundMusicId { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var columns = SplitColumns(dataRowString, FieldCount);
        var column = FirstFieldColumn;
        m_Id = ParseInt(columns, IdColumn, nameof(Id));
        AssetName = columns[column++];
        BackgroundMusicId = ParseInt(columns, column, nameof(BackgroundMusicId));
        BuildPropertyArray();
        return true;
    }

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        using var reader = OpenRecord(dataRowBytes, startIndex, length);
        m_Id = reader.ReadVarInt32();
        AssetName = reader.ReadUtf8String();
        BackgroundMusicId = reader.ReadVarInt32();
        BuildPropertyArray();
        return true;
    }
}
