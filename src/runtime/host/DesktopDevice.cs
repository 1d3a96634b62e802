using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>The real computer, as the operating system describes it.</summary>
public sealed class DesktopDevice : IDevice
{
    // Listing the network interfaces is too slow for callers that ask every frame.
    private const int ReachabilityLifeMs = 2000;

    private long _reachabilityExpires;

    public RunningPlatform Platform =>
        OperatingSystem.IsWindows() ? RunningPlatform.Windows
        : OperatingSystem.IsMacOS() ? RunningPlatform.MacOS
        : RunningPlatform.Linux;

    public string Model => $"{Platform} {RuntimeInformation.OSArchitecture}";
    public string SystemName => RuntimeInformation.OSDescription;
    public int ProcessorCount => Environment.ProcessorCount;
    public int MemoryMegabytes => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20);
    public CultureInfo Language { get; } = CultureInfo.CurrentUICulture;

    /// <summary>Loopback counts: a server on this machine can be reached without any network.</summary>
    public Reachability Reachability
    {
        get
        {
            if (Environment.TickCount64 < _reachabilityExpires)
                return field;
            _reachabilityExpires = Environment.TickCount64 + ReachabilityLifeMs;
            return field = AnyInterfaceIsUp() ? Reachability.LocalNetwork : Reachability.None;
        }
    }

    public void Open(Uri address)
    {
        try
        {
            Process.Start(new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true })?.Dispose();
        }
        catch (Win32Exception exception)
        {
            EngineLog.Warning($"Cannot open {address}: {exception.Message}");
        }
    }

    private static bool AnyInterfaceIsUp()
    {
        try
        {
            return NetworkInterface
                .GetAllNetworkInterfaces()
                .Any(link =>
                    link.NetworkInterfaceType == NetworkInterfaceType.Loopback
                    || link.OperationalStatus == OperationalStatus.Up
                );
        }
        catch (NetworkInformationException)
        {
            // A sandbox may hide its interfaces: let the connection itself find out.
            return true;
        }
    }
}
