using Trellis.Events;

namespace Trellis.Resources;

/// <summary>An attempt to update a resource failed (download error or a file that does not match the version list). Another attempt follows while <see cref="RetryCount"/> is below <see cref="TotalRetryCount"/>; when they are equal the resource is given up.</summary>
public sealed class ResourceUpdateFailed : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ResourceUpdateFailed));

    public override int Id => EventId;

    /// <summary>The resource name.</summary>
    public string Name { get; internal set; } = "";

    public string DownloadUri { get; internal set; } = "";

    /// <summary>Attempts made so far, minus one: 0 after the first failure.</summary>
    public int RetryCount { get; internal set; }

    /// <summary>Retries allowed after the first attempt.</summary>
    public int TotalRetryCount { get; internal set; }

    /// <summary>Why it failed, for logs.</summary>
    public string ErrorMessage { get; internal set; } = "";

    public override void Clear()
    {
        Name = "";
        DownloadUri = "";
        RetryCount = 0;
        TotalRetryCount = 0;
        ErrorMessage = "";
    }
}
