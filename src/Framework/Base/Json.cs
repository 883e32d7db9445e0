using Cobble.Logging;

namespace Trellis;

/// <summary>
/// The framework's JSON utility. It converts through <see cref="Helper"/>, which the base service sets
/// from its scene setting (the app's converter, or <see cref="SystemTextJsonHelper"/>). A failed
/// conversion throws <see cref="JsonConversionException"/>; <see cref="TryToObject{T}"/> logs instead.
/// </summary>
public static class Json
{
    private static volatile IJsonHelper s_helper = new SystemTextJsonHelper();

    /// <summary>The converter in use; setting null puts the default back.</summary>
    public static IJsonHelper Helper
    {
        get => s_helper;
        set => s_helper = value ?? new SystemTextJsonHelper();
    }

    /// <summary>JSON text of <paramref name="obj"/>.</summary>
    public static string ToJson(object obj)
    {
        try
        {
            return s_helper.ToJson(obj);
        }
        catch (Exception ex)
        {
            throw new JsonConversionException($"cannot convert {obj?.GetType().Name ?? "null"} to JSON with {s_helper.GetType().Name}: {ex.Message}", ex);
        }
    }

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>.</summary>
    public static T? ToObject<T>(string json)
    {
        try
        {
            return s_helper.ToObject<T>(json);
        }
        catch (Exception ex)
        {
            throw new JsonConversionException($"cannot read a {typeof(T).Name} from JSON with {s_helper.GetType().Name}: {ex.Message}", ex);
        }
    }

    /// <summary>A new object of <paramref name="objectType"/> read from <paramref name="json"/>.</summary>
    public static object? ToObject(Type objectType, string json)
    {
        try
        {
            return s_helper.ToObject(objectType, json);
        }
        catch (Exception ex)
        {
            throw new JsonConversionException($"cannot read a {objectType?.Name} from JSON with {s_helper.GetType().Name}: {ex.Message}", ex);
        }
    }

    /// <summary>Like <see cref="ToObject{T}"/>, but a failure is logged as a warning and answers false.</summary>
    public static bool TryToObject<T>(string json, out T? value)
    {
        try
        {
            value = s_helper.ToObject<T>(json);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning(LogChannel.Framework, $"json: cannot read a {typeof(T).Name}: {ex.Message}");
            value = default;
            return false;
        }
    }
}
