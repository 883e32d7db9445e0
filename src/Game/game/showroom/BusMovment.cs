using Cobble;

namespace TesselGame;

/// <summary>Turns a displayed bus's two wheels by 2 degrees about their own x axes every physics step.</summary>
public sealed class BusMovment : Component
{
    public SceneObject? tire1;
    public SceneObject? tire2;

    protected override void OnPhysicsStep()
    {
        tire1?.Transform.Rotate(Axis.X, 2f, Space.Self);
        tire2?.Transform.Rotate(Axis.X, 2f, Space.Self);
    }
}
