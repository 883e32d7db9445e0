using Cobble;

namespace TesselGame;

/// <summary>Turns its object about its own y axis while one finger drags across the screen: one pixel, one degree.</summary>
#pragma warning disable CS8981 // The gameplay scripts keep their historical lower-case names.
public sealed class rotation : Component
{
    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase != Cobble.Input.TouchPhase.Moved) return;
        Transform.Rotate(Axis.Up, touch.DeltaPosition.X, Space.Self);
    }
}
#pragma warning restore CS8981
