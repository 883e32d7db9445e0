
namespace BusCity.Desktop.Showcase;

/// <summary>Turns its object about the world up axis at a steady rate (degrees per game second).</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 30f;

    protected override void OnFrame() => Transform.Rotate(Axis.Y, DegreesPerSecond * Engine.Time.DeltaTime, Space.World);
}
