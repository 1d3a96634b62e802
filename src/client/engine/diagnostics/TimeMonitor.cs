namespace Engine;

/// <summary>The scripts' profiling marks; they record nothing.</summary>
public static class TimeMonitor
{
    public static void StartTimeWatch(string action) { }

    public static void StopTimeWatch(string action) { }
}
