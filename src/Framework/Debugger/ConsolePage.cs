/*
 * Draws a scrolling view of a log ring buffer from two arrays: copied entries, and the indexes of
 * those that pass the level filters. OnDraw and ShownCount both call Refresh first, which copies
 * the entries, counts them by level and calls Filter to rebuild the indexes. A changed toggle
 * reruns Filter alone, since the copied entries are still good. OnDraw then turns the wheel offset
 * into a window over the indexes.
 */
using Cobble;
using Cobble.Logging;

namespace Trellis.Debugger;

/// <summary>
/// The log in the debugger window: the newest lines at the bottom, coloured by level, with level
/// filters, a clear button and the mouse wheel to look further back. Lines are copied from the ring
/// buffer only when it changed, so a quiet log costs no copying and no allocation.
/// </summary>
public sealed class ConsolePage : IDebuggerPage
{
    private readonly LogRingBuffer _buffer;
    private readonly LogEntry[] _entries;
    /// <summary>
    /// Positions in _entries, oldest first as copied; only the first _shownCount are valid, and
    /// Filter must rebuild them whenever the entries or a flag change.
    /// </summary>
    private readonly int[] _shown;
    private readonly char[] _label = new char[48];
    private int _entryCount;
    private int _shownCount;
    private long _version = -1;
    private bool _showInfo = true;
    private bool _showWarnings = true;
    private bool _showErrors = true;
    private int _infoCount;
    private int _warningCount;
    private int _errorCount;
    /// <summary>
    /// Counted from the newest shown line, so 0 follows the log.
    /// </summary>
    private int _linesBack;

    public ConsolePage(LogRingBuffer buffer)
    {
        _buffer = buffer ?? throw new ArgumentNullException(nameof(buffer));
        _entries = new LogEntry[buffer.Capacity];
        _shown = new int[buffer.Capacity];
    }

    public string Title => "Console";

    /// <summary>Lines the page holds after the level filters.</summary>
    public int ShownCount
    {
        get
        {
            Refresh();
            return _shownCount;
        }
    }

    public void Initialize() { }

    public void OnEnter() => _linesBack = 0;

    public void OnLeave() { }

    public void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    public void Shutdown() { }

    public void OnDraw(DebuggerCanvas canvas)
    {
        Refresh();
        canvas.BeginRow();
        var info = canvas.Toggle(Counted("Info", _infoCount), _showInfo);
        var warnings = canvas.Toggle(Counted("Warnings", _warningCount), _showWarnings);
        var errors = canvas.Toggle(Counted("Errors", _errorCount), _showErrors);
        var clear = canvas.Button("Clear");
        canvas.EndRow();
        if (info != _showInfo || warnings != _showWarnings || errors != _showErrors)
        {
            (_showInfo, _showWarnings, _showErrors) = (info, warnings, errors);
            Filter();
        }
        if (clear)
        {
            _buffer.Clear();
            _linesBack = 0;
            Refresh();
        }

        // The 4 matches the gap the canvas adds below each label: at font size 16 a line takes 20
        // + 4 pixels, so 240 pixels fit 10. At least one line is drawn.
        var fitting = Math.Max(1, (int)(canvas.RemainingHeight / (canvas.LineHeight + 4f)));
        var wheel = canvas.WheelDelta;
        if (wheel != 0) _linesBack += wheel > 0 ? 3 : -3;
        _linesBack = Math.Clamp(_linesBack, 0, Math.Max(0, _shownCount - fitting));
        var end = _shownCount - _linesBack;
        for (var i = Math.Max(0, end - fitting); i < end; i++)
        {
            ref readonly var entry = ref _entries[_shown[i]];
            canvas.Label(FirstLine(entry.Line), ColorOf(entry.Level));
        }
    }

    private void Refresh()
    {
        if (_buffer.Version == _version) return;
        _entryCount = _buffer.CopyTo(_entries, out _version);
        _infoCount = _warningCount = _errorCount = 0;
        for (var i = 0; i < _entryCount; i++)
        {
            switch (_entries[i].Level)
            {
                case LogLevel.Info: _infoCount++; break;
                case LogLevel.Warning: _warningCount++; break;
                // Levels other than Info and Warning count as errors; Filter and ColorOf group
                // them the same way, so keep the three in step.
                default: _errorCount++; break;
            }
        }
        Filter();
    }

    private void Filter()
    {
        _shownCount = 0;
        for (var i = 0; i < _entryCount; i++)
        {
            var show = _entries[i].Level switch
            {
                LogLevel.Info => _showInfo,
                LogLevel.Warning => _showWarnings,
                _ => _showErrors,
            };
            if (show) _shown[_shownCount++] = i;
        }
    }

    /// <summary>"Name (n)" in a reused buffer.</summary>
    private ReadOnlySpan<char> Counted(string name, int count)
    {
        // The returned span points into _label and the next call overwrites it, so each result
        // must be used before then. Name and count together must fit its 48 characters.
        var span = _label.AsSpan();
        name.AsSpan().CopyTo(span);
        var n = name.Length;
        span[n++] = ' ';
        span[n++] = '(';
        count.TryFormat(span[n..], out var digits);
        n += digits;
        span[n++] = ')';
        return span[..n];
    }

    /// <summary>
    /// Cuts an entry at its first line break, so each takes one row as the fitting count assumes;
    /// null gives an empty span.
    /// </summary>
    private static ReadOnlySpan<char> FirstLine(string? line)
    {
        var span = (line ?? "").AsSpan();
        var end = span.IndexOfAny('\r', '\n');
        return end >= 0 ? span[..end] : span;
    }

    private static Color ColorOf(LogLevel level) => level switch
    {
        LogLevel.Info => DebuggerColors.Text,
        LogLevel.Warning => DebuggerColors.Warning,
        _ => DebuggerColors.Error,
    };
}
