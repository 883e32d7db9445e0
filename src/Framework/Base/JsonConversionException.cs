namespace Trellis;

/// <summary>Thrown by the <see cref="Json"/> facade when the JSON helper could not convert; the helper's own error is the inner exception.</summary>
public sealed class JsonConversionException : Exception
{
    public JsonConversionException() { }

    public JsonConversionException(string message) : base(message) { }

    public JsonConversionException(string message, Exception inner) : base(message, inner) { }
}
