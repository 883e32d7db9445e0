using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Trellis.Tests.Support;

/// <summary>
/// A loopback file server for the resource and download tests, on a free 127.0.0.1 port. Files are served by path
/// ("GameMain/a.txt" at http://127.0.0.1:port/GameMain/a.txt, escapes undone); a path can instead answer an error
/// status, cut the connection halfway through the body, trickle the body slowly, or stall. Unknown paths answer 404.
/// Requests are counted per path.
/// </summary>
internal sealed class ResourceTestServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, Behaviour> _paths = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private long _flooded;

    public ResourceTestServer()
    {
        (_listener, Port) = Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The address prefix, without a trailing slash.</summary>
    public string Prefix => $"http://127.0.0.1:{Port}";

    public string Url(string path) => $"{Prefix}/{path}";

    public void Serve(string path, byte[] body) => _paths[path] = new Behaviour(body, 200, Cut: false, TrickleChunk: 0, Stall: false, FailFirst: 0);

    /// <summary>Sends the body in chunks of <paramref name="chunk"/> bytes with a short pause between them.</summary>
    public void Trickle(string path, byte[] body, int chunk) => _paths[path] = new Behaviour(body, 200, false, chunk, false, 0);

    /// <summary>Answers <paramref name="status"/> the first <paramref name="times"/> requests, then serves the body.</summary>
    public void FailThenServe(string path, byte[] body, int status, int times) => _paths[path] = new Behaviour(body, status, false, 0, false, times);

    public void AnswerStatus(string path, int status) => _paths[path] = new Behaviour([], status, false, 0, false, int.MaxValue);

    /// <summary>Announces the whole length, sends half of the body, then drops the connection.</summary>
    public void CutHalfway(string path, byte[] body) => _paths[path] = new Behaviour(body, 200, true, 0, false, 0);

    /// <summary>Takes the request and sends nothing until the server is disposed.</summary>
    public void Stall(string path) => _paths[path] = new Behaviour([], 200, false, 0, true, 0);

    /// <summary>Sends <paramref name="body"/> again and again without a length (chunked) until the client hangs up; counts the bytes sent.</summary>
    public void Flood(string path, byte[] body) => _paths[path] = new Behaviour(body, 200, false, 0, false, 0, Flood: true);

    /// <summary>Bytes a flooded path has sent so far.</summary>
    public long FloodedBytes => Interlocked.Read(ref _flooded);

    public int RequestCount(string path) => _requests.GetValueOrDefault(path);

    public int TotalRequests => _requests.Values.Sum();

    private static (HttpListener, int) Start()
    {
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
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                continue;
            }
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        var path = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath.TrimStart('/'));
        var count = _requests.AddOrUpdate(path, 1, static (_, n) => n + 1);
        var response = context.Response;
        try
        {
            if (!_paths.TryGetValue(path, out var b))
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }
            if (b.Stall)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            if (count <= b.FailFirst)
            {
                response.StatusCode = b.Status;
                response.Close();
                return;
            }
            response.StatusCode = 200;
            var output = response.OutputStream;
            if (b.Flood)
            {
                response.SendChunked = true;
                while (!_stop.IsCancellationRequested)
                {
                    await output.WriteAsync(b.Body, _stop.Token);
                    Interlocked.Add(ref _flooded, b.Body.Length);
                }
                return;
            }
            response.ContentLength64 = b.Body.Length;
            if (b.Cut)
            {
                await output.WriteAsync(b.Body.AsMemory(0, b.Body.Length / 2));
                await output.FlushAsync();
                response.Abort();
                return;
            }
            if (b.TrickleChunk > 0)
            {
                for (var offset = 0; offset < b.Body.Length; offset += b.TrickleChunk)
                {
                    await output.WriteAsync(b.Body.AsMemory(offset, Math.Min(b.TrickleChunk, b.Body.Length - offset)));
                    await output.FlushAsync();
                    await Task.Delay(30, _stop.Token);
                }
            }
            else
            {
                await output.WriteAsync(b.Body);
            }
            response.Close();
        }
        catch (Exception)
        {
            try { response.Abort(); }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); }
        catch (Exception) { }
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (Exception) { }
        _stop.Dispose();
    }

    private sealed record Behaviour(byte[] Body, int Status, bool Cut, int TrickleChunk, bool Stall, int FailFirst, bool Flood = false);
}
