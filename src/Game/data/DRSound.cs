namespace TesselGame;

/// <summary>A game sound by id, played in the "Sound" group, optionally following an entity.</summary>
public sealed class DRSound : DataRowBase
{
    private const int FieldCount = 6;

    private int m_Id;

    /// <summary>The sound id.</summary>
    public override int Id => m_Id;

    /// <summary>Short name of the sound asset (expanded by <see cref="AssetUtility.GetSoundAsset"/>).</summary>
    public string AssetName { get; private set; } = "";

    /// <summary>Play priority within the group.</summary>
    public int Priority { get; private set; }

    /// <summary>Whether the sound repeats until stopped.</summary>
    public bool Loop { get; private set; }

    /// <summary>Volume within the group, 0 to 1.</summary>
    public float Volume { get; private set; }

    /// <summary>0 plain stereo, 1 fully positional.</summary>
    public float SpatialBlend { get; private set; }

    /// <summary>Distance beyond which a positional sound no longer gets quieter.</summary>
    public float MaxDistance { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var columns = SplitColumns(dataRowString, FieldCount);
        var column = FirstFieldColumn;
        m_Id = ParseInt(columns, IdColumn, nameof(Id));
        AssetName = columns[column++];
        Priority = ParseInt(columns, column++, nameof(Priority));
        Loop = ParseBool(columns, column++, nameof(Loop));
        Volume = ParseFloat(columns, column++, nameof(Volume));
        SpatialBlend = ParseFloat(columns, column++, nameof(SpatialBlend));
        MaxDistance = ParseFloat(columns, column, nameof(MaxDistance));
        BuildPropertyArray();
        return true;
    }

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        using var reader = OpenRecord(dataRowBytes, startIndex, length);
        m_Id = reader.ReadVarInt32();
        AssetName = reader.ReadUtf8String();
        Priority = reader.ReadVarInt32();
        Loop = reader.ReadBoolean();
        Volume = reader.ReadSingle();
        SpatialBlend = reader.ReadSingle();
        MaxDistance = reader.ReadSingle();
        BuildPropertyArray();
        return true;
    }
}
