using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Cobble.Physics;

/// <summary>
/// The rigid-body simulation behind <see cref="RigidBody"/> and <see cref="Collider"/> components, stepped
/// by the engine at the fixed physics rate (single-threaded, so equal inputs give equal results).
/// Each step: pending collider changes are applied, transforms moved by game code are read (static
/// and kinematic moves and teleports take effect here), the simulation advances, dynamic bodies write
/// their pose back, then contact and trigger calls are made (see <see cref="Collider"/>).
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Layer mask that accepts every object layer.</summary>
    public const int AllLayers = -1;

    private readonly World _world;
    private readonly Engine _engine;
    private bool _disposed;
    private int _nextColliderId;

    /// <summary>Dynamic and kinematic bodies, parents before children.</summary>
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PhysicsBody> _statics = [];
    private readonly Dictionary<SceneObject, PhysicsBody> _staticByObject = new(ReferenceEqualityComparer.Instance);
    private readonly List<PhysicsBody> _dirty = [];

    /// <summary>Which collider every shape in the world belongs to.</summary>
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly HashSet<ulong> _triggerShapes = [];

    /// <summary>The trigger shapes in the order they were added (what solid shapes are tested against).</summary>
    private readonly List<RigidBodyShape> _triggerShapeList = [];

    /// <summary>Colliders whose body went away while they are about to be switched off too.</summary>
    private readonly List<Collider> _homeless = [];

    private readonly List<Collider> _colliderScratch = [];
    private readonly List<RigidBodyShape?> _shapeScratch = [];
    private readonly Action<Arbiter> _onBeginCollide;

    /// <summary>Bodies with forces to spread over this step's sub-steps.</summary>
    private readonly List<PhysicsBody> _forced = [];

    internal PhysicsWorld(Engine engine)
    {
        // Stepped and queried by the engine and components; the engine's allocation tracker, when set, sees its stages.
        _engine = engine;
        _world = new World
        {
            SubstepCount = 2,
            BroadPhaseFilter = new TriggerPairFilter(_triggerShapes),
        };
        _onBeginCollide = OnBeginCollide;
        _world.PreSubStep += OnSubstep;
        _rayPre = RayPreFilter;
        _sweepPre = RayPreFilter;
        Rehearse();
        PoolContactPairs();
        MakeEventRoom();
    }

    /// <summary>Acceleration applied to every body that uses gravity, in m/s².</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Solver sub-steps per physics step; more gives stiffer stacks and contacts at more cost.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Contact and joint solver passes per sub-step.</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (Math.Clamp(value, 1, 64), _world.SolverIterations.relaxation);
    }

    /// <summary>Whether resting bodies may sleep (skipped until something touches or pushes them).</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Bodies in the simulation (each dynamic or kinematic body, plus one per object with static colliders).</summary>
    public int BodyCount
    {
        get
        {
            FlushChanges();
            return _bodies.Count + _statics.Count;
        }
    }

    /// <summary>Collision shapes in the simulation (a mesh collider adds one per triangle).</summary>
    public int ShapeCount
    {
        get
        {
            FlushChanges();
            return _shapeOwners.Count;
        }
    }

    /// <summary>Bodies the library holds, switched-off ones waiting to come back included.</summary>
    internal int LibraryBodyCount => _world.RigidBodies.Count;

    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        var a = _engine.Allocations;
        var m = a == null ? 0 : AllocationTracker.Mark();
        FlushChanges();
        SyncBeforeStep(dt);
        FlushChanges();
        if (a != null) m = a.Note(m, null, "physics: changes and moves");
        _world.Step(dt, false);
        if (a != null) m = a.Note(m, null, "physics: library step");
        _forced.Clear();
        WriteBack();
        FindNewContacts();
        FindTriggerOverlaps();
        if (a != null) a.Note(m, null, "physics: write-back, contacts and overlaps");
        DeliverEvents(a);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _events.Clear();
        _world.Dispose();
    }
}
