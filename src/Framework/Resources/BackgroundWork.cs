using Cobble.Logging;

namespace Trellis.Resources;

/// <summary>Work handed to the thread pool whose result the loader takes back on the main thread, on a later frame than it started.</summary>
internal abstract class BackgroundWork
{
    protected BackgroundWork(long startFrame) => StartFrame = startFrame;

    public long StartFrame { get; }

    /// <summary>Main thread: runs the continuation if the work is done and a frame has passed; true when it did.</summary>
    public abstract bool TryComplete(long frame);
}

/// <inheritdoc cref="BackgroundWork"/>
internal sealed class BackgroundWork<T> : BackgroundWork
{
    private readonly Task<T> _task;
    private readonly T _fallback;
    private readonly Action<T> _then;
    private readonly string _what;

    public BackgroundWork(long startFrame, string what, Func<T> work, T fallback, Action<T> then) : base(startFrame)
    {
        _what = what;
        _fallback = fallback;
        _then = then;
        _task = Task.Run(work);
    }

    public override bool TryComplete(long frame)
    {
        if (frame <= StartFrame || !_task.IsCompleted) return false;
        var result = _fallback;
        // The task has completed, so reading its result cannot block.
#pragma warning disable RS0030
        if (_task.IsCompletedSuccessfully) result = _task.GetAwaiter().GetResult();
#pragma warning restore RS0030
        else Log.Error(LogChannel.Framework, $"resource loader: {_what} failed unexpectedly", _task.Exception!.GetBaseException());
        try
        {
            _then(result);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"resource loader: exception after {_what}", ex);
        }
        return true;
    }
}
