namespace Cobble.Hosting;

/// <summary>
/// The native host that the game runs in: it answers named method calls and sends named
/// messages back through <see cref="HostBridge.SendMessage"/>.
/// </summary>
public interface IHostBridge
{
    /// <summary>
    /// Calls a host method. Arguments are bool, int or string. Returns a bool, int or string matching
    /// <paramref name="resultType"/>, or null for <see cref="HostResultType.None"/>.
    /// Throws <see cref="HostCallException"/> when the host has no such method or the call fails.
    /// </summary>
    object? Call(string method, HostResultType resultType, object[] args);
}
