using Cobble;
using Trellis;

namespace TesselGame;

/// <summary>
/// Ends the app from a button of a scene (the placeholder menu's Quit): a mini-game host is asked to quit
/// the game, anywhere else the framework shuts down and the engine quits. Bind a button's click to <see cref="Quit"/>.
/// </summary>
public sealed class QuitAppButton : Component
{
    /// <summary>Quits the app.</summary>
    public void Quit()
    {
        var ad = GameEntry.Ad;
        if (ad is { IsMiniGame: true })
        {
            ad.Quit();
            return;
        }
        FrameworkShutdown.Shutdown(Engine, ShutdownType.Quit);
    }
}
