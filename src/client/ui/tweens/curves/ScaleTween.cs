using System.Numerics;
using Lanes.Runtime;

namespace Engine;

/// <summary>Grows or shrinks its object, never beyond the two scales.</summary>
public class ScaleTween : MysticalTween
{
    public Vector3 scaleFrom;
    public Vector3 scaleTo;

    protected override void BeforePlay() => transformCache.LocalScale = scaleFrom;

    protected override void Tweening(float animValue) =>
        transformCache.LocalScale = scaleFrom.LerpTo(scaleTo, animValue);
}
