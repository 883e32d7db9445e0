using Cobble;
using Cobble.Physics;

namespace TesselGame;

/// <summary>
/// Turns a traffic car placed from its template into a car parked for good: it neither drives, turns its wheels
/// nor honks, its body is static geometry (no rigid body), and the trigger volume around a moving car (the one
/// that counts an overtake) is switched off. Its body keeps the "vehicle" tag, so touching it is a crash.
/// </summary>
public sealed class ParkedCar : Component
{
    /// <summary>Name of the child object that carries a traffic car's trigger volume.</summary>
    public const string SensorName = "Sensor";

    protected override void OnCreated()
    {
        if (GetComponent<TrafficCar>() is { } driving) driving.Enabled = false;
        if (GetComponent<generalCar>() is { } wheels) wheels.Enabled = false;
        if (GetComponent<RigidBody>() is { } body) body.Enabled = false;
        foreach (var child in Transform.Children)
            if (child.Owner.Name == SensorName) child.Owner.SetActive(false);
    }
}
