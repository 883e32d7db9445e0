using Cobble;
using Cobble.Physics;

namespace TesselGame;

/// <summary>
/// On a passenger waiting at a pick-up stop, enabled when the bus has stopped: walks to the bus's boarding
/// point (tagged "Player1") with a force drawn once between 0.4 and 0.6 and vanishes on its first contact
/// (it has boarded), or when it walks into the boarding point's volume. "male1" and "female1" get the built-in walks "walkmale" and "walkfemale".
/// </summary>
public sealed class walkingScript : Component
{
    /// <summary>Tag of the boarding point on the bus.</summary>
    public const string BoardingTag = "Player1";

    /// <summary>Walking force, newtons.</summary>
    public float a;

    /// <summary>The boarding point.</summary>
    public SceneObject? player;

    [RuntimeState] private RigidBody? m_Body;

    // The walk is loaded as the level loads where the animator is already there, not when the bus arrives.
    protected override void OnCreated() => GiveWalk();

    protected override void OnFirstFrame()
    {
        a = 0.4f + (float)Random.Shared.NextDouble() * 0.2f;
        GiveWalk();
        player = Engine.FindWithTag(BoardingTag);
        m_Body = GetComponent<RigidBody>();
    }

    private void GiveWalk()
    {
        if (GetComponent<PassengerAnimator>() is not { Controller: null } animator) return;
        animator.Controller = Name switch
        {
            "male1" => BuiltinResources.Load<WalkAnimation>(BuiltinResources.WalkMale),
            "female1" => BuiltinResources.Load<WalkAnimation>(BuiltinResources.WalkFemale),
            _ => null,
        };
    }

    protected override void OnPhysicsStep()
    {
        m_Body?.AddForce(Transform.Forward * a);
        if (player == null || player.IsDestroyed) return;
        GameDebug.Log(player.Name);
        PassengerBody.FaceFlat(Transform, player.Transform.Position);
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (Enabled) Owner.Destroy();
    }

    // The boarding point may be a trigger volume beside the door: walking into it is boarding too.
    protected override void OnTriggerEntered(Collider other)
    {
        if (Enabled && other.Owner.CompareTag(BoardingTag)) Owner.Destroy();
    }
}
