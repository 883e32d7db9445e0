using System.Text;

namespace Cobble.Scenes;

/// <summary>
/// A scene, template or build-list file could not be read. The message names the file and, where
/// known, the object path, the component type and the field, then says what was wrong.
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string problem, string? objectPath = null, string? componentType = null, string? field = null, Exception? inner = null)
        : base(Compose(file, problem, objectPath, componentType, field), inner)
    {
        File = file;
        Problem = problem;
        ObjectPath = objectPath;
        ComponentType = componentType;
        Field = field;
    }

    /// <summary>The file, as a path relative to the asset folder.</summary>
    public string File { get; }

    /// <summary>What was wrong, without the location.</summary>
    public string Problem { get; }

    /// <summary>Names from the file's root down to the object ("Menu/Panel/Play"), or null.</summary>
    public string? ObjectPath { get; }

    public string? ComponentType { get; }

    /// <summary>The field, with the way into nested values ("calls[0].target"), or null.</summary>
    public string? Field { get; }

    private static string Compose(string file, string problem, string? objectPath, string? componentType, string? field)
    {
        var sb = new StringBuilder(file);
        if (objectPath != null) sb.Append(", object '").Append(objectPath).Append('\'');
        if (componentType != null) sb.Append(", component ").Append(componentType);
        if (field != null) sb.Append(", field '").Append(field).Append('\'');
        return sb.Append(": ").Append(problem).ToString();
    }
}
