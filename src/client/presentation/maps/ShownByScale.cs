using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The overview map hides things by scaling them to nothing, which leaves its layout alone.</summary>
internal static class ShownByScale
{
    public static void SetShown(this Transform? transform, bool shown) =>
        transform.OrNull()?.LocalScale = shown ? Vector3.One : Vector3.Zero;
}
