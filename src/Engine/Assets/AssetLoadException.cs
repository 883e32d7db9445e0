namespace Cobble.Assets;

/// <summary>An asset could not be loaded: the path is refused, the file is missing or unreadable, or its content is bad.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string path, string reason, Exception? inner = null)
        : base(Describe(path, reason), inner)
    {
        AssetPath = path;
        Reason = reason;
    }

    /// <summary>The path as asked for, relative to the asset folder.</summary>
    public string AssetPath { get; }

    public string Reason { get; }

    /// <summary>The message of a failed load, also handed to asynchronous failure callbacks.</summary>
    internal static string Describe(string path, string reason) => $"cannot load asset '{path}': {reason}";
}
