namespace Qinghe.Tests;

internal static class Allocations
{
    /// <summary>The fewest bytes the main thread allocated in any of <paramref name="tries"/> runs of
    /// <paramref name="act"/>. A one-off allocation of the runtime's (type loading, tiering) can land in
    /// any single run; garbage the code makes each time shows in all of them.</summary>
    public static long FewestOf(int tries, Action act)
    {
        long fewest = long.MaxValue;
        for (int k = 0; k < tries; k++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            act();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
