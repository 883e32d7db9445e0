using Trellis.Events;

namespace Trellis.Resources;

/// <summary>Verification of the files in the read-write folder began.</summary>
public sealed class ResourceVerifyStarted : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ResourceVerifyStarted));

    public override int Id => EventId;

    /// <summary>Files to verify.</summary>
    public int Count { get; internal set; }

    /// <summary>Their bytes together.</summary>
    public long TotalLength { get; internal set; }

    public override void Clear()
    {
        Count = 0;
        TotalLength = 0;
    }
}
