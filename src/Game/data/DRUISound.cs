namespace TesselGame;

/// <summary>A UI sound by id, played in the "UISound" group.</summary>
public sealed class DRUISound : DataRowBase
{
    private const int FieldCount = 3;

    private int m_Id;

    /// <summary>The UI sound id.</summary>
    public override int Id => m_Id;

    /// <summary>Short name of the sound asset (expanded by <see cref="AssetUtility.GetUISoundAsset"/>).</summary>
    public string AssetName { get; private set; } = "";

    /// <summary>Play priority within the group.</summary>
    public int Priority { get; private set; }

    /// <summary>Volume within the group, 0 to 1.</summary>
    public float Volume { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var columns = SplitColumns(dataRowString, FieldCount);
        var column = FirstFieldColumn;
        m_Id = ParseInt(columns, IdColumn, nameof(Id));
        AssetName = columns[column++];
        Priority = ParseInt(columns, column++, nameof(Priority));
        Volume = ParseFloat(columns, column, nameof(Volume));
        BuildPropertyArray();
        return true;
    }

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        using var reader = OpenRecord(dataRowBytes, startIndex, length);
        m_Id = reader.ReadVarInt32();
        AssetName = reader.ReadUtf8String();
        Priority = reader.ReadVarInt32();
        Volume = reader.ReadSingle();
        BuildPropertyArray();
        return true;
    }
}
