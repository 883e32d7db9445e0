using System.Numerics;

namespace TesselGame;

/// <summary>
/// Writes a level's scene file from its layout: the city object that builds the scenery at load time, the
/// route object, the stops, the parking zone named "parking", the water volumes named "water", the objects
/// "right" and "left", the traffic, the parked cars, the four buses, the level UI and a viewing camera. Stops, buses, cars and
/// the level UI come from their templates when the template check passed to <see cref="Write"/> finds the
/// files (a stop gets a plain trigger volume until then). The parking zone and the water are always plain
/// trigger volumes sized to the described bay and basin: the scenery already paints the bay and builds the
/// basin with its surface, and the stand-alone templates, sized for a flat hand-built level, would neither
/// fit the bay nor lie at the basin's depth.
/// </summary>
public static class LevelSceneWriter
{
    public const string DropOffTemplate = "GameMain/Templates/Level/DropOffStop.tmpl";
    public const string PickUpTemplate = "GameMain/Templates/Level/PickUpStop.tmpl";
    public const string LevelUiTemplate = "GameMain/Templates/Level/LevelUI.tmpl";

    /// <summary>Bus template n (1 to <see cref="GameContent.BusCount"/>).</summary>
    public static string BusTemplate(int n) => ContentList.BusTemplate(n);

    /// <summary>Traffic car template n (1..).</summary>
    public static string CarTemplate(int n) => $"GameMain/Templates/Traffic/Car{n}.tmpl";

    /// <summary>How far the parking volume keeps inside the bay's side lines, metres.</summary>
    public const float ParkingInsetSide = 0.4f;

    /// <summary>How far the parking volume keeps inside the bay's end lines, metres.</summary>
    public const float ParkingInsetEnd = 1f;

    /// <summary>Seconds a traffic car stands in its kerbside spot before it pulls out again.</summary>
    public const float KerbsideWaitSeconds = 7f;

    /// <summary>Height of the water trigger volume's top below the road.</summary>
    public const float WaterTriggerTop = -0.35f;

    /// <summary>The scene text of level <paramref name="levelNumber"/>, whose description asset is <paramref name="descriptionAsset"/>.</summary>
    public static string Write(int levelNumber, string descriptionAsset, CityLayout layout, Func<string, bool> templateExists)
    {
        var j = new SceneJson();
        var d = layout.Description;
        j.Comment($"Level {levelNumber}: {d.Title}. Written by tools/CityForge from {descriptionAsset}; edit the description, not this file.");
        j.BeginObject();
        j.Field("name", $"Level {levelNumber}");
        j.BeginArray("objects");

        City(j, descriptionAsset);
        Route(j, layout);
        foreach (var stop in layout.Stops) Stop(j, stop, templateExists);
        Parking(j, layout.Depot);
        foreach (var w in layout.Water) Water(j, w);
        Signs(j, layout);
        Traffic(j, layout, templateExists);
        Parked(j, layout, templateExists);
        var buses = Buses(j, layout, templateExists);
        if (buses) ChaseCamera(j, layout);
        if (templateExists(LevelUiTemplate)) LevelUi(j, d);
        ViewCamera(j, layout);

        j.EndArray();
        j.EndObject();
        return j.ToString() + "\n";
    }

    private static void City(SceneJson j, string descriptionAsset)
    {
        j.BeginObject();
        j.Field("name", "City");
        j.BeginArray("components");
        j.BeginObject();
        j.Field("type", "CityScenery");
        j.Raw("Description", SceneJson.Asset(descriptionAsset));
        j.EndObject();
        j.EndArray();
        j.EndObject();
    }

    private static void Route(SceneJson j, CityLayout layout)
    {
        j.BeginObject();
        j.Field("name", "route");
        j.BeginArray("components");
        j.BeginObject();
        j.Field("type", "RoutePath");
        j.BeginArray("Points");
        foreach (var p in layout.RoutePoints) j.Element(SceneJson.Vector(p));
        j.EndArray();
        j.BeginArray("Targets");
        foreach (var t in layout.Targets)
            j.Element($"{{ \"Kind\": \"{t.Kind}\", \"Position\": {SceneJson.Vector(t.Position)}, \"PointIndex\": {t.PointIndex}, \"ObjectName\": {SceneJson.Quote(t.ObjectName)} }}");
        j.EndArray();
        j.EndObject();
        j.EndArray();
        j.EndObject();
    }

    private static void Stop(SceneJson j, StopSite stop, Func<string, bool> templateExists)
    {
        var template = stop.Kind == RouteTargetKind.DropOffStop ? DropOffTemplate : PickUpTemplate;
        j.BeginObject();
        if (templateExists(template)) j.Field("template", template);
        j.Field("name", stop.ObjectName);
        j.Raw("position", SceneJson.Vector(stop.Position));
        j.Raw("rotation", SceneJson.Vector(new Vector3(0f, stop.Heading.YawDegrees(), 0f)));
        if (!templateExists(template)) Trigger(j, new Vector3(0f, 1.5f, 0f), new Vector3(3.4f, 3f, 6f));
        j.EndObject();
    }

