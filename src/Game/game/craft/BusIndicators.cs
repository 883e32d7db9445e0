using System.Numerics;
using Cobble;
using Cobble.Audio;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// The bus's indicators. The IndicatorLeft and IndicatorRight bindings switch a side on (the same key again
/// switches it off); a turn of the wheel past <see cref="AutoSteer"/> while moving switches the turn's side
/// on by itself. Either way they cancel once the wheel has come back straight after the turn. While on,
/// the amber lamps at the bus's corners blink at <see cref="BlinkPeriod"/> and the relay ticks at each
/// change. Whoever drives (the player or the autopilot) steers through <see cref="BusController.Commands"/>,
/// so the automatic part works for both.
/// </summary>
public sealed class BusIndicators : Component
{
    /// <summary>Steering share from which a turn switches the indicator on, and below which the wheel counts as straight.</summary>
    public float AutoSteer = 0.45f;
    public float StraightSteer = 0.15f;

    /// <summary>Seconds the wheel must be turned before the indicator comes on by itself, and straight before it cancels.</summary>
    public float AutoSeconds = 0.2f;
    public float CancelSeconds = 0.8f;

    /// <summary>Lowest speed (m/s) at which a turn of the wheel switches the indicator on.</summary>
    public float AutoSpeed = 1f;

    /// <summary>A full on and off cycle, seconds.</summary>
    public float BlinkPeriod = 0.7f;

    [RuntimeState] private BusController? _bus;
    [RuntimeState] private AudioSource? _source;
    [RuntimeState] private AudioClip? _tick;
    [RuntimeState] private GameOptions? _options;
    [RuntimeState] private float _phase;
    [RuntimeState] private float _turnedFor;
    [RuntimeState] private float _straightFor;
    [RuntimeState] private bool _turnSeen;
    [RuntimeState] private MeshRenderer[] _left = [];
    [RuntimeState] private MeshRenderer[] _right = [];

    /// <summary>The side blinking now.</summary>
    public IndicatorSide Side { get; private set; }

    /// <summary>The side came on by itself (from a turn of the wheel) rather than from a key.</summary>
    public bool Automatic { get; private set; }

    /// <summary>The lamps of <see cref="Side"/> are lit at this moment of the blink.</summary>
    public bool LampOn { get; private set; }

    /// <summary>Relay ticks so far (one per change of the lamps).</summary>
    public int Ticks { get; private set; }

    protected override void OnFirstFrame()
    {
        _bus = GetComponent<BusController>();
        _source = Owner.AddComponent<AudioSource>();
        _source.PlayOnEnable = false;
        _tick = GameSounds.Clip(Engine, GameSounds.IndicatorTick);
        BuildLamps(GetComponent<BusModel>());
        ShowLamps();
    }

    /// <summary>Switches <paramref name="side"/> on, or off when it is already on (a key press).</summary>
    public void Toggle(IndicatorSide side) => Set(Side == side ? IndicatorSide.Off : side, automatic: false);

    protected override void OnFrame()
    {
        if (_bus is not { IsActiveAndEnabled: true }) return;
        var dt = Engine.Time.DeltaTime;
        if (!(dt > 0f)) return;
        _options ??= GameOptions.For(Engine);
        if (_bus.GetComponent<PlayerDriver>() is { IsActiveAndEnabled: true })
        {
            var bindings = _options.Bindings;
            if (bindings.WasPressed(Engine.Input, InputAction.IndicatorLeft)) Toggle(IndicatorSide.Left);
            if (bindings.WasPressed(Engine.Input, InputAction.IndicatorRight)) Toggle(IndicatorSide.Right);
        }
        Steer(_bus.Commands.Steer, MathF.Abs(_bus.ForwardSpeed), dt);
        Blink(dt);
    }

