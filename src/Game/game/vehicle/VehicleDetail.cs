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

    /// <summary>
    /// How much farther than the far version's change a car's distant version takes over (beyond about 100 m, where
    /// a car is some 25 pixels long and a wheel 3 pixels tall): its cabin without pillars, its wheels as flat squares.
    /// </summary>
    public const float DistantFarther = 2.5f;

    /// <summary>Where a renderer of bounding radius <paramref name="radius"/> changes to the far version, in pixels of that radius.</summary>
    public static float FarBelowPixels(float radius) => FarBelowPixelsPerMetre * radius;

    /// <summary>Makes <paramref name="far"/> the version drawn beyond the vehicles' change distance.</summary>
    public static void UseFarVersion(MeshRenderer renderer, Mesh far)
    {
        renderer.LowDetailMesh = far;
        renderer.LowDetailBelowPixels = FarBelowPixels(renderer.BoundsRadius);
    }

    /// <summary>
    /// Makes <paramref name="far"/> the version drawn beyond the vehicles' change distance and <paramref name="distant"/>
    /// the one beyond <see cref="DistantFarther"/> times that.
    /// </summary>
    public static void UseFarVersions(MeshRenderer renderer, Mesh far, Mesh distant)
    {
        renderer.MidDetailMesh = far;
        renderer.MidDetailBelowPixels = FarBelowPixels(renderer.BoundsRadius);
        renderer.LowDetailMesh = distant;
        renderer.LowDetailBelowPixels = FarBelowPixels(renderer.BoundsRadius) / DistantFarther;
    }

    /// <summary>Leaves out every renderer under the wheel objects a little beyond the change distance.</summary>
    public static void HideWheelsWhenFar(IEnumerable<SceneObject?> wheels)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var wheel in wheels)
        {
            if (wheel == null) continue;
            renderers.Clear();
            wheel.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers) r.HideBelowPixels = FarBelowPixels(r.BoundsRadius) / WheelsKeptFarther;
        }
    }
}
