using Trellis.Events;

namespace Trellis.Config;

/// <summary>A config asset asked for with <see cref="ConfigService.ReadConfig(string, object?)"/> was loaded and parsed.</summary>
public sealed class ConfigLoadSucceeded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ConfigLoadSucceeded));

    public override int Id => EventId;

    /// <summary>The asset name exactly as passed to ReadConfig.</summary>
    public string AssetName { get; internal set; } = "";

    /// <summary>Real seconds from the request to the parsed result.</summary>
    public float Duration { get; internal set; }

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        AssetName = "";
        Duration = 0;
        UserData = null;
    }
}
