using System.Globalization;
using System.Text.Json.Nodes;

namespace TesselGame;

/// <summary>
/// The little street behind the main menu: a crossing of two roads with dashes and a zebra crossing, four
/// pavement corners with a row of houses and trees along each road, a bus stop with people waiting, two buses
/// from the bus list and the slowly circling camera. Written into MainMenu.scene by tools/CityForge; the houses
/// and trees follow fixed tables so the street looks the same on every run of the tool.
/// </summary>
public static class MenuBackdropWriter
{
    /// <summary>Names of the scene's top-level objects that belong to the backdrop (a trailing "*" matches any end).</summary>
    public static readonly string[] ObjectNames =
        ["Sun", "Environment", "Ground", "Road NS", "Road EW", "Dash *", "Zebra *", "Pavement *", "Houses", "Trees", "Stop", "Show Bus *", "Menu Camera"];

    // Height, length along the road and colour of each house, quadrant by quadrant (+x+z, +x-z, -x+z, -x-z).
    private static readonly (int Height, int Length, string Color)[] Houses =
    [
        (12, 13, "#457b9d"), (19, 13, "#e9c46a"), (9, 11, "#e9c46a"), (7, 9, "#457b9d"), (9, 11, "#cdb4db"), (7, 13, "#d4a373"), (7, 9, "#8ab17d"),
        (12, 11, "#e76f51"), (9, 9, "#d4a373"), (15, 13, "#e76f51"), (7, 9, "#e9c46a"), (9, 9, "#e76f51"), (12, 9, "#457b9d"), (19, 9, "#8ab17d"),
        (24, 9, "#8ab17d"), (12, 9, "#cdb4db"), (9, 9, "#a8dadc"), (12, 9, "#a8dadc"), (19, 13, "#e9c46a"), (24, 13, "#457b9d"), (12, 9, "#457b9d"),
        (15, 11, "#457b9d"), (24, 11, "#e76f51"), (12, 9, "#e9c46a"), (12, 13, "#cdb4db"), (19, 9, "#cdb4db"), (15, 11, "#d4a373"), (15, 9, "#e9c46a"),
    ];

    // Crown colour of each tree (a, b, c: dark, middle, light green), in the order the trees are laid out.
    private const string TreeCrowns = "ababbbccacaccbaaccbcbbcaacbccaabcaccbbab";
    private static readonly Dictionary<char, string> Greens = new() { ['a'] = "#2f7d3c", ['b'] = "#3f8f4a", ['c'] = "#4fa35a" };

    private static readonly (int X, int Z)[] Quadrants = [(1, 1), (1, -1), (-1, 1), (-1, -1)];

    /// <summary>True when the top-level object <paramref name="name"/> belongs to the backdrop.</summary>
    public static bool IsBackdrop(string name) =>
        ObjectNames.Any(n => n.EndsWith('*') ? name.StartsWith(n[..^1], StringComparison.Ordinal) : name == n);

