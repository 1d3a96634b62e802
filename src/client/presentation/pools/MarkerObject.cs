using System.Numerics;

namespace Lanes.Client;

/// <summary>A pooled mark that follows a unit. It is hidden by being scaled to nothing.</summary>
public abstract class MarkerObject : PoolObject
{
    private bool isShow = true;

    public override bool activeSelf
    {
        get => isShow;
        set
        {
            if (value != isShow)
                transform.LocalScale = value ? Vector3.One : Vector3.Zero;
            isShow = value;
        }
    }
}
