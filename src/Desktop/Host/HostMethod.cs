using Cobble.Hosting;

namespace BusCity.Desktop.Host;

/// <summary>
/// One method the host answers: its name, its parameter types and what it returns. A call is matched
/// on all three, as the phone's native bridge looks a method up by name and signature.
/// </summary>
internal sealed record HostMethod(string Name, Type[] Parameters, HostResultType Returns, Func<object[], object?> Body)
{
    public bool Accepts(object[] args, HostResultType resultType)
    {
        if (resultType != Returns || args.Length != Parameters.Length) return false;
        for (var i = 0; i < args.Length; i++)
            if (args[i]?.GetType() != Parameters[i]) return false;
        return true;
    }

    /// <summary>The signature as a failure message shows it, for example <c>Pay(int, string, string, string) -> void</c>.</summary>
    public string Signature => $"{Name}({string.Join(", ", Parameters.Select(TypeName))}) -> {ReturnName(Returns)}";

    public static string TypeName(Type? t) =>
        t == typeof(bool) ? "bool" : t == typeof(int) ? "int" : t == typeof(string) ? "string" : t?.Name ?? "null";

    public static string ReturnName(HostResultType r) => r switch
    {
        HostResultType.Bool => "bool",
        HostResultType.Int => "int",
        HostResultType.Text => "string",
        _ => "void",
    };
}
