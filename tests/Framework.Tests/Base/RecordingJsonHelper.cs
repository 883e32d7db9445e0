namespace Trellis.Tests.Base;

/// <summary>
/// A JSON helper named by type in tests: it converts exactly like the default one (other tests may read
/// JSON through the process-wide facade meanwhile) and counts its calls.
/// </summary>
public sealed class RecordingJsonHelper : IJsonHelper
{
    private static int s_reads;
    private readonly SystemTextJsonHelper _inner = new();

    public static int Reads => Volatile.Read(ref s_reads);

    public string ToJson(object obj) => _inner.ToJson(obj);

    public T? ToObject<T>(string json)
    {
        Interlocked.Increment(ref s_reads);
        return _inner.ToObject<T>(json);
    }

    public object? ToObject(Type objectType, string json) => _inner.ToObject(objectType, json);
}
