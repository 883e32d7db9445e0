/*
 * An immutable value tagged with its type, built through the From factories, which fill the one
 * field matching Kind and leave the others at zero or null. Kind therefore has to be checked
 * before a field is read. Equality lets the store's Set skip a value that is already there and
 * leave IsDirty alone.
 */
namespace Cobble.Storage;

/// <summary>One typed value of a <see cref="KeyValueStore"/>.</summary>
internal readonly struct StoreValue : IEquatable<StoreValue>
{
    private StoreValue(StoreValueKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public StoreValueKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? Text { get; }

    public static StoreValue FromInt(int value) => new(StoreValueKind.Int, value, 0, null);
    public static StoreValue FromFloat(float value) => new(StoreValueKind.Float, 0, value, null);
    public static StoreValue FromString(string value) => new(StoreValueKind.String, 0, 0, value);

    /// <summary>Floats compare by bits so that re-setting NaN or -0 does not count as a change or a non-change by accident.</summary>
    public bool Equals(StoreValue other) => Kind == other.Kind && Kind switch
    {
        StoreValueKind.Int => Int == other.Int,
        StoreValueKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is StoreValue other && Equals(other);

    /// <summary>
    /// Must stay in step with Equals, so it hashes the float's bits too: values that are equal
    /// there always hash alike here, NaN included.
    /// </summary>
    public override int GetHashCode() => Kind switch
    {
        StoreValueKind.Int => HashCode.Combine(Kind, Int),
        StoreValueKind.Float => HashCode.Combine(Kind, BitConverter.SingleToInt32Bits(Float)),
        _ => HashCode.Combine(Kind, Text),
    };
}
