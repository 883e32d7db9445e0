/*
 * Reports a failed config load: ConfigService acquires the record from RecordPool, fills it and
 * fires it.
 */
using Trellis.Events;

namespace Trellis.Config;

/// <summary>A config asset could not be loaded.</summary>
public sealed class ConfigLoadFailed : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ConfigLoadFailed));

    public override int Id => EventId;

    public string AssetName { get; internal set; } = "";

    public string ErrorMessage { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        AssetName = "";
        ErrorMessage = "";
        // Without this, a reused record would keep the caller's object alive.
        UserData = null;
    }
}
