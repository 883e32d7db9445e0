using Trellis.Events;

namespace Trellis.Localization;

/// <summary>A dictionary asset could not be loaded, or its parser refused it.</summary>
public sealed class DictionaryLoadFailed : EventRecord
{
    public static readonly int EventId = IdOf(typeof(DictionaryLoadFailed));

    public override int Id => EventId;

    public string AssetName { get; internal set; } = "";

    public string ErrorMessage { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        AssetName = "";
        ErrorMessage = "";
        UserData = null;
    }
}
