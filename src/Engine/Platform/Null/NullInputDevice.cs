using System.Numerics;
using Cobble.Input;

namespace Cobble.Platform.Null;

/// <summary>Input for headless runs: nothing is ever pressed and the cursor stays at the origin.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public Vector2 MousePosition => Vector2.Zero;
    public float MouseWheel => 0;
    public bool IsKeyDown(Key key) => false;
    public bool IsMouseButtonDown(MouseButton button) => false;
    public bool IsGamepadAvailable(int pad) => false;
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => false;
    public float GetGamepadAxis(int pad, GamepadAxis axis) => 0;
    public void ReadTypedChars(List<int> into) { }
    public void Poll() { }
}
