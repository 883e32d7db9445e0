namespace DevServer;

/// <summary>How an endpoint misbehaves.</summary>
public enum FaultMode
{
    /// <summary>Answers normally.</summary>
    None,

    /// <summary>Answers HTTP 500.</summary>
    Error,

    /// <summary>Never answers: holds the request until the client gives up (its time limit) or the server stops.</summary>
    Hang,

    /// <summary>Drops the connection without an answer.</summary>
    Close,

    /// <summary>Answers 200 with a body that is not JSON.</summary>
    Garbage,

    /// <summary>Answers normally after a delay.</summary>
    Slow,
}

/// <summary>The names of the fault modes on the command line and the admin endpoint.</summary>
public static class FaultModes
{
    private static readonly (string Name, FaultMode Mode)[] s_names =
    [
        ("none", FaultMode.None), ("error", FaultMode.Error), ("500", FaultMode.Error), ("hang", FaultMode.Hang),
        ("close", FaultMode.Close), ("garbage", FaultMode.Garbage), ("slow", FaultMode.Slow),
    ];

    /// <summary>Every accepted name.</summary>
    public static IEnumerable<string> Names => s_names.Select(n => n.Name);

    /// <summary>The mode of a name (any letter case).</summary>
    public static bool TryParse(string? text, out FaultMode mode)
    {
        foreach (var (name, m) in s_names)
        {
            if (!string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) continue;
            mode = m;
            return true;
        }
        mode = FaultMode.None;
        return false;
    }

    /// <summary>The name of a mode as the state page shows it.</summary>
    public static string NameOf(FaultMode mode) => s_names.First(n => n.Mode == mode).Name;
}
