using System.Numerics;
using Lanes.Runtime;

namespace Engine.UIFrame;

/// <summary>Shakes its object along a direction by a curve, on top of whatever else moves it.</summary>
public sealed class Shake : Component
{
    public string name = "";

    /// <summary>No shake is applied before the game has run this many seconds.</summary>
    public float startTime = 1;
    public Vector3 directionStrength = Vector3.UnitY;
    public float Speed = 1;
    public Curve curve = new(
        new CurveKey(0, 0),
        new CurveKey(0.13f, 0.4f),
        new CurveKey(0.33f, -0.33f),
        new CurveKey(0.5f, 0.17f),
        new CurveKey(0.71f, -0.12f),
        new CurveKey(1, 0)
    );

    /// <summary>Whether it starts over when it is enabled again.</summary>
    public bool enableReset = true;

    // In double: once the game has been open for some days, a float of its seconds moves in steps longer than a frame,
    // and the curve would be shown at only a few of its moments.
    private double timer;

    // The offset given at the last step, on top of the object's own place.
    private Vector3 shakePosition;

    public string GetName() => name;

    public Vector3 GetDir() => directionStrength;

    public float[]? GetTimes() => curve.Keys.Count == 0 ? null : [.. curve.Keys.Select(key => key.Time)];

    /// <summary>The offset at each key as a local position. The object is left at the last one.</summary>
    public Vector3[]? GetKeyFrmes() =>
        GetTimes()
            ?.Select(time =>
            {
                Transform.Position = OffsetAt(time);
                return Transform.LocalPosition;
            })
            .ToArray();

    protected override void OnWake() => Restart();

    protected override void OnEnabled()
    {
        if (enableReset)
            Restart();
    }

    // Only the offset that was given is taken off again: one computed while the shake still waits is never shown, and
    // taking it off would move the object for good.
    protected override void OnFixedStep()
    {
        Vector3 thisPosition = Transform.Position - shakePosition;
        Vector3 offset = OffsetAt((float)(FrameTime.PreciseNow - timer));
        if (timer >= startTime)
            (shakePosition, Transform.Position) = (offset, thisPosition + offset);
        else
            timer += FrameTime.Delta;
    }

    // Nothing else would take the last offset off: the object would stay that far from its place for good. It is taken
    // off in the parent's space: a parent scaled to nothing maps no world place back, and setting one would pull the
    // object onto the parent's origin, where taking nothing off keeps the place that others gave it.
    protected override void OnDestroyed()
    {
        Transform? parent = Transform.Parent;
        Transform.LocalPosition -= parent is null
            ? shakePosition
            : Vector3.TransformNormal(shakePosition, parent.WorldToLocal);
        shakePosition = Vector3.Zero;
    }

    private Vector3 OffsetAt(float time) => directionStrength * curve.Evaluate(time * Speed);

    private void Restart() =>
        (timer, shakePosition, Transform.LocalPosition) = (FrameTime.PreciseNow, Vector3.Zero, Vector3.Zero);
}
