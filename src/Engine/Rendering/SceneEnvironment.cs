namespace Cobble.Rendering;

/// <summary>Ambient light and fog of a scene; the last enabled one wins.</summary>
public sealed class SceneEnvironment : Component
{
    public Color Ambient = new(110, 118, 135);
    public Color FogColor = new(178, 204, 230);
    public float FogStart = 120f;
    public float FogEnd = 420f;

    protected override void OnEnabled() => Engine.Rendering.Register(this);

    protected override void OnDisabled() => Engine.Rendering.Unregister(this);
}
