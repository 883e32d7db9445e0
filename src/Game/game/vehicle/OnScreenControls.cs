using Cobble;

namespace TesselGame;

/// <summary>
/// Which on-screen driving buttons are held, per engine. The buttons write it when the pointer presses and
/// lets go; the player's driver reads it beside the keys and the pad, so a click drives like a key.
/// </summary>
public static class OnScreenControls
{
    private const int Count = (int)OnScreenControl.Horn + 1;
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, bool[]> Held = new();

    private static bool[] Of(Engine engine) => Held.GetValue(engine, static _ => new bool[Count]);

    public static bool IsHeld(Engine engine, OnScreenControl control) => (uint)control < Count && Of(engine)[(int)control];

    public static void Set(Engine engine, OnScreenControl control, bool held)
    {
        if ((uint)control < Count) Of(engine)[(int)control] = held;
    }
}
