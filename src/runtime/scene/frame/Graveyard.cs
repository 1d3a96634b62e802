namespace Lanes.Runtime;

/// <summary>The objects whose destruction is put off until late in a frame.</summary>
internal static class Graveyard
{
    private static readonly List<(EngineObject Target, double Due)> Waiting = [];

    public static void Schedule(EngineObject target, float delaySeconds) =>
        Waiting.Add((target, FrameTime.PreciseNow + delaySeconds));

    public static void Sweep()
    {
        var kept = 0;
        // Clean-up calls may add to the list: those objects go in the same sweep.
        for (var i = 0; i < Waiting.Count; i++)
        {
            var entry = Waiting[i];
            if (FrameTime.HasReached(entry.Due))
                entry.Target.DestroyNow();
            else if (!entry.Target.IsDying)
                Waiting[kept++] = entry;
        }
        Waiting.RemoveRange(kept, Waiting.Count - kept);
    }

    public static void Clear() => Waiting.Clear();
}
