using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame;

public sealed partial class SceneryBuilder
{
    /// <summary>
    /// Half the side of the square land inside the pavement; layouts below run from -Inner to Inner
    /// around the block centre.
    /// </summary>
    private const float Inner = CityMetrics.BlockHalf - CityMetrics.PavementWidth;
    /// <summary>
    /// The ground cover lies 6 mm above the slab's top at KerbHeight, because two faces at the same
    /// height would flicker through each other.
    /// </summary>
    private const float LandY = CityMetrics.KerbHeight + 0.006f;

    // How far the rows of houses keep back from a block's corners, along its sides.
    private const float CornerSetback = 3f;

    /// <summary>One block: the raised slab with its pavement, then a park or buildings, then lamps and trees along the kerb.</summary>
    private void Block(int c, int r)
    {
        var centre = CityMetrics.CellCentre(c, r);
        var half = CityMetrics.BlockHalf;
        var slab = MeshKit.RoundedRect(centre.X - half, centre.Z - half, centre.X + half, centre.Z + half, CityMetrics.CornerRadius);
        var rng = Random(c, r, 1);
        var builder = At(centre);
        var park = rng.Chance(m_style.ParkChance);
        if (park) SolidSlab(slab, -0.4f, CityMetrics.KerbHeight, m_style.Pavement, m_style.Kerb);
        else
        {
            // A block with buildings has a far version, whose kerb corners are rounded in fewer steps (from afar they
            // are a few pixels of a low step seen nearly edge on).
            MeshKit.Slab(KerbAt(centre.X, centre.Z), slab, -0.4f, CityMetrics.KerbHeight, m_style.Pavement, m_style.Kerb);
            var buildings = BuildingsAt(centre);
            MeshKit.Slab(buildings.Near, slab, -0.4f, CityMetrics.KerbHeight, m_style.Pavement, m_style.Kerb);
            var coarse = MeshKit.RoundedRect(centre.X - half, centre.Z - half, centre.X + half, centre.Z + half, CityMetrics.CornerRadius, cornerSteps: 3);
            MeshKit.Slab(buildings.Far, coarse, -0.4f, CityMetrics.KerbHeight, m_style.Pavement, m_style.Kerb);
        }
        if (park) Park(builder, centre, ref rng);
        else if (m_style.Towers) TowerBlock(builder, centre, ref rng);
        else if (m_style.Warehouses) YardBlock(builder, centre, ref rng);
        else RowBlock(builder, centre, ref rng);
        PavementProps(centre, c, r);
    }

    // ---------------------------------------------------------------- kinds of block

    private void Park(MeshBuilder b, Vector3 centre, ref CityRandom rng)
    {
        var grass = new Color(120, 172, 92);
        MeshKit.FlatRect(b, centre.X - Inner, centre.Z - Inner, centre.X + Inner, centre.Z + Inner, LandY, grass);
        // Two paths crossing at a fountain.
        var path = new Color(214, 200, 170);
        // Paths sit 4 mm above the grass for the same reason that the grass sits above the slab.
        // Where they cross they share a height, which does not show because the colour is the same
        // and the fountain covers the 3 m square.
        MeshKit.FlatRect(b, centre.X - Inner, centre.Z - 1.5f, centre.X + Inner, centre.Z + 1.5f, LandY + 0.004f, path);
        MeshKit.FlatRect(b, centre.X - 1.5f, centre.Z - Inner, centre.X + 1.5f, centre.Z + Inner, LandY + 0.004f, path);
        MeshKit.Cylinder(b, centre + new Vector3(0f, LandY, 0f), 4f, 0.6f, 16, new Color(190, 186, 176));
        // The water is narrower than the basin but 0.05 taller, so its top shows inside a 0.6 wide
        // rim.
        MeshKit.Cylinder(b, centre + new Vector3(0f, LandY, 0f), 3.4f, 0.65f, 16, new Color(96, 160, 200));
        MeshKit.Cylinder(b, centre + new Vector3(0f, LandY, 0f), 0.5f, 1.8f, 8, new Color(190, 186, 176));
        var trees = rng.Range(10, 16);
        for (var i = 0; i < trees; i++)
        {
            var p = centre + new Vector3(rng.Range(-Inner + 2f, Inner - 2f), LandY, rng.Range(-Inner + 2f, Inner - 2f));
            // Paths reach 1.5 from the centre lines, so 3.5 leaves room for the crown and also
            // clears the basin: the nearest allowed spot, 3.5 off both lines, is 4.95 from the
            // centre against a radius of 4. A rejected spot is not drawn again, so the park may
            // hold fewer trees than were picked.
            if (MathF.Abs(p.X - centre.X) < 3.5f || MathF.Abs(p.Z - centre.Z) < 3.5f) continue;
            Tree(p, ref rng, rng.Range(1.1f, 1.5f));
        }
    }

