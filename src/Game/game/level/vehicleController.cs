using System.Numerics;
using Cobble;
using Cobble.Audio;
using Cobble.Physics;

namespace TesselGame;

/// <summary>
/// Sits on the player's bus and decides how the level ends: a crash into traffic, tipping onto a side or
/// driving into water loses it; standing still in the parking zone until the countdown runs out wins it.
/// The outcome and the countdown are class-wide, read by <see cref="LevelsManager"/> every frame, and
/// reset when a bus starts. Entering a traffic car's volume (overtaking it close) plays the bus's sound
/// and hides the objects "right" and "left" for 5 s.
/// </summary>
public sealed class vehicleController : Component
{
    /// <summary>Name of water trigger volumes.</summary>
    public const string WaterName = "water";

    /// <summary>Name of the parking trigger volume.</summary>
    public const string ParkingName = "parking";

    /// <summary>Tag of traffic vehicles' colliders and of the trigger volumes around them.</summary>
    public const string VehicleTag = "vehicle";

    /// <summary>Countdown value at the start and after leaving the parking zone.</summary>
    public const float ParkingStart = 100f;

    /// <summary>Countdown per qualifying physics step.</summary>
    public const float ParkingStep = 0.25f;

    /// <summary>Highest speed reading (km/h) at which the countdown runs.</summary>
    public const float ParkingSpeedLimit = 2f;

    /// <summary>Seconds of game time the "right" and "left" objects stay hidden after an overtake.</summary>
    public const float OvertakeSeconds = 5f;

    /// <summary>The level is lost.</summary>
    public static bool isGameOver;

    /// <summary>The level is won.</summary>
    public static bool isLevelComplete;

    /// <summary>Parking countdown; the level is won when it falls below 1.</summary>
    public static float p_value = ParkingStart;

    /// <summary>The bus has counted down at least one step in the parking zone since it last entered it.</summary>
    public static bool isParkingArea;

    /// <summary>What ended the level as game over (the first cause), for the dialog's message.</summary>
    public static GameOverCause gameOverCause;

    /// <summary>The audio player on the bus (the overtake sound).</summary>
    public AudioSource? audio;

    /// <summary>Objects named "right" and "left", hidden while overtaking.</summary>
    public SceneObject? right;

    /// <summary>See <see cref="right"/>.</summary>
    public SceneObject? left;

    // Pairs (bus collider, parking collider) overlapping now: a bus with several colliders counts one step
    // per physics step and leaves the zone only when the last of them is out.
    [RuntimeState] private int m_ParkingOverlaps;
    [RuntimeState] private double m_LastCountedStep = double.NaN;

    /// <summary>Puts the class-wide outcome back to a fresh level (a bus's start does this).</summary>
    public static void ResetOutcome()
    {
        isGameOver = false;
        isLevelComplete = false;
        isParkingArea = false;
        p_value = ParkingStart;
        gameOverCause = GameOverCause.None;
    }

    /// <summary>Ends the level as game over; the first cause is kept when several come.</summary>
    public static void EndWith(GameOverCause cause)
    {
        if (!isGameOver || gameOverCause == GameOverCause.None) gameOverCause = cause;
        isGameOver = true;
    }

    /// <summary>True when a body with this up and right direction lies on its side (not on its roof).</summary>
    public static bool IsOnSide(Vector3 up, Vector3 rightDirection)
    {
        var u = Vector3.Dot(up, Axis.Down);
        var r = Vector3.Dot(rightDirection, Axis.Down);
        return MathF.Abs(u) < 0.125f && MathF.Abs(r) > 0.825f;
    }

    protected override void OnFirstFrame()
    {
        ResetOutcome();
        m_ParkingOverlaps = 0;
        audio = GetComponent<AudioSource>();
        right = Engine.Find("right");
        left = Engine.Find("left");
        // Overtakes come a few at a time in dense traffic.
        PrepareSchedule(nameof(overTake), 4);
    }

    protected override void OnFrame()
    {
        if (IsOnSide(Transform.Up, Transform.Right))
        {
            GameDebug.Log("2");
            EndWith(GameOverCause.TippedOver);
        }
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (!collision.Other.CompareTag(VehicleTag)) return;
        GameDebug.Log(collision.Other.Name);
        EndWith(GameOverCause.Crash);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        // The call also comes when the bus's own trigger (its door's boarding target) touches a solid body,
        // such as a parked car's: only a volume the bus drives into counts.
        if (!other.IsTrigger) return;
        var volume = other.Owner;
        if (volume.Name == WaterName)
        {
            GameDebug.Log("4");
            EndWith(GameOverCause.Water);
        }
        if (volume.CompareTag(VehicleTag))
        {
            if (audio != null) audio.Play();
            right?.SetActive(false);
            left?.SetActive(false);
            Schedule(nameof(overTake), OvertakeSeconds);
        }
        if (volume.Name == ParkingName)
        {
            m_ParkingOverlaps++;
            ParkingStepIn();
        }
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (other.Owner.Name == ParkingName) ParkingStepIn();
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (other.Owner.Name != ParkingName) return;
        if (m_ParkingOverlaps > 0) m_ParkingOverlaps--;
        if (m_ParkingOverlaps > 0) return;
        p_value = ParkingStart;
        isParkingArea = false;
    }

    /// <summary>Shows the "right" and "left" objects again after an overtake.</summary>
    public void overTake()
    {
        right?.SetActive(true);
        left?.SetActive(true);
    }

    /// <summary>One physics step inside the parking zone: counts down while the bus stands (nearly) still.</summary>
    public void ParkingStepIn()
    {
        // Trigger calls come once per overlapping collider pair; the step's start time tells them apart.
        var step = Engine.Time.PhysicsTime;
        if (step == m_LastCountedStep) return;
        m_LastCountedStep = step;
        if (p_value >= 1f && BusController.Checkspeed <= ParkingSpeedLimit)
        {
            p_value -= ParkingStep;
            isParkingArea = true;
        }
        if (p_value < 1f) isLevelComplete = true;
    }
}
