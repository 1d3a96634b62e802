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
    public delegate void EndScale(float time);
    public delegate void Update();
    public delegate void Hold();
    public delegate void Multi2One();
}
