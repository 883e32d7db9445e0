using Cobble.Logging;

namespace Cobble.Hosting;

/// <summary>
/// The engine's side of the native host: calls into it by method name, delivers its messages to
/// scene objects on the main thread, opens web addresses and quits.
/// </summary>
public sealed class HostBridge
{
    private readonly Engine _engine;
    private readonly IUrlOpener _urlOpener;
    private readonly object _lock = new();
    private readonly List<HostMessage> _inbox = [];
    private readonly List<HostMessage> _delivering = [];

    internal HostBridge(Engine engine, IHostBridge? host, IUrlOpener urlOpener)
    {
        _engine = engine;
        Host = host;
        _urlOpener = urlOpener;
    }

    /// <summary>The native host, or null when the game runs without one.</summary>
    public IHostBridge? Host { get; set; }

    public bool HasHost => Host != null;

    /// <summary>Seconds of inactivity before the screen may dim; negative keeps it on. No effect on the desktop.</summary>
    public int ScreenSleepTimeout { get; set; } = -2;

    /// <summary>Calls a host method; throws <see cref="HostCallException"/> when there is no host or the call fails.</summary>
    public object? Call(string method, HostResultType resultType, params object[] args)
    {
        var host = Host ?? throw new HostCallException($"no native host to call '{method}'");
        foreach (var a in args)
        {
            if (a is not (bool or int or string))
                throw new HostCallException($"host call '{method}': argument of type {a?.GetType().Name ?? "null"} is not bool, int or text");
        }
        object? result;
        try
        {
            result = host.Call(method, resultType, args);
        }
        catch (HostCallException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new HostCallException($"host call '{method}' failed: {ex.Message}", ex);
        }
        var ok = resultType switch
        {
            HostResultType.None => true,
            HostResultType.Bool => result is bool,
            HostResultType.Int => result is int,
            HostResultType.Text => result is string,
            _ => false,
        };
        if (!ok) throw new HostCallException($"host call '{method}' answered {result?.GetType().Name ?? "nothing"}, expected {resultType}");
        return result;
    }

    /// <summary>
    /// Queues a message from the host for the method <paramref name="method"/> of the components on
    /// the object named <paramref name="objectName"/>. Safe from any thread; delivered in the next frame.
    /// A message without an object or method name can reach no one: it is dropped with a warning.
    /// </summary>
    public void SendMessage(string objectName, string method, string? argument)
    {
        if (string.IsNullOrEmpty(objectName) || string.IsNullOrEmpty(method))
        {
            Log.Warning(LogChannel.Engine, $"host message '{method}' for '{objectName}' dropped: it needs an object name and a method name");
            return;
        }
        lock (_lock) _inbox.Add(new HostMessage(objectName, method, argument ?? ""));
    }

    internal void DeliverMessages()
    {
        lock (_lock)
        {
            if (_inbox.Count == 0) return;
            _delivering.AddRange(_inbox);
            _inbox.Clear();
        }
        foreach (var m in _delivering) Deliver(m);
        _delivering.Clear();
    }

    private void Deliver(HostMessage m)
    {
        var target = _engine.Find(m.ObjectName);
        if (target == null)
        {
            Log.Warning(LogChannel.Engine, $"host message {m.Method} for '{m.ObjectName}': no such active object");
            return;
        }
        var delivered = false;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var call = MethodInvoker.FindTextArg(c.GetType(), m.Method);
            if (call == null) continue;
            delivered = true;
            try
            {
                call(c, m.Argument);
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Engine, $"host message {m.Method} on '{m.ObjectName}' threw", ex is System.Reflection.TargetInvocationException t && t.InnerException != null ? t.InnerException : ex);
            }
        }
        if (!delivered) Log.Warning(LogChannel.Engine, $"host message {m.Method} for '{m.ObjectName}': no component has that method");
    }

    /// <summary>Opens an http or https address; anything else is refused with a log line.</summary>
    public bool OpenUrl(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning(LogChannel.Engine, $"refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        _urlOpener.Open(uri);
        return true;
    }

    /// <summary>Ends the game after this frame.</summary>
    public void Quit() => _engine.Quit();

    private readonly record struct HostMessage(string ObjectName, string Method, string Argument);
}
