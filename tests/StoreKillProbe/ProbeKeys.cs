using System.Globalization;

namespace Cobble.StoreKillProbe;

/// <summary>Key names and values of a snapshot. StoreKillTests keeps a copy of these to check what it finds.</summary>
internal static class ProbeKeys
{
    public const string Counter = "counter";
    public const string Half = "half";
    public const string Text = "text·ключ";

    public static string Numbered(int index) => string.Create(CultureInfo.InvariantCulture, $"key-{index:D4}-🚌");

    public static string TextFor(int counter) => string.Create(CultureInfo.InvariantCulture, $"Zähler {counter} — {new string('x', 64)}");
}
