using Trellis.Events;

namespace Trellis.WebRequests;

/// <summary>A web request was answered with a success status (2xx); carries the reply's body.</summary>
public sealed class WebRequestSucceeded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(WebRequestSucceeded));

    private byte[] _responseBytes = [];

    public override int Id => EventId;

    public int SerialId { get; internal set; }

    public string WebRequestUri { get; internal set; } = "";

    public object? UserData { get; internal set; }

    /// <summary>The reply's body; keep the array if you need it after the handler, the record itself is reused.</summary>
    public byte[] GetWebResponseBytes() => _responseBytes;

    internal void SetWebResponseBytes(byte[] bytes) => _responseBytes = bytes;

    public override void Clear()
    {
        SerialId = 0;
        WebRequestUri = "";
        UserData = null;
        _responseBytes = [];
    }
}
