namespace Cobble.Rendering;

/// <summary>How a mesh surface looks: a base colour, an optional texture, and whether light and fog apply.</summary>
public struct Material
{
    public Color Color;
    public TextureHandle Texture;
    /// <summary>Unlit surfaces (sky, UI-like markers, emissive lamps) ignore the light but still fog.</summary>
    public bool Unlit;
    /// <summary>Multiplies the colour for an emissive look (lamps, lit windows); 0 means none.</summary>
    public float Emission;

    public Material(Color color)
    {
        Color = color;
        Texture = default;
        Unlit = false;
        Emission = 0f;
    }
}
