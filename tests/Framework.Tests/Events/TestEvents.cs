using Trellis.Events;

namespace Trellis.Tests.Events;

/// <summary>An event kind carrying a number, for dispatch tests.</summary>
internal sealed class NumberEvent : EventRecord
{
    public static readonly int EventId = IdOf(typeof(NumberEvent));

    public override int Id => EventId;

    public int Value { get; private set; }

    public int Clears { get; private set; }

    public NumberEvent Fill(int value)
    {
        Value = value;
        return this;
    }

    public override void Clear()
    {
        Value = 0;
        Clears++;
    }
}

/// <summary>A second kind, so tests can tell per-kind handler lists apart.</summary>
internal sealed class OtherEvent : EventRecord
{
    public static readonly int EventId = IdOf(typeof(OtherEvent));

    public override int Id => EventId;

    public override void Clear() { }
}

/// <summary>A kind used by the allocation test alone, so no other test drains its free list meanwhile.</summary>
internal sealed class SteadyEvent : EventRecord
{
    public static readonly int EventId = IdOf(typeof(SteadyEvent));

    public override int Id => EventId;

    public int Value { get; private set; }

    public SteadyEvent Fill(int value)
    {
        Value = value;
        return this;
    }

    public override void Clear() => Value = 0;
}

/// <summary>A kind used by the shutdown test alone: a record it released must not be taken and cleared again by a test running beside it.</summary>
internal sealed class ShutdownProbeEvent : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ShutdownProbeEvent));

    public override int Id => EventId;

    public int Clears { get; private set; }

    public override void Clear() => Clears++;
}
