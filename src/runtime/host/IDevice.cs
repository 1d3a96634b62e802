using System.Globalization;

namespace Lanes.Runtime;

public enum RunningPlatform
{
    Linux,
    Windows,
    MacOS,
    Android,
    IPhone,
    WebGL,
    Editor,
}

public enum Reachability
{
    None,
    Carrier,
    LocalNetwork,
}

/// <summary>The machine that the game runs on.</summary>
public interface IDevice
{
    RunningPlatform Platform { get; }
    string Model { get; }
    string SystemName { get; }
    int ProcessorCount { get; }
    int MemoryMegabytes { get; }
    CultureInfo Language { get; }
    Reachability Reachability { get; }

    void Open(Uri address);
}

/// <summary>A device that is whatever it is set to be, and only notes the addresses that it should open.</summary>
public sealed class SimulatedDevice : IDevice
{
    public RunningPlatform Platform { get; set; }
    public string Model { get; set; } = "Simulated";
    public string SystemName { get; set; } = "Simulated";
    public int ProcessorCount { get; set; } = 4;
    public int MemoryMegabytes { get; set; } = 4096;
    public CultureInfo Language { get; set; } = CultureInfo.InvariantCulture;
    public Reachability Reachability { get; set; } = Reachability.LocalNetwork;
    public List<Uri> Opened { get; } = [];

    public void Open(Uri address) => Opened.Add(address);
}