    // Houses or small blocks of flats standing shoulder to shoulder along all four sides, a courtyard inside.
    private void RowBlock(MeshBuilder b, Vector3 centre, ref CityRandom rng)
    {
        MeshKit.FlatRect(b, centre.X - Inner, centre.Z - Inner, centre.X + Inner, centre.Z + Inner, LandY, m_style.Courtyard);
        var depth = m_style.Depth;
        // North and south rows span the side but for the corners, which stay open behind the kerb's wide
        // rounding (a bus's body sweeps over it); west and east rows fill between them.
        const float cut = CornerSetback;
        var houses = BuildingsAt(centre);
        Row(houses, centre, new Vector2(-Inner + cut, -Inner), new Vector2(1f, 0f), new Vector2(0f, 1f), 2f * (Inner - cut), depth, ref rng);
        Row(houses, centre, new Vector2(Inner - cut, Inner), new Vector2(-1f, 0f), new Vector2(0f, -1f), 2f * (Inner - cut), depth, ref rng);
        Row(houses, centre, new Vector2(-Inner, Inner - depth), new Vector2(0f, -1f), new Vector2(1f, 0f), 2f * Inner - 2f * depth, depth, ref rng);
        Row(houses, centre, new Vector2(Inner, -Inner + depth), new Vector2(0f, 1f), new Vector2(-1f, 0f), 2f * Inner - 2f * depth, depth, ref rng);
        var inside = Inner - depth - 2f;
        if (inside > 2f)
        {
            var trees = rng.Range(1, 4);
            for (var i = 0; i < trees; i++)
                Tree(centre + new Vector3(rng.Range(-inside, inside), LandY, rng.Range(-inside, inside)), ref rng, 1f);
        }
    }

    // A row of buildings along a block side: start corner (local), along direction, inward direction, length, depth.
    private void Row(Versions houses, Vector3 centre, Vector2 start, Vector2 along, Vector2 inward, float length, float depth, ref CityRandom rng)
    {
        var s = 0f;
        var (previousDepth, previousFloors) = (0f, 0);
        while (s < length - 0.5f)
        {
            var w = rng.Range(m_style.MinWidth, m_style.MaxWidth);
            if (length - (s + w) < m_style.MinWidth) w = length - s;
            var d = depth - rng.Range(0f, 1.5f);
            var p0 = start + along * s;
            var p1 = start + along * (s + w) + inward * d;
            var min = new Vector3(centre.X + MathF.Min(p0.X, p1.X), LandY, centre.Z + MathF.Min(p0.Y, p1.Y));
            var max = new Vector3(centre.X + MathF.Max(p0.X, p1.X), 0f, centre.Z + MathF.Max(p0.Y, p1.Y));
            var floors = rng.Range(m_style.MinFloors, m_style.MaxFloors + 1);
            var gable = rng.Chance(m_style.GableChance);
            // Neighbours in a row share their side walls, which are left without windows. The wall (and plinth side)
            // towards the previous house is left out where that house is as tall and as deep: it lies inside it.
            var covered = Blank.None;
            if (s > 0f && d <= previousDepth)
            {
                covered = along.X > 0.5f ? Blank.MinusX : along.X < -0.5f ? Blank.PlusX : along.Y > 0.5f ? Blank.MinusZ : Blank.PlusZ;
                if (floors > previousFloors) covered |= Blank.PlinthOnly;
            }
            // The street runs along the row's outer side, away from inward.
            var street = inward.Y > 0.5f ? Blank.MinusZ : inward.Y < -0.5f ? Blank.PlusZ : inward.X > 0.5f ? Blank.MinusX : Blank.PlusX;
            House(houses, min, max, floors, gable, ridgeAlongX: MathF.Abs(along.X) > 0.5f, ref rng, blank: MathF.Abs(along.X) > 0.5f ? Blank.AlongX : Blank.AlongZ, covered: covered, street: street);
            previousDepth = d;
            previousFloors = floors;
            s += w;
        }
    }

