using System.Numerics;
using Cobble.Logging;

namespace Cobble.Rendering;

/// <summary>
/// Draws the frame: every enabled camera's view of the mesh renderers (culled by the view
/// frustum with each mesh's box, by the fog's end and by each renderer's own draw distance), then the UI canvases, then overlays.
/// Registration happens when components are enabled, so the per-frame walk touches only what
/// is visible-capable.
/// </summary>
public sealed class RenderSystem
{
    private readonly Engine _engine;
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<DirectionalLight> _lights = [];
    private readonly List<SceneEnvironment> _environments = [];
    private readonly List<IOverlay> _overlays = [];
    private readonly List<BoxOccluders> _occluders = [];
    private readonly OcclusionBuffer _occlusion = new();
    private readonly Plane[] _frustum = new Plane[6];
    private readonly List<Mesh> _uploaded = [];
    private readonly List<MeshRenderer> _sweepRenderers = [];
    private readonly HashSet<Mesh> _sweepUsed = new(ReferenceEqualityComparer.Instance);
    private bool _camerasDirty;
    private long _frame;
    private bool _overlaysDirty;
    private string? _screenshotPath;

    internal RenderSystem(Engine engine) => _engine = engine;

    /// <summary>Counters of the last frame.</summary>
    public FrameStats Stats;

    /// <summary>
    /// When true, a frame on a headless device walks no renderers at all (a headless game run); tests that
    /// check what would be drawn leave it false.
    /// </summary>
    public bool SkipWorldWhenHeadless { get; set; }

    /// <summary>
    /// A frame that draws nothing: a headless device with the world skipped. The UI is still laid out (controls
    /// and hit tests need it) but not drawn, and bodies are not posed for the draw.
    /// </summary>
    internal bool DrawsNothing => SkipWorldWhenHeadless && _engine.Graphics.IsHeadless;

    /// <summary>
    /// Renderers whose bounding sphere is smaller than this radius in pixels are left out (a wheel's spoke or a
    /// passenger's hand far down the street).
    /// </summary>
    public float MinimumPixelRadius { get; set; } = 0.5f;

    /// <summary>
    /// When true, every renderer is drawn in its full version: none is swapped for a cheaper one or left out for its
    /// size on screen (QA compares such frames with normal ones). View, fog, distance and occlusion culling stay.
    /// </summary>
    public bool FullDetail { get; set; }

    /// <summary>Whether cameras test renderers against the occluder boxes (on by default).</summary>
    public bool OcclusionCulling { get; set; } = true;

    /// <summary>Occluder boxes farther than this from the camera are not drawn into the occlusion buffer.</summary>
    public float OccluderDistance { get; set; } = 260f;

    /// <summary>Frames rendered so far (the frame stamp of <see cref="MeshRenderer.LastCullFrame"/>).</summary>
    public long FrameNumber => _frame;

    /// <summary>Clear colour when no camera is enabled.</summary>
    public Color BackgroundColor { get; set; } = new(24, 26, 32);

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The enabled camera drawn last (the one the player looks through).</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[^1] : null;

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Raised with the path once a requested screenshot is saved; <see cref="Stats"/> then holds that frame's figures.</summary>
    public event Action<string>? ScreenshotSaved;

    public void AddOverlay(IOverlay overlay)
    {
        if (_overlays.Contains(overlay)) return;
        _overlays.Add(overlay);
        _overlaysDirty = true;
    }

    public void RemoveOverlay(IOverlay overlay) => _overlays.Remove(overlay);

    internal void Register(MeshRenderer r)
    {
        if (!r.HasRoom)
        {
            // The list keeps room for switched-off renderers too, so that one switched on in play (a passenger
            // stepping out at a stop) never makes it grow.
            r.HasRoom = true;
            _renderersWithRoom++;
            _renderers.EnsureCapacity(_renderersWithRoom);
        }
        _renderers.Add(r);
    }

    /// <summary>A destroyed renderer no longer needs room in the list.</summary>
    internal void Forget(MeshRenderer r)
    {
        if (!r.HasRoom) return;
        r.HasRoom = false;
        _renderersWithRoom--;
    }

    private int _renderersWithRoom;
    internal void Unregister(MeshRenderer r) => _renderers.Remove(r);

    internal void Register(BoxOccluders o) => _occluders.Add(o);
    internal void Unregister(BoxOccluders o) => _occluders.Remove(o);

    internal void Register(Camera c)
    {
        _cameras.Add(c);
        _camerasDirty = true;
    }

    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(DirectionalLight l) => _lights.Add(l);
    internal void Unregister(DirectionalLight l) => _lights.Remove(l);
    internal void Register(SceneEnvironment e) => _environments.Add(e);
    internal void Unregister(SceneEnvironment e) => _environments.Remove(e);

