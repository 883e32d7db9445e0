using Trellis.Events;

namespace Trellis.Resources;

/// <summary>A file of the read-write folder is missing or differs from what the loader recorded; it was deleted and will be downloaded again.</summary>
public sealed class ResourceVerifyFailed : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ResourceVerifyFailed));

    public override int Id => EventId;

    /// <summary>The resource name.</summary>
    public string Name { get; internal set; } = "";

    public override void Clear()
    {
        Name = "";
    }
}
