namespace Trellis.Motion;

/// <summary>One step on a sequence's timeline: a child motion or a callback, placed at <see cref="Start"/> seconds.</summary>
internal struct SequenceEntry
{
    public double Start;
    public MotionCore? Child;
    public Action? Callback;

    /// <summary>The callback ran in the current loop.</summary>
    public bool Fired;
}
