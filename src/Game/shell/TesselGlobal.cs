using Cobble;
using Trellis;

namespace TesselGame;

/// <summary>
/// The app's root object: the object of the first scene that carries every service and survives scene
/// loads. The framework's shutdown destroys it (and clears this reference) before a restart.
/// </summary>
public static class TesselGlobal
{
    /// <summary>Name of the root object in the first scene; the native host sends its callbacks to this name.</summary>
    public const string RootObjectName = "TesselRoot";

    /// <summary>The live root object, or null before it is created and after a shutdown. Setting it also hands it to the framework's shutdown.</summary>
    public static SceneObject? RootObject
    {
        get => FrameworkShutdown.RootObject;
        set => FrameworkShutdown.RootObject = value;
    }
}
