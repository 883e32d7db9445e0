using Cobble.Audio;
using Cobble.Hosting;
using Cobble.Input;
using Cobble.Rendering;
using Cobble.Storage;

namespace Cobble;

/// <summary>Everything an engine instance is built from. Unset devices fall back to the null ones.</summary>
public sealed class EngineOptions
{
    /// <summary>Name of the game: user folders and the window title use it.</summary>
    public string AppName { get; set; } = "BusCity";

    /// <summary>Folder that holds the asset tree (Assets/...), usually next to the executable.</summary>
    public string AssetsRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    public IClock? Clock { get; set; }
    public IGraphicsDevice? Graphics { get; set; }
    public IAudioDevice? Audio { get; set; }
    public IInputDevice? Input { get; set; }

    /// <summary>The key/value store; null opens none (tests that do not need one).</summary>
    public KeyValueStore? Store { get; set; }

    /// <summary>The native host that answers bridge calls; null means there is none.</summary>
    public IHostBridge? Host { get; set; }

    /// <summary>Opens web addresses for the game; the default starts the system browser.</summary>
    public IUrlOpener? UrlOpener { get; set; }
}
