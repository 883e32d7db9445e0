using Cobble.Hosting;

namespace BusCity.Testing;

/// <summary>A native host for tests: records every call and answers from a table, or fails as told.</summary>
public sealed class FakeHost : IHostBridge
{
    private readonly Dictionary<string, object?> _answers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);

    public List<HostCall> Calls { get; } = [];

    /// <summary>When set, every call throws this (a host whose methods blow up).</summary>
    public Exception? ThrowOnEveryCall { get; set; }

    public FakeHost Answer(string method, object? value)
    {
        _answers[method] = value;
        return this;
    }

    public FakeHost Fail(string method)
    {
        _failing.Add(method);
        return this;
    }

    public object? Call(string method, HostResultType resultType, object[] args)
    {
        Calls.Add(new HostCall(method, resultType, [.. args]));
        if (ThrowOnEveryCall != null) throw ThrowOnEveryCall;
        if (_failing.Contains(method)) throw new HostCallException($"no method {method}");
        if (_answers.TryGetValue(method, out var answer)) return answer;
        return resultType switch
        {
            HostResultType.Bool => false,
            HostResultType.Int => 0,
            HostResultType.Text => "0",
            _ => null,
        };
    }

    /// <summary>The calls by name, in order.</summary>
    public IEnumerable<string> Names => Calls.Select(c => c.Method);

    public void Clear() => Calls.Clear();
}

/// <summary>One recorded bridge call.</summary>
public sealed record HostCall(string Method, HostResultType ResultType, object[] Args)
{
    public override string ToString() => $"{Method}({string.Join(", ", Args)}) : {ResultType}";
}
