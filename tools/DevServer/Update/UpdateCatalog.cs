using System.Buffers;
using System.Text.Json;

namespace DevServer;

/// <summary>
/// The version list of a served folder: every file below it, named by its path relative to the folder with '/',
/// with its length and CRC-32 (as a signed integer, the game's format). The resource version is taken from the list's
/// content, so it changes exactly when a file is added, removed or changed. Files whose names the game would refuse
/// (the list's own name at the top, hidden files and folders) are left out.
/// </summary>
public sealed class UpdateCatalog
{
    /// <summary>The version list's file name under the update prefix.</summary>
    public const string VersionListFileName = "version.json";

    private UpdateCatalog(int resourceVersion, byte[] listBytes, int count, long totalLength)
    {
        ResourceVersion = resourceVersion;
        ListBytes = listBytes;
        Count = count;
        TotalLength = totalLength;
    }

    /// <summary>The internal resource version: a positive number taken from the list's content; 1 for an empty list.</summary>
    public int ResourceVersion { get; }

    /// <summary>The version list as served (UTF-8 JSON, not compressed).</summary>
    public byte[] ListBytes { get; }

    /// <summary>CRC-32 of <see cref="ListBytes"/>.</summary>
    public int ListHashCode => Crc32(ListBytes);

    public int Count { get; }

    public long TotalLength { get; }

    /// <summary>The list of <paramref name="folder"/>, or the empty list for none. Reads every file (the folders served here are small).</summary>
    public static UpdateCatalog Build(string? folder)
    {
        var files = new List<(string Name, long Length, int Hash)>();
        if (folder != null)
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
                if (!IsServed(name)) continue;
                var bytes = File.ReadAllBytes(path);
                files.Add((name, bytes.Length, Crc32(bytes)));
            }
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        var resources = Write(0, files);
        var version = files.Count == 0 ? 1 : (Crc32(resources) & 0x7FFFFFFF) | 1;
        return new UpdateCatalog(version, Write(version, files), files.Count, files.Sum(f => f.Length));
    }

    /// <summary>
    /// The full path of a served file for a request's name, or null when the name is not one of the list or would
    /// lead out of the folder.
    /// </summary>
    public static string? FileFor(string folder, string name)
    {
        if (string.IsNullOrEmpty(name) || !IsServed(name) || name.Contains('\\') || Path.IsPathRooted(name)) return null;
        var root = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    // Hidden names (".git", ".DS_Store", a download's temp folder) and ".." are never served; nor is a top-level version.json.
    private static bool IsServed(string name)
    {
        if (name.Equals(VersionListFileName, StringComparison.OrdinalIgnoreCase)) return false;
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment[0] == '.') return false;
        }
        return true;
    }

    private static byte[] Write(int version, List<(string Name, long Length, int Hash)> files)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("internalResourceVersion", version);
            writer.WriteStartArray("resources");
            foreach (var (name, length, hash) in files)
            {
                writer.WriteStartObject();
                writer.WriteString("name", name);
                writer.WriteNumber("length", length);
                writer.WriteNumber("hash", hash);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>CRC-32 (the zip/gzip checksum) as a signed integer.</summary>
    public static int Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return unchecked((int)(crc ^ 0xFFFFFFFFu));
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
