using System.Text.Json;

namespace Trellis;

/// <summary>
/// The JSON helper used when the app names none: System.Text.Json with public fields included, member
/// names matched exactly (letter case too) and unknown members skipped.
/// </summary>
public sealed class SystemTextJsonHelper : IJsonHelper
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string ToJson(object obj) => JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), Options);

    public T? ToObject<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public object? ToObject(Type objectType, string json) => JsonSerializer.Deserialize(json, objectType, Options);
}
