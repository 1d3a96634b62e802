namespace Lanes.Tests;

/// <summary>What the running thread allocates, counted to the byte.</summary>
internal static class Allocations
{
    /// <summary>
    /// Lets a count of the bytes that this thread allocates, read from here on, come to exactly nothing while nothing is
    /// allocated. Now and then, with no collection under way, the runtime takes a thread's allocation context as used
    /// up, and its unused rest (a few KB) then reads as allocated by whatever was running. A collection leaves the
    /// context empty, and code that allocates nothing never fills it again.
    /// </summary>
    public static void StartFromNothing() => GC.Collect(0);
}
