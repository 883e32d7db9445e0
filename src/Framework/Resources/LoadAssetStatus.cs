namespace Trellis.Resources;

/// <summary>Why an asset load failed.</summary>
public enum LoadAssetStatus
{
    /// <summary>The name is refused or no file of that name exists.</summary>
    NotExist,

    /// <summary>There is no loader for the asked type.</summary>
    TypeError,

    /// <summary>The file exists but could not be read or decoded.</summary>
    AssetError,
}
