using Cobble.Logging;

namespace Cobble.Assets;

public sealed partial class AssetStore
{
    private readonly object _asyncLock = new();
    private readonly List<PendingAssetLoad> _finished = [];
    private readonly List<PendingAssetLoad> _delivering = [];
    private readonly List<Task> _reads = [];
    private Action? _deliverAction;
    private bool _deliveryPosted;
    private long _nextSequence;

    /// <summary>
    /// Loads an asset without blocking the frame: the file is read on the thread pool, decoded on the
    /// main thread, and the result arrives through <paramref name="onSuccess"/> or <paramref name="onFailure"/>
    /// (with the reason) on a later frame, never inside this call. Among loads that finish in the same
    /// frame, higher <paramref name="priority"/> is delivered first.
    /// </summary>
    public void LoadAsync<T>(string path, Action<T> onSuccess, Action<string> onFailure, int priority = 0) where T : class
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var request = new PendingAssetLoad(typeof(T), AssetPath.Canonical(path), priority, _nextSequence++, asset => onSuccess((T)asset), onFailure);

        if (!AssetPath.TryGetFullPath(_rootFull, request.Path, out var full, out var problem))
        {
            Log.Error(LogChannel.Engine, $"asset path '{path}' refused: {problem}");
            request.Error = AssetLoadException.Describe(request.Path, problem);
            Finish(request);
            return;
        }
        if (!IsSupportedType(typeof(T)))
        {
            request.Error = AssetLoadException.Describe(request.Path, $"there is no loader for assets of type {typeof(T).Name}");
            Finish(request);
            return;
        }
        full = Redirected(request.Path, full);
        request.FullPath = full;
        if (_cache.ContainsKey((full, request.Type)))
        {
            Finish(request);
            return;
        }

        var read = Task.Run(async () =>
        {
            try
            {
                request.Bytes = await File.ReadAllBytesAsync(full).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                request.Error = AssetLoadException.Describe(request.Path, DescribeReadFailure(ex));
            }
            catch (Exception ex)
            {
                request.Error = AssetLoadException.Describe(request.Path, ex.Message);
            }
            Finish(request);
        });
        lock (_asyncLock)
        {
            _reads.RemoveAll(static t => t.IsCompleted);
            _reads.Add(read);
        }
    }

    /// <summary>Completes when every background read started so far has handed its result over (tests).</summary>
    internal Task ReadsSettled()
    {
        lock (_asyncLock) return Task.WhenAll(_reads.ToArray());
    }

    // Any thread: queue the request and make sure one delivery runs at the start of the next frame.
    private void Finish(PendingAssetLoad request)
    {
        bool post;
        lock (_asyncLock)
        {
            _finished.Add(request);
            post = !_deliveryPosted;
            _deliveryPosted = true;
        }
        if (post) _engine.Post(_deliverAction ??= DeliverFinished);
    }

    // Main thread.
    private void DeliverFinished()
    {
        lock (_asyncLock)
        {
            _delivering.AddRange(_finished);
            _finished.Clear();
            _deliveryPosted = false;
        }
        if (_disposed)
        {
            _delivering.Clear();
            return;
        }
        _delivering.Sort(PendingAssetLoad.CompareForDelivery);
        foreach (var request in _delivering) Deliver(request);
        _delivering.Clear();
    }

    private void Deliver(PendingAssetLoad request)
    {
        object? asset = null;
        var error = request.Error;
        if (error == null)
        {
            if (!_cache.TryGetValue((request.FullPath, request.Type), out asset))
            {
                try
                {
                    asset = Decode(request.Type, request.Path, request.FullPath, request.Bytes!);
                }
                catch (AssetLoadException ex)
                {
                    error = ex.Message;
                }
            }
        }
        request.Bytes = null;
        try
        {
            if (error != null) request.OnFailure(error);
            else request.OnSuccess(asset!);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Engine, $"exception in the callback of an asset load of '{request.Path}'", ex);
        }
    }
}
