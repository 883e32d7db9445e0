namespace TesselGame;

/// <summary>Which publishing host the game is built for; picks the platform object and the click-rate list.</summary>
public enum GamePlatform
{
    Android = 0,
    IOS = 1,
    HarmonyOS = 2,
    OppoMiniGame = 3,
    VivoMiniGame = 4,
    HwMiniGame = 5,
    ByteDanceMiniGame = 6,
    WeChatMiniGame = 7,
}
