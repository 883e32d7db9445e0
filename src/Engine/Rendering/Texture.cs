namespace Cobble.Rendering;

/// <summary>
/// An image on the graphics device, with its size in pixels. Textures loaded through the asset
/// store are owned by it and released when it is disposed.
/// </summary>
public sealed class Texture
{
    public Texture(string name, TextureHandle handle, int width, int height)
    {
        Name = name;
        Handle = handle;
        Width = width;
        Height = height;
    }

    /// <summary>File name without extension (or the name given by whoever made it).</summary>
    public string Name { get; }

    public TextureHandle Handle { get; }
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