    // Towers on podiums around a small plaza.
    private void TowerBlock(MeshBuilder b, Vector3 centre, ref CityRandom rng)
    {
        MeshKit.FlatRect(b, centre.X - Inner, centre.Z - Inner, centre.X + Inner, centre.Z + Inner, LandY, m_style.Courtyard);
        var split = rng.Range(0, 3);
        var lots = new List<(Vector2 Min, Vector2 Max)>();
        if (split == 0) lots.Add((new(-Inner + 2f, -Inner + 2f), new(Inner - 2f, Inner - 2f)));
        else if (split == 1)
        {
            lots.Add((new(-Inner + 1f, -Inner + 1f), new(-1.5f, Inner - 1f)));
            lots.Add((new(1.5f, -Inner + 1f), new(Inner - 1f, Inner - 1f)));
        }
        else
        {
            for (var i = 0; i < 4; i++)
            {
                var sx = i % 2 == 0 ? -1f : 1f;
                var sz = i < 2 ? -1f : 1f;
                var a = new Vector2(sx * 1.5f, sz * 1.5f);
                var e = new Vector2(sx * (Inner - 1f), sz * (Inner - 1f));
                lots.Add((Vector2.Min(a, e), Vector2.Max(a, e)));
            }
        }
        foreach (var (lMin, lMax) in lots)
        {
            if (rng.Chance(0.12f))
            {
                var plaza = (lMin + lMax) * 0.5f;
                Tree(centre + new Vector3(plaza.X, LandY, plaza.Y), ref rng, 1.2f);
                continue;
            }
            var floors = rng.Range(m_style.MinFloors, m_style.MaxFloors + 1);
            var min = new Vector3(centre.X + lMin.X, LandY, centre.Z + lMin.Y);
            var max = new Vector3(centre.X + lMax.X, 0f, centre.Z + lMax.Y);
            Tower(BuildingsAt(centre), min, max, floors, ref rng);
        }
    }

