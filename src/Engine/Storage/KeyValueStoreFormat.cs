using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cobble.Storage;

/// <summary>
/// The store's file: UTF-8 JSON, <c>{"version":1,"entries":{"key":{"t":"i","v":3},...}}</c> with
/// <c>t</c> one of <c>i</c> (int), <c>f</c> (float) or <c>s</c> (string). Non-finite floats are written as
/// the strings <c>NaN</c>, <c>Infinity</c> and <c>-Infinity</c>. Reading is strict about the frame (JSON, the
/// version, the entries object): anything else there makes the whole file count as damaged. One entry that this
/// writer would not have produced (an unknown tag, a number its type cannot hold, a value of the wrong kind, an
/// empty key) is dropped on its own, so one bad entry never costs the others.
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

    /// <summary>
    /// Reads a whole file into <paramref name="entries"/>; on failure leaves it empty and says why. Entries dropped on
    /// their own go to <paramref name="dropped"/> as (key, reason).
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, StoreValue> entries, out string problem, List<(string Key, string Reason)>? dropped = null)
    {
        entries.Clear();
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(bom)) bytes = bytes[bom.Length..];

        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (TryReadRoot(document.RootElement, entries, out problem, dropped)) return true;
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

        entries.Clear();
        return false;
    }

    private static bool TryReadRoot(JsonElement root, Dictionary<string, StoreValue> entries, out string problem, List<(string Key, string Reason)>? dropped)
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
            if (property.Name.Length == 0)
            {
                dropped?.Add(("", "the key is empty"));
                continue;
            }
            if (!TryReadValue(property.Value, out var value, out var reason))
            {
                dropped?.Add((property.Name, reason));
                continue;
            }
            entries[property.Name] = value;
        }

        problem = string.Empty;
        return true;
    }

    private static bool TryReadValue(JsonElement element, out StoreValue value, out string reason)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
            return Fail("it is not an object with a type tag and a value", out reason);
        if (!element.TryGetProperty("t", out var tag) || tag.ValueKind != JsonValueKind.String)
            return Fail("it has no type tag", out reason);
        if (!element.TryGetProperty("v", out var raw))
            return Fail("it has no value", out reason);

        if (tag.ValueEquals("i"))
        {
            if (raw.ValueKind != JsonValueKind.Number) return Fail($"an int entry holds {Kind(raw)}", out reason);
            if (!raw.TryGetInt32(out int i)) return Fail("the number is not a 32-bit whole number", out reason);
            value = StoreValue.FromInt(i);
            return Ok(out reason);
        }

        if (tag.ValueEquals("f"))
        {
            float f;
            if (raw.ValueKind == JsonValueKind.Number)
            {
                if (!raw.TryGetSingle(out f) || !float.IsFinite(f)) return Fail("the number is out of a float's range", out reason);
            }
            else if (raw.ValueKind == JsonValueKind.String)
            {
                if (raw.ValueEquals("NaN")) f = float.NaN;
                else if (raw.ValueEquals("Infinity")) f = float.PositiveInfinity;
                else if (raw.ValueEquals("-Infinity")) f = float.NegativeInfinity;
                else return Fail("a float entry holds text", out reason);
            }
            else
            {
                return Fail($"a float entry holds {Kind(raw)}", out reason);
            }
            value = StoreValue.FromFloat(f);
            return Ok(out reason);
        }

        if (tag.ValueEquals("s"))
        {
            if (raw.ValueKind != JsonValueKind.String) return Fail($"a string entry holds {Kind(raw)}", out reason);
            value = StoreValue.FromString(raw.GetString()!);
            return Ok(out reason);
        }

        return Fail("its type tag is unknown", out reason);
    }

    private static string Kind(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "text",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        _ => "an object",
    };

    private static bool Ok(out string reason)
    {
        reason = "";
        return true;
    }

    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }
}
