using System.Globalization;
using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// Builds a bus body as a low-poly mesh when the bus appears: skirt with wheel arches, body, roof with its
/// cooling unit, window band with pillars, windscreen, doors on the right side, bumpers, mirrors, and an
/// emissive second mesh for the head, tail and indicator lights and the destination sign. An articulated
/// bus is two sections joined by a bellows. Origin on the ground at the middle of the bus, front towards -z.
/// Beyond a few tens of metres a far version takes over (see <see cref="VehicleDetail"/>): the same boxes without
/// the faces nobody sees and the slats and arms thinner than a pixel, with the wheels baked in, the lights as flat
/// faces. Meshes are cached by their settings, so four buses in every level cost four builds per run.
/// </summary>
public sealed class BusModel : Component
{
    public float Length = 12f;
    public float Width = 2.55f;
    public float Height = 3.05f;

    /// <summary>Underside of the skirt above the road.</summary>
    public float FloorHeight = 0.32f;

    public Color BodyColor = new(240, 196, 40);
    public Color AccentColor = new(40, 44, 52);
    public Color RoofColor = new(236, 236, 232);
    public Color WindowColor = new(34, 48, 62);
    public Color StripeColor = new(255, 255, 255);
    public Color SignColor = new(255, 170, 40);

    /// <summary>Two sections joined by a bellows at <see cref="JointZ"/>.</summary>
    public bool Articulated;
    public float JointZ;

    /// <summary>Centres of the doors along the bus (right side).</summary>
    public float[] DoorZ = [];

    /// <summary>Centres of the axles along the bus, for the wheel arches.</summary>
    public float[] WheelZ = [];
    public float WheelRadius = 0.5f;

    private const float BellowsLength = 0.9f;
    private readonly record struct Meshes(Mesh Body, Mesh Lights, Mesh FarBody, Mesh FarLights);
    private static readonly Dictionary<string, Meshes> Cache = [];

    protected override void OnCreated()
    {
        var wheelObjects = (GetComponent<BusController>()?.Wheels ?? []).Select(w => w.Visual).ToArray();
        var meshes = GetMeshes(FarWheels.Find(Transform, wheelObjects));
        AddRenderer("Model", meshes.Body, meshes.FarBody, 0f);
        AddRenderer("Lights", meshes.Lights, meshes.FarLights, 1.6f);
        VehicleDetail.HideWheelsWhenFar(wheelObjects);
    }

    private void AddRenderer(string name, Mesh mesh, Mesh far, float emission)
    {
        var child = Engine.CreateObject(name, Transform);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Emission = emission;
        VehicleDetail.UseFarVersion(renderer, far);
    }