    // Warehouses or sheds with a yard of containers, stacks or tanks.
    private void YardBlock(MeshBuilder b, Vector3 centre, ref CityRandom rng)
    {
        MeshKit.FlatRect(b, centre.X - Inner, centre.Z - Inner, centre.X + Inner, centre.Z + Inner, LandY, m_style.Courtyard);
        var alongX = rng.Chance(0.5f);
        var length = rng.Range(22f, 2f * Inner - 2f);
        var depth = rng.Range(12f, 18f);
        var offset = rng.Chance(0.5f) ? -1f : 1f;
        Vector3 min, max;
        if (alongX)
        {
            var z0 = offset < 0 ? -Inner + 1f : Inner - 1f - depth;
            min = new Vector3(centre.X - length * 0.5f, LandY, centre.Z + z0);
            max = new Vector3(centre.X + length * 0.5f, 0f, centre.Z + z0 + depth);
        }
        else
        {
            var x0 = offset < 0 ? -Inner + 1f : Inner - 1f - depth;
            min = new Vector3(centre.X + x0, LandY, centre.Z - length * 0.5f);
            max = new Vector3(centre.X + x0 + depth, 0f, centre.Z + length * 0.5f);
        }
        var floors = rng.Range(m_style.MinFloors, m_style.MaxFloors + 1);
        House(BuildingsAt(centre), min, max, floors, rng.Chance(m_style.GableChance), ridgeAlongX: alongX, ref rng, warehouse: true);

        // The free half of the yard.
        var yardMin = new Vector2(-Inner + 2f, -Inner + 2f);
        var yardMax = new Vector2(Inner - 2f, Inner - 2f);
        if (alongX)
        {
            if (offset < 0) yardMin.Y = -Inner + depth + 3f;
            else yardMax.Y = Inner - depth - 3f;
        }
        else
        {
            if (offset < 0) yardMin.X = -Inner + depth + 3f;
            else yardMax.X = Inner - depth - 3f;
        }
        if (yardMax.X - yardMin.X < 6f || yardMax.Y - yardMin.Y < 6f) return;
        var industrial = m_layout.Description.District == District.Industrial;
        if (industrial && rng.Chance(0.6f))
        {
            // Tanks and a chimney.
            var tanks = rng.Range(1, 4);
            for (var i = 0; i < tanks; i++)
            {
                var p = new Vector3(rng.Range(yardMin.X + 4f, yardMax.X - 4f), LandY, rng.Range(yardMin.Y + 4f, yardMax.Y - 4f)) + centre;
                var radius = rng.Range(2.5f, 4f);
                var height = rng.Range(5f, 10f);
                MeshKit.Cylinder(b, p, radius, height, 14, new Color(206, 208, 204));
                AddCollider(p - new Vector3(radius * 0.8f, 0f, radius * 0.8f), p + new Vector3(radius * 0.8f, height, radius * 0.8f));
            }
            var cp = new Vector3((yardMin.X + yardMax.X) * 0.5f, LandY, (yardMin.Y + yardMax.Y) * 0.5f) + centre;
            MeshKit.Cylinder(b, cp, 1.2f, rng.Range(22f, 34f), 10, new Color(158, 92, 70));
            AddCollider(cp - new Vector3(1f, 0f, 1f), cp + new Vector3(1f, 20f, 1f));
            return;
        }
        // Stacks of shipping containers.
        Color[] colours = [new(196, 72, 52), new(52, 112, 170), new(232, 180, 60), new(70, 140, 96), new(150, 150, 150), new(210, 110, 40)];
        for (var x = yardMin.X + 1f; x + 6.1f < yardMax.X; x += 6.6f)
        {
            for (var z = yardMin.Y + 1f; z + 2.5f < yardMax.Y; z += 3.2f)
            {
                if (!rng.Chance(0.7f)) continue;
                var stack = rng.Range(1, 4);
                for (var k = 0; k < stack; k++)
                {
                    var y = LandY + k * 2.6f;
                    var cMin = new Vector3(centre.X + x, y, centre.Z + z);
                    MeshKit.Box(b, cMin, cMin + new Vector3(6f, 2.55f, 2.45f), rng.Pick(colours));
                }
                AddCollider(new Vector3(centre.X + x, LandY, centre.Z + z), new Vector3(centre.X + x + 6f, LandY + stack * 2.6f, centre.Z + z + 2.45f));
            }
        }
    }

    // ---------------------------------------------------------------- buildings

