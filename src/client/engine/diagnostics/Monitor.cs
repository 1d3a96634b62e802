namespace Lanes.Client;

/// <summary>A profiling hook that measures no time, but tells how much memory is in use.</summary>
public sealed class Monitor
{
    private const long Mebibyte = 1024 * 1024;

    public float useTime => 0;

    public string useMemory => $"{GC.GetTotalMemory(forceFullCollection: false) / Mebibyte} mb";

    public void Watch() { }
}
