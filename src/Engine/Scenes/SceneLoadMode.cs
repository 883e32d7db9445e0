namespace Cobble.Scenes;

public enum SceneLoadMode
{
    /// <summary>Replaces every loaded scene; objects kept across scenes stay.</summary>
    Single,
    /// <summary>Adds the scene beside those loaded.</summary>
    Additive,
}
