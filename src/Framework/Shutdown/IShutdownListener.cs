namespace Trellis;

/// <summary>
/// A service that has work to finish when the framework shuts down (before a restart or a quit):
/// <see cref="FrameworkShutdown"/> calls it on every registered service that implements it, newest
/// service first, before the root object is destroyed. Destruction follows at the end of the frame.
/// </summary>
public interface IShutdownListener
{
    /// <summary>Stops the service's work: leave states, drop queues. Called at most once per service.</summary>
    void OnFrameworkShutdown();
}
