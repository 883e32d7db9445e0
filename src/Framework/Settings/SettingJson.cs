using Cobble.Logging;

namespace Trellis.Settings;

/// <summary>JSON text of object settings, through the framework's JSON utility (the converter the app chose).</summary>
internal static class SettingJson
{
    /// <summary>The JSON text of <paramref name="obj"/>, or null (with an error) when it cannot be converted.</summary>
    public static string? Write(string settingName, object? obj)
    {
        try
        {
            return obj == null ? "null" : Json.ToJson(obj);
        }
        catch (JsonConversionException ex)
        {
            Log.Error(LogChannel.Framework, $"setting '{settingName}' was not stored: {ex.Message}");
            return null;
        }
    }

    /// <summary>The object read from <paramref name="json"/>, or false (with a warning) when it does not read as <paramref name="type"/>.</summary>
    public static bool TryRead(string settingName, string json, Type type, out object? value)
    {
        try
        {
            value = Json.ToObject(type, json);
            return true;
        }
        catch (JsonConversionException ex)
        {
            Log.Warning(LogChannel.Framework, $"setting '{settingName}' does not read as {type.Name}: {ex.Message}");
            value = null;
            return false;
        }
    }
}