    private static void Parking(SceneJson j, DepotSite depot)
    {
        // The volume keeps clear of the painted lines: the bus has to be well inside the bay to touch it.
        j.BeginObject();
        j.Field("name", "parking");
        j.Raw("position", SceneJson.Vector(depot.BayCentre));
        j.Raw("rotation", SceneJson.Vector(new Vector3(0f, depot.Heading.YawDegrees(), 0f)));
        Trigger(j, new Vector3(0f, 1.5f, 0f), new Vector3(depot.BayWidth - 2f * ParkingInsetSide, 3f, depot.BayLength - 2f * ParkingInsetEnd));
        j.EndObject();
    }

    private static void Water(SceneJson j, WaterBody w)
    {
        // From the basin floor up to just below the road: a bus that leaves the quay drops into it.
        var size = new Vector3(w.WaterMax.X - w.WaterMin.X, WaterTriggerTop - SceneryBuilder.BasinFloor, w.WaterMax.Y - w.WaterMin.Y);
        var centre = new Vector3((w.WaterMin.X + w.WaterMax.X) * 0.5f, (WaterTriggerTop + SceneryBuilder.BasinFloor) * 0.5f, (w.WaterMin.Y + w.WaterMax.Y) * 0.5f);
        j.BeginObject();
        j.Field("name", "water");
        j.Raw("position", SceneJson.Vector(centre));
        Trigger(j, Vector3.Zero, size);
        j.EndObject();
    }

    // The objects "right" and "left": turn-arrow signs on both pavements at the start.
    private static void Signs(SceneJson j, CityLayout layout)
    {
        var start = layout.BusStart;
        var h = layout.BusHeading;
        var ahead = h.Vector() * 14f;
        var yaw = new Vector3(0f, h.YawDegrees(), 0f);
        foreach (var (name, side) in new[] { ("right", 1f), ("left", -1f) })
        {
            var kerbDistance = side > 0 ? CityMetrics.RoadHalfWidth - CityMetrics.LaneOffset + 1.2f : CityMetrics.RoadHalfWidth + CityMetrics.LaneOffset + 1.2f;
            var p = start + ahead + h.RightVector() * (side * kerbDistance) + new Vector3(0f, CityMetrics.KerbHeight, 0f);
            j.BeginObject();
            j.Field("name", name);
            j.Raw("position", SceneJson.Vector(p));
            j.Raw("rotation", SceneJson.Vector(yaw));
            j.BeginArray("children");
            Shape(j, "Pole", new Vector3(0f, 1.3f, 0f), new Vector3(0.1f, 2.6f, 0.1f), "#4e5258", solid: true);
            Shape(j, "Board", new Vector3(0f, 2.5f, 0.08f), new Vector3(0.9f, 0.6f, 0.06f), "#2d6fc0");
            Shape(j, "Arrow", new Vector3(side * 0.08f, 2.5f, 0.12f), new Vector3(0.5f, 0.14f, 0.03f), "#ffffff");
            Shape(j, "Arrow head", new Vector3(side * 0.26f, 2.5f, 0.12f), new Vector3(0.14f, 0.34f, 0.03f), "#ffffff");
            j.EndArray();
            j.EndObject();
        }
    }

    // Traffic cars take the car templates in turn, each on its loop, placed at its first point.
    private static void Traffic(SceneJson j, CityLayout layout, Func<string, bool> templateExists)
    {
        var kinds = 0;
        while (templateExists(CarTemplate(kinds + 1))) kinds++;
        if (kinds == 0) return;
        for (var i = 0; i < layout.Traffic.Count; i++)
        {
            var car = layout.Traffic[i];
            var dir = car.Points[1] - car.Points[0];
            var yaw = MathF.Atan2(-dir.X, -dir.Z) * 180f / MathF.PI;
            j.BeginObject();
            j.Field("template", CarTemplate(i % kinds + 1));
            j.Field("name", $"Car {i + 1}");
            j.Raw("position", SceneJson.Vector(car.Points[0]));
            j.Raw("rotation", SceneJson.Vector(new Vector3(0f, yaw, 0f)));
            j.BeginArray("components");
            j.BeginObject();
            j.Field("type", "TrafficCar");
            j.Field("Loop", car.Loop);
            j.BeginArray("Points");
            foreach (var p in car.Points) j.Element(SceneJson.Vector(p));
            j.EndArray();
            if (car.WaitAt.Length > 0)
            {
                j.BeginArray("WaitAt");
                foreach (var w in car.WaitAt) j.Element(w.ToString(System.Globalization.CultureInfo.InvariantCulture));
                j.EndArray();
                j.Field("WaitSeconds", KerbsideWaitSeconds);
            }
            j.EndObject();
            j.EndArray();
            j.EndObject();
        }
    }

