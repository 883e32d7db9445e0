namespace DevServer;

/// <summary>
/// The faults in force, per endpoint name, changed at run time by the admin endpoint. "all" sets the mode
/// of every endpoint at once (and forgets the ones set singly); a single endpoint's own mode wins over it.
/// Safe to use from concurrent requests.
/// </summary>
public sealed class FaultTable
{
    /// <summary>The name that stands for every endpoint.</summary>
    public const string All = "all";

    private readonly Lock _gate = new();
    private readonly Dictionary<string, FaultMode> _byEndpoint = new(StringComparer.OrdinalIgnoreCase);
    private FaultMode _all = FaultMode.None;

    /// <summary>Sets the mode of one endpoint, or of all with <see cref="All"/>.</summary>
    public void Set(string endpoint, FaultMode mode)
    {
        lock (_gate)
        {
            if (string.Equals(endpoint, All, StringComparison.OrdinalIgnoreCase))
            {
                _all = mode;
                _byEndpoint.Clear();
            }
            else
            {
                _byEndpoint[endpoint] = mode;
            }
        }
    }

    /// <summary>The mode in force for <paramref name="endpoint"/>.</summary>
    public FaultMode ModeOf(string endpoint)
    {
        lock (_gate) return _byEndpoint.TryGetValue(endpoint, out var mode) ? mode : _all;
    }

    /// <summary>The mode set for all and the endpoints set singly, for the state page.</summary>
    public (FaultMode All, Dictionary<string, FaultMode> ByEndpoint) Snapshot()
    {
        lock (_gate) return (_all, new Dictionary<string, FaultMode>(_byEndpoint, StringComparer.OrdinalIgnoreCase));
    }
}
