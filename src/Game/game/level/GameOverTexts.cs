using Cobble;

namespace TesselGame;

/// <summary>The game-over dialog's message per cause: its dictionary key and the English text.</summary>
public static class GameOverTexts
{
    public static (string Key, string English) Of(GameOverCause cause) => cause switch
    {
        GameOverCause.Crash => ("Game.Over.Crash", "You hit another vehicle. Keep your distance and try again!"),
        GameOverCause.TippedOver => ("Game.Over.TippedOver", "The bus tipped over. Take the bends slower and try again!"),
        GameOverCause.Water => ("Game.Over.Water", "The bus drove into the water. Stay on the road and try again!"),
        GameOverCause.TimeUp => ("Game.Over.TimeUp", "Time is up before the route was finished. Try again!"),
        _ => ("Game.Over.Other", "The trip ended early. Try again!"),
    };

    /// <summary>The message for <paramref name="cause"/> in the player's language.</summary>
    public static string Message(Engine engine, GameOverCause cause)
    {
        var (key, english) = Of(cause);
        return GameTexts.Get(engine, key, english);
    }
}
