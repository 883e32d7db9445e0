using System.Text.Json;
using System.Text.Json.Serialization;
using Trellis;

namespace TesselGame;

/// <summary>
/// The app's JSON converter for the framework's JSON utility. Member names match public fields and
/// properties exactly (case-sensitive); members a record lacks are skipped; fields without a member keep
/// their defaults. <see cref="System.Text.Json.Nodes.JsonNode"/> (or JsonObject) as the target gives the
/// whole document as a tree. Text that is not JSON throws <see cref="JsonException"/>.
/// </summary>
public sealed class AppJsonHelper : IJsonHelper
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>The object's public fields and readable properties as members of the same names; a JSON tree is written as it is.</summary>
    public string ToJson(object obj) =>
        obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), s_options);

    /// <summary>A new <typeparamref name="T"/> filled from <paramref name="json"/>.</summary>
    public T? ToObject<T>(string json) => JsonSerializer.Deserialize<T>(json, s_options);

    /// <summary>Not supported by this converter; always throws.</summary>
    public object? ToObject(Type objectType, string json) =>
        throw new NotSupportedException("ToObject(Type objectType, string json)");
}