    internal void Render()
    {
        var g = _engine.Graphics;
        Stats = default;
        Stats.Cameras = _cameras.Count;
        _frame++;
        if (_camerasDirty)
        {
            _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            _camerasDirty = false;
        }
        if (_overlaysDirty)
        {
            _overlays.Sort(static (a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder));
            _overlaysDirty = false;
        }

        g.BeginFrame(_cameras.Count > 0 ? _cameras[0].ClearColor : BackgroundColor);
        if (g.IsHeadless && SkipWorldWhenHeadless)
        {
            // Nothing would be drawn: only the main camera's view is kept for IsVisible.
            if (_cameras.Count > 0) BuildFrustum(_cameras[^1].View, g.Width, g.Height);
        }
        else
        {
            var lighting = CurrentLighting();
            for (var i = 0; i < _cameras.Count; i++) DrawCamera(g, _cameras[i], lighting);
        }
        if (!DrawsNothing) _engine.UI.Render();
        for (var i = 0; i < _overlays.Count; i++)
        {
            try
            {
                _overlays[i].DrawOverlay(g);
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Engine, $"overlay {_overlays[i].GetType().Name} failed to draw", ex);
            }
        }
        if (_screenshotPath != null)
        {
            var path = _screenshotPath;
            _screenshotPath = null;
            if (g.SaveScreenshot(path))
            {
                Log.Info(LogChannel.Engine, $"screenshot saved: {path}");
                ScreenshotSaved?.Invoke(path);
            }
            else if (!g.IsHeadless) Log.Warning(LogChannel.Engine, $"screenshot could not be saved: {path}");
        }
        g.EndFrame();
    }

    private LightingSetup CurrentLighting()
    {
        var l = LightingSetup.Default;
        if (_lights.Count > 0)
        {
            var sun = _lights[0];
            l = l with { LightDirection = sun.Transform.Forward, LightColor = sun.Color, LightIntensity = sun.Intensity };
        }
        if (_environments.Count > 0)
        {
            var env = _environments[^1];
            l = l with { Ambient = env.Ambient, FogColor = env.FogColor, FogStart = env.FogStart, FogEnd = env.FogEnd };
        }
        return l;
    }

    private void DrawCamera(IGraphicsDevice g, Camera cam, in LightingSetup lighting)
    {
        var view = cam.View;
        BuildFrustum(view, g.Width, g.Height);
        // Past the fog's end a surface is drawn in the fog colour; when that is also the clear colour it cannot
        // be told from the background, so whatever lies wholly beyond it is not drawn at all.
        var fogFar = FogCullDistance(lighting, cam.ClearColor);
        var aspect = g.Height > 0 ? g.Width / (float)g.Height : 16f / 9f;
        // Pixels per metre at one metre of distance, for a renderer's size on screen.
        var pixelScale = g.Height * 0.5f / MathF.Tan(view.FieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        var occlude = OcclusionCulling && FillOcclusion(cam, view, aspect, fogFar);
        var fullDetail = FullDetail;
        g.BeginWorld(view, lighting);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var mesh = r.DrawnMesh;
            if (mesh == null || (r.RenderLayer & cam.CullingMask) == 0) continue;
            Stats.Renderers++;
            var triangles = mesh.TriangleCount;
            Stats.TrianglesConsidered += triangles;
            var world = r.Transform.WorldMatrix;
            var center = Vector3.Transform(mesh.BoundsCenter, world);
            var extents = WorldExtents(mesh.BoundsMax - mesh.BoundsCenter, world);
            var stage = CullStage.Drawn;
            var limit = r.DrawDistance > 0f ? MathF.Min(fogFar, r.DrawDistance) : fogFar;
            var distanceSquared = DistanceSquaredToBox(view.Position, center, extents);
            var pixels = 0f;
            if (!InFrustum(center, extents)) stage = CullStage.View;
            else if (distanceSquared > limit * limit) stage = CullStage.Distance;
            else
            {
                // The mesh's own bounding sphere carried by the pose's largest scale: unlike the world box, it does
                // not grow as the renderer turns, so a car's version does not change as it takes a corner.
                var radius = mesh.BoundsRadius * MaxScale(world);
                var d = Vector3.Distance(view.Position, center);
                // Full detail counts every renderer as large on screen: no cheaper version, none left out as small.
                pixels = d > radius && !fullDetail ? radius / d * pixelScale : float.PositiveInfinity;
                if (pixels < MinimumPixelRadius || pixels < r.HideBelowPixels) stage = CullStage.Size;
                else if (occlude && !_occlusion.IsVisible(center - extents, center + extents)) stage = CullStage.Occlusion;
            }
            r.LastCull = stage;
            r.LastCullFrame = _frame;
            if (stage == CullStage.View) { Stats.CulledByView++; Stats.Culled++; continue; }
            Stats.TrianglesAfterView += triangles;
            if (stage == CullStage.Distance) { Stats.CulledByDistance++; Stats.Culled++; continue; }
            Stats.TrianglesAfterDistance += triangles;
            if (stage == CullStage.Size) { Stats.CulledBySize++; Stats.Culled++; continue; }
            Stats.TrianglesAfterSize += triangles;
            if (stage == CullStage.Occlusion) { Stats.CulledByOcclusion++; Stats.Culled++; continue; }
            Stats.TrianglesAfterOcclusion += triangles;
            if (r.LowDetailMesh is { } low && pixels < r.LowDetailBelowPixels)
            {
                mesh = low;
                Stats.LowDetail++;
            }
            else if (r.MidDetailMesh is { } mid && pixels < r.MidDetailBelowPixels)
            {
                mesh = mid;
                Stats.LowDetail++;
            }
            // A renderer drawn for the first time brings all its versions to the device at once, so coming nearer
            // or going farther later uploads (and allocates) nothing.
            if (!mesh.IsUploadedTo(g))
            {
                Upload(g, r.Mesh);
                Upload(g, r.MidDetailMesh);
                Upload(g, r.LowDetailMesh);
            }
            g.DrawMesh(mesh.GetHandle(g), r.Material, world);
            Stats.DrawCalls++;
            Stats.Triangles += mesh.TriangleCount;
            r.LastDrawnTriangles = mesh.TriangleCount;
        }
        g.EndWorld();
    }

    // Draws the occluder boxes in view that are big enough on screen to hide something; false when there are none.
    private bool FillOcclusion(Camera cam, in CameraView view, float aspect, float fogFar)
    {
        if (_occluders.Count == 0) return false;
        _occlusion.Begin(view, aspect);
        var reach = MathF.Min(OccluderDistance, fogFar);
        var reachSquared = reach * reach;
        for (var o = 0; o < _occluders.Count; o++)
        {
            var set = _occluders[o];
            if ((set.RenderLayer & cam.CullingMask) == 0) continue;
            var boxes = set.Boxes;
            for (var i = 0; i < boxes.Count; i++)
            {
                var (min, max) = boxes[i];
                var center = (min + max) * 0.5f;
                var extents = (max - min) * 0.5f;
                if (!InFrustum(center, extents) || DistanceSquaredToBox(view.Position, center, extents) > reachSquared) continue;
                if (_occlusion.ProjectedCells(min, max) < 3f) continue;
                _occlusion.AddBox(min, max);
            }
        }
        Stats.OccluderFaces += _occlusion.FacesDrawn;
        return _occlusion.FacesDrawn > 0;
    }

    /// <summary>
    /// How far anything can be seen through the fog: its end when the fog is on and ends in the colour the
    /// camera clears to, otherwise no limit.
    /// </summary>
    internal static float FogCullDistance(in LightingSetup lighting, Color clear) =>
        lighting.FogEnd > 0f && lighting.FogEnd > lighting.FogStart && lighting.FogColor == clear ? lighting.FogEnd : float.PositiveInfinity;

    /// <summary>Half sizes of the world-axis box around a local box of half sizes <paramref name="half"/> carried by <paramref name="world"/>.</summary>
    private static Vector3 WorldExtents(Vector3 half, in Matrix4x4 world) => new(
        half.X * MathF.Abs(world.M11) + half.Y * MathF.Abs(world.M21) + half.Z * MathF.Abs(world.M31),
        half.X * MathF.Abs(world.M12) + half.Y * MathF.Abs(world.M22) + half.Z * MathF.Abs(world.M32),
        half.X * MathF.Abs(world.M13) + half.Y * MathF.Abs(world.M23) + half.Z * MathF.Abs(world.M33));

    /// <summary>The largest length a unit along one of the local axes gets from <paramref name="world"/>.</summary>
    private static float MaxScale(in Matrix4x4 world) => MathF.Sqrt(MathF.Max(
        world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
        MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23,
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));

    private static float DistanceSquaredToBox(Vector3 p, Vector3 center, Vector3 extents)
    {
        var d = Vector3.Max(Vector3.Abs(p - center) - extents, Vector3.Zero);
        return d.LengthSquared();
    }

    private void BuildFrustum(in CameraView v, int width, int height)
    {
        var aspect = height > 0 ? width / (float)height : 16f / 9f;
        var viewM = Matrix4x4.CreateLookAt(v.Position, v.Target, v.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(v.FieldOfViewDegrees * MathUtil.Deg2Rad, aspect, v.Near, v.Far);
        var m = viewM * proj;
        // Planes from the columns of the row-vector view-projection (depth range 0..1).
        _frustum[0] = Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41));
        _frustum[1] = Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41));
        _frustum[2] = Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42));
        _frustum[3] = Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42));
        _frustum[4] = Normalize(new Plane(m.M13, m.M23, m.M33, m.M43));
        _frustum[5] = Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43));
    }

    private static Plane Normalize(Plane p)
    {
        var len = p.Normal.Length();
        return len > 0 ? new Plane(p.Normal / len, p.D / len) : p;
    }

    private bool InFrustum(Vector3 c, float r)
    {
        for (var i = 0; i < 6; i++)
            if (Vector3.Dot(_frustum[i].Normal, c) + _frustum[i].D < -r) return false;
        return true;
    }

    /// <summary>False when the world-axis box lies wholly outside one of the frustum's planes.</summary>
    private bool InFrustum(Vector3 c, Vector3 extents)
    {
        for (var i = 0; i < 6; i++)
        {
            var n = _frustum[i].Normal;
            var reach = extents.X * MathF.Abs(n.X) + extents.Y * MathF.Abs(n.Y) + extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, c) + _frustum[i].D < -reach) return false;
        }
        return true;
    }

    /// <summary>
    /// Uploads the meshes of every enabled renderer (and their cheaper versions) that are not on the graphics
    /// device yet; a scene load calls it so the first frame does not pay for them. Nothing on a headless device
    /// that draws no world. Returns how many were uploaded.
    /// </summary>
    public int UploadRegisteredMeshes()
    {
        var g = _engine.Graphics;
        if (g.IsHeadless && SkipWorldWhenHeadless) return 0;
        var count = 0;
        for (var i = 0; i < _renderers.Count; i++)
        {
            count += Upload(g, _renderers[i].DrawnMesh);
            count += Upload(g, _renderers[i].LowDetailMesh);
            count += Upload(g, _renderers[i].MidDetailMesh);
        }
        return count;
    }

    /// <summary>Uploads one renderer's meshes now (see <see cref="MeshRenderer.PrepareMesh"/>).</summary>
    internal void Upload(MeshRenderer r)
    {
        var g = _engine.Graphics;
        if (g.IsHeadless && SkipWorldWhenHeadless) return;
        Upload(g, r.Mesh);
        Upload(g, r.LowDetailMesh);
        Upload(g, r.MidDetailMesh);
    }

    private int Upload(IGraphicsDevice g, Mesh? mesh)
    {
        if (mesh == null || mesh.IsUploadedTo(g)) return 0;
        mesh.GetHandle(g);
        _uploaded.Add(mesh);
        return 1;
    }

    /// <summary>Meshes that have a copy on the graphics device now.</summary>
    public int UploadedMeshCount => _uploaded.Count;

    /// <summary>
    /// Frees the graphics device's copy of every mesh that no renderer in a loaded scene (active or not) uses any
    /// more; the scene manager calls it after a scene is unloaded, so a level's city leaves the graphics memory
    /// with the level. A mesh still held elsewhere (a cache, a template) is uploaded again when it is next drawn.
    /// Returns how many were freed.
    /// </summary>
    public int ReleaseUnusedMeshes()
    {
        if (_uploaded.Count == 0) return 0;
        _sweepRenderers.Clear();
        _sweepUsed.Clear();
        foreach (var scene in _engine.Scenes.LoadedScenes)
            foreach (var root in scene.Roots) root.GetComponentsInChildren(_sweepRenderers, includeInactive: true);
        foreach (var r in _sweepRenderers)
        {
            // Every version counts: a cheaper one freed here would be uploaded again in the middle of play.
            if (r.Mesh != null) _sweepUsed.Add(r.Mesh);
            if (r.MidDetailMesh != null) _sweepUsed.Add(r.MidDetailMesh);
            if (r.LowDetailMesh != null) _sweepUsed.Add(r.LowDetailMesh);
        }
        var released = 0;
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var mesh = _uploaded[i];
            if (_sweepUsed.Contains(mesh)) continue;
            mesh.Release(_engine.Graphics);
            _uploaded[i] = _uploaded[^1];
            _uploaded.RemoveAt(_uploaded.Count - 1);
            released++;
        }
        _sweepRenderers.Clear();
        _sweepUsed.Clear();
        return released;
    }

    /// <summary>True when a sphere is inside the main camera's view (for game code that skips work off screen).</summary>
    public bool IsVisible(Vector3 center, float radius) => InFrustum(center, radius);
}
