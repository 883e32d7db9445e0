/*
 * Loads three levels as running scenes and measures their trigger colliders against the layout
 * read from the same level's description. Component types and scene files are registered before
 * the load, and one frame is stepped before anything is measured. Both kinds of volume go through
 * Trigger, which also asserts that the collider exists and is a trigger. Layout rectangles are
 * two-dimensional, so their Y is compared with world Z.
 */
using System.Numerics;
using Cobble;
using Cobble.Physics;
using Cobble.Scenes;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.City;

/// <summary>
/// The trigger volumes of a loaded level lie where its description puts them: each water volume fills its
/// basin below the road and no more, the parking volume lies inside the painted bay.
/// </summary>
public class LevelVolumeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(15)]
    public void Water_fills_its_basin_and_the_parking_volume_lies_inside_the_bay(int level)
    {
        using var host = new GameHost();
        ComponentTypes.Register(typeof(CityScenery).Assembly);
        SceneFiles.Install(host.Engine);
        Assert.NotNull(host.Engine.Scenes.LoadImmediately($"Level {level}"));
        host.Engine.StepFrame(0.02f);
        var layout = ShippedLevels.Layout(level);

        var waters = host.Engine.Scenes.ActiveScene!.Roots.Where(o => o.Name == "water").ToList();
        Assert.Equal(layout.Water.Count, waters.Count);
        foreach (var w in layout.Water)
        {
            var centre = new Vector3((w.WaterMin.X + w.WaterMax.X) * 0.5f, 0f, (w.WaterMin.Y + w.WaterMax.Y) * 0.5f);
            // The water objects share one name, so each description is paired with the volume
            // nearest to it on the ground plane. The equal counts asserted above mean that a match
            // exists when the layout has water.
            var volume = waters.OrderBy(o => Vector2.Distance(new Vector2(o.Transform.Position.X, o.Transform.Position.Z), new Vector2(centre.X, centre.Z))).First();
            var (min, max) = Trigger(volume).GetWorldBounds();
            Assert.Equal(w.WaterMin.X, min.X, 0.05f);
            Assert.Equal(w.WaterMax.X, max.X, 0.05f);
            Assert.Equal(w.WaterMin.Y, min.Z, 0.05f);
            Assert.Equal(w.WaterMax.Y, max.Z, 0.05f);
            // Below the road: a bus driving past on the quay never touches it.
            Assert.True(max.Y < 0f, $"the water volume reaches up to {max.Y}");
            Assert.True(min.Y <= SceneryBuilder.BasinFloor + 0.05f);
        }

        var depot = layout.Depot;
        var (pMin, pMax) = Trigger(host.Engine.Find("parking")!).GetWorldBounds();
        // A bay heading north or south runs along Z, so its width is the X extent; for the other
        // headings the axes swap.
        var bayAcross = depot.Heading is Heading.North or Heading.South ? (pMax.X - pMin.X) : (pMax.Z - pMin.Z);
        var bayAlong = depot.Heading is Heading.North or Heading.South ? (pMax.Z - pMin.Z) : (pMax.X - pMin.X);
        // The volume may be smaller than the painted bay, by up to 1.5 across and 3 along, but not
        // larger.
        Assert.InRange(bayAcross, depot.BayWidth - 1.5f, depot.BayWidth);
        Assert.InRange(bayAlong, depot.BayLength - 3f, depot.BayLength);
        var middle = (pMin + pMax) * 0.5f;
        Assert.True(Vector2.Distance(new Vector2(middle.X, middle.Z), new Vector2(depot.BayCentre.X, depot.BayCentre.Z)) < 0.1f);
    }

    private static BoxCollider Trigger(SceneObject o)
    {
        var box = o.GetComponentInChildren<BoxCollider>();
        Assert.NotNull(box);
        Assert.True(box.IsTrigger);
        return box;
    }
}
