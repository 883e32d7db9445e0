using System.Numerics;
using Cobble;
using Cobble.Rendering;
using Cobble.Scenes;
using TesselGame.Tests.Flow;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.City;

/// <summary>
/// Leaving out what the buildings hide never leaves out what the camera can see. Each shipped level is loaded
/// headless with its traffic, buses and passengers; a camera is put where the chase camera rides at points along
/// the route (and looking back and to the side there); after a frame, every renderer that the occlusion test
/// left out is checked by rays from the eye to points spread over its box: a point on screen that no building
/// box blocks means the renderer could be seen and should have been drawn.
/// </summary>
[Collection(FlowCollection.Name)]
public sealed class VisibilityCullingTests
{
    // Points of each renderer's box tried by a ray: a 4 x 4 x 4 grid including its corners.
    private const int Grid = 4;

    public static IEnumerable<object[]> Levels() => ShippedLevels.Numbers();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Nothing_the_camera_can_see_is_left_out_as_hidden(int level)
    {
        vehicleController.ResetOutcome();
        using var host = new GameHost();
        var engine = host.Engine;
        engine.Rendering.SkipWorldWhenHeadless = false;
        ComponentTypes.Register(typeof(CityScenery).Assembly);
        SceneFiles.Install(engine);
        Assert.NotNull(engine.Scenes.LoadImmediately($"Level {level}"));
        engine.StepFrame(EngineTime.DefaultPhysicsStep);
        // Frozen, so what the frame drew is where the rays look.
        engine.Time.TimeScale = 0f;
        var levelCameras = new List<Camera>();
        engine.FindAll(levelCameras);
        foreach (var c in levelCameras) c.Enabled = false;
        var eye = engine.CreateObject("Probe camera").AddComponent<Camera>();
        eye.Far = levelCameras.Count > 0 ? levelCameras[0].Far : 600f;
        eye.ClearColor = levelCameras.Count > 0 ? levelCameras[0].ClearColor : eye.ClearColor;

        var occluders = new List<BoxOccluders>();
        engine.FindAll(occluders);
        var boxes = occluders.SelectMany(o => o.Boxes).ToArray();
        Assert.NotEmpty(boxes);
        var renderers = new List<MeshRenderer>();
        engine.FindAll(renderers);

        var route = ShippedLevels.Layout(level).RoutePoints;
        var hidden = 0;
        var failures = new List<string>();
        for (var i = 4; i + 2 < route.Length; i += 14)
        {
            var ahead = Vector3.Normalize(route[i + 2] - route[i]);
            var side = Vector3.Cross(ahead, Axis.Up);
            var at = route[i] - ahead * 9f + Axis.Up * 4.2f;
            foreach (var look in new[] { ahead, -ahead, side })
            {
                eye.Transform.Position = at;
                eye.Transform.LookAt(at + look * 20f - Axis.Up * 2f);
                engine.StepFrame(EngineTime.DefaultPhysicsStep);
                var view = eye.View;
                foreach (var r in renderers)
                {
                    if (r.LastCullFrame != engine.Rendering.FrameNumber || r.LastCull != CullStage.Occlusion) continue;
                    hidden++;
                    if (SeenPoint(r, view, engine.Graphics.Width, engine.Graphics.Height, boxes) is { } p)
                        failures.Add($"'{r.Owner.Name}' seen at {p} from {at} looking {look}");
                }
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} seen renderers left out as hidden:\n" + string.Join("\n", failures.Take(10)));
        // The check means something only if the buildings did hide things.
        Assert.True(hidden > 0, "nothing was left out as hidden");
    }

    // A point of the renderer's box that is on screen with a clear line from the eye, or null.
    private static Vector3? SeenPoint(MeshRenderer r, in CameraView view, int width, int height, (Vector3 Min, Vector3 Max)[] boxes)
    {
        var world = r.Transform.WorldMatrix;
        var mesh = r.Mesh!;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (c & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (c & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            var w = Vector3.Transform(corner, world);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        var viewM = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up);
        var tan = MathF.Tan(view.FieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        var aspect = width / (float)height;
        for (var a = 0; a < Grid; a++)
            for (var b = 0; b < Grid; b++)
                for (var c = 0; c < Grid; c++)
                {
                    var p = lo + (hi - lo) * new Vector3(a, b, c) / (Grid - 1);
                    var v = Vector3.Transform(p, viewM);
                    var depth = -v.Z;
                    if (depth < view.Near || depth > view.Far) continue;
                    if (MathF.Abs(v.X / depth) > tan * aspect || MathF.Abs(v.Y / depth) > tan) continue;
                    if (!Blocked(view.Position, p, boxes)) return p;
                }
        return null;
    }

    // Whether a building box lies across the line from the eye to p (a box p lies on or in does not count).
    private static bool Blocked(Vector3 eye, Vector3 p, (Vector3 Min, Vector3 Max)[] boxes)
    {
        var d = p - eye;
        var lo = Vector3.Min(eye, p);
        var hi = Vector3.Max(eye, p);
        foreach (var (min, max) in boxes)
        {
            if (max.X < lo.X || min.X > hi.X || max.Y < lo.Y || min.Y > hi.Y || max.Z < lo.Z || min.Z > hi.Z) continue;
            float enter = 0f, leave = 1f;
            var hit = true;
            for (var k = 0; k < 3 && hit; k++)
            {
                var o = k == 0 ? eye.X : k == 1 ? eye.Y : eye.Z;
                var dir = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
                var bMin = k == 0 ? min.X : k == 1 ? min.Y : min.Z;
                var bMax = k == 0 ? max.X : k == 1 ? max.Y : max.Z;
                if (MathF.Abs(dir) < 1e-9f)
                {
                    hit = o > bMin && o < bMax;
                    continue;
                }
                var t0 = (bMin - o) / dir;
                var t1 = (bMax - o) / dir;
                if (t0 > t1) (t0, t1) = (t1, t0);
                enter = MathF.Max(enter, t0);
                leave = MathF.Min(leave, t1);
                hit = enter < leave;
            }
            // Through the box, and in before the point (a point on the box's own face is not behind it).
            if (hit && enter < 1f - 1e-4f && leave > enter + 1e-4f) return true;
        }
        return false;
    }
}
