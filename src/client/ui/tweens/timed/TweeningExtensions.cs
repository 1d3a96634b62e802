/*
 * Lets callers write the creators as calls on a transform; each method only forwards its
 * arguments. What differs is what happens to a component that is already there.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Engine.CustomTween;

/// <summary>The tweens' creators as methods of a transform. None of them starts its tween.</summary>
public static class TweeningExtensions
{
    /// <summary>
    /// Reuses the object's follower, so one that is playing goes straight on to the new target.
    /// </summary>
    public static Tween_Follow DoFollow(
        this Transform root,
        Transform? dest,
        Vector3 offset,
        bool useLerp,
        float lerpFactor,
        bool fixedY,
        float targetFixedY
    ) => Tween_Follow.DoFollow(root, dest, offset, useLerp, lerpFactor, fixedY, targetFixedY);

    public static Tween_Focus DoFocus(
        this Transform root,
        Vector3 start,
        Vector3 end,
        float duration,
        Vector3 focusPos,
        Transform? focusTrans
    ) => Tween_Focus.DoFocus(root, start, end, duration, focusPos, focusTrans);

    /// <summary>
    /// Reuses the object's tween, so its loop, ease, finish action and running time carry over to
    /// the new path.
    /// </summary>
    public static Tween_WayPoint DoWaypoint(this Transform root, float duration, Vector3[] path) =>
        Tween_WayPoint.DoWaypoint(root, duration, path);

    /// <summary>
    /// The transform only hosts the tween and is not moved. A second call replaces the first, so an
    /// object runs one value tween at a time.
    /// </summary>
    public static Tween_Value DoValue(
        this Transform root,
        float start,
        float end,
        float duration,
        OnValueChangeDelegate? changeValue
    ) => Tween_Value.DoValue(root, start, end, duration, changeValue);

    public static Tween_Position DoMovement(this Transform root, Vector3 start, Vector3 end, float duration) =>
        Tween_Position.DoMovement(root, start, end, duration);
}
