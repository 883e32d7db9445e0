using System.Numerics;
using Cobble;

namespace TesselGame;

public sealed partial class SceneryBuilder
{
    private const float PropY = CityMetrics.KerbHeight;
    private static readonly Color PoleGrey = new(78, 82, 88);
    private static readonly Color TrunkBrown = new(104, 78, 56);

    // Lamps along every kerb of the block, trees between them, keeping clear of bus-stop shelters.
    private void PavementProps(Vector3 centre, int c, int r)
    {
        var rng = Random(c, r, 2);
        var edge = CityMetrics.BlockHalf - 0.8f;
        // Only along the straight kerb: the rounded corners are left clear for the buses' sweep.
        var span = CityMetrics.BlockHalf - CityMetrics.CornerRadius;
        for (var side = 0; side < 4; side++)
        {
            var outward = side switch { 0 => -Axis.Z, 1 => Axis.X, 2 => Axis.Z, _ => -Axis.X };
            var along = new Vector3(-outward.Z, 0f, outward.X);
            for (var s = -span; s <= span + 0.1f; s += span * 0.5f)
            {
                var p = centre + outward * edge + along * s + new Vector3(0f, PropY, 0f);
                if (Reserved(p, 5f)) continue;
                var lamp = MathF.Abs(s) < 0.1f || MathF.Abs(MathF.Abs(s) - span) < 0.1f;
                if (lamp && ((c + r + side) % 2 == 0 || MathF.Abs(s) > 0.1f)) Lamp(p, outward);
                else if (!lamp && rng.Chance(m_style.TreeChance)) Tree(p - outward * 0.4f, ref rng, rng.Range(0.8f, 1.05f));
            }
        }
    }