    /// <summary>One frame of the automatic part: <paramref name="steer"/> is the wheel's share (right positive).</summary>
    internal void Steer(float steer, float speed, float dt)
    {
        var turned = MathF.Abs(steer) >= AutoSteer;
        _turnedFor = turned ? _turnedFor + dt : 0f;
        if (Side == IndicatorSide.Off)
        {
            if (turned && speed >= AutoSpeed && _turnedFor >= AutoSeconds)
            {
                Set(steer > 0f ? IndicatorSide.Right : IndicatorSide.Left, automatic: true);
                _turnSeen = true;
            }
            return;
        }
        // Self-cancelling: a turn towards the indicated side, then the wheel straight for a while.
        var towards = Side == IndicatorSide.Right ? steer >= AutoSteer : steer <= -AutoSteer;
        if (towards) _turnSeen = true;
        _straightFor = MathF.Abs(steer) < StraightSteer ? _straightFor + dt : 0f;
        if (_turnSeen && _straightFor >= CancelSeconds) Set(IndicatorSide.Off, automatic: false);
    }

    private void Set(IndicatorSide side, bool automatic)
    {
        if (side == Side) return;
        Side = side;
        Automatic = side != IndicatorSide.Off && automatic;
        _turnSeen = false;
        _straightFor = 0f;
        _phase = 0f;
        var wasOn = LampOn;
        LampOn = side != IndicatorSide.Off;
        if (LampOn != wasOn) Tick();
        ShowLamps();
    }

    private void Blink(float dt)
    {
        if (Side == IndicatorSide.Off) return;
        _phase += dt;
        var half = BlinkPeriod * 0.5f;
        while (_phase >= half)
        {
            _phase -= half;
            LampOn = !LampOn;
            Tick();
        }
        ShowLamps();
    }

    private void Tick()
    {
        Ticks++;
        GameSounds.PlayOnce(_source, _tick, 0.7f);
    }

    private void ShowLamps()
    {
        Light(_left, Side == IndicatorSide.Left && LampOn);
        Light(_right, Side == IndicatorSide.Right && LampOn);
    }

    private static void Light(MeshRenderer[] lamps, bool on)
    {
        for (var i = 0; i < lamps.Length; i++)
            if (lamps[i].Owner.ActiveSelf != on) lamps[i].Owner.SetActive(on);
    }

    // Front, side and rear lamps on each side, drawn bright over the model's own dim ones.
    private void BuildLamps(BusModel? model)
    {
        if (model == null) return;
        var halfW = model.Width * 0.5f;
        var front = -model.Length * 0.5f;
        var rear = model.Length * 0.5f;
        var y = model.FloorHeight + 0.62f;
        _left = MakeSide(-1f);
        _right = MakeSide(1f);

        MeshRenderer[] MakeSide(float sign) =>
        [
            Lamp(new Vector3(sign * (halfW - 0.22f), y, front - 0.04f), new Vector3(0.4f, 0.22f, 0.06f)),
            Lamp(new Vector3(sign * (halfW + 0.04f), y + 0.35f, front + 1.3f), new Vector3(0.06f, 0.14f, 0.3f)),
            Lamp(new Vector3(sign * (halfW - 0.22f), y + 0.45f, rear + 0.04f), new Vector3(0.4f, 0.22f, 0.06f)),
        ];
    }

    private MeshRenderer Lamp(Vector3 at, Vector3 size)
    {
        var o = Engine.CreateObject("Indicator Lamp", Transform);
        o.Transform.LocalPosition = at;
        var lamp = o.AddComponent<MeshRenderer>();
        lamp.Shape = PrimitiveShape.Box;
        lamp.Size = size;
        // Unlit, so the amber reads as a lamp in any light and never washes out to the body's yellow.
        lamp.Color = new Color(255, 105, 0);
        lamp.Unlit = true;
        // Its mesh is made now, not at the first blink in the middle of a level.
        lamp.PrepareMesh();
        o.SetActive(false);
        return lamp;
    }
}
