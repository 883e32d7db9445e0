namespace Cobble.Rendering;

/// <summary>A perspective camera at its object's pose; the enabled camera with the highest depth draws last.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 600f;
    /// <summary>Cameras draw in ascending depth; the first one clears the screen.</summary>
    public int Depth;
    public Color ClearColor = new(150, 190, 230);
    public int CullingMask = ~0;

    protected override void OnEnabled() => Engine.Rendering.Register(this);

    protected override void OnDisabled() => Engine.Rendering.Unregister(this);

    /// <summary>The view this camera sees now.</summary>
    public CameraView View
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return new CameraView(pos, pos + t.Forward, t.Up, FieldOfView, Near, Far);
        }
    }
}
