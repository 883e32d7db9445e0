using Cobble;
using Cobble.Logging;

namespace TesselGame.Tests.Chain;

/// <summary>
/// Records, from the framework's "procedures: A -> B" log lines, which procedures were entered, in order,
/// with the game time of each entering; keeps every line of its engine for assertions.
/// </summary>
internal sealed class ProcedureRecorder : ILogSink, IDisposable
{
    private const string Prefix = "procedures: ";
    private const string Arrow = " -> ";

    private readonly Engine _engine;
    private readonly List<(string Name, double GameTime)> _entered = [];
    private readonly List<LogEntry> _lines = [];

    public ProcedureRecorder(Engine engine)
    {
        _engine = engine;
        engine.LogScope.AddSink(this);
    }

    /// <summary>Names of the procedures entered, in order.</summary>
    public List<string> Entered
    {
        get
        {
            lock (_entered) return _entered.Select(e => e.Name).ToList();
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_entered)
        {
            _lines.Add(entry);
            if (entry.Channel != LogChannel.Framework || !entry.Message.StartsWith(Prefix, StringComparison.Ordinal)) return;
            var arrow = entry.Message.IndexOf(Arrow, StringComparison.Ordinal);
            if (arrow < 0) return;
            var name = entry.Message[(arrow + Arrow.Length)..];
            if (name.StartsWith('(')) return;
            _entered.Add((name, _engine.Time.GameTime));
        }
    }

    /// <summary>Game time at which <paramref name="procedure"/> was first entered.</summary>
    public double EnteredAt(string procedure)
    {
        lock (_entered)
        {
            var i = _entered.FindIndex(e => e.Name == procedure);
            Assert.True(i >= 0, $"{procedure} was not entered; entered: {string.Join(", ", _entered.Select(e => e.Name))}");
            return _entered[i].GameTime;
        }
    }

    public bool Has(LogLevel level, string fragment)
    {
        lock (_entered) return _lines.Exists(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Messages at <paramref name="level"/>, for assertion output.</summary>
    public List<string> At(LogLevel level)
    {
        lock (_entered) return _lines.Where(e => e.Level == level).Select(e => $"[{e.Channel}] {e.Message}").ToList();
    }

    public void Dispose() => _engine.LogScope.RemoveSink(this);
}
