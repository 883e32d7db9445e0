using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame.Tests.Drive;

/// <summary>
/// The far versions of the shipped traffic cars and buses (and the cars' distant ones): never a larger outline than
/// the full vehicle, much cheaper, chosen by distance as the chase camera sees them (720 rows, 58°: the change comes
/// at about 40 m, a car's second one at about 100 m), with the separate wheels never gone while the full body is
/// drawn, and nothing allocated as vehicles change version.
/// </summary>
[Collection(DriveCollection.Name)]
public sealed class VehicleFarVersionTests
{
    private const float FieldOfView = 58f;

    public static TheoryData<string> Vehicles => new()
    {
        "Traffic/Car1", "Traffic/Car2", "Traffic/Car3", "Traffic/Car4", "Traffic/Car5", "Traffic/Car6",
        "Buses/Bus1", "Buses/Bus2", "Buses/Bus3", "Buses/Bus4",
    };

    /// <summary>Where a vehicle changes to its far version, from the camera: the distance at which a metre is the threshold's pixels.</summary>
    private static float ChangeDistance(Engine engine) =>
        engine.Graphics.Height * 0.5f / MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad) / VehicleDetail.FarBelowPixelsPerMetre;

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_far_version_stays_inside_the_full_vehicle_and_costs_far_fewer_triangles(string template)
    {
        using var rig = new DriveRig();
        var vehicle = Spawn(rig, template, 0f, 25f);
        var (body, lights) = (Part(vehicle, "Model"), Part(vehicle, "Lights"));
        var toVehicle = Inverse(vehicle.Transform.WorldMatrix);

        var (fullMin, fullMax) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        var full = new List<MeshRenderer>();
        vehicle.GetComponentsInChildren(full);
        foreach (var r in full)
        {
            var (min, max) = Bounds(r.Mesh!, r.Transform.WorldMatrix * toVehicle);
            (fullMin, fullMax) = (Vector3.Min(fullMin, min), Vector3.Max(fullMax, max));
        }
        foreach (var (r, version) in new[] { (body, Far(body)), (body, Distant(body)), (lights, Far(lights)) })
        {
            var (min, max) = Bounds(version, r.Transform.WorldMatrix * toVehicle);
            Assert.True(Vector3.Max(min, fullMin - new Vector3(1e-3f)) == min, $"{template} {version.Name}: reaches {min}, the full vehicle {fullMin}");
            Assert.True(Vector3.Min(max, fullMax + new Vector3(1e-3f)) == max, $"{template} {version.Name}: reaches {max}, the full vehicle {fullMax}");
        }

        // What the full vehicle costs at that distance: the body, the lights and the wheels' fewest-sided versions.
        var wheels = Wheels(vehicle).Sum(w => (w.LowDetailMesh ?? w.Mesh!).TriangleCount);
        var farCost = Far(body).TriangleCount + Far(lights).TriangleCount;
        var fullCost = body.Mesh!.TriangleCount + lights.Mesh!.TriangleCount + wheels;
        Assert.True(farCost * 2 < fullCost, $"{template}: far {farCost} triangles against {fullCost}");
        Assert.True(Distant(body).TriangleCount <= Far(body).TriangleCount);
    }

    public enum Version { Full, Far, Distant }

    [Theory]
    // Near and just inside the change: the full body and lights, and the wheels.
    [InlineData("Traffic/Car1", 0.5f, 0f, Version.Full, Version.Full, true)]
    [InlineData("Traffic/Car1", 0.9f, 30f, Version.Full, Version.Full, true)]
    [InlineData("Buses/Bus1", 0.9f, 0f, Version.Full, Version.Full, true)]
    [InlineData("Buses/Bus4", 0.9f, 90f, Version.Full, Version.Full, true)]
    // Well past it: the far versions alone, whichever way the vehicle faces.
    [InlineData("Traffic/Car1", 1.4f, 0f, Version.Far, Version.Far, false)]
    [InlineData("Traffic/Car4", 2.2f, 90f, Version.Far, Version.Far, false)]
    [InlineData("Buses/Bus1", 1.4f, 90f, Version.Far, Version.Far, false)]
    [InlineData("Buses/Bus4", 1.4f, 0f, Version.Far, Version.Far, false)]
    // Past the second change a car's body is its distant version (its lights stay the flat faces); a bus stays far.
    [InlineData("Traffic/Car5", 3f, 30f, Version.Distant, Version.Far, false)]
    [InlineData("Traffic/Car2", 6f, 90f, Version.Distant, Version.Far, false)]
    [InlineData("Buses/Bus2", 3f, 0f, Version.Far, Version.Far, false)]
    public void The_version_drawn_follows_the_distance(string template, float share, float yawDegrees, Version body, Version lights, bool wheelsDrawn)
    {
        using var rig = new DriveRig();
        Camera(rig);
        var vehicle = Spawn(rig, template, yawDegrees, share * ChangeDistance(rig.Engine));
        rig.Frames(1);
        foreach (var (part, version) in new[] { (Part(vehicle, "Model"), body), (Part(vehicle, "Lights"), lights) })
        {
            Assert.Equal(CullStage.Drawn, part.LastCull);
            var expected = version switch { Version.Full => part.Mesh!, Version.Far => Far(part), _ => part.LowDetailMesh! };
            Assert.Equal(expected.TriangleCount, part.LastDrawnTriangles);
        }
        Assert.All(Wheels(vehicle), w => Assert.Equal(wheelsDrawn ? CullStage.Drawn : CullStage.Size, w.LastCull));
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void While_the_full_body_is_drawn_no_wheel_is_left_out(string template)
    {
        using var rig = new DriveRig();
        Camera(rig);
        var vehicle = Spawn(rig, template, 0f, 10f);
        var body = Part(vehicle, "Model");
        var wheels = Wheels(vehicle);
        var sawFar = false;
        foreach (var yaw in new[] { 0f, 60f, 90f, 180f })
        {
            vehicle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Up, yaw * MathUtil.Deg2Rad);
            for (var d = 8f; d < 3f * ChangeDistance(rig.Engine); d += 0.5f)
            {
                vehicle.Transform.Position = new Vector3(1.5f, 0f, -d);
                rig.Frames(1);
                if (body.LastDrawnTriangles != body.Mesh!.TriangleCount) { sawFar = true; continue; }
                foreach (var w in wheels)
                    Assert.True(w.LastCull != CullStage.Size, $"{template} at {d} m, turned {yaw}°: the full body without its wheel {w.Owner.Name}");
            }
        }
        Assert.True(sawFar);
    }

    [Fact]
    public void Vehicles_changing_version_as_they_pass_allocate_nothing()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var camera = Camera(rig);
        foreach (var (template, x) in new[] { ("Traffic/Car1", -4f), ("Traffic/Car6", 4f), ("Buses/Bus2", 0f) })
            Spawn(rig, template, 0f, 0f).Transform.Position = new Vector3(x, 0f, -12f);
        // The bus settles on its wheels first (a new contact is the physics library's, not the drawing's).
        rig.Frames(60);
        var tracker = new AllocationTracker();
        rig.Engine.Allocations = tracker;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The camera backs away to three times the change distance and comes back: every vehicle changes both ways.
        var reach = 3f * ChangeDistance(rig.Engine);
        for (var f = 0; f <= 240; f++)
        {
            camera.Transform.Position = new Vector3(0f, 1.5f, reach * (1f - MathF.Abs(f - 120) / 120f));
            rig.Frames(1);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        rig.Engine.Allocations = null;
        Assert.True(allocated == 0, $"{allocated} B: " + string.Join("; ", tracker.Top(5).Select(s => $"{s.Site} {s.Bytes} B in {s.Times} frames")));
    }

    private static Camera Camera(DriveRig rig)
    {
        var camera = rig.Engine.CreateObject("camera").AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.Far = 1000f;
        camera.Transform.Position = new Vector3(0f, 1.5f, 0f);
        camera.Transform.LookAt(new Vector3(0f, 1.5f, -10f));
        return camera;
    }

    private static SceneObject Spawn(DriveRig rig, string template, float yawDegrees, float distance)
    {
        var prototype = rig.Engine.Assets.LoadTemplate($"GameMain/Templates/{template}.tmpl");
        return rig.Engine.Clone(prototype, null, new Vector3(0f, 0f, -distance), Quaternion.CreateFromAxisAngle(Axis.Up, yawDegrees * MathUtil.Deg2Rad));
    }

    /// <summary>The version drawn beyond the first change: the middle one when there are two.</summary>
    private static Mesh Far(MeshRenderer r) => r.MidDetailMesh ?? r.LowDetailMesh!;

    /// <summary>The version drawn farthest: a car body's distant one, otherwise the far one.</summary>
    private static Mesh Distant(MeshRenderer r) => r.LowDetailMesh!;

    private static MeshRenderer Part(SceneObject vehicle, string name) =>
        vehicle.Transform.Children.Single(c => c.Owner.Name == name).Owner.GetComponent<MeshRenderer>()!;

    /// <summary>The renderers of the vehicle's wheels, as its car or bus component names them.</summary>
    private static List<MeshRenderer> Wheels(SceneObject vehicle)
    {
        var objects = vehicle.GetComponent<generalCar>()?.wheelTransform
            ?? vehicle.GetComponent<BusController>()!.Wheels.Select(w => w.Visual!).ToArray();
        var list = new List<MeshRenderer>();
        foreach (var o in objects) o.GetComponentsInChildren(list);
        Assert.NotEmpty(list);
        return list;
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : throw new InvalidOperationException();

    private static (Vector3 Min, Vector3 Max) Bounds(Mesh mesh, Matrix4x4 toVehicle)
    {
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var p in mesh.Data.Positions)
        {
            var q = Vector3.Transform(p, toVehicle);
            (min, max) = (Vector3.Min(min, q), Vector3.Max(max, q));
        }
        return (min, max);
    }
}