    /// <summary>
    /// A building of <paramref name="floors"/> storeys on the footprint min..max (max.Y ignored), with windows and a
    /// roof, in full and as seen from afar: the same walls and roof outline, the plinth only on the faces towards the
    /// <paramref name="street"/>, no window frames, chimney or roof boxes (a few pixels at that distance, and half the
    /// triangles).
    /// </summary>
    private void House(Versions v, Vector3 min, Vector3 max, int floors, bool gable, bool ridgeAlongX, ref CityRandom rng, bool warehouse = false, Blank blank = Blank.None, Blank covered = Blank.None, Blank street = Blank.None)
    {
        var (b, far) = v;
        var floorHeight = m_style.FloorHeight;
        var wall = rng.Pick(m_style.Facades);
        var roof = rng.Pick(m_style.Roofs);
        var top = min.Y + floors * floorHeight + 0.4f;
        var body = new Vector3(max.X, top, max.Z);
        // Walls on the covered faces lie inside the neighbour; under a gabled roof the body's top is covered by the roof.
        var plinthOnly = (covered & Blank.PlinthOnly) != 0;
        var walls = plinthOnly ? Blank.None : covered & ~Blank.PlinthOnly;
        Walls(b, min, body, wall, walls);
        Walls(far, min, body, wall, walls);
        if (!gable)
        {
            MeshKit.FlatRect(b, min.X, min.Z, max.X, max.Z, top, Darker(roof, 0.9f));
            MeshKit.FlatRect(far, min.X, min.Z, max.X, max.Z, top, Darker(roof, 0.9f));
        }
        AddCollider(min, body);
        AddOccluder(min, body);
        // A darker plinth reads as the ground floor.
        var plinthMin = min - new Vector3(0.05f, 0f, 0.05f);
        var plinthMax = new Vector3(max.X + 0.05f, min.Y + 0.6f, max.Z + 0.05f);
        Walls(b, plinthMin, plinthMax, Darker(wall, 0.72f), covered & ~Blank.PlinthOnly);
        MeshKit.FlatRect(b, plinthMin.X, plinthMin.Z, plinthMax.X, plinthMax.Z, plinthMax.Y, Darker(wall, 0.72f));
        // From afar its dark band along the street stays (it is as tall as a few pixels there), its sides and top
        // (a few centimetres) go.
        Walls(far, plinthMin, plinthMax, Darker(wall, 0.72f), ~street & (Blank.AlongX | Blank.AlongZ));
        if (warehouse)
        {
            WarehouseFront(b, min, body, wall, blank);
            WarehouseFront(far, min, body, wall, blank);
        }
        else Windows(v, min, body, floors, floorHeight, wall, blank, ref rng);
        var spanAcross = ridgeAlongX ? max.Z - min.Z : max.X - min.X;
        if (gable)
        {
            var pitch = warehouse ? spanAcross * 0.18f : spanAcross * rng.Range(0.32f, 0.5f);
            var eaves = new Vector3(0.35f, 0f, 0.35f);
            MeshKit.GableRoof(b, new Vector3(min.X, top, min.Z) - eaves, new Vector3(max.X, top, max.Z) + eaves, pitch, ridgeAlongX, roof, wall);
            MeshKit.GableRoof(far, new Vector3(min.X, top, min.Z) - eaves, new Vector3(max.X, top, max.Z) + eaves, pitch, ridgeAlongX, roof, wall);
            if (!warehouse && rng.Chance(0.5f))
            {
                // Its top is too high over the street to be seen.
                var chimney = new Vector3(rng.Range(min.X + 1f, max.X - 1.5f), top, rng.Range(min.Z + 1f, max.Z - 1.5f));
                MeshKit.Prism(b, chimney, chimney + new Vector3(0.7f, pitch * 0.8f + 0.8f, 0.7f), Darker(wall, 0.6f));
            }
        }
        else
        {
            // Parapet and a few boxes on the flat roof; from afar only the parapet's outer faces, the rest is
            // hidden behind them from the street.
            MeshKit.Parapet(b, new Vector3(min.X, top, min.Z), max, 0.5f, 0.3f, Darker(wall, 0.85f));
            MeshKit.Prism(far, new Vector3(min.X, top, min.Z), new Vector3(max.X, top + 0.5f, max.Z), Darker(wall, 0.85f));
            RoofBoxes(b, min, max, top, ref rng);
        }
    }

    private void Tower(Versions v, Vector3 min, Vector3 max, int floors, ref CityRandom rng, Blank blank = Blank.None)
    {
        var fh = m_style.FloorHeight;
        var wall = rng.Pick(m_style.Facades);
        var glass = Tint(m_style.Glass, rng.Range(0.85f, 1.2f));
        // A podium of two floors over the whole lot, then the shaft set back, sometimes a crown set back again.
        // The far version leaves out the boxes on the roof and the tops, which are all above the eye of a camera
        // in the street and so never seen from afar.
        var podiumTop = min.Y + 2f * fh;
        MeshKit.Box(v.Near, min, new Vector3(max.X, podiumTop, max.Z), Darker(wall, 0.8f), top: Darker(wall, 0.7f));
        MeshKit.Prism(v.Far, min, new Vector3(max.X, podiumTop, max.Z), Darker(wall, 0.8f));
        foreach (var b in new[] { v.Near, v.Far })
            Bands(b, min, new Vector3(max.X, podiumTop, max.Z), 2, fh, Tint(glass, 0.8f), 0.5f, blank);
        AddCollider(min, new Vector3(max.X, podiumTop, max.Z));
        AddOccluder(min, new Vector3(max.X, podiumTop, max.Z));
        var inset = rng.Range(1.2f, 2.6f);
        var sMin = new Vector3(min.X + inset, podiumTop, min.Z + inset);
        var shaftFloors = Math.Max(3, floors - 2);
        var crown = rng.Chance(0.45f) ? Math.Max(2, shaftFloors / 4) : 0;
        var sTop = podiumTop + (shaftFloors - crown) * fh;
        var sMax = new Vector3(max.X - inset, sTop, max.Z - inset);
        MeshKit.Box(v.Near, sMin, sMax, wall, top: Darker(wall, 0.75f));
        MeshKit.Prism(v.Far, sMin, sMax, wall);
        foreach (var b in new[] { v.Near, v.Far })
            Bands(b, sMin, sMax, shaftFloors - crown, fh, glass, 0.7f, blank);
        AddCollider(sMin, sMax);
        AddOccluder(sMin, sMax);
        var roofTop = sTop;
        if (crown > 0)
        {
            var ci = rng.Range(1.5f, 3f);
            var cMin = new Vector3(sMin.X + ci, sTop, sMin.Z + ci);
            var cMax = new Vector3(sMax.X - ci, sTop + crown * fh, sMax.Z - ci);
            if (cMax.X - cMin.X > 4f && cMax.Z - cMin.Z > 4f)
            {
                MeshKit.Box(v.Near, cMin, cMax, Tint(wall, 1.05f), top: Darker(wall, 0.75f));
                MeshKit.Prism(v.Far, cMin, cMax, Tint(wall, 1.05f));
                foreach (var b in new[] { v.Near, v.Far })
                    Bands(b, cMin, cMax, crown, fh, glass, 0.7f, blank);
                roofTop = cMax.Y;
                sMin = cMin;
                sMax = cMax;
            }
        }
        RoofBoxes(v.Near, sMin, sMax, roofTop, ref rng);
        // A mast: a square pole, its end too high and thin to be seen.
        if (rng.Chance(0.3f))
        {
            var foot = new Vector3((sMin.X + sMax.X) * 0.5f, roofTop, (sMin.Z + sMax.Z) * 0.5f);
            var mastTop = foot + new Vector3(0.13f, rng.Range(6f, 12f), 0.13f);
            MeshKit.Prism(v.Near, foot - new Vector3(0.13f, 0f, 0.13f), mastTop, new Color(90, 90, 96));
            MeshKit.Prism(v.Far, foot - new Vector3(0.13f, 0f, 0.13f), mastTop, new Color(90, 90, 96));
        }
    }

