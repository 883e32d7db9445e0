using System.Numerics;
using Cobble;
using Cobble.Physics;

namespace TesselGame;

/// <summary>
/// Plays a <see cref="WalkAnimation"/> on a figure built by <see cref="PassengerFigure"/>: legs and arms
/// swing about the hips and shoulders and the body bobs, in step with how fast the object moves over the
/// ground (its rigid body's speed, or its own movement when it has none).
/// </summary>
public sealed class PassengerAnimator : Component
{
    /// <summary>Built-in controller loaded at start when <see cref="Controller"/> is not set.</summary>
    public string ControllerName = "";

    /// <summary>The controller playing; null stands the figure still.</summary>
    public WalkAnimation? Controller;

    [RuntimeState] private Transform? m_Figure, m_LeftLeg, m_RightLeg, m_LeftArm, m_RightArm;
    [RuntimeState] private RigidBody? m_Body;
    [RuntimeState] private Vector3 m_LastPosition;
    [RuntimeState] private float m_Phase;
    [RuntimeState] private float m_Amount;

    /// <summary>Phase of the step cycle in radians (tests read it to see the animation run).</summary>
    public float Phase => m_Phase;

    // Controller and limbs are found when the passenger is made (with its level, or into a pool of waiting
    // passengers), not in play: finding a limb by name allocates.
    protected override void OnCreated()
    {
        LoadController();
        BindLimbs();
    }

    protected override void OnFirstFrame()
    {
        LoadController();
        m_Body = GetComponent<RigidBody>();
        m_LastPosition = Transform.Position;
        if (m_Figure == null || m_Figure.Owner.IsDestroyed) BindLimbs();
    }

    private void LoadController()
    {
        if (Controller == null && ControllerName.Length > 0) Controller = BuiltinResources.Load<WalkAnimation>(ControllerName);
    }

    /// <summary>Finds the limbs again (after the figure was rebuilt).</summary>
    public void BindLimbs()
    {
        m_Figure = Transform.Find(PassengerFigure.FigureName);
        m_LeftLeg = m_Figure?.Find("LeftLeg");
        m_RightLeg = m_Figure?.Find("RightLeg");
        m_LeftArm = m_Figure?.Find("LeftArm");
        m_RightArm = m_Figure?.Find("RightArm");
    }

    protected override void OnFrame()
    {
        var dt = Engine.Time.DeltaTime;
        if (dt <= 0f || m_Figure == null) return;
        var position = Transform.Position;
        var moved = position - m_LastPosition;
        m_LastPosition = position;
        var velocity = m_Body != null ? m_Body.Velocity : moved / dt;
        var speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);

        var c = Controller;
        var target = c == null || c.ReferenceSpeed <= 0f ? 0f : MathUtil.Clamp01(speed / c.ReferenceSpeed);
        // Ease in and out of walking instead of snapping limbs.
        m_Amount = MathUtil.MoveTowards(m_Amount, target, dt * 3f);
        if (c != null) m_Phase = (m_Phase + dt * c.CycleHz * MathF.Tau * MathF.Max(m_Amount, 0.35f)) % MathF.Tau;
        if (c == null && m_Amount <= 0f) return;

        var swing = MathF.Sin(m_Phase) * m_Amount;
        var stride = (c?.StrideDegrees ?? 0f) * MathUtil.Deg2Rad * swing;
        var arms = (c?.ArmSwingDegrees ?? 0f) * MathUtil.Deg2Rad * swing;
        SetSwing(m_LeftLeg, stride);
        SetSwing(m_RightLeg, -stride);
        SetSwing(m_LeftArm, -arms);
        SetSwing(m_RightArm, arms);
        var bob = MathF.Abs(MathF.Cos(m_Phase)) * (c?.BobHeight ?? 0f) * m_Amount;
        m_Figure.LocalPosition = new Vector3(0f, bob, 0f);
        var sway = (c?.SwayDegrees ?? 0f) * MathUtil.Deg2Rad * swing;
        m_Figure.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Forward, sway);
    }

    private static void SetSwing(Transform? limb, float radians)
    {
        if (limb != null) limb.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.X, radians);
    }
}
