using System.Numerics;
using Cobble.Physics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

/// <summary>Builds small physics scenes in code: static ground, boxes, bodies.</summary>
internal static class PhysicsScene
{
    /// <summary>One physics step per frame.</summary>
    public const float Step = EngineTime.DefaultPhysicsStep;

    /// <summary>A static 40 × 1 × 40 slab whose top face is at y = 0.</summary>
    public static BoxCollider Ground(TestEngine t)
    {
        var ground = t.Engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 1, 40);
        return box;
    }

    public static BoxCollider StaticBox(TestEngine t, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = t.Engine.CreateObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static RigidBody DynamicBox(TestEngine t, string name, Vector3 position, float mass = 1f, Vector3? size = null)
    {
        var o = t.Engine.CreateObject(name);
        o.Transform.Position = position;
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return body;
    }

    /// <summary>Runs whole physics steps (one per frame).</summary>
    public static void Steps(this TestEngine t, int count) => t.Frames(count, Step);

    public static void Seconds(this TestEngine t, float seconds) => t.Frames((int)MathF.Round(seconds / Step), Step);
}