    // Window rows on every face, the ground floor as shop windows. The windows are drawn in layers rather than one
    // by one: a frame quad and a glass quad for the ground floor and the same for the upper floors, each cut into
    // rows and columns by the lit shader (the wall shows between them), 8 triangles a face instead of 4 a window.
    // From afar the frames are under a pixel: the glass takes their place, its colour mixed with theirs as much as
    // they showed, 4 triangles a face.
    private void Windows(Versions v, Vector3 min, Vector3 max, int floors, float floorHeight, Color wall, Blank blank, ref CityRandom rng)
    {
        var (b, far) = v;
        var glass = Tint(m_style.Glass, rng.Range(0.85f, 1.25f));
        var frame = rng.Chance(0.5f) ? new Color(240, 238, 232) : Darker(glass, 0.8f);
        var windowWidth = rng.Range(1.1f, 1.6f);
        var spacing = windowWidth + rng.Range(1.2f, 2.2f);
        for (var face = 0; face < 4; face++)
        {
            if (IsBlank(blank, face)) continue;
            var (origin, along, normal, length) = Face(min, max, face);
            var count = (int)((length - 1.2f) / spacing);
            if (count < 1) continue;
            var margin = (length - count * spacing) * 0.5f + (spacing - windowWidth) * 0.5f;
            var first = origin + along * margin + normal * 0.04f;
            var run = (count - 1) * spacing + windowWidth;
            // Columns: one period a window spacing, each window in the middle of its period; the glass keeps 0.1 m
            // inside the frame at the ends of the row.
            var columns = new Columns(first, along, normal, spacing, windowWidth, run);
            // The ground floor's taller shop windows, one row.
            var g0 = min.Y + 0.7f;
            var g1 = g0 + floorHeight * 0.62f;
            columns.Row(b, 0f, run, g0 - 0.08f, g1 + 0.08f, 0f, frame, 1f, 2f, 1f);
            columns.Row(b, 0.1f, run - 0.1f, g0, g1, 0.01f, glass, 1f, 2f, 1f);
            columns.Row(far, 0f, run, g0 - 0.08f, g1 + 0.08f, 0f, Mix(glass, frame, 0.16f / (g1 - g0 + 0.16f)), 1f, 2f, 1f);
            if (floors > 1)
            {
                // The upper floors: a storey's window runs from 0.9 m over its floor for 0.48 of its height; the band
                // coordinate upwards puts that window in the middle of a period.
                var window = floorHeight * 0.48f;
                var y0 = min.Y + floorHeight + 0.9f;
                var y1 = min.Y + (floors - 1) * floorHeight + 0.9f + window;
                float Band(float y) => (y - (min.Y + 0.9f + window * 0.5f)) / floorHeight + 0.5f;
                var framed = (window + 0.16f) / floorHeight;
                columns.Row(b, 0f, run, y0 - 0.08f, y1 + 0.08f, 0f, frame, Band(y0 - 0.08f), Band(y1 + 0.08f), framed);
                columns.Row(b, 0.1f, run - 0.1f, y0, y1, 0.01f, glass, Band(y0), Band(y1), window / floorHeight);
                columns.Row(far, 0f, run, y0 - 0.08f, y1 + 0.08f, 0f, Mix(glass, frame, 0.16f / (window + 0.16f)), Band(y0 - 0.08f), Band(y1 + 0.08f), framed);
            }
        }
    }

