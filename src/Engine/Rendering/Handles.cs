namespace Cobble.Rendering;

/// <summary>An uploaded mesh owned by the graphics device. Zero means none.</summary>
public readonly record struct MeshHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>A texture owned by the graphics device. Zero means none.</summary>
public readonly record struct TextureHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>A font atlas owned by the graphics device. Zero means the device's default font.</summary>
public readonly record struct FontHandle(int Id)
{
    public bool IsValid => Id != 0;
}
