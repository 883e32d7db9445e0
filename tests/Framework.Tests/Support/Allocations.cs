namespace Trellis.Tests.Support;

/// <summary>Counts the bytes a piece of code allocates on the calling thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes <paramref name="run"/> allocated over a few runs. Runtime work that is not the
    /// code's own (a collection started by another test's thread, tiered compilation of a hot loop)
    /// can land in any one run; code that allocates nothing in steady state shows one clean run.
    /// </summary>
    public static long Measure(Action run, int attempts = 5)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < attempts && fewest != 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
