/*
 * Listens on a loopback port and answers each request from a table of answers that tests fill by
 * path, at any time before or during requests. The constructor binds the port and starts the
 * accept loop, which hands each request to its own task, so a held one does not block the others.
 * Handlers and test code share the answer table and the request counts, both concurrent
 * dictionaries. Dispose cancels the shared token, which ends the loop and releases held requests.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace TesselGame.Tests.Update;

/// <summary>
/// A loopback HTTP server on a free 127.0.0.1 port for the update chain: it answers paths with bodies, or with an error
/// status the first few times, or by holding the request until the server stops. Unknown paths answer 404; requests
/// are counted per path.
/// </summary>
internal sealed class UpdateTestServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, Answer> _paths = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public UpdateTestServer()
    {
        (_listener, Port) = Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The server's address, without a trailing slash.</summary>
    public string Prefix => $"http://127.0.0.1:{Port}";

    public void Serve(string path, byte[] body) => _paths[path] = new Answer(body, 200, 0, Hold: false);

    /// <summary>Answers <paramref name="status"/> the next <paramref name="times"/> requests of the path, then the body.</summary>
    public void FailThenServe(string path, byte[] body, int status, int times) =>
        _paths[path] = new Answer(body, status, RequestCount(path) + times, Hold: false);

    /// <summary>Takes requests of the path and answers nothing until the server stops.</summary>
    public void Hold(string path) => _paths[path] = new Answer([], 200, 0, Hold: true);

    public int RequestCount(string path) => _requests.GetValueOrDefault(path);

    /// <summary>
    /// Port 0 lets the system pick a free port, which the probe must release before HttpListener
    /// can bind it. Another process can take it in between, so a failed start is retried with a new
    /// port; the eleventh failure reaches the caller.
    /// </summary>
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
        // Keys have no leading slash, escapes or query: a request for /a%20b.zip?x=1 looks up "a
        // b.zip", so register paths in that form.
        var path = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath.TrimStart('/'));
        // Counted before the lookup, so 404s and held requests count too, and the number includes
        // this request.
        var count = _requests.AddOrUpdate(path, 1, static (_, n) => n + 1);
        var response = context.Response;
        try
        {
            if (!_paths.TryGetValue(path, out var answer))
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }
            if (answer.Hold)
            {
                // The infinite delay ends only by cancellation, which throws into the catch below
                // and aborts the connection.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            if (count <= answer.FailUntil)
            {
                response.StatusCode = answer.Status;
                response.Close();
                return;
            }
            response.StatusCode = 200;
            response.ContentLength64 = answer.Body.Length;
            await response.OutputStream.WriteAsync(answer.Body);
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
        // Cancel comes before Stop so that the exception from the pending accept finds the token
        // set and ends the loop.
        _stop.Cancel();
        try { _listener.Stop(); }
        catch (Exception) { }
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (Exception) { }
        _stop.Dispose();
    }

    /// <summary>
    /// FailUntil is a running total, not a number of failures left: after 2 requests, FailThenServe
    /// with times 3 stores 5, so requests 3 to 5 get Status and the sixth gets Body.
    /// </summary>
    private sealed record Answer(byte[] Body, int Status, int FailUntil, bool Hold);
}
