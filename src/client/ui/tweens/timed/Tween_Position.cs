/*
 * Sets a transform's world position to the eased share of the line from startPos to endPos.
 * DoMovement replaces an earlier movement on the object, and without a root an update does
 * nothing.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Engine.CustomTween;

/// <summary>Moves a transform along a straight line in the world.</summary>
public class Tween_Position : TweenBasic
{
    public Vector3 startPos;
    public Vector3 endPos;
    public Transform? root;

    public static Tween_Position DoMovement(Transform root, Vector3 start, Vector3 end, float duration)
    {
        var tween = Replace<Tween_Position>(root, duration);
        (tween.root, tween.startPos, tween.endPos) = (root, start, end);
        return tween;
    }

    protected override void UpdateValue(float value) => root.OrNull()?.Position = startPos.LerpTo(endPos, value);
}
