namespace Cobble;

/// <summary>A clock that only moves when told to: tests and headless simulation advance it per frame.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "time never runs backwards");
        Now += seconds;
    }
}
