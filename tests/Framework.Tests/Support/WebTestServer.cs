using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Trellis.Tests.Support;

/// <summary>
/// A loopback HTTP server for tests on a free 127.0.0.1 port. Each path gets a behaviour: answer with a
/// body, answer with a status, or never answer (the request hangs until the server is disposed).
/// Unknown paths answer 404. Every request that arrives is recorded.
/// </summary>
internal sealed class WebTestServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _handlers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();
    private readonly ConcurrentBag<HttpListenerContext> _held = [];
    private readonly Task _loop;

    public WebTestServer()
    {
        (_listener, Port) = Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The full address of <paramref name="path"/> ("/ok" → http://127.0.0.1:port/ok).</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyCollection<ReceivedRequest> Received => _received;

    public void Answer(string path, byte[] body, string contentType = "application/octet-stream", int status = 200) =>
        _handlers[path] = async context =>
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = contentType;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        };

    public void Answer(string path, string text) => Answer(path, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");

    public void AnswerStatus(string path, int status) => Answer(path, Encoding.UTF8.GetBytes($"status {status}"), "text/plain", status);

    /// <summary>Takes the request and never replies; the client is left waiting.</summary>
    public void NeverAnswer(string path) =>
        _handlers[path] = context =>
        {
            _held.Add(context);
            return Task.CompletedTask;
        };

    public void Dispose()
    {
        foreach (var context in _held)
        {
            try { context.Response.Abort(); }
            catch (Exception) { }
        }
        try { _listener.Close(); }
        catch (Exception) { }
        _loop.Wait(TimeSpan.FromSeconds(5));
    }

    private static (HttpListener, int) Start()
    {
        // A port the system calls free may be taken a moment later; try a few.
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        try
        {
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            var path = context.Request.Url!.AbsolutePath;
            _received.Enqueue(new ReceivedRequest(context.Request.HttpMethod, path, context.Request.ContentType, body.ToArray()));
            if (_handlers.TryGetValue(path, out var handler)) await handler(context);
            else
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
            }
        }
        catch (Exception)
        {
            // The client went away or the server is closing.
        }
    }
}

/// <summary>A request as the test server saw it.</summary>
internal sealed record ReceivedRequest(string Method, string Path, string? ContentType, byte[] Body);
