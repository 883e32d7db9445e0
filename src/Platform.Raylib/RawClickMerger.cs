namespace Cobble.Platform.Raylib;

/// <summary>
/// Joins the display's raw button presses with the window library's button levels so that every press counts
/// exactly once. A raw press can be read before the library has taken the pointer move and the press that came
/// with it, so it is held for one poll: by then the library has seen it, as a rising level (the level's own edge
/// counts, the raw press is dropped), or not at all because the button went down and up between two polls (the
/// raw press is handed out then, where the library has already moved the pointer to).
/// </summary>
public sealed class RawClickMerger(int buttons)
{
    private readonly bool[] _held = new bool[buttons];
    private readonly bool[] _previousLevel = new bool[buttons];

    /// <summary>
    /// One poll: <paramref name="raw"/> marks the buttons with a raw press since the last poll, <paramref name="level"/>
    /// reads the library's level now; <paramref name="pressed"/> receives the presses the level alone did not show.
    /// </summary>
    public void Merge(ReadOnlySpan<bool> raw, Func<int, bool> level, Span<bool> pressed)
    {
        for (var b = 0; b < _held.Length; b++)
        {
            var down = level(b);
            var edge = down && !_previousLevel[b];
            pressed[b] = _held[b] && !edge;
            _held[b] = raw[b] && !edge;
            _previousLevel[b] = down;
        }
    }
}
