namespace Cobble.Rendering;

/// <summary>The sun: shines along its object's forward direction. The first enabled one lights the scene.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = new(255, 248, 235);
    public float Intensity = 1f;

    protected override void OnEnabled() => Engine.Rendering.Register(this);

    protected override void OnDisabled() => Engine.Rendering.Unregister(this);
}
