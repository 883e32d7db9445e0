using System.Buffers;
using System.Text.Json;

namespace Trellis.Resources;

/// <summary>
/// A list of resources with their lengths and hashes, kept as JSON. The same format serves three files:
/// the version list on the resource server (and its copy in the read-write folder), the package manifest
/// shipped with the assets, and the loader's index of the files it wrote to the read-write folder.
/// <code>
/// { "internalResourceVersion": 3,
///   "resources": [ { "name": "GameMain/Configs/DefaultConfig.txt", "variant": null,
///                    "length": 120, "hash": -1084462453, "compressedLength": 120, "compressedHash": -1084462453 } ] }
/// </code>
/// "hash" is the CRC-32 of the file as a signed int; "variant", "compressedLength" and "compressedHash" may be
/// left out (no variant; not compressed). Resource names follow <see cref="ResourceName"/>; entries with a refused
/// or repeated name are dropped when read, and the rest of the list stays usable.
/// </summary>
public sealed class VersionList
{
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    private readonly List<VersionListEntry> _entries = [];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public VersionList(int internalResourceVersion = 0, IEnumerable<VersionListEntry>? entries = null)
    {
        InternalResourceVersion = internalResourceVersion;
        if (entries == null) return;
        foreach (var entry in entries) Set(entry);
    }

    public int InternalResourceVersion { get; }

    /// <summary>The entries in list order.</summary>
    public IReadOnlyList<VersionListEntry> Resources => _entries;

    public int Count => _entries.Count;

    public bool Contains(string name) => _byName.ContainsKey(name);

    public bool TryGet(string name, out VersionListEntry entry)
    {
        if (_byName.TryGetValue(name, out var index))
        {
            entry = _entries[index];
            return true;
        }
        entry = null!;
        return false;
    }

    /// <summary>A copy to hand to a background task.</summary>
    internal VersionList Copy() => new(InternalResourceVersion, _entries);

    /// <summary>Adds the entry or replaces the one of the same name.</summary>
    internal void Set(VersionListEntry entry)
    {
        if (_byName.TryGetValue(entry.Name, out var index)) _entries[index] = entry;
        else
        {
            _byName[entry.Name] = _entries.Count;
            _entries.Add(entry);
        }
    }

    internal bool Remove(string name)
    {
        if (!_byName.Remove(name, out var index)) return false;
        _entries.RemoveAt(index);
        for (var i = index; i < _entries.Count; i++) _byName[_entries[i].Name] = i;
        return true;
    }