    /// <summary>The backdrop's top-level objects, with the first and (when there is one) the third bus of <paramref name="list"/> on show.</summary>
    public static List<JsonObject> Objects(ContentList list)
    {
        var o = new List<JsonObject>
        {
            Obj("Sun", rotation: [-45, 40, 0], components: [Comp("DirectionalLight", ("Intensity", 1.05))]),
            Obj("Environment", components: [Comp("SceneEnvironment", ("Ambient", "#7c8aa0"), ("FogColor", "#bcd6ee"), ("FogStart", 120), ("FogEnd", 330))]),
            Obj("Ground", position: [0, -0.5, 0], components: [Box([400, 1, 400], "#6fae5a")]),
            Obj("Road NS", position: [0, 0.01, 0], components: [Box([10, 0.02, 400], "#44474f")]),
            Obj("Road EW", position: [0, 0.012, 0], components: [Box([400, 0.02, 10], "#44474f")]),
        };
        for (var n = -12; n <= 12; n++)
        {
            if (Math.Abs(n) < 2) continue;
            o.Add(Obj(Name("Dash NS", n), position: [0, 0.025, 9 * n], components: [Box([0.15, 0.01, 3.5], "#f2f2f2")]));
            o.Add(Obj(Name("Dash EW", n), position: [9 * n, 0.025, 0], components: [Box([3.5, 0.01, 0.15], "#f2f2f2")]));
        }
        for (var i = 0; i < 6; i++)
            o.Add(Obj(Name("Zebra", i), position: [Math.Round(-3.5 + 1.4 * i, 2), 0.027, 7.2], components: [Box([0.8, 0.01, 3.0], "#f4f4f4")]));
        foreach (var (x, z) in Quadrants)
            o.Add(Obj("Pavement " + x.ToString(CultureInfo.InvariantCulture) + z.ToString(CultureInfo.InvariantCulture), position: [55 * x, 0.07, 55 * z], components: [Box([100, 0.14, 100], "#a19b90")]));
        o.Add(Obj("Houses", components: [], children: HouseRows()));
        o.Add(Obj("Trees", components: [], children: TreeRows()));
        o.Add(BusStop());
        o.Add(ShowBus(1, position: [2.5, 0, -16], yaw: 0));
        if (list.BusCount >= 3) o.Add(ShowBus(3, position: [-2.5, 0, 18], yaw: 180));
        o.Add(Obj("Menu Camera", position: [0, 10, 30], components:
        [
            Comp("Camera", ("Depth", -10), ("ClearColor", "#9cc9ee"), ("FieldOfView", 55)),
            Comp("MenuBackdrop", ("Pivot", Vec([0, 0, -4])), ("Radius", 36), ("Height", 30), ("LookHeight", -2), ("DegreesPerSecond", 3.5), ("Angle", 35)),
        ]));
        return o;
    }

    // Per quadrant: houses along the north-south road at 12, 27, 42, 57 m and along the east-west road at 27, 42, 57 m.
    private static List<JsonObject> HouseRows()
    {
        var houses = new List<JsonObject>();
        var i = 0;
        foreach (var (sx, sz) in Quadrants)
        {
            foreach (var (along, northSouth) in (ReadOnlySpan<(int, bool)>)[(12, true), (27, true), (27, false), (42, true), (42, false), (57, true), (57, false)])
            {
                var (height, length, color) = Houses[i];
                double[] size = northSouth ? [10, height, length] : [length, height, 10];
                double[] at = northSouth ? [16.0 * sx, height / 2.0, along * sz] : [along * sx, height / 2.0, 16.0 * sz];
                var parts = new List<JsonObject> { Obj("Roof", position: [0, height / 2.0 + 0.2, 0], components: [Box([size[0] + 0.4, 0.4, size[2] + 0.4], "#5b5f66")]) };
                for (var w = 1; w <= (height - 3) / 3; w++)
                    parts.Add(Obj(Name("Windows", w), position: [0, Math.Round(-height / 2.0 + 3.2 + 3 * (w - 1), 2), 0], components: [Box([size[0] + 0.06, 1.2, size[2] - 2.5], "#cfe8f7")]));
                houses.Add(Obj(Name("House", i), position: at, components: [Box(size, color)], children: parts));
                i++;
            }
        }
        return houses;
    }

    // Per quadrant: a tree every 12 m from 10 m out along each road, 7.5 m from its centre line.
    private static List<JsonObject> TreeRows()
    {
        var trees = new List<JsonObject>();
        foreach (var (sx, sz) in Quadrants)
        {
            for (var d = 10; d <= 58; d += 12)
            {
                trees.Add(Tree(trees.Count, [7.5 * sx, 0.14, d * sz]));
                trees.Add(Tree(trees.Count, [d * sx, 0.14, 7.5 * sz]));
            }
        }
        return trees;
    }

