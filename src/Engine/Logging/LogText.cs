using System.Globalization;
using System.Text;

namespace Cobble.Logging;

/// <summary>
/// Makes text that comes from outside (a server's reply, an address it named, an error it caused) safe for one
/// log line: control characters, line and paragraph separators and unpaired surrogates become visible
/// escapes, so such text can neither forge lines nor turn the log file binary, and it is cut to a length that
/// keeps the line readable.
/// </summary>
public static class LogText
{
    /// <summary>Units of outside text kept in a log line unless the caller says otherwise.</summary>
    public const int DefaultMaxLength = 300;

    /// <summary>
    /// <paramref name="text"/> with every unsafe unit escaped (\n, \r, \t, \uXXXX) and cut after
    /// <paramref name="maxLength"/> units of the original, followed by how much was left out. Null gives "null".
    /// </summary>
    public static string Outside(string? text, int maxLength = DefaultMaxLength)
    {
        if (text == null) return "null";
        if (maxLength < 0) maxLength = 0;
        var kept = Math.Min(text.Length, maxLength);
        if (kept == text.Length && IsPlain(text)) return text;
        var sb = new StringBuilder(kept + 16);
        for (var i = 0; i < kept; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // A pair cut in half at the end is dropped rather than left unpaired.
                if (i + 1 >= kept) break;
                sb.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            AppendUnit(sb, c);
        }
        if (kept < text.Length) sb.Append(CultureInfo.InvariantCulture, $"…(+{text.Length - kept})");
        return sb.ToString();
    }

    private static bool IsPlain(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (IsUnsafe(c)) return false;
        }
        return true;
    }

    private static bool IsUnsafe(char c) =>
        c < ' ' || c is >= '\u007f' and <= '\u009f' || c is '\u2028' or '\u2029' or '\ufeff' || char.IsSurrogate(c);

    private static void AppendUnit(StringBuilder sb, char c)
    {
        if (!IsUnsafe(c))
        {
            sb.Append(c);
            return;
        }
        switch (c)
        {
            case '\n': sb.Append("\\n"); break;
            case '\r': sb.Append("\\r"); break;
            case '\t': sb.Append("\\t"); break;
            default: sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"); break;
        }
    }
}
