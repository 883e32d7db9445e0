namespace Trellis.Resources;

/// <summary>
/// One resource of a version list: its name (a path in the asset tree), an optional variant ("en-us"), and
/// the length and CRC-32 hash code of the file as used and as stored on the server. A resource stored
/// gzip-compressed has its own compressed length and hash; an uncompressed one repeats the plain values.
/// </summary>
public sealed record VersionListEntry(string Name, string? Variant, long Length, int HashCode, long CompressedLength, int CompressedHashCode)
{
    /// <summary>True when the server holds the file gzip-compressed.</summary>
    public bool IsCompressed => CompressedLength != Length || CompressedHashCode != HashCode;

    /// <summary>An uncompressed entry describing <paramref name="content"/> (build tools, tests).</summary>
    public static VersionListEntry FromContent(string name, ReadOnlySpan<byte> content, string? variant = null)
    {
        var hash = Crc32.Compute(content);
        return new VersionListEntry(name, variant, content.Length, hash, content.Length, hash);
    }

    /// <summary>An entry for <paramref name="content"/> stored on the server as <paramref name="compressed"/> (gzip).</summary>
    public static VersionListEntry FromContent(string name, ReadOnlySpan<byte> content, ReadOnlySpan<byte> compressed, string? variant = null) =>
        new(name, variant, content.Length, Crc32.Compute(content), compressed.Length, Crc32.Compute(compressed));

    /// <summary>Same file: equal plain length and hash.</summary>
    internal bool SameContentAs(VersionListEntry other) => Length == other.Length && HashCode == other.HashCode;
}
