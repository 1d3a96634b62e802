using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Gives a tool's scene a small window.</summary>
public sealed class ScreenResolution : Component
{
    private const int Width = 786;
    private const int Height = 560;

    protected override void OnWake() => Screen.RequestResolution(Width, Height, fullScreen: false);
}
