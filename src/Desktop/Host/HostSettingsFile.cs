using System.Text.Json;
using System.Text.Json.Nodes;
using Cobble.Logging;
using Cobble.Storage;

namespace BusCity.Desktop.Host;

/// <summary>
/// The host's settings file: JSON in the user's config folder (host.json), for example
/// <c>{ "appType": 1, "adSdkFirst": false, "moreGames": true, "language": 0, "moreGamesUrl": "" }</c>.
/// Every member is optional. A file that cannot be read or parsed (a member named twice included) gives a
/// warning and the defaults; a member of the wrong kind, a negative number or a text that is not valid Unicode
/// gives a warning and keeps its default, the other members still count. UTF-8 with or without a byte-order
/// mark is read, and UTF-16 with one.
/// </summary>
public static class HostSettingsFile
{
    public const string FileName = "host.json";

    /// <summary>Where the file lives for this app.</summary>
    public static string DefaultPath(string appName) => Path.Combine(UserFolders.ConfigHome(appName), FileName);

    /// <summary>Reads the file; a missing file is not an error and gives the defaults.</summary>
    public static HostSettings Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return new HostSettings();
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogChannel.App, $"host settings {path} could not be read ({ex.Message}); using the defaults");
            return new HostSettings();
        }
        return Parse(text, path);
    }

    /// <summary>Reads settings from JSON text; <paramref name="source"/> names it in warnings.</summary>
    public static HostSettings Parse(string text, string source)
    {
        JsonObject? root;
        try
        {
            // Duplicates refused here: the object would otherwise throw at the first look-up.
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false };
            root = JsonNode.Parse(text, documentOptions: options) as JsonObject;
        }
        catch (JsonException ex)
        {
            Log.Warning(LogChannel.App, $"host settings {source} are not valid JSON ({ex.Message}); using the defaults");
            return new HostSettings();
        }
        if (root == null)
        {
            Log.Warning(LogChannel.App, $"host settings {source} do not hold a JSON object; using the defaults");
            return new HostSettings();
        }
        var defaults = new HostSettings();
        return new HostSettings
        {
            AppType = ReadCount(root, "appType", defaults.AppType, source),
            AdSdkFirst = ReadBool(root, "adSdkFirst", defaults.AdSdkFirst, source),
            MoreGamesAllowed = ReadBool(root, "moreGames", defaults.MoreGamesAllowed, source),
            Language = ReadOptionalCount(root, "language", source),
            MoreGamesUrl = ReadText(root, "moreGamesUrl", defaults.MoreGamesUrl, source),
        };
    }

    // A whole number of zero or more, as the command line takes them.
    private static int ReadCount(JsonObject root, string name, int fallback, string source)
    {
        if (!root.TryGetPropertyValue(name, out var node) || node == null) return fallback;
        if (node is JsonValue v && v.TryGetValue<int>(out var value) && value >= 0) return value;
        Warn(source, name, "a whole number, 0 or more", node);
        return fallback;
    }

    // Absent (or unreadable) means "not set": the host then answers the game's own value.
    private static int? ReadOptionalCount(JsonObject root, string name, string source) =>
        ReadCount(root, name, -1, source) is var value and >= 0 ? value : null;

    private static bool ReadBool(JsonObject root, string name, bool fallback, string source)
    {
        if (!root.TryGetPropertyValue(name, out var node) || node == null) return fallback;
        if (node is JsonValue v && v.TryGetValue<bool>(out var value)) return value;
        Warn(source, name, "true or false", node);
        return fallback;
    }

    private static string ReadText(JsonObject root, string name, string fallback, string source)
    {
        if (!root.TryGetPropertyValue(name, out var node) || node == null) return fallback;
        try
        {
            if (node is JsonValue v && v.TryGetValue<string>(out var value)) return value;
        }
        catch (InvalidOperationException)
        {
            // Half of a surrogate pair written as a \u escape: valid JSON, but no text.
        }
        Warn(source, name, "a text", node);
        return fallback;
    }

    private static void Warn(string source, string name, string expected, JsonNode node)
    {
        string found;
        try
        {
            found = node.ToJsonString();
        }
        catch (InvalidOperationException)
        {
            found = "a text that is not valid Unicode";
        }
        Log.Warning(LogChannel.App, $"host settings {source}: '{name}' should be {expected}, found {found}; keeping its default");
    }
}
