using Cobble.Logging;
using Cobble.Tests.Support;

namespace Cobble.Tests.Logging;

/// <summary>Each engine hears its own lines: those of its frames, of work it hands to the pool, and none of another engine's.</summary>
public sealed class EngineLogTests
{
    private sealed class Talker : Component
    {
        public string Word = "";
        public Task? Background;
        protected override void OnFrame()
        {
            Log.Info(LogChannel.App, "frame " + Word);
            Log.Info(LogChannel.Engine, "engine " + Word);
            Background ??= Task.Run(() => Log.Error(LogChannel.Framework, "pool " + Word));
        }
    }

    [Fact]
    public async Task Two_engines_side_by_side_each_capture_only_their_own_lines()
    {
        using var a = new TestEngine();
        using var b = new TestEngine();
        using var logA = new LogCapture(a.Engine);
        using var logB = new LogCapture(b.Engine);
        var talkA = a.Add<Talker>();
        talkA.Word = "a";
        var talkB = b.Add<Talker>();
        talkB.Word = "b";

        // Engine a's channel muted: b's engine lines go on.
        a.Engine.LogScope.EngineOutputEnabled = false;
        for (var i = 0; i < 3; i++)
        {
            a.Engine.StepFrame(TestEngine.Frame);
            b.Engine.StepFrame(TestEngine.Frame);
        }
        await Task.WhenAll(talkA.Background!, talkB.Background!);

        Assert.Equal(["frame a", "pool a"], logA.Lines.Distinct().Order());
        Assert.Equal(["engine b", "frame b", "pool b"], logB.Lines.Distinct().Order());
        Assert.Equal(["pool a"], logA.Problems.Select(p => p[(p.IndexOf("pool", StringComparison.Ordinal))..]));
    }

    [Fact]
    public void Lines_outside_any_engine_reach_no_engine()
    {
        using var t = new TestEngine();
        using var log = new LogCapture(t.Engine);
        var marker = "outside " + Guid.NewGuid().ToString("N");

        var thread = new Thread(() => Log.Error(LogChannel.App, marker)); // a thread does not carry the engine along
        thread.UnsafeStart();
        thread.Join();

        Assert.Empty(log.Matching(marker));
    }
}
