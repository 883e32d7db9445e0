namespace Cobble.Tests.Logging;

/// <summary>
/// Tests that change process-wide state (log filters, sinks, the log file, environment variables) run in
/// this collection, alone, so they neither disturb nor see other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalLogStateCollection
{
    public const string Name = "Process-wide log and environment state";
}
