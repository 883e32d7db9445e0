using Cobble;
using Cobble.Physics;

namespace TesselGame;

/// <summary>
/// On each leaving passenger: finds the sink "PassengerDownDestroy" when created (the nearest one, when a
/// level has several stops) and every physics step turns towards it and pushes its body forward.
/// </summary>
public sealed class PassengerDownWalking : Component
{
    /// <summary>Name of the drop-off sink.</summary>
    public const string SinkName = "PassengerDownDestroy";

    /// <summary>Walking force, newtons, applied every physics step.</summary>
    public float force = 1f;

    /// <summary>The sink this passenger walks to.</summary>
    public SceneObject? Cubee;

    [RuntimeState] private RigidBody? m_Body;

    protected override void OnCreated()
    {
        m_Body = GetComponent<RigidBody>();
        Cubee = SceneSearch.NearestNamed(Engine, SinkName, Transform.Position);
    }

    protected override void OnPhysicsStep()
    {
        if (Cubee == null || Cubee.IsDestroyed) return;
        PassengerBody.FaceFlat(Transform, Cubee.Transform.Position);
        m_Body?.AddForce(Transform.Forward * force);
    }
}
