using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// The menu's 3D backdrop camera: circles slowly around a point of the little street behind the menu,
/// on real time so it keeps moving whatever the game speed. While it is on, it is the only camera that
/// draws (the start-up scene's camera, still loaded beside the menu, is switched off and back on after).
/// </summary>
public sealed class MenuBackdrop : Component
{
    /// <summary>The point the camera circles and looks at.</summary>
    public Vector3 Pivot;

    /// <summary>Distance from the pivot on the ground, metres.</summary>
    public float Radius = 26f;

    /// <summary>Height of the camera above the pivot, metres.</summary>
    public float Height = 9f;

    /// <summary>Height above the pivot the camera looks at, metres.</summary>
    public float LookHeight = 2f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float DegreesPerSecond = 4f;

    /// <summary>Starting angle around the pivot, degrees.</summary>
    public float Angle = 30f;

    [RuntimeState] private List<Camera>? m_Silenced;

    protected override void OnEnabled()
    {
        var own = GetComponent<Camera>();
        var cameras = Engine.Rendering.Cameras;
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            var c = cameras[i];
            if (c == own || !c.Enabled) continue;
            (m_Silenced ??= []).Add(c);
            c.Enabled = false;
        }
        Place();
    }

    protected override void OnDisabled()
    {
        if (m_Silenced == null) return;
        foreach (var c in m_Silenced)
            if (!c.IsDestroyed) c.Enabled = true;
        m_Silenced.Clear();
    }

    protected override void OnLateFrame()
    {
        Angle = MathUtil.Wrap360(Angle + DegreesPerSecond * Engine.Time.UnscaledDeltaTime);
        Place();
    }

    private void Place()
    {
        var a = Angle * MathUtil.Deg2Rad;
        Transform.Position = Pivot + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Pivot + Axis.Up * LookHeight);
    }
}
