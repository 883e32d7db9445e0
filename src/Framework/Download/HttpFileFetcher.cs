using System.Globalization;
using System.Buffers;
using System.Net;
using Trellis.Resources;

namespace Trellis.Download;

/// <summary>
/// Fetches one URI into a file off the main thread: the body goes to "path.download" and is renamed over
/// the path only once complete, so a cut-off download never leaves a half file under the real name. The
/// CRC-32 of the bytes is computed on the way. The queue cancels a download that stalls longer than its limit
/// (no bytes, no headers) on the engine's clock; this side only reports the signs of life. A body longer than
/// the task's <see cref="DownloadTask.MaxLength"/> fails too (read no further than that).
/// </summary>
internal static class HttpFileFetcher
{
    public const string PartialSuffix = ".download";
    private const int BufferSize = 64 * 1024;

    /// <summary>
    /// One client for every download of the process (it pools connections): no automatic decompression, since
    /// hashes are of the stored bytes, and no overall time limit, since the stall limit is ours, per download.
    /// </summary>
    public static HttpClient SharedClient { get; } = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(15),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Runs the download; never throws, the outcome ends up on <paramref name="task"/> once the files are settled.</summary>
    public static async Task RunAsync(HttpClient client, DownloadTask task, float stallLimitSeconds)
    {
        var partial = task.DownloadPath + PartialSuffix;
        string? error = null;
        long total = 0;
        var crc = Crc32.Initial;
        try
        {
            error = await FetchAsync(client, task, partial, (n, data) =>
            {
                crc = Crc32.Append(crc, data);
                total += n;
            }).ConfigureAwait(false);
            if (error == null) File.Move(partial, task.DownloadPath, overwrite: true);
        }
        catch (OperationCanceledException) when (task.Stalled)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"no data for {stallLimitSeconds:0.##} s (timed out)");
        }
        catch (OperationCanceledException) when (task.Cancellation.IsCancellationRequested)
        {
            error = "the download was cancelled";
        }
        catch (Exception ex)
        {
            error = Describe(ex);
        }
        if (error != null) TryDelete(partial);
        // Last: the main thread may reuse the paths as soon as it sees the outcome.
        if (error != null) task.Fail(error);
        else task.Succeed(total, Crc32.Finish(crc));
    }

    private delegate void ChunkSink(int count, ReadOnlySpan<byte> data);

    /// <summary>Streams the body into <paramref name="partial"/>; the reason it failed, or null.</summary>
    private static async Task<string?> FetchAsync(HttpClient client, DownloadTask task, string partial, ChunkSink sink)
    {
        var token = task.Cancellation.Token;
        using var response = await client.GetAsync(task.DownloadUri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        task.AddSign();
        if (!response.IsSuccessStatusCode) return $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}";
        var max = task.MaxLength;
        var announced = response.Content.Headers.ContentLength;
        if (max >= 0 && announced > max) return $"the server announces {announced} bytes, more than the {max} bytes expected; not downloaded";

        var folder = Path.GetDirectoryName(partial);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        long total = 0;
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 0, FileOptions.Asynchronous);
                await using (file.ConfigureAwait(false))
                {
                    while (true)
                    {
                        var count = await body.ReadAsync(buffer.AsMemory(0, BufferSize), token).ConfigureAwait(false);
                        if (count == 0) break;
                        // Never more than expected on disk: a server that keeps sending is cut off here.
                        if (max >= 0 && total + count > max) return $"the body is longer than the {max} bytes expected; cut off";
                        await file.WriteAsync(buffer.AsMemory(0, count), token).ConfigureAwait(false);
                        sink(count, buffer.AsSpan(0, count));
                        total += count;
                        task.AddReceived(count);
                    }
                    file.Flush(flushToDisk: true);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        var expected = response.Content.Headers.ContentLength;
        return expected.HasValue && expected.Value != total ? $"the connection ended after {total} of {expected.Value} bytes" : null;
    }

    private static string Describe(Exception ex)
    {
        var message = ex.Message;
        for (var inner = ex.InnerException; inner != null; inner = inner.InnerException) message += " (" + inner.Message + ")";
        return message;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover partial file is overwritten by the next attempt.
        }
    }
}
