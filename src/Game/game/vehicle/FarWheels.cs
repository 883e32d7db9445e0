using System.Globalization;
using System.Numerics;
using System.Text;
using Cobble;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// The wheels of a vehicle's far version, baked into its far body from the wheel objects as they stand when the
/// vehicle appears: the largest round part of each wheel (the tyre) as an eight-sided drum with its outer face,
/// every other round part (the rim) as its outer face only, in their own colours. Eight sides is what a wheel
/// already gets at that size; the hidden inner faces and the thin spokes are left out.
/// </summary>
public static class FarWheels
{
    private const int Sides = 8;

    /// <summary>The round parts of the wheels, in the vehicle's own space.</summary>
    public readonly record struct Part(Matrix4x4 ToVehicle, float Radius, float HalfWidth, Color Color, bool Tyre);

    /// <summary>Finds the round parts under each wheel object; <paramref name="vehicle"/> is the vehicle's root.</summary>
    public static List<Part> Find(Transform vehicle, IEnumerable<SceneObject?> wheels)
    {
        Matrix4x4.Invert(vehicle.WorldMatrix, out var toVehicle);
        var parts = new List<Part>();
        var renderers = new List<MeshRenderer>();
        foreach (var wheel in wheels)
        {
            if (wheel == null) continue;
            renderers.Clear();
            wheel.GetComponentsInChildren(renderers, includeInactive: true);
            var largest = -1;
            foreach (var r in renderers)
            {
                if (r.Shape != PrimitiveShape.Cylinder) continue;
                if (largest < 0 || r.Size.X > parts[largest].Radius * 2f) largest = parts.Count;
                parts.Add(new Part(r.Transform.WorldMatrix * toVehicle, r.Size.X * 0.5f, r.Size.Y * 0.5f, r.Color, false));
            }
            if (largest >= 0) parts[largest] = parts[largest] with { Tyre = true };
        }
        return parts;
    }

    /// <summary>A text that two vehicles share exactly when their far wheels are the same (for the mesh caches).</summary>
    public static string Signature(List<Part> parts)
    {
        var s = new StringBuilder();
        foreach (var p in parts)
        {
            var m = p.ToVehicle;
            s.Append(CultureInfo.InvariantCulture,
                $"{m.M11:0.###},{m.M12:0.###},{m.M13:0.###},{m.M21:0.###},{m.M22:0.###},{m.M23:0.###},{m.M41:0.###},{m.M42:0.###},{m.M43:0.###},{p.Radius},{p.HalfWidth},{p.Color},{p.Tyre};");
        }
        return s.ToString();
    }

    /// <summary>
    /// Appends the distant wheels to <paramref name="b"/>: each tyre as a flat square on its outer face, in its colour
    /// (a wheel is a few pixels tall by then, its rim a pixel or two).
    /// </summary>
    public static void BuildDistant(MeshBuilder b, List<Part> parts)
    {
        foreach (var p in parts)
        {
            if (!p.Tyre) continue;
            var m = p.ToVehicle;
            var centre = Vector3.Transform(Vector3.Zero, m);
            var axis = Vector3.Normalize(Vector3.TransformNormal(Axis.Up, m));
            var outward = centre.X >= 0f ? Vector3.UnitX : -Vector3.UnitX;
            var outerEnd = Vector3.Dot(axis, outward) >= 0f ? 1f : -1f;
            var normal = axis * outerEnd;
            var face = Vector3.Transform(new Vector3(0f, outerEnd * p.HalfWidth, 0f), m);
            // Upright and along the vehicle on the face; wound counter-clockwise seen from outside.
            var up = Axis.Up * p.Radius;
            var along = Vector3.Normalize(Vector3.Cross(Axis.Up, normal)) * p.Radius;
            b.AddQuad(face - along - up, face + along - up, face + along + up, face - along + up, normal, p.Color);
        }
    }

    /// <summary>Appends the far wheels to <paramref name="b"/>, the far body in the vehicle's space.</summary>
    public static void Build(MeshBuilder b, List<Part> parts)
    {
        Span<Vector3> ring = stackalloc Vector3[Sides];
        foreach (var p in parts)
        {
            var m = p.ToVehicle;
            var centre = Vector3.Transform(Vector3.Zero, m);
            // The outer face is the end of the drum's axis that points away from the vehicle's middle.
            var axis = Vector3.Normalize(Vector3.TransformNormal(Axis.Up, m));
            var outward = centre.X >= 0f ? Vector3.UnitX : -Vector3.UnitX;
            var outerEnd = Vector3.Dot(axis, outward) >= 0f ? 1f : -1f;
            for (var s = 0; s < Sides; s++)
            {
                // As the engine's cylinders go round: from +z towards +x of the part's own space.
                var angle = s * MathF.Tau / Sides;
                ring[s] = new Vector3(MathF.Sin(angle) * p.Radius, 0f, MathF.Cos(angle) * p.Radius);
            }
            var cap = b.VertexCount;
            var capNormal = axis * outerEnd;
            for (var s = 0; s < Sides; s++)
                b.AddVertex(Vector3.Transform(ring[s] + new Vector3(0f, outerEnd * p.HalfWidth, 0f), m), capNormal, Vector2.Zero, p.Color);
            // A fan from the first corner; seen from outside it runs counter-clockwise on the +y end, the other way round on the -y end.
            for (var s = 1; s + 1 < Sides; s++)
            {
                if (outerEnd > 0f) b.AddTriangle(cap, cap + s, cap + s + 1);
                else b.AddTriangle(cap, cap + s + 1, cap + s);
            }
            if (!p.Tyre) continue;
            var side = b.VertexCount;
            for (var s = 0; s < Sides; s++)
            {
                var normal = Vector3.Normalize(Vector3.TransformNormal(ring[s], m));
                b.AddVertex(Vector3.Transform(ring[s] - new Vector3(0f, p.HalfWidth, 0f), m), normal, Vector2.Zero, p.Color);
                b.AddVertex(Vector3.Transform(ring[s] + new Vector3(0f, p.HalfWidth, 0f), m), normal, Vector2.Zero, p.Color);
            }
            for (var s = 0; s < Sides; s++)
            {
                var b0 = side + s * 2;
                var t0 = b0 + 1;
                var b1 = side + (s + 1) % Sides * 2;
                var t1 = b1 + 1;
                b.AddTriangle(b0, b1, t1);
                b.AddTriangle(b0, t1, t0);
            }
        }
    }
}