    private Meshes GetMeshes(List<FarWheels.Part> wheels)
    {
        var key = string.Create(CultureInfo.InvariantCulture,
            $"{Length}|{Width}|{Height}|{FloorHeight}|{BodyColor}|{AccentColor}|{RoofColor}|{WindowColor}|{StripeColor}|{SignColor}|{Articulated}|{JointZ}|{string.Join(",", DoorZ)}|{string.Join(",", WheelZ)}|{WheelRadius}|{FarWheels.Signature(wheels)}");
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var meshes)) return meshes;
            var (body, lights, farBody, farLights) = (new MeshBuilder(), new MeshBuilder(), new MeshBuilder(), new MeshBuilder());
            Build(body, farBody, lights, farLights);
            FarWheels.Build(farBody, wheels);
            meshes = new Meshes(new Mesh(body.Mesh, "bus body"), new Mesh(lights.Mesh, "bus lights"), new Mesh(farBody.Mesh, "bus body far"), new Mesh(farLights.Mesh, "bus lights far"));
            Cache[key] = meshes;
            return meshes;
        }
    }

    private void Build(MeshBuilder b, MeshBuilder farB, MeshBuilder lights, MeshBuilder farLights)
    {
        var front = -Length * 0.5f;
        var rear = Length * 0.5f;
        var halfW = Width * 0.5f;
        var waist = FloorHeight + 0.85f;
        var roofY = Height - 0.28f;
        var glassLow = waist + 0.32f;
        var glassHigh = Height - 0.45f;
        var dark = new Color(24, 24, 28);

        // Sections between the bellows; each gets its own skirt, body, roof and windows.
        Span<(float Z0, float Z1)> sections = stackalloc (float, float)[2];
        var count = 1;
        if (Articulated)
        {
            sections[0] = (front, JointZ - BellowsLength * 0.5f);
            sections[1] = (JointZ + BellowsLength * 0.5f, rear);
            count = 2;
        }
        else
        {
            sections[0] = (front, rear);
        }

        for (var k = 0; k < count; k++)
        {
            var (z0, z1) = sections[k];
            var len = z1 - z0;
            var mid = (z0 + z1) * 0.5f;
            VehicleParts.Add(b, farB, new Vector3(0, (waist + roofY) * 0.5f, mid), new Vector3(Width, roofY - waist, len), BodyColor, FarForm.Box);
            VehicleParts.Add(b, farB, new Vector3(0, (roofY + Height) * 0.5f, mid), new Vector3(Width - 0.12f, Height - roofY, len - 0.2f), RoofColor, FarForm.Box);
            Skirt(b, farB, z0, z1, halfW, waist);
            // A stripe under the windows, both sides.
            VehicleParts.Add(b, farB, new Vector3(0, waist + 0.14f, mid), new Vector3(Width + 0.03f, 0.1f, len - 0.1f), StripeColor, FarForm.Sides);

            // Window band with pillars; the first section leaves room for the driver's door.
            var g0 = k == 0 ? z0 + 1.9f : z0 + 0.35f;
            var g1 = k == count - 1 ? z1 - 0.55f : z1 - 0.35f;
            if (g1 > g0)
            {
                VehicleParts.Add(b, farB, new Vector3(0, (glassLow + glassHigh) * 0.5f, (g0 + g1) * 0.5f), new Vector3(Width + 0.04f, glassHigh - glassLow, g1 - g0), WindowColor, FarForm.Sides);
                var panes = Math.Max(1, (int)MathF.Round((g1 - g0) / 1.45f));
                var pitch = (g1 - g0) / panes;
                for (var p = 1; p < panes; p++)
                    VehicleParts.Add(b, farB, new Vector3(0, (glassLow + glassHigh) * 0.5f, g0 + p * pitch), new Vector3(Width + 0.07f, glassHigh - glassLow, 0.1f), BodyColor, FarForm.Sides);
            }
            // Driver's side window at the very front.
            if (k == 0)
                VehicleParts.Add(b, farB, new Vector3(-halfW - 0.02f, (glassLow + glassHigh) * 0.5f + 0.05f, z0 + 1.0f), new Vector3(0.04f, glassHigh - glassLow + 0.1f, 1.3f), WindowColor, FarForm.Sides);
        }

        // Roof cooling unit and the bellows.
        var coolZ = Articulated ? (front + JointZ) * 0.5f : rear - Length * 0.3f;
        VehicleParts.Add(b, farB, new Vector3(0, Height + 0.13f, coolZ), new Vector3(1.7f, 0.26f, 2.6f), Shade(RoofColor, 0.86f), FarForm.Box);
        VehicleParts.Add(b, farB, new Vector3(0, Height + 0.03f, coolZ - 1.6f), new Vector3(1.2f, 0.06f, 0.4f), dark, FarForm.Box);
        if (Articulated)
        {
            for (var r = 0; r < 5; r++)
            {
                var z = JointZ - BellowsLength * 0.5f + (r + 0.5f) * BellowsLength / 5f;
                var inset = r % 2 == 0 ? 0.1f : 0.22f;
                VehicleParts.Add(b, farB, new Vector3(0, (FloorHeight + 0.15f + Height - 0.12f) * 0.5f, z), new Vector3(Width - inset, Height - 0.27f - FloorHeight, BellowsLength / 5f), new Color(52, 52, 56), FarForm.Box);
            }
        }

        // Front: windscreen, sign box, bumper, mirrors. Rear: window, bumper, engine grille.
        VehicleParts.Add(b, farB, new Vector3(0, (waist - 0.1f + glassHigh + 0.1f) * 0.5f, front - 0.025f), new Vector3(Width - 0.18f, glassHigh - waist + 0.2f, 0.06f), WindowColor, FarForm.Front);
        VehicleParts.Add(b, farB, new Vector3(0, FloorHeight + 0.12f, front - 0.08f), new Vector3(Width + 0.04f, 0.3f, 0.2f), dark, FarForm.Box);
        VehicleParts.Add(b, farB, new Vector3(0, FloorHeight + 0.12f, rear + 0.08f), new Vector3(Width + 0.04f, 0.3f, 0.2f), dark, FarForm.Box);
        VehicleParts.Add(b, farB, new Vector3(0, (glassLow + 0.25f + glassHigh) * 0.5f, rear + 0.025f), new Vector3(Width - 0.5f, glassHigh - glassLow - 0.25f, 0.06f), WindowColor, FarForm.Rear);
        for (var g = 0; g < 4; g++)
            VehicleParts.Add(b, farB, new Vector3(0, FloorHeight + 0.45f + g * 0.12f, rear + 0.02f), new Vector3(Width - 0.7f, 0.05f, 0.05f), dark, FarForm.Drop);
        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            VehicleParts.Add(b, farB, new Vector3(side * (halfW + 0.22f), glassHigh - 0.15f, front + 0.05f), new Vector3(0.42f, 0.05f, 0.05f), dark, FarForm.Drop);
            VehicleParts.Add(b, farB, new Vector3(side * (halfW + 0.42f), glassHigh - 0.45f, front + 0.05f), new Vector3(0.08f, 0.5f, 0.22f), dark, FarForm.Box);
        }

        // Doors on the right side: glass leaves with a dark frame.
        foreach (var z in DoorZ)
        {
            var doorLow = FloorHeight + 0.12f;
            var doorHigh = glassHigh + 0.05f;
            VehicleParts.Add(b, farB, new Vector3(halfW + 0.025f, (doorLow + doorHigh) * 0.5f, z), new Vector3(0.04f, doorHigh - doorLow + 0.08f, 1.32f), dark, FarForm.Right);
            VehicleParts.Add(b, farB, new Vector3(halfW + 0.045f, (doorLow + doorHigh) * 0.5f, z), new Vector3(0.03f, doorHigh - doorLow - 0.1f, 1.16f), Shade(WindowColor, 1.25f), FarForm.Right);
            VehicleParts.Add(b, farB, new Vector3(halfW + 0.065f, (doorLow + doorHigh) * 0.5f, z), new Vector3(0.02f, doorHigh - doorLow - 0.1f, 0.05f), dark, FarForm.Right);
        }

        // Lights.
        var signColor = SignColor;
        VehicleParts.Add(lights, farLights, new Vector3(0, Height - 0.42f, front - 0.06f), new Vector3(Width - 0.7f, 0.24f, 0.04f), signColor, FarForm.Front);
        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            VehicleParts.Add(lights, farLights, new Vector3(side * (halfW - 0.32f), FloorHeight + 0.42f, front - 0.05f), new Vector3(0.38f, 0.16f, 0.04f), new Color(255, 250, 225), FarForm.Front);
            VehicleParts.Add(lights, farLights, new Vector3(side * (halfW - 0.12f), FloorHeight + 0.42f, front - 0.05f), new Vector3(0.1f, 0.16f, 0.04f), new Color(255, 160, 20), FarForm.Front);
            VehicleParts.Add(lights, farLights, new Vector3(side * (halfW - 0.18f), FloorHeight + 0.6f, rear + 0.05f), new Vector3(0.24f, 0.4f, 0.04f), new Color(230, 20, 20), FarForm.Rear);
            VehicleParts.Add(lights, farLights, new Vector3(side * (halfW - 0.18f), FloorHeight + 0.93f, rear + 0.05f), new Vector3(0.24f, 0.14f, 0.04f), new Color(255, 160, 20), FarForm.Rear);
        }
    }

    /// <summary>The lower body between the wheel arches, with a dark well behind each arch.</summary>
    private void Skirt(MeshBuilder b, MeshBuilder farB, float z0, float z1, float halfW, float waist)
    {
        var archHalf = WheelRadius + 0.16f;
        var archTop = WheelRadius * 2f + 0.12f;
        var start = z0;
        foreach (var wz in WheelZ)
        {
            if (wz < z0 || wz > z1) continue;
            var a0 = wz - archHalf;
            var a1 = wz + archHalf;
            if (a0 > start) VehicleParts.Add(b, farB, new Vector3(0, (FloorHeight + waist) * 0.5f, (start + a0) * 0.5f), new Vector3(Width, waist - FloorHeight, a0 - start), AccentColor, FarForm.Box);
            // Above the arch, then the well.
            VehicleParts.Add(b, farB, new Vector3(0, (archTop + waist) * 0.5f, wz), new Vector3(Width, waist - archTop, a1 - a0), AccentColor, FarForm.Box);
            VehicleParts.Add(b, farB, new Vector3(0, (FloorHeight + archTop) * 0.5f, wz), new Vector3(Width - 0.7f, archTop - FloorHeight, a1 - a0), new Color(16, 16, 18), FarForm.Sides);
            start = a1;
        }
        if (z1 > start) VehicleParts.Add(b, farB, new Vector3(0, (FloorHeight + waist) * 0.5f, (start + z1) * 0.5f), new Vector3(Width, waist - FloorHeight, z1 - start), AccentColor, FarForm.Box);
    }

    private static Color Shade(Color c, float f) => new(
        (byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);
}
