/*
 * Checks level descriptions in the two stages that can refuse them. LevelDescriptionParser turns
 * the text into fields and reports faults of a single line or a missing statement;
 * CityLayout.TryBuild then checks that the parsed route, stops, water and cars fit the grid. A
 * fault therefore belongs to the first table if the text alone shows it, and to the second if it
 * takes the grid or other statements to see it.
 */
namespace TesselGame.Tests.City;

public class LevelDescriptionParserTests
{
    /// <summary>
    /// Rows count downwards, so N lowers the row: from 0 2 the route passes 2 2, 2 1 and 4 1 and
    /// ends at 4 0. The car's four legs lead from 2 1 through 3 1, 3 2 and 2 2 back to 2 1.
    /// </summary>
    private const string Good = """
        # a comment line
        title    Test Street
        seed     42
        district oldtown
        grid     4 3          # trailing comment
        start    0 2 E
        route    E2 N1 E2 N1
        stop     dropoff 2
        stop     pickup 4
        parking  3.6 16
        water    1 0 1 0
        car      2 1 E1 S1 W1 N1
        traffic  3 near
        timer    140
        """;

    [Fact]
    public void A_full_description_gives_every_field()
    {
        // The parser's error doubles as the assertion message, so a failure shows why the text was
        // refused.
        Assert.True(LevelDescriptionParser.TryParse(Good, out var d, out var error), error);
        Assert.Equal("Test Street", d.Title);
        Assert.Equal(42UL, d.Seed);
        Assert.Equal(District.OldTown, d.District);
        Assert.Equal((4, 3), (d.Columns, d.Rows));
        Assert.Equal((0, 2, Heading.East), (d.StartColumn, d.StartRow, d.StartHeading));
        Assert.Equal([new RouteLeg(Heading.East, 2), new RouteLeg(Heading.North, 1), new RouteLeg(Heading.East, 2), new RouteLeg(Heading.North, 1)], d.Route);
        // Segments are the legs' lengths added up: 2 + 1 + 2 + 1.
        Assert.Equal(6, d.SegmentCount);
        Assert.Equal([new StopPlacement(RouteTargetKind.DropOffStop, 2), new StopPlacement(RouteTargetKind.PickUpStop, 4)], d.Stops);
        Assert.Equal((3.6f, 16f), (d.ParkingWidth, d.ParkingLength));
        Assert.Equal([new WaterArea(1, 0, 1, 0)], d.Water);
        Assert.Single(d.Cars);
        Assert.Equal(4, d.Cars[0].Legs.Count);
        Assert.Equal((3, true), (d.RandomCars, d.TrafficNearRoute));
        Assert.Equal(140, d.Timer);
    }

    [Theory]
    [InlineData("", "'seed' is missing")]
    [InlineData("seed 1\ngrid 3 3\nstart 0 0 E\nroute E3", "'timer' is missing")]
    [InlineData("seed 1\nseed 2", "line 2: 'seed' given twice")]
    [InlineData("seed -4", "line 1: seed needs one whole number")]
    [InlineData("seed 1\ngrid 0 3", "line 2: grid needs columns and rows from 1 to 12")]
    [InlineData("grid 3", "line 1: grid needs columns and rows")]
    [InlineData("start 1 1 Q", "line 1: start needs a column, a row and a heading")]
    [InlineData("route E2 X1", "line 1: leg 'X1' is not a heading letter")]
    [InlineData("route E0", "line 1: leg 'E0' is not a heading letter")]
    [InlineData("route", "line 1: no legs given")]
    [InlineData("stop bus 3", "line 1: unknown stop kind 'bus'")]
    [InlineData("stop pickup 0", "line 1: stop segment must be a whole number from 1")]
    [InlineData("parking 2.0", "line 1: parking needs a width from 2.8 to 8 m")]
    [InlineData("parking 4 40", "line 1: parking needs a width")]
    [InlineData("water 3 3 1 1", "line 1: water's second corner must not lie before its first")]
    [InlineData("district suburbia", "line 1: unknown district 'suburbia'")]
    [InlineData("district 2", "line 1: unknown district '2'")]
    [InlineData("traffic 3 far", "line 1: traffic needs a car count")]
    [InlineData("timer 5", "line 1: timer needs whole seconds from 10 to 3600")]
    [InlineData("timer 1.5e2", "line 1: timer needs whole seconds")]
    [InlineData("# fine\nbridge 1 2", "line 2: unknown statement 'bridge'")]
    [InlineData("car 1 1", "line 1: car needs an intersection column and row and at least one leg")]
    public void Malformed_text_names_the_line_and_the_problem(string text, string expected)
    {
        Assert.False(LevelDescriptionParser.TryParse(text, out _, out var error));
        // Only the beginning is compared, as several expected texts stop before the message does.
        Assert.StartsWith(expected, error);
        // Parse must refuse the same text by throwing.
        Assert.Throws<FormatException>(() => LevelDescriptionParser.Parse(text));
    }

    /// <summary>
    /// The start is 0 2 heading east on a grid of 4 by 3 cells, whose intersections run from 0 0 to
    /// 4 3. "route E4" is valid there, ending at the edge at 4 2, so the cases built on it have
    /// just the added line at fault. In "E1 N1 W1 S1 E3" the first four legs return to 0 2, and leg
    /// 5 repeats leg 1's street. Water 1 0 2 1 covers the cells on both sides of the street east of
    /// 1 1, so leg 3 finds no street.
    /// </summary>
    [Theory]
    [InlineData("route E2 W1", "leg 2 turns back on itself")]
    [InlineData("route N1 E2", "the first leg must follow the start heading")]
    [InlineData("route E5", "leg 1 leaves the streets at intersection 4 2")]
    [InlineData("route E1 N1 W1 S1 E3", "leg 5 drives the street from 0 2 a second time")]
    [InlineData("route E2 N1", "the route must end at the edge of the grid heading out, where the depot is")]
    [InlineData("route E4\nstop pickup 9", "stop on segment 9, but the route has 4")]
    [InlineData("route E4\nstop pickup 2\nstop dropoff 2", "two stops on segment 2")]
    [InlineData("route E4\nstop pickup 1", "a stop cannot stand on the first segment, where the bus starts")]
    [InlineData("route E1 N1 E3\nwater 1 0 2 1", "leg 3 leaves the streets at intersection 1 1")]
    [InlineData("route E4\nwater 1 0 2 0\nwater 2 0 3 0", "water areas overlap at cell 2 0")]
    [InlineData("route E4\nwater 3 0 4 0", "water 3 0 4 0 leaves the grid")]
    [InlineData("route E4\ncar 0 0 E1 S1 W1", "car 1: does not come back to where it starts")]
    public void A_description_that_does_not_fit_its_grid_is_refused(string lines, string expected)
    {
        var text = "seed 1\ngrid 4 3\nstart 0 2 E\ntimer 100\n" + lines;
        // Parse throws on malformed text, so reaching TryBuild proves the lines are well formed
        // and only their fit is refused.
        var d = LevelDescriptionParser.Parse(text);
        Assert.False(CityLayout.TryBuild(d, out _, out var error));
        Assert.Equal(expected, error);
    }
}
