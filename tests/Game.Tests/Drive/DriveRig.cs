using System.Numerics;
using Cobble;
using Cobble.Input;
using Cobble.Physics;
using Cobble.Scenes;

namespace TesselGame.Tests.Drive;

/// <summary>
/// A headless engine on a manual clock for driving tests: a flat static ground, buses and cars made from the
/// shipped templates, scripted keys, and time run in whole frames.
/// </summary>
internal sealed class DriveRig : IDisposable
{
    /// <summary>One physics step per frame unless a test asks for another frame length.</summary>
    public const float Frame = EngineTime.DefaultPhysicsStep;

    static DriveRig() => ComponentTypes.Register(typeof(BusController).Assembly);

    /// <param name="store">The stored settings the game reads its options from; null keeps them in memory only.</param>
    public DriveRig(Cobble.Storage.KeyValueStore? store = null)
    {
        Clock = new ManualClock();
        Keys = new ScriptedInputDevice();
        Engine = new Engine(new EngineOptions
        {
            Clock = Clock,
            Input = Keys,
            Store = store,
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets"),
        });
        Scenes = new CodeSceneSource();
        Engine.Scenes.AddSource(Scenes);
        Engine.Scenes.CreateScene("Drive");
    }

    public ManualClock Clock { get; }
    public ScriptedInputDevice Keys { get; }
    public Engine Engine { get; }
    public CodeSceneSource Scenes { get; }

    /// <summary>A static slab whose top face is at y = 0.</summary>
    public BoxCollider Ground(float size = 4000f)
    {
        var ground = Engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        return box;
    }

    public static string BusTemplate(int number) => $"GameMain/Templates/Buses/Bus{number}.tmpl";

    /// <summary>A bus from its template at <paramref name="position"/> heading <paramref name="yawDegrees"/> (0 = towards -z).</summary>
    public BusController Bus(int number = 1, Vector3? position = null, float yawDegrees = 0f)
    {
        var prototype = Engine.Assets.LoadTemplate(BusTemplate(number));
        var bus = Engine.Clone(prototype, null, position ?? Vector3.Zero, Quaternion.CreateFromAxisAngle(Axis.Up, yawDegrees * MathUtil.Deg2Rad));
        return bus.GetComponent<BusController>()!;
    }

    public void Frames(int count, float step = Frame)
    {
        for (var i = 0; i < count; i++) Engine.StepFrame(step);
    }

    public void Seconds(float seconds, float step = Frame) => Frames((int)MathF.Round(seconds / step), step);

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxSeconds"/> pass; returns the seconds taken, or null.</summary>
    public float? Until(Func<bool> done, float maxSeconds, float step = Frame)
    {
        var frames = (int)MathF.Round(maxSeconds / step);
        for (var i = 1; i <= frames; i++)
        {
            Engine.StepFrame(step);
            if (done()) return i * step;
        }
        return null;
    }

    public void Dispose() => Engine.Dispose();
}
