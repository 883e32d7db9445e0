namespace Trellis;

/// <summary>
/// Converts between objects and JSON text for the <see cref="Json"/> facade. The app names its own
/// implementation in the base service's <c>JsonHelperTypeName</c>; implementations may throw on bad input.
/// </summary>
public interface IJsonHelper
{
    /// <summary>JSON text of <paramref name="obj"/>.</summary>
    string ToJson(object obj);

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>.</summary>
    T? ToObject<T>(string json);

    /// <summary>A new object of <paramref name="objectType"/> read from <paramref name="json"/>.</summary>
    object? ToObject(Type objectType, string json);
}
