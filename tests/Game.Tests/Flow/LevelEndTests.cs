/*
 * Puts a small level UI and a bus through FlowRig and checks what the player is left with when a
 * level ends. MakeLevel builds the UI and returns its parts as a Level record; the flow tests then
 * run steps or set vehicleController's static state, and read the dialogs, texts and ratings
 * afterwards. That state and DriveRecord belong to types, not to a scene, so they carry over
 * between tests; the class therefore sits in the flow collection, whose tests xUnit does not run
 * in parallel with one another. The star table and the stored-rating check need no level UI.
 */
using System.Numerics;
using Cobble;
using Cobble.UI;
using Trellis.Localization;

namespace TesselGame.Tests.Flow;

/// <summary>How a level ends as the player sees it: the game-over dialog naming its cause, the "Parked" note, the rating.</summary>
[Collection(FlowCollection.Name)]
public sealed class LevelEndTests
{
    private sealed record Level(LevelsManager Manager, SceneObject GameOver, UiText Message, SceneObject Complete, UiText Percent, UiImage Bar);

    // The level UI's root as the template has it: the manager, its dialogs (the message where the template has
    // it), the parking panel, the "Parked" note and the rating.
    private static Level MakeLevel(FlowRig t, int timer = 120)
    {
        var e = t.Engine;
        var root = e.CreateObject("LevelUI");
        e.CreateObject("HUD", root.Transform);
        var gameOver = e.CreateObject("GameOverDialog", root.Transform);
        // The manager is handed no reference to this text, so it has to be reached by its place,
        // Panel/Message under the dialog; renaming either object breaks the message checks. If
        // nothing replaces the text, the dialog goes on showing the sentence set next.
        var message = e.CreateObject("Message", e.CreateObject("Panel", gameOver.Transform).Transform).AddComponent<UiText>();
        message.Text = "The trip ended early.";
        var complete = e.CreateObject("CompleteDialog", root.Transform);
        e.CreateObject("Panel", complete.Transform);
        var m = root.AddComponent<LevelsManager>();
        // The timer text, the pause objects and ControlsCanvas are left unset here, so the manager
        // has to get through a level without them.
        m.timer = timer;
        m.gameOverDg = gameOver;
        m.LevelCompDg = complete;
        m.progress_Dg = e.CreateObject("Parking", root.Transform);
        m.progressText = e.CreateObject("Percent", m.progress_Dg.Transform).AddComponent<UiText>();
        m.progressBar = e.CreateObject("Fill", m.progress_Dg.Transform).AddComponent<UiImage>();
        root.AddComponent<ParkingFeedback>();
        root.AddComponent<CompletionRating>();
        return new Level(m, gameOver, message, complete, m.progressText, m.progressBar);
    }

    public static TheoryData<string, GameOverCause> Causes => new()
    {
        { "crash", GameOverCause.Crash },
        { "tipped", GameOverCause.TippedOver },
        { "water", GameOverCause.Water },
        { "clock", GameOverCause.TimeUp },
    };

