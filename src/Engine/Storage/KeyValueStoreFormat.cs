/*
 * Turns the store's entries into JSON and back. Write emits them through the caller's writer,
 * which must be fresh or reset, and flushes it into the caller's buffer without touching the disk.
 * TryRead parses a whole file's bytes, TryReadRoot checks the outer shape and version, and
 * TryReadValue decodes one tagged entry. A rejection at any depth comes back as false, and TryRead
 * then empties the dictionary, so callers get the full contents or nothing.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cobble.Storage;

/// <summary>
/// The store's file: UTF-8 JSON, <c>{"version":1,"entries":{"key":{"t":"i","v":3},...}}</c> with
/// <c>t</c> one of <c>i</c> (int), <c>f</c> (float) or <c>s</c> (string). Non-finite floats are written as
/// the strings <c>NaN</c>, <c>Infinity</c> and <c>-Infinity</c>. Reading is strict: anything that this
/// writer would not have produced makes the whole file count as damaged.
/// </summary>
internal static class KeyValueStoreFormat
{
    /// <summary>
    /// Written to the file and required to match exactly on reading, so raising it makes TryRead
    /// reject files saved with the old number; the store then sets them aside and starts empty.
    /// </summary>
    public const int CurrentVersion = 1;

    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file; the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(Utf8JsonWriter writer, Dictionary<string, StoreValue> entries)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", CurrentVersion);
        writer.WriteStartObject("entries");
        foreach (var (key, value) in entries)
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case StoreValueKind.Int:
                    writer.WriteString("t", "i");
                    writer.WriteNumber("v", value.Int);
                    break;
                case StoreValueKind.Float:
                    writer.WriteString("t", "f");
                    // JSON has no number form for NaN or the infinities and WriteNumber throws on
                    // them, so they go out as strings; the "f" tag tells the reader that such a
                    // string is a float.
                    if (float.IsFinite(value.Float)) writer.WriteNumber("v", value.Float);
                    else writer.WriteString("v", float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    writer.WriteString("t", "s");
                    writer.WriteString("v", value.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        // The writer holds output back until it is flushed; without this, Save would write an
        // incomplete buffer to the temp file.
        writer.Flush();
    }

    /// <summary>Reads a whole file into <paramref name="entries"/>; on failure leaves it empty and says why.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, StoreValue> entries, out string problem)
    {
        entries.Clear();
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        // JsonDocument rejects a leading byte order mark in raw bytes, so one added by a text
        // editor, for example, is sliced off first.
        if (bytes.Span.StartsWith(bom)) bytes = bytes[bom.Length..];

        try
        {
            // The document's elements are valid only until it is disposed, so the entries must
            // hold plain strings and numbers, not a JsonElement.
            using var document = JsonDocument.Parse(bytes);
            if (TryReadRoot(document.RootElement, entries, out problem)) return true;
        }
        catch (JsonException ex)
        {
            problem = $"not valid JSON ({ex.Message})";
        }
        catch (InvalidOperationException ex)
        {
            // Text that is not valid UTF-8 inside a string surfaces here.
            problem = $"unreadable text ({ex.Message})";
        }
        catch (ArgumentException ex)
        {
            problem = $"unreadable text ({ex.Message})";
        }

        // Entries are stored while reading, so a malformed third entry leaves two behind; clearing
        // removes them.
        entries.Clear();
        return false;
    }

    private static bool TryReadRoot(JsonElement root, Dictionary<string, StoreValue> entries, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object) return Fail("the top level is not an object", out problem);

        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int versionNumber))
            return Fail("no version number", out problem);
        if (versionNumber != CurrentVersion) return Fail($"unsupported version {versionNumber}", out problem);

        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            return Fail("no entries object", out problem);

        foreach (var property in list.EnumerateObject())
        {
            if (property.Name.Length == 0) return Fail("an entry has an empty key", out problem);
            if (!TryReadValue(property.Value, out var value))
                return Fail($"entry '{property.Name}' is malformed", out problem);
            entries[property.Name] = value;
        }

        problem = string.Empty;
        return true;
    }

    private static bool TryReadValue(JsonElement element, out StoreValue value)
    {
        // On failure callers must go by the return value, because this default looks just like a
        // stored int 0.
        value = default;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("t", out var tag) || tag.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("v", out var raw))
            return false;

        if (tag.ValueEquals("i"))
        {
            // Fractions and values outside the int range fail here: 3.5 and 2147483648 are
            // rejected, not rounded or clamped.
            if (raw.ValueKind != JsonValueKind.Number || !raw.TryGetInt32(out int i)) return false;
            value = StoreValue.FromInt(i);
            return true;
        }

        if (tag.ValueEquals("f"))
        {
            float f;
            if (raw.ValueKind == JsonValueKind.Number)
            {
                // A number too large for a float, such as 1e39, can parse as infinity; the finite
                // check rejects it, since infinity is accepted only in its string form.
                if (!raw.TryGetSingle(out f) || !float.IsFinite(f)) return false;
            }
            else if (raw.ValueKind == JsonValueKind.String)
            {
                if (raw.ValueEquals("NaN")) f = float.NaN;
                else if (raw.ValueEquals("Infinity")) f = float.PositiveInfinity;
                else if (raw.ValueEquals("-Infinity")) f = float.NegativeInfinity;
                else return false;
            }
            else
            {
                return false;
            }
            value = StoreValue.FromFloat(f);
            return true;
        }

        if (tag.ValueEquals("s"))
        {
            if (raw.ValueKind != JsonValueKind.String) return false;
            value = StoreValue.FromString(raw.GetString()!);
            return true;
        }

        return false;
    }

    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }
}
