using Trellis.Events;

namespace Trellis.WebRequests;

/// <summary>An agent has taken a queued web request and sends it now.</summary>
public sealed class WebRequestStarted : EventRecord
{
    public static readonly int EventId = IdOf(typeof(WebRequestStarted));

    public override int Id => EventId;

    /// <summary>The id <see cref="WebRequestService.AddWebRequest"/> answered.</summary>
    public int SerialId { get; internal set; }

    public string WebRequestUri { get; internal set; } = "";

    /// <summary>What the requester passed; handlers compare it to tell their own requests apart.</summary>
    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SerialId = 0;
        WebRequestUri = "";
        UserData = null;
    }
}
