using System.Diagnostics;
using System.Text;
using System.Threading.Channels;

namespace Cobble.Logging;

/// <summary>
/// Appends lines to one log file from a background task. Loggers only enqueue, so no game thread
/// waits on the disk; the task writes whatever has queued up and flushes after each batch
/// (and at least every <see cref="FlushInterval"/> while a flood keeps it busy).
/// </summary>
internal sealed class LogFileWriter : IDisposable
{
    internal static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(200);

    private readonly Channel<string> _queue = Channel.CreateUnbounded<string>(
        new UnboundedChannelOptions { SingleReader = true, SingleWriter = false });
    private readonly Lock _gate = new();
    private readonly StreamWriter _writer;
    private bool _closed;
    private bool _failed;

    public LogFileWriter(string path)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = false };
        Path = path;
        _ = Task.Run(PumpAsync);
    }

    public string Path { get; }

    /// <summary>Queues a line; never blocks. Lines arriving after <see cref="Dispose"/> are dropped.</summary>
    public void Enqueue(string line) => _queue.Writer.TryWrite(line);

    /// <summary>Writes everything queued so far on the calling thread. Blocks on the disk: for shutdown and tests.</summary>
    public void Flush() => Drain();

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        lock (_gate)
        {
            if (_closed) return;
            Drain();
            _closed = true;
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // The file is gone or the disk is full; nothing left to report it to but the console.
            }
        }
    }

    private async Task PumpAsync()
    {
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
            Drain();
    }

    private void Drain()
    {
        var reader = _queue.Reader;
        lock (_gate)
        {
            if (_closed || _failed)
            {
                while (reader.TryRead(out _)) { }
                return;
            }

            try
            {
                long batchStart = Stopwatch.GetTimestamp();
                int written = 0;
                while (reader.TryRead(out var line))
                {
                    _writer.WriteLine(line);
                    if ((++written & 255) == 0 && Stopwatch.GetElapsedTime(batchStart) >= FlushInterval)
                    {
                        _writer.Flush();
                        batchStart = Stopwatch.GetTimestamp();
                    }
                }
                _writer.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // Stop writing rather than fail on every line; the console and other sinks still get them.
                _failed = true;
                Console.Error.WriteLine($"Log file '{Path}' stopped: {ex.Message}");
            }
        }
    }
}
