using System.Numerics;
using Cobble;
using Cobble.Physics;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// The bus's passenger doors. A stop holds the bus by turning its body kinematic; the doors open as the hold
/// begins and close <see cref="CloseAfter"/> seconds of game time later, inside the stop's hold, so they are
/// shut before the bus may drive on. A hold that ends sooner closes them at once. Each door is a pair of
/// plug leaves on the right side (at the model's door places) that swing out and slide apart over the lit doorway.
/// </summary>
public sealed class BusDoors : Component
{
    /// <summary>Seconds after the hold began that the doors close (the stops hold the bus for 10 s).</summary>
    public float CloseAfter = 8.5f;

    /// <summary>Seconds a door takes to open or close.</summary>
    public float MoveSeconds = 0.6f;

    [RuntimeState] private RigidBody? _body;
    [RuntimeState] private BusController? _bus;
    [RuntimeState] private bool _held;
    [RuntimeState] private float _heldFor;
    [RuntimeState] private float _openness;
    [RuntimeState] private Transform[] _leaves = [];
    [RuntimeState] private Vector3[] _shut = [];
    [RuntimeState] private Vector3[] _slide = [];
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
        for (var i = 0; i < _leaves.Length; i++) _leaves[i].LocalPosition = _shut[i] + _slide[i] * t;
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
        var leafColor = model.AccentColor;
        var n = model.DoorZ.Length;
        _leaves = new Transform[n * 2];
        _shut = new Vector3[n * 2];
        _slide = new Vector3[n * 2];
        _doorways = new SceneObject[n];
        for (var d = 0; d < n; d++)
        {
            var z = model.DoorZ[d];
            var doorway = Engine.CreateObject("Doorway", Transform);
            doorway.Transform.LocalPosition = new Vector3(halfW + 0.07f, midY, z);
            // The lit step well and the cabin behind an open door.
            var dark = doorway.AddComponent<MeshRenderer>();
            dark.Shape = PrimitiveShape.Box;
            dark.Size = new Vector3(0.02f, leafHeight, 1.16f);
            dark.Color = new Color(255, 226, 150);
            dark.Emission = 0.8f;
            // Its mesh is made now, not the first time a door opens in the middle of a level.
            dark.PrepareMesh();
            doorway.SetActive(false);
            _doorways[d] = doorway;
            for (var side = 0; side < 2; side++)
            {
                var sign = side == 0 ? -1f : 1f;
                var leaf = Engine.CreateObject("Door Leaf", Transform);
                var shut = new Vector3(halfW + 0.085f, midY, z + sign * 0.29f);
                leaf.Transform.LocalPosition = shut;
                var mesh = leaf.AddComponent<MeshRenderer>();
                mesh.Shape = PrimitiveShape.Box;
                mesh.Size = new Vector3(0.03f, leafHeight, 0.56f);
                mesh.Color = leafColor;
                _leaves[d * 2 + side] = leaf.Transform;
                _shut[d * 2 + side] = shut;
                // Plug doors: out from the side, then along it, so an open door stands proud of the body.
                _slide[d * 2 + side] = new Vector3(0.3f, 0f, sign * 0.5f);
            }
        }
    }
}
