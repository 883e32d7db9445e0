using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TesselGame;

/// <summary>The envelope of a switch-server reply; <see cref="data"/> holds the coded configuration.</summary>
public sealed class ServerRsp
{
    public int code;
    public string? msg;
    public string? data;

    /// <summary>
    /// Reads an envelope. The coded <c>data</c> may hold any 16-bit unit, unpaired surrogates included, sent as
    /// \uXXXX escapes; the JSON mapper refuses those, so the members are read from the document and the
    /// strings unescaped unit by unit here. Null when the text is not a JSON object.
    /// </summary>
    public static ServerRsp? Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var rsp = new ServerRsp();
            if (root.TryGetProperty(nameof(code), out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out var codeValue)) rsp.code = codeValue;
            if (root.TryGetProperty(nameof(msg), out var m) && m.ValueKind == JsonValueKind.String) rsp.msg = Unescape(m.GetRawText());
            if (root.TryGetProperty(nameof(data), out var d) && d.ValueKind == JsonValueKind.String) rsp.data = Unescape(d.GetRawText());
            return rsp;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // The raw text of a JSON string, quotes included, to its units; escapes of any unit are kept as they are.
    private static string Unescape(string raw)
    {
        var body = raw.AsSpan(1, raw.Length - 2);
        if (body.IndexOf('\\') < 0) return body.ToString();
        var sb = new StringBuilder(body.Length);
        for (var i = 0; i < body.Length; i++)
        {
            var ch = body[i];
            if (ch != '\\')
            {
                sb.Append(ch);
                continue;
            }
            var next = body[++i];
            switch (next)
            {
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    sb.Append((char)int.Parse(body.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                    i += 4;
                    break;
                default: sb.Append(next); break;
            }
        }
        return sb.ToString();
    }
}
