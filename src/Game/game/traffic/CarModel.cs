using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>The kinds of traffic car the model builder knows.</summary>
public enum CarKind
{
    Sedan = 0,
    Hatch = 1,
    Van = 2,
    Taxi = 3,
    Pickup = 4,
    Suv = 5,
}

/// <summary>
/// Builds a low-poly traffic car body when the car appears: lower body, cabin with glass and roof, bumpers,
/// and an emissive mesh for its lights (a taxi also gets its roof sign). Origin on the ground in the middle,
/// front towards -z. Beyond a few tens of metres a far version takes over (see <see cref="VehicleDetail"/>):
/// the same boxes without the faces nobody sees and with the wheels baked in, the lights as flat faces; farther
/// still a distant version without the pillars and with flat wheels. Meshes are shared by all cars of the same kind, colour and wheels.
/// </summary>
public sealed class CarModel : Component
{
    public CarKind Kind = CarKind.Sedan;
    public Color BodyColor = new(200, 40, 40);
    public float Length = 4.4f;
    public float Width = 1.85f;

    private readonly record struct Meshes(Mesh Body, Mesh Lights, Mesh FarBody, Mesh FarLights, Mesh DistantBody);

    private static readonly Dictionary<(CarKind, Color, float, float, string), Meshes> Cache = [];

    protected override void OnCreated()
    {
        var wheelObjects = GetComponent<generalCar>()?.wheelTransform ?? [];
        var wheels = FarWheels.Find(Transform, wheelObjects);
        Meshes meshes;
        lock (Cache)
        {
            var key = (Kind, BodyColor, Length, Width, FarWheels.Signature(wheels));
            if (!Cache.TryGetValue(key, out meshes))
            {
                var (body, lights, farBody, farLights, distant) = (new MeshBuilder(), new MeshBuilder(), new MeshBuilder(), new MeshBuilder(), new MeshBuilder());
                Build(body, lights, farBody, farLights, distant);
                FarWheels.Build(farBody, wheels);
                FarWheels.BuildDistant(distant, wheels);
                meshes = new Meshes(new Mesh(body.Mesh, $"car {Kind}"), new Mesh(lights.Mesh, $"car {Kind} lights"),
                    new Mesh(farBody.Mesh, $"car {Kind} far"), new Mesh(farLights.Mesh, $"car {Kind} lights far"), new Mesh(distant.Mesh, $"car {Kind} distant"));
                Cache[key] = meshes;
            }
        }
        VehicleDetail.UseFarVersions(Add("Model", meshes.Body, 0f), meshes.FarBody, meshes.DistantBody);
        VehicleDetail.UseFarVersion(Add("Lights", meshes.Lights, 1.5f), meshes.FarLights);
        VehicleDetail.HideWheelsWhenFar(wheelObjects);
    }

    private MeshRenderer Add(string name, Mesh mesh, float emission)
    {
        var renderer = Engine.CreateObject(name, Transform).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Emission = emission;
        return renderer;
    }

