using Cobble.Tests.Support;

namespace Cobble.Tests.Core;

/// <summary>
/// The seconds a scene takes to load are not game time: the frame after the load is an ordinary frame, whether
/// the load ran outside the loop (the first scene) or at a frame's end (a scene change from the menu).
/// </summary>
public sealed class LoadTimeTests
{
    private const float SlowLoad = 0.3f;

    public static TheoryData<bool> Loads => [false, true];

    [Theory]
    [MemberData(nameof(Loads))]
    public void The_frame_after_a_slow_load_plays_one_frame_not_the_load(bool atAFramesEnd)
    {
        using var t = new TestEngine();
        t.Engine.Scenes.SetBuildList(["Menu", "Level"]);
        foreach (var name in t.Engine.Scenes.BuildList)
        {
            var n = name;
            // Building the scene takes 0.3 s of the clock, as a big level's city does.
            t.Scenes.Add(n, e =>
            {
                t.Clock.Advance(SlowLoad);
                return [e.CreateDetached($"{n}-root")];
            });
        }
        if (atAFramesEnd)
        {
            t.Engine.Scenes.LoadImmediately("Menu");
            t.Frames(3);
            t.Engine.Scenes.Load("Level");
            t.Frames(1);
        }
        else
        {
            t.Engine.Scenes.LoadImmediately("Level");
        }
        Assert.Equal("Level", t.Engine.Scenes.ActiveScene?.Name);
        var gameTime = t.Engine.Time.GameTime;

        t.Engine.StepFrame(TestEngine.Frame);

        Assert.Equal(TestEngine.Frame, t.Engine.Time.DeltaTime, 5);
        Assert.Equal(gameTime + TestEngine.Frame, t.Engine.Time.GameTime, 5);
        Assert.True(t.Engine.LastFrame.PhysicsSteps <= 1, $"{t.Engine.LastFrame.PhysicsSteps} physics steps in the frame after the load");
    }
}
