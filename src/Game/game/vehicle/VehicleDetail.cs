using Cobble;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// When a vehicle (traffic car, parked car, bus) changes to its far version, and the set-up that makes all its parts
/// change at the same distance: the far body and far lights replace the full ones, and the wheels, which the far body
/// draws itself, are left out a little farther on.
/// </summary>
public static class VehicleDetail
{
    /// <summary>
    /// A vehicle is drawn in its far version while one metre at its distance covers fewer than this many pixels on
    /// screen: beyond about 40 m at 720 rows through the chase camera, where a 10 cm pillar or spoke is a pixel and a half.
    /// Measured by pixels rather than metres, so a larger window keeps the full version farther out.
    /// </summary>
    public const float FarBelowPixelsPerMetre = 16f;

    /// <summary>
    /// How much farther than the body's change the separate wheels are still drawn. A wheel's centre is up to a few
    /// metres nearer or farther than the body's; keeping the wheels a fifth farther means there is never a moment
    /// without wheels, only a few metres where the far body's own wheels and the separate ones overlap.
    /// </summary>
    public const float WheelsKeptFarther = 1.2f;

    /// <summary>Where a renderer of bounding radius <paramref name="radius"/> changes to the far version, in pixels of that radius.</summary>
    public static float FarBelowPixels(float radius) => FarBelowPixelsPerMetre * radius;

    /// <summary>Makes <paramref name="far"/> the version drawn beyond the vehicles' change distance.</summary>
    public static void UseFarVersion(MeshRenderer renderer, Mesh far)
    {
        renderer.LowDetailMesh = far;
        renderer.LowDetailBelowPixels = FarBelowPixels(renderer.BoundsRadius);
    }

    /// <summary>Leaves out every renderer under <paramref name="wheel"/> a little beyond the change distance.</summary>
    public static void HideWhenFar(SceneObject wheel, List<MeshRenderer> scratch)
    {
        scratch.Clear();
        wheel.GetComponentsInChildren(scratch, includeInactive: true);
        foreach (var r in scratch) r.HideBelowPixels = FarBelowPixels(r.BoundsRadius) / WheelsKeptFarther;
        scratch.Clear();
    }
}
