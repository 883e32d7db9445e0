using Cobble.Logging;

namespace Cobble.Tests.Logging;

/// <summary>Captures the log into a sink with the console muted, and puts the global switches back on dispose.</summary>
internal sealed class LogTestScope : IDisposable
{
    private readonly LogLevel _minimumLevel = Log.MinimumLevel;
    private readonly bool _engineOutput = Log.EngineOutputEnabled;
    private readonly bool _console = Log.ConsoleEnabled;

    public LogTestScope()
    {
        Log.ConsoleEnabled = false;
        Log.MinimumLevel = LogLevel.Info;
        Log.EngineOutputEnabled = true;
        Log.AddSink(Sink);
    }

    public LogCapture Sink { get; } = new();

    /// <summary>A text unique to this test, to tell its lines from stray ones.</summary>
    public string Marker { get; } = "m" + Guid.NewGuid().ToString("N");

    public void Dispose()
    {
        Sink.Dispose();
        Log.Shutdown();
        Log.MinimumLevel = _minimumLevel;
        Log.EngineOutputEnabled = _engineOutput;
        Log.ConsoleEnabled = _console;
    }
}
