using Cobble;

namespace TesselGame;

/// <summary>Turns a traffic car's wheels every frame about the axis given by <see cref="direction"/>.</summary>
public sealed class generalCar : Component
{
    /// <summary>Degrees per second; the car's driver sets it from its speed.</summary>
    public float wheelRotationSpeed = 200f;

    public SceneObject[] wheelTransform = [];

    public directions direction = directions.right;

    protected override void OnFrame()
    {
        var axis = direction switch
        {
            directions.left => -Axis.X,
            directions.up => Axis.Up,
            directions.down => Axis.Down,
            _ => Axis.X,
        };
        var degrees = wheelRotationSpeed * Engine.Time.DeltaTime;
        foreach (var wheel in wheelTransform) wheel?.Transform.Rotate(axis, degrees, Space.Self);
    }
}
