using System.Globalization;

namespace Trellis.Config;

/// <summary>One config entry: its text and the typed readings of it, worked out once when it is added.</summary>
internal readonly struct ConfigValue
{
    public ConfigValue(string text)
    {
        Text = text;
        var trimmed = text.AsSpan().Trim();
        HasBool = bool.TryParse(trimmed, out var b);
        Bool = b;
        HasInt = int.TryParse(trimmed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i);
        Int = i;
        // NaN, Infinity and numbers beyond the float range are no reading of a config value.
        HasFloat = float.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f);
        Float = f;
    }

    public string Text { get; }
    public bool HasBool { get; }
    public bool Bool { get; }
    public bool HasInt { get; }
    public int Int { get; }
    public bool HasFloat { get; }
    public float Float { get; }
}
