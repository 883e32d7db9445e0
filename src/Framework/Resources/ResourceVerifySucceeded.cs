using Trellis.Events;

namespace Trellis.Resources;

/// <summary>A file of the read-write folder has the length and hash the loader recorded for it.</summary>
public sealed class ResourceVerifySucceeded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ResourceVerifySucceeded));

    public override int Id => EventId;

    /// <summary>The resource name.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>Its length in bytes.</summary>
    public long Length { get; internal set; }

    public override void Clear()
    {
        Name = "";
        Length = 0;
    }
}
