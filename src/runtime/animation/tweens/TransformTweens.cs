/*
 * Each method gives Tween.Of a getter, an end value, a blend and a setter, and returns the running
 * tween for further settings to be chained. The getter is called once, when the tween first shows
 * a value, so a delayed tween starts from where the transform is by then. The transform is also
 * the tween's target, whose destruction ends it without a completion call.
 */
using Lanes.Runtime.UI;

namespace Lanes.Runtime;

/// <summary>Tweens of a transform from where it is. Rotations are Euler angles, reached the short way round.</summary>
public static class TransformTweens
{
    extension(Transform target)
    {
        public Tween TweenPosition(Vector3 to, float duration) =>
            Tween.Of(target, () => target.Position, to, duration, Vector3.Lerp, value => target.Position = value);

        public Tween TweenLocalPosition(Vector3 to, float duration) =>
            Tween.Of(
                target,
                () => target.LocalPosition,
                to,
                duration,
                Vector3.Lerp,
                value => target.LocalPosition = value
            );

        // The end becomes a quaternion at the call, so whole turns are lost: from 0, a target of
        // 360 about one axis does not spin.
        public Tween TweenRotation(Vector3 to, float duration) =>
            Tween.Of(
                target,
                () => target.Rotation,
                Quaternion.Euler(to),
                duration,
                Quaternion.Slerp,
                value => target.Rotation = value
            );

        public Tween TweenLocalRotation(Vector3 to, float duration) =>
            Tween.Of(
                target,
                () => target.LocalRotation,
                Quaternion.Euler(to),
                duration,
                Quaternion.Slerp,
                value => target.LocalRotation = value
            );

        public Tween TweenScale(Vector3 to, float duration) =>
            Tween.Of(target, () => target.LocalScale, to, duration, Vector3.Lerp, value => target.LocalScale = value);

        // Only Y is replaced in the scale read at each step, so X and Z can change meanwhile.
        public Tween TweenScaleY(float to, float duration) =>
            Tween.Of(
                target,
                () => target.LocalScale.Y,
                to,
                duration,
                float.Lerp,
                y => target.LocalScale = target.LocalScale with { Y = y }
            );
    }

    public static Tween TweenAnchoredPosition(this RectTransform target, Vector2 to, float duration) =>
        Tween.Of(
            target,
            () => target.AnchoredPosition,
            to,
            duration,
            Vector2.Lerp,
            value => target.AnchoredPosition = value
        );
}
