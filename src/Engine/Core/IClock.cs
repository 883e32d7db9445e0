namespace Cobble;

/// <summary>The source of real time for the engine. Injected so that tests step time by hand.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since the clock started.</summary>
    double Now { get; }
}
