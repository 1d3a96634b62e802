using System.Numerics;

namespace Lanes.Client;

/// <summary>What a <see cref="PlatformController"/> reports. Positions are in the camera's viewport.</summary>
public static class TouchCallback
{
    public delegate void Begin(Vector2 position, int id);
    public delegate void Move(Vector2 position, int id);
    public delegate void End(Vector2 offset, int id);
    public delegate void BeginScale();
    public delegate void Scale(float amount);

    /// <summary>
    /// The scaled time at which the zoom ended, to the full: the rig measures the pan's end from it, and a float of the
    /// seconds of a week's game time moves in sixteenths.
    /// </summary>
    public delegate void EndScale(double time);
    public delegate void Update();
    public delegate void Hold();
    public delegate void Multi2One();
}
