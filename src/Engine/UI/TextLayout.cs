using Cobble.Rendering;

namespace Cobble.UI;

/// <summary>
/// Breaks text into lines that fit a width. Latin and Hangul text breaks at spaces; CJK
/// ideographs and kana may break between any two characters, except before closing
/// punctuation or after opening brackets. A word wider than the line is split by characters.
/// </summary>
internal static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> with the lines of <paramref name="text"/>; <paramref name="maxWidth"/> &lt;= 0 or no wrap breaks only at '\n'.</summary>
    public static void BreakLines(
        string text, IGraphicsDevice g, FontHandle font, float size, float spacing,
        float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        var start = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', start);
            var end = newline < 0 ? text.Length : newline;
            // A '\r' before '\n' is not drawn.
            var contentEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (!wrap || maxWidth <= 0) AddLine(text, start, contentEnd, g, font, size, spacing, lines);
            else BreakParagraph(text, start, contentEnd, g, font, size, spacing, maxWidth, lines);
            if (newline < 0) break;
            start = newline + 1;
        }
    }

    private static void BreakParagraph(
        string text, int start, int end, IGraphicsDevice g, FontHandle font, float size, float spacing,
        float maxWidth, List<TextLine> lines)
    {
        if (start == end)
        {
            lines.Add(new TextLine(start, 0, 0));
            return;
        }
        var pos = start;
        while (pos < end)
        {
            var lineStart = pos;
            var lineEnd = pos;
            var lineWidth = 0f;
            while (lineEnd < end)
            {
                var unitEnd = NextUnitEnd(text, lineEnd, end);
                var contentEnd = TrimSpacesEnd(text, lineStart, unitEnd);
                var width = Measure(text, lineStart, contentEnd, g, font, size, spacing);
                if (width <= maxWidth)
                {
                    lineEnd = unitEnd;
                    lineWidth = width;
                    continue;
                }
                if (lineEnd == lineStart)
                {
                    // The first unit alone is too wide: take as many characters as fit (at least one).
                    lineEnd = FitCharacters(text, lineStart, contentEnd, g, font, size, spacing, maxWidth);
                    lineWidth = Measure(text, lineStart, lineEnd, g, font, size, spacing);
                }
                break;
            }
            var trimmed = TrimSpacesEnd(text, lineStart, lineEnd);
            lines.Add(new TextLine(lineStart, trimmed - lineStart, trimmed == lineEnd ? lineWidth : Measure(text, lineStart, trimmed, g, font, size, spacing)));
            pos = lineEnd;
            while (pos < end && text[pos] == ' ') pos++;
        }
    }

    private static void AddLine(string text, int start, int end, IGraphicsDevice g, FontHandle font, float size, float spacing, List<TextLine> lines) =>
        lines.Add(new TextLine(start, end - start, Measure(text, start, end, g, font, size, spacing)));

    private static float Measure(string text, int start, int end, IGraphicsDevice g, FontHandle font, float size, float spacing) =>
        end <= start ? 0f : g.MeasureText(font, text.AsSpan(start, end - start), size, spacing).X;

    /// <summary>End of the smallest piece that may not be split: a word, or one CJK character, with what must stay attached to it.</summary>
    internal static int NextUnitEnd(string text, int pos, int end)
    {
        if (pos >= end) return end;
        var q = pos;
        var c = text[q];
        if (IsNoBreakAfter(c))
        {
            // An opening bracket stays with what follows it.
            q = NextUnitEnd(text, pos + 1, end);
            return q;
        }
        if (c == ' ')
        {
            q++;
        }
        else if (IsBreakAnywhere(text, q))
        {
            q += char.IsHighSurrogate(c) && q + 1 < end ? 2 : 1;
        }
        else
        {
            while (q < end && text[q] != ' ' && !IsBreakAnywhere(text, q) && !(q > pos && IsNoBreakAfter(text[q]))) q++;
        }
        while (q < end && IsNoBreakBefore(text[q])) q++;
        while (q < end && text[q] == ' ') q++;
        return q;
    }

    private static int FitCharacters(string text, int start, int end, IGraphicsDevice g, FontHandle font, float size, float spacing, float maxWidth)
    {
        var fit = start + (char.IsHighSurrogate(text[start]) && start + 1 < end ? 2 : 1);
        var next = fit;
        while (next < end)
        {
            next += char.IsHighSurrogate(text[next]) && next + 1 < end ? 2 : 1;
            if (Measure(text, start, next, g, font, size, spacing) > maxWidth) break;
            fit = next;
        }
        return fit;
    }

    private static int TrimSpacesEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    /// <summary>Scripts written without spaces between words: CJK ideographs, kana, CJK symbols, full-width forms.</summary>
    internal static bool IsBreakAnywhere(string text, int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c)) return true;
        return c is >= '\u2E80' and <= '\u9FFF'
            or >= '\uF900' and <= '\uFAFF'
            or >= '\uFE30' and <= '\uFE4F'
            or >= '\uFF00' and <= '\uFFEF';
    }

    /// <summary>Closing punctuation that must not start a line.</summary>
    internal static bool IsNoBreakBefore(char c) => c switch
    {
        ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or '%' => true,
        '、' or '。' or '，' or '．' or '！' or '？' or '：' or '；' or '）' or '］' or '｝' => true,
        '」' or '』' or '】' or '》' or '〉' or '〕' or '〗' or '…' or '’' or '”' or '·' or 'ー' or '～' => true,
        _ => false,
    };

    /// <summary>Opening brackets and quotes that must not end a line.</summary>
    internal static bool IsNoBreakAfter(char c) => c switch
    {
        '(' or '[' or '{' => true,
        '（' or '［' or '｛' or '「' or '『' or '【' or '《' or '〈' or '〔' or '〖' or '‘' or '“' => true,
        _ => false,
    };
}