    /// <summary>
    /// The clock case starts with 1 s: the timer shows 0:0 after one second and ends the level one
    /// tick later, at about 2 s, inside the 2.5 s run. The other cases get 120 s, so the clock
    /// cannot end them first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Causes))]
    public void Game_over_names_what_ended_the_level(string how, GameOverCause cause)
    {
        using var t = new FlowRig();
        var level = MakeLevel(t, timer: how == "clock" ? 1 : 120);
        var bus = t.Bus(Vector3.Zero);
        switch (how)
        {
            case "crash":
                t.Box("Car", new Vector3(0f, 0f, -10f), new Vector3(2f, 2f, 4f), trigger: false, tag: vehicleController.VehicleTag);
                // The car's centre is 10 units away along -Z, a distance covered in 1.25 s at this
                // speed, half of the time the test runs.
                bus.Velocity = new Vector3(0f, 0f, -8f);
                break;
            case "tipped":
                // A kinematic body is not moved by forces, so the bus keeps its 90 degree roll
                // instead of falling back or sliding away.
                bus.IsKinematic = true;
                bus.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 90f));
                break;
            case "water":
                // The trigger already encloses the bus's starting point, so no driving is needed.
                t.Box(vehicleController.WaterName, Vector3.Zero, new Vector3(6f, 4f, 16f), trigger: true);
                break;
        }

        t.Seconds(2.5f);

        Assert.True(level.GameOver.ActiveSelf);
        Assert.Equal(cause, vehicleController.gameOverCause);
        // This test adds no LocalizationService, so the English text is the one expected.
        Assert.Equal(GameOverTexts.Of(cause).English, level.Message.Text);
    }

    [Fact]
    public void The_first_cause_stays_when_a_second_one_follows_and_the_message_is_in_the_players_language()
    {
        using var t = new FlowRig();
        var services = t.Engine.CreateObject("Services");
        var localization = services.AddComponent<LocalizationService>();
        localization.AddRawString("Game.Over.Water", "버스가 물에 빠졌습니다.");
        var level = MakeLevel(t);
        // The components get one step to start before the end is forced; the step after the two
        // calls lets the message be filled in.
        t.Steps(1);

        // Both calls fall between the same two steps, so no component can act on the first before
        // the second comes. The cause has to be kept by EndWith itself.
        vehicleController.EndWith(GameOverCause.Water);
        vehicleController.EndWith(GameOverCause.TippedOver);
        t.Steps(1);

        Assert.Equal(GameOverCause.Water, vehicleController.gameOverCause);
        Assert.Equal("버스가 물에 빠졌습니다.", level.Message.Text);
    }

    /// <summary>
    /// The step counts fit a countdown that loses 0.25 a step: from 100 it stands at 1 after 396
    /// steps and at 0.75 after 397, where the level completes. 0.75 is cut to 0%, while the bar
    /// shows 0.75 / 100 = 0.0075.
    /// </summary>
    [Fact]
    public void After_the_countdown_the_bar_stays_as_it_is_while_Parked_shows_and_chimes_once_until_the_dialog()
    {
        using var t = new FlowRig();
        var level = MakeLevel(t);
        t.Box(vehicleController.ParkingName, Vector3.Zero, new Vector3(6f, 4f, 16f), trigger: true);
        t.Bus(Vector3.Zero);
        var feedback = level.Manager.GetComponent<ParkingFeedback>()!;

        t.Steps(396);
        Assert.False(feedback.Label!.ActiveSelf);
        Assert.Equal("1%", level.Percent.Text);
        t.Steps(1);
        Assert.True(vehicleController.isLevelComplete);
        Assert.True(feedback.Label.ActiveSelf);
        Assert.True(feedback.HasChimed);
        Assert.Equal("Parked", feedback.Label.FindChild("Label")!.GetComponent<UiText>()!.Text);

        // The panel keeps showing the countdown's own value, as ever: 0% and a fill of 0.0075.
        t.Seconds(2f);
        Assert.Equal("0%", level.Percent.Text);
        Assert.Equal(0.0075f, level.Bar.FillAmount, 5);
        Assert.True(feedback.Label.ActiveSelf);
        Assert.False(level.Complete.ActiveSelf);

        // With the 2 s above this makes 4.1 s since completion, just past the 4 s wait for the
        // dialog.
        t.Seconds(2.1f);
        Assert.True(level.Complete.ActiveSelf);
        Assert.False(feedback.Label.ActiveSelf);
    }

    /// <summary>
    /// A disabled stop counts as served, which spares the true case a drive to z = -200. The
    /// message starts out with the full praise in both cases, so the false case passes only if the
    /// text is really replaced.
    /// </summary>
    [Theory]
    [InlineData(true, "Every passenger served and the bus parked. Well driven!")]
    [InlineData(false, "The bus is parked, but a stop was missed: its passengers are still waiting.")]
    public void The_completion_says_every_passenger_was_served_only_when_every_stop_was(bool served, string expected)
    {
        using var t = new FlowRig();
        var level = MakeLevel(t);
        var message = t.Engine.CreateObject("Message", level.Complete.FindChild("Panel")!.Transform).AddComponent<UiText>();
        message.Text = "Every passenger served and the bus parked. Well driven!";
        // A route with one stop far from the bus and the parking zone the bus stands in.
        var stop = t.Box("Stop 1", new Vector3(0f, 0f, -200f), new Vector3(4f, 4f, 12f), trigger: true);
        if (served) stop.Enabled = false;
        var route = t.Engine.CreateObject(RouteGuide.RouteObjectName).AddComponent<RoutePath>();
        route.Points = [Vector3.Zero, new Vector3(0f, 0f, -200f)];
        route.Targets =
        [
            new RouteTarget { Kind = RouteTargetKind.DropOffStop, Position = new Vector3(0f, 0f, -200f), PointIndex = 1, ObjectName = "Stop 1" },
            new RouteTarget { Kind = RouteTargetKind.Parking, Position = Vector3.Zero, PointIndex = 0, ObjectName = vehicleController.ParkingName },
        ];
        level.Manager.Owner.AddComponent<RouteGuide>();
        t.Box(vehicleController.ParkingName, Vector3.Zero, new Vector3(6f, 4f, 16f), trigger: true);
        t.Bus(Vector3.Zero);

        // 397 steps finish the parking countdown, and 4.2 s then covers the 4 s wait for the
        // dialog.
        t.Steps(397);
        t.Seconds(4.2f);

        Assert.True(level.Complete.ActiveSelf);
        Assert.Equal(expected, message.Text);
    }

    /// <summary>
    /// Both ends are set between two steps, so ParkingFeedback meets them together and has to let
    /// the game over win, with neither label nor chime.
    /// </summary>
    [Fact]
    public void A_game_over_shows_no_Parked_note()
    {
        using var t = new FlowRig();
        var level = MakeLevel(t);
        t.Steps(1);
        vehicleController.isLevelComplete = true;
        vehicleController.EndWith(GameOverCause.TimeUp);
        t.Steps(2);
        var feedback = level.Manager.GetComponent<ParkingFeedback>()!;
        Assert.False(feedback.Label!.ActiveSelf);
        Assert.False(feedback.HasChimed);
    }

    /// <summary>
    /// In these rows 40 of 120 s, a third, is enough for three stars and 20 s, a sixth, for two.
    /// Bumps and hard stops are added up: one is forgiven, two or four cost a star, five cost two.
    /// The result stays between 1 and 3, so (5, 9, 9) still gives one star.
    /// </summary>
    [Theory]
    // Time left of 120 s, bumps, hard stops -> stars.
    [InlineData(60, 0, 0, 3)]
    [InlineData(40, 0, 0, 3)]
    [InlineData(39, 1, 0, 2)]
    [InlineData(20, 0, 0, 2)]
    [InlineData(19, 0, 0, 1)]
    [InlineData(60, 1, 0, 3)]
    [InlineData(60, 1, 1, 2)]
    [InlineData(60, 0, 4, 2)]
    [InlineData(60, 3, 2, 1)]
    [InlineData(5, 9, 9, 1)]
    [InlineData(0, 0, 0, 1)]
    [InlineData(500, 0, 0, 3)]
    public void Stars_come_from_the_time_left_less_the_rough_moments(int left, int bumps, int hardStops, int stars) =>
        Assert.Equal(stars, LevelRating.Stars(left, 120, bumps, hardStops));

    [Fact]
    public void A_finished_level_stores_its_best_rating_and_a_worse_run_never_lowers_it()
    {
        using var t = new FlowRig("Launcher", "Level 1");
        t.Define("Level 1");
        t.Engine.Scenes.LoadImmediately("Level 1");
        var level = MakeLevel(t, timer: 120);
        t.Steps(1);
        var rating = level.Manager.GetComponent<CompletionRating>()!;

        // DriveRecord is static, so counts left by an earlier test could lower this rating. It is
        // cleared here and again at the end, for the tests that follow.
        DriveRecord.ResetRecord();
        // A direct call skips the 4 s wait after completion. All 120 s are left and the record is
        // empty, which gives three stars.
        level.Manager.MissComp();
        Assert.Equal(3, level.Manager.stars);
        Assert.Equal(3, rating.ShownStars);
        Assert.Equal("New best!", rating.Note);
        Assert.Equal(3, LevelStars.Best(t.Engine, 1));
        Assert.Equal(3, t.Store.GetInt(LevelStars.Key(1), 0));

        // A rough, late second run: one star; the stored three stay.
        DriveRecord.bumps = 2;
        // 10 of 120 s is below the 20 s that two stars need, so the run earns one, and the two
        // bumps cannot push it lower.
        level.Manager.timer = 10;
        level.Manager.MissComp();
        Assert.Equal(1, level.Manager.stars);
        Assert.Equal("Best: ★★★", rating.Note);
        Assert.Equal(3, LevelStars.Best(t.Engine, 1));
        DriveRecord.ResetRecord();
    }

    /// <summary>
    /// Only a real rating is believed: 4 is one above the best possible three and reads as 0, as
    /// does -1, while 2 comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(2, 2)]
    public void A_bad_stored_rating_reads_as_none(int stored, int read)
    {
        using var t = new FlowRig();
        t.Store.SetInt(LevelStars.Key(4), stored);
        Assert.Equal(read, LevelStars.Best(t.Engine, 4));
    }
}
