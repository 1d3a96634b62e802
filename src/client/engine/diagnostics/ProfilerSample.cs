namespace Lanes.Client;

/// <summary>The switch of the marks in <see cref="ProfilerSampleExtension"/>.</summary>
public static class ProfilerSample
{
    public static bool EnableProfiler { get; set; }
}
