namespace BusCity.Desktop.Host;

/// <summary>One line of the host's call log: a bridge call with its answer, or a callback the host sent.</summary>
/// <param name="AtSeconds">Real seconds since start.</param>
/// <param name="IsCallback">True for a callback sent to the game, false for a bridge call from it.</param>
/// <param name="Method">The bridge method or the callback's name.</param>
/// <param name="Arguments">The arguments as shown, for example <c>True, "coin500"</c>.</param>
/// <param name="Result">The answer as shown (<c>ok</c> for a method that answers nothing), or the failure.</param>
/// <param name="Failed">True when the call was refused.</param>
public sealed record HostCallRecord(double AtSeconds, bool IsCallback, string Method, string Arguments, string Result, bool Failed)
{
    /// <summary>The line as the QA panel shows it, built once.</summary>
    public string Line { get; } = Format(AtSeconds, IsCallback, Method, Arguments, Result);

    private static string Format(double at, bool isCallback, string method, string arguments, string result) =>
        isCallback
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{at,7:F1}s  <- {method}(\"{arguments}\")")
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{at,7:F1}s  {method}({arguments}) -> {result}");
}
