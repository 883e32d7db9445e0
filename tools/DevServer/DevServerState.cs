using System.Collections.Concurrent;

namespace DevServer;

/// <summary>What the endpoints share for one run: options, faults, the current region, the key, the reports received.</summary>
public sealed class DevServerState
{
    /// <summary>How many reports <see cref="Reports"/> keeps, newest last.</summary>
    public const int MaxReports = 100;

    private readonly ConcurrentQueue<string> _reports = new();
    private readonly ConcurrentDictionary<string, byte> _endpoints = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConcurrentDictionary<string, int> _requestCounts = new(StringComparer.OrdinalIgnoreCase);
    private volatile string _region;
    private volatile string? _gameInfoText;
    private volatile string? _gameInfoEnvelope;
    private volatile string? _regionReply;

    public DevServerState(DevServerOptions options)
    {
        Options = options;
        _region = options.Region;
        Coder = PayloadCoder.FromKeyFile(options.KeyPath);
        foreach (var (endpoint, mode) in options.Faults) Faults.Set(endpoint, mode);
    }

    public DevServerOptions Options { get; }

    public FaultTable Faults { get; } = new();

    /// <summary>Codes the switch configuration with the game's key.</summary>
    public PayloadCoder Coder { get; }

    /// <summary>The region preset the lookup answers with when a request names none.</summary>
    public string Region
    {
        get => _region;
        set => _region = value;
    }

    /// <summary>Configuration text served (coded) instead of the configuration file; null serves the file.</summary>
    public string? GameInfoText
    {
        get => _gameInfoText;
        set => _gameInfoText = value;
    }

    /// <summary>Whole reply of the configuration request, sent as it is (not coded); null builds the envelope.</summary>
    public string? GameInfoEnvelope
    {
        get => _gameInfoEnvelope;
        set => _gameInfoEnvelope = value;
    }

    /// <summary>Whole reply of the region lookup, sent as it is; null answers from the region preset.</summary>
    public string? RegionReply
    {
        get => _regionReply;
        set => _regionReply = value;
    }

    /// <summary>Names of the endpoints that take faults, as registered by <see cref="FaultFilter.WithFault{TBuilder}"/>.</summary>
    public IReadOnlyCollection<string> FaultableEndpoints => _endpoints.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();

    /// <summary>Bodies of the user-data reports received, oldest first.</summary>
    public IReadOnlyList<string> Reports => _reports.ToArray();

    /// <summary>Requests received so far by each endpoint that takes faults (under a fault or not).</summary>
    public IReadOnlyDictionary<string, int> RequestCounts => _requestCounts.ToDictionary(p => p.Key, p => p.Value, StringComparer.OrdinalIgnoreCase);

    /// <summary>Requests received so far by <paramref name="endpoint"/>.</summary>
    public int RequestsTo(string endpoint) => _requestCounts.TryGetValue(endpoint, out var n) ? n : 0;

    internal void CountRequest(string endpoint) => _requestCounts.AddOrUpdate(endpoint, 1, static (_, n) => n + 1);

    internal void RegisterEndpoint(string name) => _endpoints.TryAdd(name, 0);

    internal bool IsEndpoint(string name) => _endpoints.ContainsKey(name);

    internal void AddReport(string body)
    {
        _reports.Enqueue(body);
        while (_reports.Count > MaxReports) _reports.TryDequeue(out _);
    }
}
