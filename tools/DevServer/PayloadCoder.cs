using System.Text;

namespace DevServer;

/// <summary>
/// The switch configuration's coding, the same as the game's: output unit i is input unit i exclusive-or key
/// unit (i mod key length), on UTF-16 code units, no bytes. <see cref="EscapeJsonString"/> writes the result
/// as a JSON string in which every unit outside printable ASCII is a \uXXXX escape, so units that are
/// unpaired surrogates travel unchanged (a serializer would replace them).
/// </summary>
public sealed class PayloadCoder
{
    private readonly string _key;

    public PayloadCoder(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("the payload key is empty", nameof(key));
        _key = key;
    }

    /// <summary>Reads the key as the game does: the file's text without a trailing line break.</summary>
    public static PayloadCoder FromKeyFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"payload key file not found: {path}", path);
        return new PayloadCoder(File.ReadAllText(path).TrimEnd('\r', '\n'));
    }

    /// <summary>The coded (or, applied again, the decoded) text.</summary>
    public string Code(string text) =>
        string.Create(text.Length, (text, _key), static (span, state) =>
        {
            var (input, key) = state;
            for (var i = 0; i < span.Length; i++) span[i] = (char)(input[i] ^ key[i % key.Length]);
        });

    /// <summary>The text as a quoted JSON string with every unit outside printable ASCII escaped.</summary>
    public static string EscapeJsonString(string text)
    {
        var sb = new StringBuilder(text.Length * 2 + 2).Append('"');
        foreach (var c in text)
        {
            if (c == '"') sb.Append("\\\"");
            else if (c == '\\') sb.Append("\\\\");
            else if (c is >= ' ' and < (char)0x7f) sb.Append(c);
            else sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.Append('"').ToString();
    }
}
