namespace Trellis.Tests.Events;

/// <summary>Counts the bytes a piece of code allocates on the calling thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes <paramref name="run"/> allocated. A collection started by another test's thread meanwhile can
    /// show up in this thread's count, so a run that saw a collection is measured again (a few times at most).
    /// </summary>
    public static long Measure(Action run, int attempts = 5)
    {
        long allocated = 0;
        for (var i = 0; i < attempts; i++)
        {
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0 || GC.CollectionCount(0) == collections) break;
        }
        return allocated;
    }
}
