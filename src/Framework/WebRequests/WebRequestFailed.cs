using Trellis.Events;

namespace Trellis.WebRequests;

/// <summary>A web request failed: no connection, an error status (not 2xx), or its time limit passed.</summary>
public sealed class WebRequestFailed : EventRecord
{
    public static readonly int EventId = IdOf(typeof(WebRequestFailed));

    public override int Id => EventId;

    public int SerialId { get; internal set; }

    public string WebRequestUri { get; internal set; } = "";

    /// <summary>Why it failed, for logs.</summary>
    public string ErrorMessage { get; internal set; } = "";

    public object? UserData { get; internal set; }

    /// <summary>The server answered, but with more than the request allowed: an answer that cannot be read, not a lost connection.</summary>
    public bool AnswerTooLong { get; internal set; }

    public override void Clear()
    {
        SerialId = 0;
        WebRequestUri = "";
        ErrorMessage = "";
        UserData = null;
        AnswerTooLong = false;
    }
}
