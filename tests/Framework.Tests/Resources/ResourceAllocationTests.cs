namespace Trellis.Tests.Resources;

public sealed class ResourceAllocationTests
{
    [Fact]
    public void Idle_frames_after_an_update_allocate_nothing_in_the_loader_and_downloads()
    {
        using var rig = new ResourceRig();
        var list = rig.Publish(1, ("GameMain/a.txt", ResourceRig.Bytes("a")));
        Assert.True(rig.RunChain(1, list).Updated);
        rig.Host.Frames(200);

        // Runtime work (tiered JIT, a first-time static) can land in any one window; a clean steady state shows a clean window among a few.
        var cleanest = long.MaxValue;
        for (var window = 0; window < 3 && cleanest != 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Frames(200);
            cleanest = Math.Min(cleanest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, cleanest);
    }
}
