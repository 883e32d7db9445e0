using System.Numerics;

namespace Cobble.Rendering;

/// <summary>
/// A small depth picture of the big solid boxes in view (buildings), drawn on the CPU each frame, against which
/// a mesh's box is tested before it is sent to the graphics device: at street level a row of buildings hides
/// the blocks behind it. Both sides err towards drawing: a cell takes an occluder's depth only where the
/// occluder covers the whole cell, and at the farthest depth the occluder has inside that cell; a box is hidden
/// only when every cell its outline touches holds an occluder nearer than the box's nearest corner.
/// Depth is kept as 1/distance along the view axis, which is linear across the screen for a flat face.
/// </summary>
public sealed class OcclusionBuffer
{
    /// <summary>Rows of the buffer; the columns follow the view's aspect.</summary>
    public const int Rows = 90;
    private const int MaxColumns = 256;

    private float[] _cells = new float[Rows * 160];
    private int _columns = 160;
    private Matrix4x4 _view;
    private Vector3 _eye;
    private float _near;
    private float _fx, _fy, _cx, _cy;
    private bool _any;
    private readonly Vector3[] _poly = new Vector3[8];
    private readonly Vector3[] _clip = new Vector3[8];
    private readonly Vector2[] _screen = new Vector2[8];

    /// <summary>Occluder faces drawn into the buffer since <see cref="Begin"/>.</summary>
    public int FacesDrawn { get; private set; }

    public int Columns => _columns;

    /// <summary>Clears the buffer for a view of the given aspect (width over height).</summary>
    public void Begin(in CameraView view, float aspect)
    {
        _columns = Math.Clamp((int)MathF.Round(Rows * aspect), 1, MaxColumns);
        if (_cells.Length < _columns * Rows) _cells = new float[_columns * Rows];
        Array.Clear(_cells, 0, _columns * Rows);
        _view = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up);
        _eye = view.Position;
        _near = MathF.Max(1e-3f, view.Near);
        var tanHalf = MathF.Tan(view.FieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        _fy = Rows * 0.5f / tanHalf;
        _fx = _columns * 0.5f / (tanHalf * MathF.Max(1e-3f, aspect));
        _cx = _columns * 0.5f;
        _cy = Rows * 0.5f;
        _any = false;
        FacesDrawn = 0;
    }

    /// <summary>Draws a solid world-axis box (min..max) into the buffer: the faces turned towards the eye.</summary>
    public void AddBox(Vector3 min, Vector3 max)
    {
        var e = _eye;
        // A face is seen only from outside its plane; an eye inside the box sees none.
        if (e.X < min.X) Face(new Vector3(min.X, min.Y, min.Z), new Vector3(min.X, max.Y, min.Z), new Vector3(min.X, max.Y, max.Z), new Vector3(min.X, min.Y, max.Z), -Vector3.UnitX);
        else if (e.X > max.X) Face(new Vector3(max.X, min.Y, min.Z), new Vector3(max.X, min.Y, max.Z), new Vector3(max.X, max.Y, max.Z), new Vector3(max.X, max.Y, min.Z), Vector3.UnitX);
        if (e.Y < min.Y) Face(new Vector3(min.X, min.Y, min.Z), new Vector3(min.X, min.Y, max.Z), new Vector3(max.X, min.Y, max.Z), new Vector3(max.X, min.Y, min.Z), Axis.Down);
        else if (e.Y > max.Y) Face(new Vector3(min.X, max.Y, min.Z), new Vector3(max.X, max.Y, min.Z), new Vector3(max.X, max.Y, max.Z), new Vector3(min.X, max.Y, max.Z), Axis.Up);
        if (e.Z < min.Z) Face(new Vector3(min.X, min.Y, min.Z), new Vector3(max.X, min.Y, min.Z), new Vector3(max.X, max.Y, min.Z), new Vector3(min.X, max.Y, min.Z), -Vector3.UnitZ);
        else if (e.Z > max.Z) Face(new Vector3(min.X, min.Y, max.Z), new Vector3(min.X, max.Y, max.Z), new Vector3(max.X, max.Y, max.Z), new Vector3(max.X, min.Y, max.Z), Vector3.UnitZ);
    }

    /// <summary>
    /// Rough size of a world box on the buffer, in cells (the larger side), or infinity when it reaches the eye's
    /// near plane; for leaving out occluders too small to hide anything.
    /// </summary>
    public float ProjectedCells(Vector3 min, Vector3 max)
    {
        var d = float.PositiveInfinity;
        for (var i = 0; i < 8; i++)
        {
            var v = Vector3.Transform(Corner(min, max, i), _view);
            d = MathF.Min(d, -v.Z);
        }
        if (d <= _near) return float.PositiveInfinity;
        var size = (max - min).Length();
        return size / d * _fy;
    }

