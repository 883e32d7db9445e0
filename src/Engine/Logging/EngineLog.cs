namespace Cobble.Logging;

/// <summary>
/// One engine's own view of the log: its sinks and whether its engine-channel lines are written. A line
/// belongs to the engine whose code flow wrote it: the engine marks the flow when it is created and at the
/// start of every frame, and work it hands to the thread pool carries the mark along. Lines still go to the
/// process-wide outputs (console, log file, <see cref="Log.AddSink"/>) as well; the engine's sinks get its
/// lines only, so a test can ask whether its own run logged an error while other engines run beside it.
/// </summary>
public sealed class EngineLog
{
    private static readonly AsyncLocal<EngineLog?> s_current = new();
    private readonly Lock _gate = new();
    private volatile ILogSink[] _sinks = [];
    private volatile bool _engineOutputEnabled = true;

    /// <summary>The engine log of the code flow that is logging, or null outside any engine.</summary>
    public static EngineLog? Current => s_current.Value;

    /// <summary>
    /// When false, this engine's lines on <see cref="LogChannel.Engine"/> are dropped (errors with an exception
    /// excepted), in every output; other engines and channels carry on.
    /// </summary>
    public bool EngineOutputEnabled
    {
        get => _engineOutputEnabled;
        set => _engineOutputEnabled = value;
    }

    internal ILogSink[] Sinks => _sinks;

    /// <summary>Makes this the log of the calling code flow (and of the work it starts from now on).</summary>
    internal void MakeCurrent()
    {
        if (s_current.Value != this) s_current.Value = this;
    }

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            if (Array.IndexOf(_sinks, sink) >= 0) return;
            _sinks = [.. _sinks, sink];
        }
    }

    public bool RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            var index = Array.IndexOf(_sinks, sink);
            if (index < 0) return false;
            _sinks = [.. _sinks[..index], .. _sinks[(index + 1)..]];
            return true;
        }
    }
}