    private static JsonObject Tree(int i, double[] at) =>
        Obj(Name("Tree", i), position: at,
            components: [Comp("MeshRenderer", ("Shape", "Cylinder"), ("Size", Vec([0.3, 2.4, 0])), ("Color", "#7a5230"), ("Offset", Vec([0, 1.2, 0])))],
            children: [Obj("Crown", position: [0, 3.1, 0], components: [Comp("MeshRenderer", ("Shape", "Sphere"), ("Size", Vec([2.4, 2.4, 2.4])), ("Color", Greens[TreeCrowns[i % TreeCrowns.Length]]))])]);

    private static JsonObject BusStop() => Obj("Stop", position: [2.5, 0, -22], components: [], children:
    [
        Obj("Roof", position: [5.4, 2.75, 0], components: [Box([2.2, 0.12, 4.6], "#2b4c7e")]),
        Obj("Back", position: [6.4, 1.4, 0], components: [Box([0.08, 2.6, 4.4], "#bfe3f2")]),
        Obj("PostA", position: [4.45, 1.35, -2.2], components: [Box([0.1, 2.7, 0.1], "#5c6b8a")]),
        Obj("PostB", position: [4.45, 1.35, 2.2], components: [Box([0.1, 2.7, 0.1], "#5c6b8a")]),
        Obj("Bench", position: [6.0, 0.55, 0], components: [Box([0.5, 0.1, 2.6], "#8d5a3b")]),
        Obj("Sign", position: [4.3, 2.6, -3.0], components: [Box([0.08, 0.9, 0.9], "#ffc428")]),
        Obj("SignPole", position: [4.3, 1.2, -3.0], components: [Comp("MeshRenderer", ("Shape", "Cylinder"), ("Size", Vec([0.1, 2.4, 0])), ("Color", "#5c6b8a"))]),
        Person(0, [5.2, 0.14, 1.2], 80, female: false),
        Person(1, [5.5, 0.14, -0.3], 100, female: true),
        Person(2, [4.9, 0.14, -1.6], 70, female: true),
        Person(3, [5.8, 0.14, 2.4], 120, female: false),
    ]);

    private static JsonObject Person(int i, double[] at, double yaw, bool female) =>
        Obj(Name("Person", i), position: at, rotation: [0, yaw, 0], components: [Comp("PassengerFigure", ("Female", female))]);

    private static JsonObject ShowBus(int bus, double[] position, double yaw)
    {
        var o = new JsonObject { ["template"] = ContentList.BusTemplate(bus) };
        foreach (var (k, v) in Obj(Name("Show Bus", bus), position: position, rotation: [0, yaw, 0],
                     components: [Comp("RigidBody", ("IsKinematic", true)), Comp("PlayerDriver", ("enabled", false))]))
            o[k] = v?.DeepClone();
        return o;
    }

    private static string Name(string stem, int n) => stem + " " + n.ToString(CultureInfo.InvariantCulture);

    private static JsonObject Obj(string name, double[]? position = null, double[]? rotation = null, List<JsonObject>? components = null, List<JsonObject>? children = null)
    {
        var o = new JsonObject { ["name"] = name };
        if (position != null) o["position"] = Vec(position);
        if (rotation != null) o["rotation"] = Vec(rotation);
        o["components"] = new JsonArray([.. components ?? []]);
        if (children != null) o["children"] = new JsonArray([.. children]);
        return o;
    }

    private static JsonObject Box(double[] size, string color) =>
        Comp("MeshRenderer", ("Shape", "Box"), ("Size", Vec(size)), ("Color", color));

    private static JsonObject Comp(string type, params (string Key, object Value)[] fields)
    {
        var c = new JsonObject { ["type"] = type };
        foreach (var (k, v) in fields)
        {
            c[k] = v switch
            {
                JsonNode n => n,
                string s => s,
                bool b => b,
                int i => i,
                double d => d,
                _ => throw new ArgumentException($"unsupported value {v}"),
            };
        }
        return c;
    }

    private static JsonArray Vec(double[] v) => new([.. v.Select(x => (JsonNode)JsonValue.Create(x))]);
}