    private void Build(MeshBuilder b, MeshBuilder lights, MeshBuilder farB, MeshBuilder farLights, MeshBuilder distantB)
    {
        var glass = new Color(30, 42, 56);
        var dark = new Color(28, 28, 32);
        var L = Length;
        var W = Width;
        var front = -L * 0.5f;
        var rear = L * 0.5f;
        // Lower body: sill to waist; cabin shape by kind.
        var sill = 0.28f;
        var (waist, roof, cabin0, cabin1) = Kind switch
        {
            CarKind.Van => (1.05f, 2.05f, front + 0.7f, rear - 0.1f),
            CarKind.Suv => (1.0f, 1.72f, front + 1.2f, rear - 0.35f),
            CarKind.Pickup => (0.98f, 1.7f, front + 1.25f, front + 2.7f),
            CarKind.Hatch => (0.88f, 1.45f, front + 1.1f, rear - 0.2f),
            _ => (0.85f, 1.42f, front + 1.3f, rear - 0.9f),
        };
        Part(new Vector3(0, (sill + waist) * 0.5f, 0), new Vector3(W, waist - sill, L), BodyColor, FarForm.Box, FarForm.Box);
        // Cabin: glass band with a roof on top and pillars at the ends and between the doors.
        var cabinLength = cabin1 - cabin0;
        var cabinMid = (cabin0 + cabin1) * 0.5f;
        var roofThickness = 0.1f;
        Part(new Vector3(0, (waist + roof - roofThickness) * 0.5f, cabinMid), new Vector3(W - 0.12f, roof - roofThickness - waist, cabinLength), glass, FarForm.Prism, FarForm.Prism);
        Part(new Vector3(0, roof - roofThickness * 0.5f, cabinMid), new Vector3(W - 0.1f, roofThickness, cabinLength + 0.04f), BodyColor, FarForm.Box, FarForm.Box);
        Part(new Vector3(0, (waist + roof) * 0.5f, cabin0 + 0.06f), new Vector3(W - 0.1f, roof - waist, 0.1f), BodyColor, FarForm.Sides, FarForm.Drop);
        Part(new Vector3(0, (waist + roof) * 0.5f, cabin1 - 0.06f), new Vector3(W - 0.1f, roof - waist, 0.1f), BodyColor, FarForm.Sides, FarForm.Drop);
        if (cabinLength > 2f)
            Part(new Vector3(0, (waist + roof) * 0.5f, cabinMid), new Vector3(W - 0.1f, roof - waist, 0.1f), BodyColor, FarForm.Sides, FarForm.Drop);
        if (Kind == CarKind.Pickup)
        {
            // The open bed behind the cab (its dark floor lies inside the bed's box).
            Part(new Vector3(0, waist + 0.15f, (cabin1 + rear) * 0.5f), new Vector3(W, 0.3f, rear - cabin1 - 0.1f), BodyColor, FarForm.Box, FarForm.Box);
            Part(new Vector3(0, waist + 0.02f, (cabin1 + rear) * 0.5f), new Vector3(W - 0.2f, 0.05f, rear - cabin1 - 0.3f), dark, FarForm.Drop, FarForm.Drop);
        }
        Part(new Vector3(0, sill + 0.12f, front - 0.05f), new Vector3(W + 0.02f, 0.22f, 0.14f), dark, FarForm.Box, FarForm.Front);
        Part(new Vector3(0, sill + 0.12f, rear + 0.05f), new Vector3(W + 0.02f, 0.22f, 0.14f), dark, FarForm.Box, FarForm.Rear);
        // Dark wheel wells, where the wheels show.
        foreach (var z in stackalloc float[] { front + 0.85f, rear - 0.8f })
            Part(new Vector3(0, 0.42f, z), new Vector3(W + 0.01f, 0.5f, 0.86f), new Color(18, 18, 20), FarForm.Sides, FarForm.Sides);

        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            VehicleParts.Add(lights, farLights, new Vector3(side * (W * 0.5f - 0.25f), waist - 0.15f, front - 0.02f), new Vector3(0.36f, 0.14f, 0.04f), new Color(255, 248, 220), FarForm.Front);
            VehicleParts.Add(lights, farLights, new Vector3(side * (W * 0.5f - 0.22f), waist - 0.14f, rear + 0.02f), new Vector3(0.3f, 0.16f, 0.04f), new Color(220, 24, 24), FarForm.Rear);
        }
        if (Kind == CarKind.Taxi)
            VehicleParts.Add(lights, farLights, new Vector3(0, roof + 0.1f, cabinMid), new Vector3(0.6f, 0.2f, 0.25f), new Color(255, 220, 80), FarForm.Box);

        void Part(Vector3 center, Vector3 size, Color color, FarForm far, FarForm distant)
        {
            VehicleParts.Add(b, farB, center, size, color, far);
            VehicleParts.AddFar(distantB, center, size, color, distant);
        }
    }
}