    // Parked cars: the traffic car templates, made to stand by ParkedCar.
    private static void Parked(SceneJson j, CityLayout layout, Func<string, bool> templateExists)
    {
        var kinds = 0;
        while (templateExists(CarTemplate(kinds + 1))) kinds++;
        if (kinds == 0) return;
        for (var i = 0; i < layout.Parked.Count; i++)
        {
            var car = layout.Parked[i];
            j.BeginObject();
            j.Field("template", CarTemplate(car.Model % kinds + 1));
            j.Field("name", $"Parked car {i + 1}");
            j.Raw("position", SceneJson.Vector(car.Position));
            j.Raw("rotation", SceneJson.Vector(new Vector3(0f, car.Heading.YawDegrees(), 0f)));
            j.BeginArray("components");
            j.BeginObject();
            j.Field("type", "ParkedCar");
            j.EndObject();
            j.EndArray();
            j.EndObject();
        }
    }

    // The four buses at the start, bus 1 active; the chase camera shows the stored choice. Each gets the outcome script.
    private static bool Buses(SceneJson j, CityLayout layout, Func<string, bool> templateExists)
    {
        if (!templateExists(BusTemplate(1))) return false;
        for (var n = 1; n <= GameContent.BusCount; n++)
        {
            if (!templateExists(BusTemplate(n))) continue;
            j.BeginObject();
            j.Field("template", BusTemplate(n));
            j.Field("name", $"Bus{n}");
            j.Field("active", n == 1);
            j.Raw("position", SceneJson.Vector(layout.BusStart));
            j.Raw("rotation", SceneJson.Vector(new Vector3(0f, layout.BusHeading.YawDegrees(), 0f)));
            j.BeginArray("components");
            j.BeginObject();
            j.Field("type", "vehicleController");
            j.EndObject();
            j.EndArray();
            j.EndObject();
        }
        return true;
    }

    private static void ChaseCamera(SceneJson j, CityLayout layout)
    {
        var h = layout.BusHeading;
        j.BeginObject();
        j.Field("name", "Main Camera");
        j.Raw("position", SceneJson.Vector(layout.BusStart - h.Vector() * 14f + new Vector3(0f, 5f, 0f)));
        j.BeginArray("components");
        j.BeginObject();
        j.Field("type", "Camera");
        j.Field("Far", 700f);
        j.Field("ClearColor", DistrictStyle.Of(layout.Description.District).Sky.ToString());
        j.EndObject();
        j.BeginObject();
        j.Field("type", "ChaseCamera");
        for (var n = 1; n <= 4; n++) j.Raw($"bus{n}", $"{{ \"ref\": \"Bus{n}\" }}");
        j.Raw("target", "{ \"ref\": \"Bus1\" }");
        j.EndObject();
        j.EndArray();
        j.EndObject();
    }

    // The level's UI and flow (timer, HUD, dialogs, on-screen controls), with this level's timer.
    private static void LevelUi(SceneJson j, LevelDescription d)
    {
        j.BeginObject();
        j.Field("template", LevelUiTemplate);
        j.Field("name", "LevelUI");
        j.BeginArray("components");
        j.BeginObject();
        j.Field("type", "LevelsManager");
        j.Field("timer", d.Timer);
        j.EndObject();
        j.EndArray();
        j.EndObject();
    }

    private static void ViewCamera(SceneJson j, CityLayout layout)
    {
        j.BeginObject();
        j.Field("name", "City View");
        j.Raw("position", SceneJson.Vector(layout.BusStart + new Vector3(0f, 7f, 0f)));
        j.BeginArray("components");
        j.BeginObject();
        j.Field("type", "Camera");
        j.Field("Depth", -50f);
        j.Field("Far", 700f);
        j.Field("ClearColor", DistrictStyle.Of(layout.Description.District).Sky.ToString());
        j.EndObject();
        j.BeginObject();
        j.Field("type", "CityViewCamera");
        j.EndObject();
        j.EndArray();
        j.EndObject();
    }

    private static void Trigger(SceneJson j, Vector3 centre, Vector3 size)
    {
        j.BeginArray("components");
        j.BeginObject();
        j.Field("type", "BoxCollider");
        j.Field("IsTrigger", true);
        j.Raw("Center", SceneJson.Vector(centre));
        j.Raw("Size", SceneJson.Vector(size));
        j.EndObject();
        j.EndArray();
    }

    // A drawn box; a solid one also gets a collider of the same size.
    private static void Shape(SceneJson j, string name, Vector3 position, Vector3 size, string colour, bool solid = false)
    {
        j.BeginObject();
        j.Field("name", name);
        j.Raw("position", SceneJson.Vector(position));
        j.BeginArray("components");
        j.BeginObject();
        j.Field("type", "MeshRenderer");
        j.Field("Shape", "Box");
        j.Raw("Size", SceneJson.Vector(size));
        j.Field("Color", colour);
        j.EndObject();
        if (solid)
        {
            j.BeginObject();
            j.Field("type", "BoxCollider");
            j.Raw("Size", SceneJson.Vector(size));
            j.EndObject();
        }
        j.EndArray();
        j.EndObject();
    }
}
