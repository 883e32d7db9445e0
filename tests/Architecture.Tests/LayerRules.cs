namespace BusCity.Architecture.Tests;

/// <summary>
/// What each shipping project may use: the projects it may reference and the outside assemblies
/// whose types it may name. Anything else is an upward or sideways reference. The runtime's own
/// assemblies (System.*, netstandard) are always allowed.
/// </summary>
internal static class LayerRules
{
    internal sealed record Layer(string Project, string Assembly, string[] Projects, string[] Packages, string[] Libraries);

    public static readonly Layer[] Layers =
    [
        // The decoders (NLayer, NVorbis) sit behind the engine's mixer like physics behind its bodies.
        new("Engine", "Cobble.Engine", [], ["Jitter2", "NLayer", "NVorbis"], ["Jitter2", "NLayer", "NVorbis"]),
        new("Platform.Raylib", "Cobble.Platform.Raylib", ["Engine"], ["Raylib-cs"], ["Raylib-cs", "Cobble.Engine"]),
        new("Framework", "Trellis.Framework", ["Engine"], [], ["Cobble.Engine"]),
        new("Game", "TesselGame", ["Framework"], [], ["Trellis.Framework", "Cobble.Engine"]),
        new("Desktop", "BusCity", ["Game", "Platform.Raylib"], ["System.CommandLine"],
            ["System.CommandLine", "TesselGame", "Trellis.Framework", "Cobble.Engine", "Cobble.Platform.Raylib"]),
    ];

    /// <summary>The runtime's own assemblies, which every layer may use.</summary>
    public static bool IsRuntime(string assembly) =>
        assembly is "netstandard" or "mscorlib" || assembly.StartsWith("System.", StringComparison.Ordinal) && assembly != "System.CommandLine"
        || assembly.StartsWith("Microsoft.Win32.", StringComparison.Ordinal) || assembly == "Microsoft.CSharp" || assembly == "Microsoft.VisualBasic";
}
