using Cobble;
using Cobble.Physics;

namespace TesselGame;

/// <summary>
/// On a passenger waiting at a pick-up stop, enabled when the bus has stopped: walks to the bus's boarding
/// point (tagged "Player1") with a force drawn once between 0.4 and 0.6 and vanishes on its first contact
/// (it has boarded). "male1" and "female1" get the built-in walks "walkmale" and "walkfemale".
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

    protected override void OnFirstFrame()
    {
        a = 0.4f + (float)Random.Shared.NextDouble() * 0.2f;
        var controller = Name switch
        {
            "male1" => BuiltinResources.Load<WalkAnimation>(BuiltinResources.WalkMale),
            "female1" => BuiltinResources.Load<WalkAnimation>(BuiltinResources.WalkFemale),
            _ => null,
        };
        var animator = GetComponent<PassengerAnimator>();
        if (controller != null && animator != null) animator.Controller = controller;
        player = Engine.FindWithTag(BoardingTag);
        m_Body = GetComponent<RigidBody>();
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
}
