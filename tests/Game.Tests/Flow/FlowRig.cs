using System.Numerics;
using Cobble;
using Cobble.Physics;
using Cobble.Scenes;
using Cobble.Storage;

namespace TesselGame.Tests.Flow;

/// <summary>
/// Gameplay tests share class-wide state (the level outcome, the speed reading, the game entry), so they run
/// one at a time, after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FlowCollection
{
    public const string Name = "Gameplay flow (class-wide outcome)";
}

/// <summary>
/// A headless engine on a manual clock, one physics step per frame, with a settings file of its own and
/// scenes built in code under the names of a build list. The class-wide outcome and speed start fresh.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    public const float Step = EngineTime.DefaultPhysicsStep;

    private readonly string m_Folder;

    public FlowRig(params string[] buildList)
    {
        m_Folder = Directory.CreateTempSubdirectory("tessel-flow-").FullName;
        Store = new KeyValueStore(Path.Combine(m_Folder, KeyValueStore.DefaultFileName));
        Engine = new Engine(new EngineOptions { Clock = new ManualClock(), Store = Store });
        Scenes = new CodeSceneSource();
        Engine.Scenes.AddSource(Scenes);
        Engine.Scenes.SetBuildList(buildList);
        vehicleController.ResetOutcome();
        BusController.Checkspeed = 0f;
    }

    public Engine Engine { get; }
    public KeyValueStore Store { get; }
    public CodeSceneSource Scenes { get; }

    /// <summary>Makes an empty scene of that name active (its build index comes from the build list).</summary>
    public Scene Scene(string name) => Engine.Scenes.CreateScene(name);

    /// <summary>Registers a scene built by <paramref name="build"/> (roots made detached, as loaders do).</summary>
    public void Define(string name, Action<Engine, List<SceneObject>>? build = null) =>
        Scenes.Add(name, e =>
        {
            var roots = new List<SceneObject>();
            build?.Invoke(e, roots);
            return roots;
        });

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) Engine.StepFrame(Step);
    }

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    public string? ActiveSceneName => Engine.Scenes.ActiveScene?.Name;

    /// <summary>A static box, solid or a trigger volume.</summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger, string tag = "")
    {
        var o = Engine.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// A bus as the level scenes have it: a root with a gravity-free rigid body, a child collider tagged
    /// "Player", and when asked a second collider and a boarding point tagged "Player1".
    /// </summary>
    public RigidBody Bus(Vector3 position, bool withController = true, bool secondCollider = false, bool boardingPoint = false)
    {
        var root = Engine.CreateObject("Bus");
        root.Transform.Position = position;
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 12000f;
        body.AngularDrag = 0f;
        var hull = Engine.CreateObject("Hull", root.Transform);
        hull.Tag = PessengerDownSensor.PlayerTag;
        hull.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 11f);
        if (secondCollider)
        {
            var roof = Engine.CreateObject("Roof", root.Transform);
            roof.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            roof.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 0.3f, 10f);
        }
        if (boardingPoint)
        {
            var door = Engine.CreateObject("Door", root.Transform);
            door.Tag = walkingScript.BoardingTag;
            door.Transform.LocalPosition = new Vector3(1.3f, 0f, -4f);
        }
        if (withController) root.AddComponent<vehicleController>();
        return body;
    }

    /// <summary>A passenger body: gliding capsule with a walk driver added by the caller.</summary>
    public static SceneObject Passenger(SceneObject o, float mass = 0.5f)
    {
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        body.Drag = 1.5f;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.7f;
        capsule.Center = new Vector3(0f, 0.85f, 0f);
        o.AddComponent<PassengerBody>();
        return o;
    }

    public int CountTagged(string tag)
    {
        var found = new List<SceneObject>();
        Engine.FindAllWithTag(tag, found);
        return found.Count;
    }

    public void Dispose()
    {
        Engine.Dispose();
        vehicleController.ResetOutcome();
        BusController.Checkspeed = 0f;
        try
        {
            Directory.Delete(m_Folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's own clean-up of temporary files.
        }
    }
}
