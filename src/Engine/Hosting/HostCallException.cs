namespace Cobble.Hosting;

/// <summary>A host call could not be made: no host, no such method, or the host failed.</summary>
public sealed class HostCallException : Exception
{
    public HostCallException(string message) : base(message) { }

    public HostCallException(string message, Exception inner) : base(message, inner) { }

    public HostCallException() { }
}
