namespace Cobble.Assets;

/// <summary>
/// A text file from the asset folder: its UTF-8 text (without a byte-order mark) and its raw bytes. Bytes that
/// are not UTF-8 read as U+FFFD, with a warning naming the file; line ends are kept as the file has them.
/// </summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text, byte[] bytes)
    {
        Name = name;
        Text = text;
        Bytes = bytes;
    }

    /// <summary>File name without extension.</summary>
    public string Name { get; }

    public string Text { get; }

    /// <summary>The file's bytes as read; shared with every user of the asset, so do not change them.</summary>
    public byte[] Bytes { get; }

    public override string ToString() => Name;
}
