/*
 * Looks options up by name in the raw argument array on each call, with no parsing pass up front.
 * The typed readers go through String and return the caller's fallback when the option is missing
 * or unparsable.
 */
using System.Globalization;

namespace Cobble.Bench;

/// <summary>The runner's command line: <c>--name value</c> pairs and bare flags.</summary>
internal sealed class BenchArgs(string[] args)
{
    public bool Has(string name) => Array.IndexOf(args, name) >= 0;

    /// <summary>
    /// Takes whatever follows the first match, even another flag: "--level --headless" gives
    /// "--headless", which Int then turns into the fallback.
    /// </summary>
    public string? String(string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public int Int(string name, int fallback) =>
        int.TryParse(String(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public double Double(string name, double fallback) =>
        double.TryParse(String(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>A list like <c>1-15</c> or <c>3,7,15</c>.</summary>
    public int[] Levels(string name, int[] fallback)
    {
        var text = String(name);
        if (string.IsNullOrEmpty(text)) return fallback;
        var result = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var dash = part.IndexOf('-');
            // A dash at index 0 is a sign, not a range. "1-3,7" gives 1, 2, 3, 7, while "5-3" adds
            // nothing.
            if (dash > 0 && int.TryParse(part[..dash], CultureInfo.InvariantCulture, out var a) && int.TryParse(part[(dash + 1)..], CultureInfo.InvariantCulture, out var b))
                for (var i = a; i <= b; i++) result.Add(i);
            else if (int.TryParse(part, CultureInfo.InvariantCulture, out var one)) result.Add(one);
        }
        return result.Count > 0 ? [.. result] : fallback;
    }
}
