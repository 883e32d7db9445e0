namespace Trellis.Resources;

/// <summary>
/// CRC-32 (IEEE 802.3, the zip/gzip checksum). Version lists carry each file's CRC-32 as a signed
/// 32-bit hash code, the same number the version server hands the app for the version list itself.
/// </summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    /// <summary>The state to start a running checksum from.</summary>
    public const uint Initial = 0xFFFFFFFFu;

    /// <summary>Feeds <paramref name="data"/> into a running checksum started at <see cref="Initial"/>.</summary>
    public static uint Append(uint state, ReadOnlySpan<byte> data)
    {
        var table = Table;
        foreach (var b in data) state = table[(state ^ b) & 0xFF] ^ (state >> 8);
        return state;
    }

    /// <summary>The hash code of a running checksum: the finished CRC-32 as a signed int.</summary>
    public static int Finish(uint state) => unchecked((int)(state ^ 0xFFFFFFFFu));

    /// <summary>The hash code of a whole buffer.</summary>
    public static int Compute(ReadOnlySpan<byte> data) => Finish(Append(Initial, data));

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
