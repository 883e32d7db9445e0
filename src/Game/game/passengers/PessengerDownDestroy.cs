using Cobble;
using Cobble.Physics;

namespace TesselGame;

/// <summary>The drop-off sink: a leaving passenger (tagged "PassengerDown") that walks into it is removed.</summary>
public sealed class PessengerDownDestroy : Component
{
    /// <summary>Tag of leaving passengers.</summary>
    public const string PassengerTag = "PassengerDown";

    protected override void OnCollisionEntered(Collision collision)
    {
        var other = collision.Other;
        // A passenger's collider may sit on a child; the tag is on the passenger itself.
        var passenger = other.CompareTag(PassengerTag) ? other : collision.Body?.Owner;
        if (passenger != null && passenger.CompareTag(PassengerTag)) passenger.Destroy();
    }
}