    private bool Reserved(Vector3 p, float radius)
    {
        foreach (var q in m_reserved)
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) < radius * radius) return true;
        return false;
    }

    private static readonly Color[] Leaves = [new(88, 148, 72), new(104, 160, 78), new(76, 134, 70), new(122, 170, 84), new(96, 140, 60)];

    // A trunk and a round crown of two balls, or a cone for a conifer. Kept to few faces: there are hundreds, in the detail meshes drawn only near the camera.
    private void Tree(Vector3 foot, ref CityRandom rng, float scale)
    {
        var b = DetailAt(foot);
        var trunk = 2.2f * scale;
        var t = 0.14f * scale;
        // The trunk's top is inside the crown and its foot on the ground, so only its sides are drawn.
        MeshKit.Prism(b, foot - new Vector3(t, 0f, t), foot + new Vector3(t, trunk + 0.4f, t), TrunkBrown);
        var leaf = rng.Pick(Leaves);
        Prop(PropKind.Tree, foot);
        // Solid where it is drawn: the trunk, and the crown as a box inside its outline (a bus that brushes
        // the crown is stopped by it, and the camera does not pull through the leaves).
        AddCollider(foot - new Vector3(t, 0f, t), foot + new Vector3(t, trunk, t));
        if (rng.Chance(0.25f))
        {
            var coneFoot = foot + new Vector3(0f, trunk * 0.6f, 0f);
            MeshKit.Cone(b, coneFoot, 1.7f * scale, 4.6f * scale, 7, Darker(leaf, 0.85f));
            var coneCore = MathF.Min(0.8f * scale, 1.1f);
            AddCollider(coneFoot - new Vector3(coneCore, 0f, coneCore), coneFoot + new Vector3(coneCore, 2.3f * scale, coneCore));
            return;
        }
        var radius = rng.Range(1.5f, 2.1f) * scale;
        var crown = foot + new Vector3(0f, trunk + radius * 0.7f, 0f);
        MeshKit.Ball(b, crown, new Vector3(radius, radius * 0.9f, radius), leaf);
        MeshKit.Ball(b, foot + new Vector3(radius * 0.45f, trunk + radius * 1.2f, -radius * 0.2f), new Vector3(radius * 0.65f), Tint(leaf, 1.08f));
        // The crown's core: kerbside trees stand 1.2 m from the kerb, so it stays over the pavement and a bus
        // in its lane passes under the leaves that reach over the road.
        var inside = new Vector3(MathF.Min(radius * 0.7f, 1.1f), radius * 0.6f, MathF.Min(radius * 0.7f, 1.1f));
        AddCollider(crown - inside, crown + inside);
    }

    private void Prop(PropKind kind, Vector3 at) => m_result.Props.Add((kind, at));

    // A street lamp on the kerb, its arm reaching over the road (towards outward): a square pole up to the arm,
    // the arm, the head and the light under it as one lit panel.
    private void Lamp(Vector3 foot, Vector3 outward)
    {
        var b = DetailAt(foot);
        var top = foot + new Vector3(0f, 6.2f, 0f);
        var tip = top + outward * 1.6f;
        MeshKit.Prism(b, foot - new Vector3(0.07f, 0f, 0.07f), top + new Vector3(0.07f, 0.06f, 0.07f), PoleGrey);
        var min = Vector3.Min(top, tip) - new Vector3(0.06f, 0.06f, 0.06f);
        var max = Vector3.Max(top, tip) + new Vector3(0.06f, 0.06f, 0.06f);
        MeshKit.Box(b, min, max, PoleGrey);
        Prop(PropKind.Lamp, foot);
        // The pole is solid; the arm, 6 m up, is out of reach of any bus.
        AddCollider(foot - new Vector3(0.07f, 0f, 0.07f), top + new Vector3(0.07f, 0.06f, 0.07f));
        MeshKit.Box(b, tip - new Vector3(0.35f, 0.25f, 0.35f), tip + new Vector3(0.35f, 0.02f, 0.35f), new Color(70, 72, 76), bottom: true);
        var y = tip.Y - 0.26f;
        b.AddQuad(new(tip.X - 0.28f, y, tip.Z - 0.28f), new(tip.X + 0.28f, y, tip.Z - 0.28f), new(tip.X + 0.28f, y, tip.Z + 0.28f), new(tip.X - 0.28f, y, tip.Z + 0.28f), -Axis.Y, new Color(255, 244, 200));
    }

    // Where the shelter of a stop stands: on the pavement to the right of the lane, level with the stop.
    private static Vector3 StopShelterPosition(StopSite stop) =>
        stop.Position + stop.Heading.RightVector() * (CityMetrics.RoadHalfWidth - CityMetrics.LaneOffset + 2.6f) + new Vector3(0f, PropY, 0f);

    private void StopShelter(StopSite stop)
    {
        var b = At(stop.Position);
        var dir = stop.Heading.Vector();
        var right = stop.Heading.RightVector();
        var foot = StopShelterPosition(stop);
        var frame = new Color(64, 70, 78);
        var roofColor = stop.Kind == RouteTargetKind.DropOffStop ? new Color(40, 110, 190) : new Color(46, 150, 90);
        // Four posts, a roof, a glass back wall (away from the road) and a bench.
        for (var i = 0; i < 4; i++)
        {
            var a = (i % 2 == 0 ? -2.6f : 2.6f);
            var s = (i < 2 ? -0.7f : 0.7f);
            MeshKit.TurnedBox(b, foot + dir * a + right * s, new Vector3(0.12f, 2.5f, 0.12f), 0f, frame);
        }
        var roofCentre = foot + new Vector3(0f, 2.5f, 0f);
        var half = Abs(dir) * 2.9f + Abs(right) * 1.0f;
        MeshKit.Box(b, roofCentre - half, roofCentre + half + new Vector3(0f, 0.18f, 0f), roofColor, top: Tint(roofColor, 1.1f));
        var wallHalf = Abs(dir) * 2.6f + Abs(right) * 0.04f;
        var wallCentre = foot + right * 0.7f + new Vector3(0f, 0.3f, 0f);
        MeshKit.Box(b, wallCentre - wallHalf, wallCentre + wallHalf + new Vector3(0f, 1.9f, 0f), new Color(150, 196, 214));
        var benchHalf = Abs(dir) * 1.8f + Abs(right) * 0.25f;
        var benchCentre = foot + right * 0.35f;
        MeshKit.Box(b, benchCentre - benchHalf + new Vector3(0f, 0.42f, 0f), benchCentre + benchHalf + new Vector3(0f, 0.5f, 0f), new Color(150, 104, 64));
        // The stop sign on its pole ahead of the shelter, and the yellow box on the road where the bus stands.
        var sign = foot + dir * 4.2f - right * 1.6f;
        MeshKit.Cylinder(b, sign, 0.06f, 3.1f, 6, PoleGrey);
        Prop(PropKind.StopSign, sign);
        AddCollider(sign - new Vector3(0.06f, 0f, 0.06f), sign + new Vector3(0.06f, 3.1f, 0.06f));
        var plate = sign + new Vector3(0f, 2.5f, 0f);
        var plateHalf = Abs(dir) * 0.04f + Abs(right) * 0.35f;
        MeshKit.Box(b, plate - plateHalf - new Vector3(0f, 0.35f, 0f), plate + plateHalf + new Vector3(0f, 0.35f, 0f), roofColor);
        var box0 = stop.Position - dir * 8f;
        var box1 = stop.Position + dir * 8f;
        var side = right * 1.6f;
        MeshKit.FlatStrip(b, box0 + side, box1 + side, 0.18f, MarkY + 0.002f, LineYellow);
        MeshKit.FlatStrip(b, box0 - side, box1 - side, 0.18f, MarkY + 0.002f, LineYellow);
        MeshKit.FlatStrip(b, box0 - side, box0 + side, 0.18f, MarkY + 0.002f, LineYellow);
        MeshKit.FlatStrip(b, box1 - side, box1 + side, 0.18f, MarkY + 0.002f, LineYellow);
        // Solid from the ground to the roof over the shelter's whole footprint: its posts, glass and bench.
        Prop(PropKind.Shelter, foot);
        AddCollider(foot - half, foot + half + new Vector3(0f, 2.68f, 0f));
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
