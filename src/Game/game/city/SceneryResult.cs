using System.Numerics;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>What <see cref="SceneryBuilder"/> makes of a level: merged meshes, static colliders and the district's light.</summary>
public sealed class SceneryResult
{
    /// <summary>
    /// Merged, vertex-coloured meshes in world space, one per stretch of the city (so each can be culled), with
    /// the distance beyond which each is left out (0: drawn as far as it can be seen).
    /// </summary>
    public List<(string Name, MeshData Mesh, float DrawDistance)> Meshes { get; } = [];

    /// <summary>
    /// Cheaper versions of some of <see cref="Meshes"/> by name (a block square's buildings as seen from afar) and the
    /// radius on screen in pixels of the full mesh's bounding sphere below which each is drawn instead.
    /// </summary>
    public Dictionary<string, (MeshData Mesh, float BelowPixels)> FarVersions { get; } = [];

    /// <summary>Solid boxes (buildings, walls, ground, the basins' floors) as world centre and size.</summary>
    public List<(Vector3 Centre, Vector3 Size)> Boxes { get; } = [];

    /// <summary>
    /// The opaque bodies of buildings as world min and max corners: drawn solid on every side, so a camera may
    /// leave out what they hide.
    /// </summary>
    public List<(Vector3 Min, Vector3 Max)> Occluders { get; } = [];

    /// <summary>Raised slabs (pavements with their kerbs, quays, islands) as triangle meshes for mesh colliders.</summary>
    public List<MeshData> Kerbs { get; } = [];

    /// <summary>Where each solid prop stands (trees, lamps, railings, bollards, shelters, depot walls), for tests and tools.</summary>
    public List<(PropKind Kind, Vector3 Position)> Props { get; } = [];

    /// <summary>The district's colours and light.</summary>
    public DistrictStyle Style { get; init; } = null!;

    public int VertexCount => Meshes.Sum(m => m.Mesh.VertexCount);
}