    /// <summary>
    /// False when the world-axis box min..max is wholly hidden behind what the buffer holds; true when any part
    /// of it may show (also when it reaches the near plane).
    /// </summary>
    public bool IsVisible(Vector3 min, Vector3 max)
    {
        if (!_any) return true;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, nearest = 0f;
        for (var i = 0; i < 8; i++)
        {
            var v = Vector3.Transform(Corner(min, max, i), _view);
            var d = -v.Z;
            if (d <= _near) return true;
            var inv = 1f / d;
            var sx = _cx + v.X * inv * _fx;
            var sy = _cy - v.Y * inv * _fy;
            x0 = MathF.Min(x0, sx);
            x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy);
            y1 = MathF.Max(y1, sy);
            nearest = MathF.Max(nearest, inv);
        }
        var i0 = Math.Max(0, (int)MathF.Floor(x0));
        var i1 = Math.Min(_columns - 1, (int)MathF.Floor(x1));
        var j0 = Math.Max(0, (int)MathF.Floor(y0));
        var j1 = Math.Min(Rows - 1, (int)MathF.Floor(y1));
        if (i0 > i1 || j0 > j1) return true;
        // A small margin keeps rounding from hiding a box that touches an occluder's face.
        var limit = nearest * 1.001f;
        for (var j = j0; j <= j1; j++)
        {
            var row = j * _columns;
            for (var i = i0; i <= i1; i++)
                if (_cells[row + i] <= limit) return true;
        }
        return false;
    }

    private static Vector3 Corner(Vector3 min, Vector3 max, int i) =>
        new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);

    // One flat quad a..d with its outward normal: cut at the near plane, projected, and filled where it covers whole cells.
    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        _poly[0] = Vector3.Transform(a, _view);
        _poly[1] = Vector3.Transform(b, _view);
        _poly[2] = Vector3.Transform(c, _view);
        _poly[3] = Vector3.Transform(d, _view);
        var n = ClipNear(4);
        if (n < 3) return;
        // The face's plane in view space: nv . p = h; along the ray through cell point (x, y), 1/depth = (nv . r) / h.
        var nv = Vector3.TransformNormal(normal, _view);
        var h = Vector3.Dot(nv, _poly[0]);
        if (MathF.Abs(h) < 1e-6f) return;
        // 1/depth = A x + B y + C over the buffer.
        var ga = nv.X / _fx / h;
        var gb = -nv.Y / _fy / h;
        var gc = (-nv.X * _cx / _fx + nv.Y * _cy / _fy - nv.Z) / h;

        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            var p = _clip[i];
            var inv = 1f / -p.Z;
            var s = new Vector2(_cx + p.X * inv * _fx, _cy - p.Y * inv * _fy);
            _screen[i] = s;
            x0 = MathF.Min(x0, s.X);
            x1 = MathF.Max(x1, s.X);
            y0 = MathF.Min(y0, s.Y);
            y1 = MathF.Max(y1, s.Y);
        }
        var i0 = Math.Max(0, (int)MathF.Floor(x0));
        var i1 = Math.Min(_columns - 1, (int)MathF.Ceiling(x1) - 1);
        var j0 = Math.Max(0, (int)MathF.Floor(y0));
        var j1 = Math.Min(Rows - 1, (int)MathF.Ceiling(y1) - 1);
        if (i0 > i1 || j0 > j1) return;

        // Edge functions, positive inside whichever way the outline winds.
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = _screen[i];
            var q = _screen[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        if (MathF.Abs(area) < 1e-6f) return;
        var sign = area > 0 ? 1f : -1f;
        Span<float> ea = stackalloc float[8];
        Span<float> eb = stackalloc float[8];
        Span<float> ec = stackalloc float[8];
        for (var i = 0; i < n; i++)
        {
            var p = _screen[i];
            var q = _screen[(i + 1) % n];
            // Inside: (q - p) x (s - p) has the sign of the area.
            var ax = -(q.Y - p.Y) * sign;
            var bx = (q.X - p.X) * sign;
            ea[i] = ax;
            eb[i] = bx;
            // A cell counts only when its worst corner is inside: shift each edge in by half a cell's reach.
            ec[i] = -(ax * p.X + bx * p.Y) - 0.5f * (MathF.Abs(ax) + MathF.Abs(bx));
        }
        // The farthest depth within a cell: 1/depth at the cell's centre less half its spread over the cell.
        var spread = 0.5f * (MathF.Abs(ga) + MathF.Abs(gb));
        var drew = false;
        for (var j = j0; j <= j1; j++)
        {
            var y = j + 0.5f;
            var row = j * _columns;
            for (var i = i0; i <= i1; i++)
            {
                var x = i + 0.5f;
                var inside = true;
                for (var k = 0; k < n && inside; k++) inside = ea[k] * x + eb[k] * y + ec[k] >= 0f;
                if (!inside) continue;
                var depth = ga * x + gb * y + gc - spread;
                if (depth <= 0f) continue;
                ref var cell = ref _cells[row + i];
                if (depth > cell) cell = depth;
                drew = true;
            }
        }
        if (drew)
        {
            _any = true;
            FacesDrawn++;
        }
    }

    // Cuts _poly[0..n) at the near plane (keeping depth >= near) into _clip; returns its corner count.
    private int ClipNear(int n)
    {
        var m = 0;
        var z = -_near;
        for (var i = 0; i < n; i++)
        {
            var p = _poly[i];
            var q = _poly[(i + 1) % n];
            var pIn = p.Z <= z;
            var qIn = q.Z <= z;
            if (pIn) _clip[m++] = p;
            if (pIn != qIn)
            {
                var t = (z - p.Z) / (q.Z - p.Z);
                var cut = p + (q - p) * t;
                cut.Z = z;
                _clip[m++] = cut;
            }
        }
        return m;
    }
}
