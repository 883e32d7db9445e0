using System.Numerics;
using Cobble;
using Cobble.Physics;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// The bus's passenger doors. A stop holds the bus by turning its body kinematic; the doors open as the hold
/// begins and close <see cref="CloseAfter"/> seconds of game time later, inside the stop's hold, so they are
/// shut before the bus may drive on. A hold that ends sooner closes them at once. Each door is a pair of
/// leaves on the right side (at the model's door places) hinged at their outer edges: they swing out until
/// they stand across the pavement, so an open door shows from the chase camera behind the bus, and the lit
/// doorway throws a patch of warm light on the kerb.
/// </summary>
public sealed class BusDoors : Component
{
    /// <summary>Seconds after the hold began that the doors close (the stops hold the bus for 10 s).</summary>
    public float CloseAfter = 8.5f;

    /// <summary>Seconds a door takes to open or close.</summary>
    public float MoveSeconds = 0.6f;

    /// <summary>Degrees an open leaf stands out from the bus's side.</summary>
    public float SwingDegrees = 85f;

    // Leaf size along the side; a door is two leaves.
    private const float LeafWidth = 0.56f;

    private static readonly Color FrameColor = new(40, 40, 44);

    [RuntimeState] private RigidBody? _body;
    [RuntimeState] private BusController? _bus;
    [RuntimeState] private bool _held;
    [RuntimeState] private float _heldFor;
    [RuntimeState] private float _openness;
    [RuntimeState] private Transform[] _leaves = [];
    [RuntimeState] private Vector3[] _hinges = [];
    [RuntimeState] private float[] _swingSign = [];
    [RuntimeState] private SceneObject[] _doorways = [];

    /// <summary>The doors are open or opening.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>How far the doors stand open, 0 (shut) to 1.</summary>
    public float Openness => _openness;

    /// <summary>Times the doors opened and closed in this run.</summary>
    public int Openings { get; private set; }
    public int Closings { get; private set; }

    protected override void OnFirstFrame()
    {
        _body = GetComponent<RigidBody>();
        _bus = GetComponent<BusController>();
        BuildLeaves(GetComponent<BusModel>());
    }

    protected override void OnFrame()
    {
        if (_body == null || _bus is not { IsActiveAndEnabled: true }) return;
        var dt = Engine.Time.DeltaTime;
        var held = _body.IsKinematic;
        if (held && !_held)
        {
            _heldFor = 0f;
            Open();
        }
        else if (held) _heldFor += dt;
        _held = held;
        if (IsOpen && (!held || _heldFor >= CloseAfter)) Close();

        var target = IsOpen ? 1f : 0f;
        if (_openness != target)
        {
            var step = MoveSeconds > 0f ? dt / MoveSeconds : 1f;
            _openness = IsOpen ? MathF.Min(1f, _openness + step) : MathF.Max(0f, _openness - step);
            Pose();
        }
    }

    private void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Openings++;
    }

    private void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Closings++;
    }

    private void Pose()
    {
        // Ease in and out, so the leaves start and stop softly.
        var t = _openness * _openness * (3f - 2f * _openness);
        for (var i = 0; i < _leaves.Length; i++)
        {
            // Each leaf turns about its hinge: its middle sits half a leaf from the hinge, towards the doorway.
            var turn = Quaternion.CreateFromAxisAngle(Axis.Up, -_swingSign[i] * SwingDegrees * MathUtil.Deg2Rad * t);
            _leaves[i].LocalRotation = turn;
            _leaves[i].LocalPosition = _hinges[i] + Vector3.Transform(new Vector3(0f, 0f, -_swingSign[i] * LeafWidth * 0.5f), turn);
        }
        var showDoorway = _openness > 0.02f;
        for (var i = 0; i < _doorways.Length; i++)
            if (_doorways[i].ActiveSelf != showDoorway) _doorways[i].SetActive(showDoorway);
    }

    private void BuildLeaves(BusModel? model)
    {
        if (model == null || model.DoorZ.Length == 0) return;
        var halfW = model.Width * 0.5f;
        var low = model.FloorHeight + 0.12f;
        var high = model.Height - 0.4f;
        var midY = (low + high) * 0.5f;
        var leafHeight = high - low - 0.1f;
        var paneColor = model.WindowColor;
        var n = model.DoorZ.Length;
        _leaves = new Transform[n * 2];
        _hinges = new Vector3[n * 2];
        _swingSign = new float[n * 2];
        _doorways = new SceneObject[n];
        for (var d = 0; d < n; d++)
        {
            var z = model.DoorZ[d];
            var doorway = Engine.CreateObject("Doorway", Transform);
            doorway.Transform.LocalPosition = new Vector3(halfW + 0.07f, midY, z);
            // The lit step well and the cabin behind an open door.
            var lit = doorway.AddComponent<MeshRenderer>();
            lit.Shape = PrimitiveShape.Box;
            lit.Size = new Vector3(0.02f, leafHeight, 2f * LeafWidth + 0.04f);
            lit.Color = new Color(255, 214, 120);
            lit.Emission = 0.6f;
            // Its light on the kerb beside the bus, just above the pavement so the slab does not hide it.
            var spill = Engine.CreateObject("Doorway Light", doorway.Transform);
            spill.Transform.LocalPosition = new Vector3(0.75f, CityMetrics.KerbHeight + 0.02f - midY, 0f);
            var glow = spill.AddComponent<MeshRenderer>();
            glow.Shape = PrimitiveShape.Box;
            glow.Size = new Vector3(1.3f, 0.01f, 2f * LeafWidth + 0.3f);
            glow.Color = new Color(255, 196, 84);
            glow.Emission = 0.45f;
            // Their meshes are made now, not the first time a door opens in the middle of a level.
            lit.PrepareMesh();
            glow.PrepareMesh();
            doorway.SetActive(false);
            _doorways[d] = doorway;
            for (var side = 0; side < 2; side++)
            {
                var sign = side == 0 ? -1f : 1f;
                var leaf = Engine.CreateObject("Door Leaf", Transform);
                var hinge = new Vector3(halfW + 0.085f, midY, z + sign * (LeafWidth + 0.01f));
                // A dark frame round a pane of the body's glass: dark against the pavement once swung out.
                var mesh = leaf.AddComponent<MeshRenderer>();
                mesh.Shape = PrimitiveShape.Box;
                mesh.Size = new Vector3(0.04f, leafHeight, LeafWidth);
                mesh.Color = FrameColor;
                var pane = Engine.CreateObject("Door Pane", leaf.Transform);
                var glass = pane.AddComponent<MeshRenderer>();
                glass.Shape = PrimitiveShape.Box;
                glass.Size = new Vector3(0.05f, leafHeight - 0.3f, LeafWidth - 0.14f);
                glass.Color = paneColor;
                // Shape and size are set: make and upload the meshes now, not on the first frame they show.
                mesh.PrepareMesh();
                glass.PrepareMesh();
                _leaves[d * 2 + side] = leaf.Transform;
                _hinges[d * 2 + side] = hinge;
                _swingSign[d * 2 + side] = sign;
            }
        }
        Pose();
    }
}
