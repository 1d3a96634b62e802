namespace Lanes.Messages;

/// <summary>A position or direction inside a payload.</summary>
public struct NetVector3(float x, float y, float z)
{
    public float x = x;
    public float y = y;
    public float z = z;
}
