using Trellis.Events;

namespace Trellis.Localization;

/// <summary>A dictionary asset was loaded and its parser accepted it.</summary>
public sealed class DictionaryLoadSucceeded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(DictionaryLoadSucceeded));

    public override int Id => EventId;

    /// <summary>The asset name exactly as passed to ReadData.</summary>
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
