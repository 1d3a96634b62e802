namespace Lanes.Client;

/// <summary>Marks costly sections for a profiler. None is attached, so the marks do nothing.</summary>
public static class ProfilerSampleExtension
{
    public static void BeginSample(this object obj, string log, params ReadOnlySpan<object?> args) { }

    public static void EndSample(this object obj) { }

    public static string GetObjectName(this object obj) => "";
}
