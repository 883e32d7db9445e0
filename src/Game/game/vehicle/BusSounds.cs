using Cobble;
using Cobble.Audio;
using Cobble.Physics;

namespace TesselGame;

/// <summary>
/// The player's bus as heard: the engine hum (a loop that rises in pitch and loudness with speed and
/// throttle, quiet while the game stands still), the crash of a hard hit, the doors and the passengers'
/// chime while the bus is held at a stop, and the overtake sound on the bus's first audio source (the one
/// <see cref="vehicleController"/> plays). Every volume follows the options' "Sound" group. Silent while
/// the bus's controller is switched off (the showroom).
/// </summary>
public sealed class BusSounds : Component
{
    /// <summary>Impact speed (m/s, along the contact normal) from which a hit with a wall or a kerb crashes audibly; traffic always does.</summary>
    public float CrashSpeed = 4f;

    /// <summary>Hum pitch at a stand and at <see cref="FullPitchSpeed"/> km/h.</summary>
    public float IdlePitch = 0.75f;
    public float TopPitch = 1.7f;
    public float FullPitchSpeed = 70f;

    /// <summary>Hum volume idling and under full throttle (before the group volume).</summary>
    public float IdleVolume = 0.3f;
    public float ThrottleVolume = 0.65f;

    /// <summary>Seconds after the doors open that the passengers' chime sounds.</summary>
    public float ChimeDelay = 0.8f;

    [RuntimeState] private AudioSource? _hum;
    [RuntimeState] private AudioSource? _cues;
    [RuntimeState] private BusController? _bus;
    [RuntimeState] private RigidBody? _body;
    [RuntimeState] private AudioClip? _crash, _door, _doorClose, _chime;
    [RuntimeState] private BusDoors? _doors;
    [RuntimeState] private float _throttle;
    [RuntimeState] private bool _held;
    [RuntimeState] private float _chimeIn = -1f;
    [RuntimeState] private double _lastCrash = double.NegativeInfinity;

    protected override void OnFirstFrame()
    {
        var e = Engine;
        _bus = GetComponent<BusController>();
        _body = GetComponent<RigidBody>();
        _cues = GetComponent<AudioSource>();
        if (_cues != null) _cues.Clip ??= GameSounds.Clip(e, GameSounds.Overtake);
        _crash = GameSounds.Clip(e, GameSounds.Crash);
        _door = GameSounds.Clip(e, GameSounds.Door);
        _doorClose = GameSounds.Clip(e, GameSounds.DoorClose);
        _doors = GetComponent<BusDoors>();
        _chime = GameSounds.Clip(e, GameSounds.PassengerChime);
        _hum = Owner.AddComponent<AudioSource>();
        _hum.PlayOnEnable = false;
        _hum.Loop = true;
        _hum.Clip = GameSounds.Clip(e, GameSounds.EngineHum);
        _hum.Volume = 0f;
        _hum.Play();
    }

    protected override void OnDisabled() => _hum?.Stop();

    protected override void OnEnabled()
    {
        if (_hum != null && !_hum.IsPlaying) _hum.Play();
    }

    protected override void OnLateFrame()
    {
        var group = GameSounds.SoundVolume(Engine);
        GameSounds.SetVolume(_cues, group);
        // A showroom bus (its controller off) stays silent.
        var running = Engine.Time.TimeScale > 0f && _bus is { IsActiveAndEnabled: true };
        var speed = BusController.Checkspeed;
        var wanted = _bus != null ? MathF.Abs(_bus.Commands.Throttle) : 0f;
        var dt = Engine.Time.UnscaledDeltaTime;
        _throttle += (wanted - _throttle) * Math.Clamp(dt * 4f, 0f, 1f);
        if (_hum != null)
        {
            var share = Math.Clamp(speed / FullPitchSpeed, 0f, 1.2f);
            var pitch = IdlePitch + (TopPitch - IdlePitch) * share;
            if (MathF.Abs(_hum.Pitch - pitch) > 0.01f) _hum.Pitch = pitch;
            var volume = running ? (IdleVolume + (ThrottleVolume - IdleVolume) * MathF.Max(_throttle, share * 0.5f)) * group : 0f;
            GameSounds.SetVolume(_hum, volume);
        }

        // Held at a stop (the stop turns the body kinematic): the doors open, the passengers chime, the doors
        // close (within the hold when the bus has working doors, else as it drives off).
        var held = _doors != null ? _doors.IsOpen : _body != null && _body.IsKinematic;
        if (held != _held)
        {
            _held = held;
            if (running) Cue(held || _doors == null ? _door : _doorClose ?? _door, 0.9f);
            _chimeIn = held && running ? ChimeDelay : -1f;
        }
        if (_chimeIn >= 0f && running)
        {
            _chimeIn -= Engine.Time.DeltaTime;
            if (_chimeIn < 0f) Cue(_chime, 0.8f);
        }
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        var traffic = collision.Other.CompareTag(vehicleController.VehicleTag);
        var impact = MathF.Abs(System.Numerics.Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        if (!traffic && impact < CrashSpeed) return;
        // One crash per half second: a hit makes several contacts.
        var now = Engine.Time.GameTime;
        if (now - _lastCrash < 0.5) return;
        _lastCrash = now;
        Cue(_crash, traffic ? 1f : Math.Clamp(impact / 10f, 0.4f, 1f));
    }

    // The cue source's own volume follows the group (see OnLateFrame), so a cue gives only its share.
    private void Cue(AudioClip? clip, float share)
    {
        if (_cues == null || clip == null) return;
        GameSounds.SetVolume(_cues, GameSounds.SoundVolume(Engine));
        _cues.PlayOneShot(clip, share);
    }
}