    // The columns of windows along one face: from first (the first window's left edge, on the face), a window
    // windowWidth wide every spacing metres, run metres from the first window's left to the last one's right.
    private readonly record struct Columns(Vector3 First, Vector3 Along, Vector3 Normal, float Spacing, float WindowWidth, float Run)
    {
        // The coordinate across, in periods, s metres from the first window's left edge.
        private float Across(float s) => 0.5f + (s - WindowWidth * 0.5f) / Spacing;

        // A grid quad from s0 to s1 metres along and y0 to y1 high, out from the face by lift, cut into these
        // columns and into rows with the coordinate upwards from up0 to up1, fillUp of each row drawn.
        public void Row(MeshBuilder b, float s0, float s1, float y0, float y1, float lift, Color color, float up0, float up1, float fillUp)
        {
            var p = First + Along * s0 + Normal * lift;
            var q = First + Along * s1 + Normal * lift;
            b.AddGridQuad(new Vector3(p.X, y0, p.Z), new Vector3(q.X, y0, q.Z), new Vector3(q.X, y1, q.Z), new Vector3(p.X, y1, p.Z), Normal, color,
                Across(s0), Across(s1), up0, up1, WindowWidth / Spacing, fillUp);
        }
    }

    // Continuous glass bands, one per floor (office towers).
    private static void Bands(MeshBuilder b, Vector3 min, Vector3 max, int floors, float floorHeight, Color glass, float fill, Blank blank)
    {
        for (var face = 0; face < 4; face++)
        {
            if (IsBlank(blank, face)) continue;
            var (origin, along, normal, length) = Face(min, max, face);
            if (length < 2f) continue;
            // One quad over all floors; the lit shader cuts it into a glass band per floor (odd floors lighter).
            var p = origin + along * 0.5f + normal * 0.04f;
            var q = origin + along * (length - 0.5f) + normal * 0.04f;
            var top = min.Y + floors * floorHeight;
            b.AddBandedQuad(new Vector3(p.X, min.Y, p.Z), new Vector3(q.X, min.Y, q.Z), new Vector3(q.X, top, q.Z), new Vector3(p.X, top, p.Z), normal, glass, floors, fill);
        }
    }

    /// <summary>
    /// Needs the real wall top in max.Y, since the window strip is measured down from it while the
    /// doors are measured up from the base.
    /// </summary>
    private void WarehouseFront(MeshBuilder b, Vector3 min, Vector3 max, Color wall, Blank blank)
    {
        var door = Darker(wall, 0.45f);
        var strip = Tint(m_style.Glass, 1.3f);
        for (var face = 0; face < 4; face++)
        {
            if (IsBlank(blank, face)) continue;
            var (origin, along, normal, length) = Face(min, max, face);
            // A band of high windows and one or two big doors.
            WallQuad(b, origin + along * 1f + normal * 0.04f, origin + along * (length - 1f) + normal * 0.04f, max.Y - 2.4f, max.Y - 1.2f, normal, strip);
            var doors = length > 20f ? 2 : 1;
            for (var i = 0; i < doors; i++)
            {
                // Door centres divide the wall evenly: 10 and 20 on a 30 m wall with two doors,
                // the middle with one. Each door reaches 2.2 to either side.
                var s = length * (i + 1) / (doors + 1);
                WallQuad(b, origin + along * (s - 2.2f) + normal * 0.04f, origin + along * (s + 2.2f) + normal * 0.04f, min.Y, min.Y + 4.6f, normal, door);
            }
        }
    }

