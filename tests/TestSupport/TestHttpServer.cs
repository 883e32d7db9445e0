using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BusCity.Testing;

/// <summary>
/// A loopback HTTP server for tests on a free 127.0.0.1 port. Each path ("ok", "/ok" and
/// "GameMain/a.txt" alike; escapes undone) gets a behaviour: answer with a body, answer an error status
/// (always or the first few times), cut the body halfway, trickle it slowly, or never answer (the request
/// hangs until the server is disposed). Unknown paths answer 404. Every request is recorded and counted.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, Behaviour> _paths = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private long _flooded;

    public TestHttpServer()
    {
        (_listener, Port) = Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The server's address, without a trailing slash.</summary>
    public string Prefix => $"http://127.0.0.1:{Port}";

    /// <summary>The full address of <paramref name="path"/> ("/ok" or "ok" → http://127.0.0.1:port/ok).</summary>
    public string Url(string path) => $"{Prefix}/{path.TrimStart('/')}";

    /// <summary>The requests that arrived, in order.</summary>
    public IReadOnlyCollection<ReceivedRequest> Received => _received;

    public int RequestCount(string path) => _requests.GetValueOrDefault(Key(path));

    public int TotalRequests => _requests.Values.Sum();

    public void Answer(string path, byte[] body, string contentType = "application/octet-stream", int status = 200) =>
        _paths[Key(path)] = new Behaviour(body, contentType, status);

    public void Answer(string path, string text) => Answer(path, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");

    public void Serve(string path, byte[] body) => Answer(path, body);

    /// <summary>Answers <paramref name="status"/> to every request of the path.</summary>
    public void AnswerStatus(string path, int status) =>
        Answer(path, Encoding.UTF8.GetBytes($"status {status}"), "text/plain", status);

    /// <summary>Answers <paramref name="status"/> the next <paramref name="times"/> requests of the path, then the body.</summary>
    public void FailThenServe(string path, byte[] body, int status, int times) =>
        _paths[Key(path)] = new Behaviour(body, FailFirst: RequestCount(path) + times, FailStatus: status);

    /// <summary>Announces the whole length, sends half of the body, then drops the connection.</summary>
    public void CutHalfway(string path, byte[] body) => _paths[Key(path)] = new Behaviour(body, Cut: true);

    /// <summary>Sends the body in chunks of <paramref name="chunk"/> bytes with a short pause between them.</summary>
    public void Trickle(string path, byte[] body, int chunk) => _paths[Key(path)] = new Behaviour(body, TrickleChunk: chunk);

    /// <summary>Takes the request and sends nothing until the server is disposed.</summary>
    public void Stall(string path) => _paths[Key(path)] = new Behaviour([], Stall: true);

    /// <summary>Sends <paramref name="body"/> again and again without a length (chunked) until the client hangs up; counts the bytes sent.</summary>
    public void Flood(string path, byte[] body) => _paths[Key(path)] = new Behaviour(body, Flood: true);

    /// <summary>Bytes a flooded path has sent so far.</summary>
    public long FloodedBytes => Interlocked.Read(ref _flooded);

    public void NeverAnswer(string path) => Stall(path);

    public void Hold(string path) => Stall(path);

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

    private static string Key(string path) => Uri.UnescapeDataString(path.TrimStart('/'));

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
        var response = context.Response;
        try
        {
            using var requestBody = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(requestBody, _stop.Token);
            var path = Key(context.Request.Url!.AbsolutePath);
            _received.Enqueue(new ReceivedRequest(context.Request.HttpMethod, "/" + path, context.Request.ContentType, requestBody.ToArray()));
            var count = _requests.AddOrUpdate(path, 1, static (_, n) => n + 1);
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
                response.StatusCode = b.FailStatus;
                response.Close();
                return;
            }
            response.StatusCode = b.Status;
            response.ContentType = b.ContentType;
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
            // The client went away or the server is closing.
            try { response.Abort(); }
            catch (Exception) { }
        }
    }

    private sealed record Behaviour(
        byte[] Body, string ContentType = "application/octet-stream", int Status = 200, int FailFirst = 0, int FailStatus = 0,
        bool Cut = false, int TrickleChunk = 0, bool Stall = false, bool Flood = false);
}

/// <summary>A request as the test server saw it; <see cref="Path"/> starts with "/".</summary>
public sealed record ReceivedRequest(string Method, string Path, string? ContentType, byte[] Body);
