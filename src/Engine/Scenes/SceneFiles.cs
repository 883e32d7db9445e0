/*
 * Sets up file-based scenes for an engine and reads the list that gives scenes their build
 * indexes. Install reads and checks the list, hands it to the engine's scene manager and registers
 * the source last. ReadBuildList wraps ReadBuildListNames so that unreadable strings surface as
 * the same exception type as other format errors. Parsing goes through SceneFileReader.ParseJson,
 * so comments and trailing commas are allowed here too.
 */
using System.Text.Json;
using Cobble.Logging;

namespace Cobble.Scenes;

/// <summary>Connects an engine to the scene files of its asset folder.</summary>
public static class SceneFiles
{
    /// <summary>The build list: a JSON array of scene names in build order.</summary>
    public const string BuildListPath = SceneFileSource.Folder + "/BuildList.json";

    /// <summary>
    /// Reads the build list when there is one, then registers a <see cref="SceneFileSource"/>.
    /// A malformed build list throws a <see cref="SceneFileException"/> and installs nothing.
    /// </summary>
    public static SceneFileSource Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var source = new SceneFileSource(engine.Assets);
        // Without the file the manager's current list is left alone; a scene not in that list gets
        // build index -1.
        if (engine.Assets.Exists(BuildListPath))
        {
            List<string> names;
            try
            {
                names = ReadBuildList(engine.Assets.ReadUncached(BuildListPath));
            }
            catch (SceneFileException ex)
            {
                Log.Error(LogChannel.Engine, ex.Message);
                throw;
            }
            catch (Assets.AssetLoadException ex)
            {
                // Rethrown as a SceneFileException, so a caller handles one type for both a
                // malformed and an unreadable list.
                Log.Error(LogChannel.Engine, ex.Message);
                throw new SceneFileException(BuildListPath, ex.Reason, inner: ex);
            }
            foreach (var name in names)
            {
                // A missing file brings only a warning: the name keeps its slot, so later indexes
                // do not shift, and another source may know the scene.
                if (!source.Knows(name, out _))
                    Log.Warning(LogChannel.Engine, $"{BuildListPath}: scene '{name}' has no file {SceneFileSource.PathOf(name)}");
            }
            // Replaces any earlier list. Position is the build index, so the order must stay as in
            // the file.
            engine.Scenes.SetBuildList(names);
            Log.Info(LogChannel.Engine, $"build list: {names.Count} scenes");
        }
        engine.Scenes.AddSource(source);
        return source;
    }

    /// <summary>Parses a build list; every entry must be a distinct scene name.</summary>
    internal static List<string> ReadBuildList(byte[] bytes)
    {
        try
        {
            return ReadBuildListNames(bytes);
        }
        catch (Exception ex) when (SceneFileReader.IsTextError(ex))
        {
            throw SceneFileReader.TextError(BuildListPath, ex);
        }
    }

    private static List<string> ReadBuildListNames(byte[] bytes)
    {
        using var doc = SceneFileReader.ParseJson(BuildListPath, bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Array)
            throw new SceneFileException(BuildListPath, $"expected an array of scene names, found {root.ValueKind.ToString().ToLowerInvariant()}");
        var names = new List<string>();
        // Ignores case because SceneManager.GetBuildIndex falls back to a case-insensitive match:
        // "Menu" followed by "menu" fails at entry 1.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // Counts from 0, so the number in an error equals the build index the entry would get.
        var index = 0;
        foreach (var item in root.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw new SceneFileException(BuildListPath, $"entry {index}: expected a scene name (a string), found {item.ValueKind.ToString().ToLowerInvariant()}");
            var name = item.GetString()!;
            // SceneFileSource.PathOf puts the name into a file path, so separators and names such
            // as ".." are refused here.
            if (!SceneFileSource.IsPlainName(name))
                throw new SceneFileException(BuildListPath, $"entry {index}: '{name}' is not a scene name (no slashes, colons or empty names)");
            if (!seen.Add(name))
                throw new SceneFileException(BuildListPath, $"entry {index}: scene '{name}' is listed twice");
            names.Add(name);
            index++;
        }
        return names;
    }
}