    private static void RoofBoxes(MeshBuilder b, Vector3 min, Vector3 max, float top, ref CityRandom rng)
    {
        var count = rng.Range(0, 3);
        for (var i = 0; i < count; i++)
        {
            var w = rng.Range(1.2f, 3f);
            var d = rng.Range(1.2f, 3f);
            // Each box keeps 1 m from the roof edges. This test also keeps the ranges below from
            // turning inside out; the first box that does not fit ends the loop.
            if (max.X - min.X < w + 2f || max.Z - min.Z < d + 2f) return;
            var p = new Vector3(rng.Range(min.X + 1f, max.X - 1f - w), top, rng.Range(min.Z + 1f, max.Z - 1f - d));
            MeshKit.Box(b, p, p + new Vector3(w, rng.Range(0.8f, 2f), d), new Color(168, 170, 172));
        }
    }

    // Face k of the box min..max: its bottom-left corner seen from outside, the direction along it, its normal and width.
    private static (Vector3 Origin, Vector3 Along, Vector3 Normal, float Length) Face(Vector3 min, Vector3 max, int k) => k switch
    {
        0 => (new Vector3(min.X, 0f, max.Z), Axis.X, Axis.Z, max.X - min.X),
        1 => (new Vector3(max.X, 0f, max.Z), -Axis.Z, Axis.X, max.Z - min.Z),
        2 => (new Vector3(max.X, 0f, min.Z), -Axis.X, -Axis.Z, max.X - min.X),
        _ => (new Vector3(min.X, 0f, min.Z), Axis.Z, -Axis.X, max.Z - min.Z),
    };

    // The upright walls of the box min..max but those on the faces in skip.
    private static void Walls(MeshBuilder b, Vector3 min, Vector3 max, Color color, Blank skip)
    {
        for (var face = 0; face < 4; face++)
        {
            if (IsBlank(skip, face)) continue;
            var (origin, along, normal, length) = Face(min, max, face);
            WallQuad(b, origin, origin + along * length, min.Y, max.Y, normal, color);
        }
    }

    // An upright quad on a wall from p to q (left to right seen from outside) between heights y0 and y1.
    private static void WallQuad(MeshBuilder b, Vector3 p, Vector3 q, float y0, float y1, Vector3 normal, Color color) =>
        b.AddQuad(new Vector3(p.X, y0, p.Z), new Vector3(q.X, y0, q.Z), new Vector3(q.X, y1, q.Z), new Vector3(p.X, y1, p.Z), normal, color);

    // The walls of a building left without windows or doors: those against its neighbours in a row, or the back
    // of a building on the city's edge that faces away from every street. One bit per face of Face(): +Z, +X, -Z, -X.
    [Flags]
    private enum Blank { None = 0, PlusZ = 1, PlusX = 2, MinusZ = 4, MinusX = 8, AlongX = PlusX | MinusX, AlongZ = PlusZ | MinusZ, PlinthOnly = 16 }

    /// <summary>
    /// Relies on the flag bits following the order of Face: face 1 gives 1 &lt;&lt; 1 = 2, which is
    /// PlusX. AlongX is 2 | 8, so it blanks faces 1 and 3. Change both together.
    /// </summary>
    private static bool IsBlank(Blank blank, int face) => ((int)blank & (1 << face)) != 0;

    // c with a share of d mixed in.
    private static Color Mix(Color c, Color d, float share) =>
        new((byte)(c.R + (d.R - c.R) * share), (byte)(c.G + (d.G - c.G) * share), (byte)(c.B + (d.B - c.B) * share), c.A);

    /// <summary>
    /// Meant for factors from 0 to 1, as the result is not limited; the cast drops the fraction,
    /// and alpha is kept.
    /// </summary>
    internal static Color Darker(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    /// <summary>
    /// Channels are capped one by one, so 240 at 1.25 stops at 255 and strong factors pull a colour
    /// towards white.
    /// </summary>
    internal static Color Tint(Color c, float f) =>
        new((byte)Math.Min(255f, c.R * f), (byte)Math.Min(255f, c.G * f), (byte)Math.Min(255f, c.B * f), c.A);
}
