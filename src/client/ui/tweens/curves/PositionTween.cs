/*
 * Slides its object between two local positions by the curve's value. BeforePlay settles both ends
 * and puts the object at the start at once, before the first frame.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Engine;

public enum TweenType
{
    /// <summary>From wherever the object is when the tween is played.</summary>
    Offset,
    FromTo,
}

/// <summary>Moves its object in its parent's space.</summary>
public class PositionTween : MysticalTween
{
    public TweenType tweenType;
    public float offsetX;
    public float offsetY;
    public Vector3 startPosition;
    public Vector3 endPosition;

    public void DoOffset(Vector3 nextPosition) => transformCache.LocalPosition = nextPosition;

    protected override void BeforePlay()
    {
        if (tweenType == TweenType.Offset)
        {
            // Taken anew at each Play, so offsets add up: from x 10 with offsetX 5, a curve ending
            // at 1 stops at 15, and the next Play goes on to 20.
            startPosition = transformCache.LocalPosition;
            endPosition = startPosition + new Vector3(offsetX, offsetY, 0);
        }
        DoOffset(startPosition);
    }

    protected override void Tweening(float animValue) => DoOffset(startPosition.LerpTo(endPosition, animValue));
}