    /// <summary>
    /// Reads a list. False (with <paramref name="error"/>) when the text is not a list at all; entries that are
    /// unusable on their own are left out and described in <paramref name="rejected"/>.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> json, out VersionList list, out string error, List<string>? rejected = null)
    {
        list = new VersionList();
        error = "";
        try
        {
            var bytes = json.ToArray();
            using var doc = JsonDocument.Parse(bytes, ReadOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the list is not a JSON object";
                return false;
            }
            var version = 0;
            if (root.TryGetProperty("internalResourceVersion", out var v) && (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out version)))
            {
                error = "'internalResourceVersion' is not a whole number";
                return false;
            }
            list = new VersionList(version);
            if (!root.TryGetProperty("resources", out var resources)) return true;
            if (resources.ValueKind != JsonValueKind.Array)
            {
                error = "'resources' is not an array";
                return false;
            }
            var index = 0;
            // Names that differ only in letter case are one file on Windows and macOS.
            var folded = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var item in resources.EnumerateArray())
            {
                if (TryReadEntry(item, out var entry, out var problem))
                {
                    if (!ResourceName.IsValid(entry.Name, out problem)) problem = $"name '{ResourceName.ForLog(entry.Name)}' refused: {problem}";
                    else if (list.Contains(entry.Name)) problem = $"name '{ResourceName.ForLog(entry.Name)}' appears twice; the first entry stays";
                    else if (!folded.Add(entry.Name)) problem = $"name '{ResourceName.ForLog(entry.Name)}' is another entry's name in other letter case; the first entry stays";
                    else
                    {
                        list.Set(entry);
                        problem = "";
                    }
                }
                if (problem.Length > 0) rejected?.Add($"resource #{index}: {problem}");
                index++;
            }
            return true;
        }
        catch (JsonException ex)
        {
            error = $"the list is not valid JSON ({ex.Message})";
            return false;
        }
    }

    /// <summary>Logs what <see cref="TryParse"/> left out: the first few lines and how many more, so a hostile list cannot flood the log.</summary>
    internal static void LogRejected(List<string> rejected, string prefix)
    {
        const int Shown = 20;
        for (var i = 0; i < rejected.Count && i < Shown; i++) Cobble.Logging.Log.Warning(Cobble.Logging.LogChannel.Framework, $"{prefix}{rejected[i]}; skipped");
        if (rejected.Count > Shown) Cobble.Logging.Log.Warning(Cobble.Logging.LogChannel.Framework, $"{prefix}{rejected.Count - Shown} more entries skipped");
    }

    private static bool TryReadEntry(JsonElement item, out VersionListEntry entry, out string problem)
    {
        entry = null!;
        problem = "";
        if (item.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return false;
        }
        if (!item.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
        {
            problem = "no 'name' text";
            return false;
        }
        var name = nameElement.GetString() ?? "";
        string? variant = null;
        if (item.TryGetProperty("variant", out var variantElement) && variantElement.ValueKind != JsonValueKind.Null)
        {
            if (variantElement.ValueKind != JsonValueKind.String)
            {
                problem = $"'{ResourceName.ForLog(name)}': 'variant' is not text";
                return false;
            }
            variant = variantElement.GetString();
            if (string.IsNullOrEmpty(variant)) variant = null;
        }
        if (!TryReadLength(item, "length", out var length) || !TryReadHash(item, "hash", out var hash))
        {
            problem = $"'{ResourceName.ForLog(name)}': needs a non-negative 'length' and a 32-bit 'hash'";
            return false;
        }
        var compressedLength = length;
        var compressedHash = hash;
        if ((item.TryGetProperty("compressedLength", out _) && !TryReadLength(item, "compressedLength", out compressedLength)) ||
            (item.TryGetProperty("compressedHash", out _) && !TryReadHash(item, "compressedHash", out compressedHash)))
        {
            problem = $"'{ResourceName.ForLog(name)}': bad 'compressedLength' or 'compressedHash'";
            return false;
        }
        entry = new VersionListEntry(name, variant, length, hash, compressedLength, compressedHash);
        return true;
    }

    private static bool TryReadLength(JsonElement item, string key, out long value)
    {
        value = 0;
        return item.TryGetProperty(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out value) && value >= 0;
    }

    // Hash codes are signed ints, but an unsigned CRC written by another tool is accepted as the same bits.
    private static bool TryReadHash(JsonElement item, string key, out int value)
    {
        value = 0;
        if (!item.TryGetProperty(key, out var e) || e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out value)) return true;
        if (e.TryGetUInt32(out var unsignedValue))
        {
            value = unchecked((int)unsignedValue);
            return true;
        }
        return false;
    }

    /// <summary>The list as UTF-8 JSON.</summary>
    public byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256 + _entries.Count * 160);
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("internalResourceVersion", InternalResourceVersion);
            writer.WriteStartArray("resources");
            foreach (var e in _entries)
            {
                writer.WriteStartObject();
                writer.WriteString("name", e.Name);
                if (e.Variant != null) writer.WriteString("variant", e.Variant);
                writer.WriteNumber("length", e.Length);
                writer.WriteNumber("hash", e.HashCode);
                writer.WriteNumber("compressedLength", e.CompressedLength);
                writer.WriteNumber("compressedHash", e.CompressedHashCode);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
