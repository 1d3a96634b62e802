/*
 * Holds a rectangle on x and z and clamps points to it. The padding fields are the edges
 * themselves, not insets, and SetBounds copies them into MinX to MaxZ, which are what Clamp reads.
 * A padding written directly therefore has no effect until SetBounds runs. Moving, narrowing and
 * restoring go through the four-argument SetBounds, which sets both groups together.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The rectangle of the ground above which a <see cref="ControllerObject"/> may move.</summary>
public sealed class CameraBounds : Component
{
    public float paddingLeft;
    public float paddingRight;
    public float paddingTop;
    public float paddingBttom;

    private (float Left, float Right, float Top, float Bottom) originBounds;

    public float MinX { get; private set; }
    public float MaxX { get; private set; }
    public float MinZ { get; private set; }
    public float MaxZ { get; private set; }

    public void SetBounds() => (MinX, MaxX, MinZ, MaxZ) = (paddingLeft, paddingRight, paddingBttom, paddingTop);

    public void SetBounds(float left, float right, float up, float down)
    {
        (paddingLeft, paddingRight, paddingTop, paddingBttom) = (left, right, up, down);
        SetBounds();
    }

    public void MoveBounds(Vector3 direction) =>
        SetBounds(
            paddingLeft + direction.X,
            paddingRight + direction.X,
            paddingTop + direction.Z,
            paddingBttom + direction.Z
        );

    /// <summary>Narrows the bounds to what they share with another rectangle, until <see cref="RestoreModify"/>.</summary>
    public void TempModifyBounds(float left, float right, float up, float down)
    {
        // Must come before SetBounds, which overwrites the paddings that RestoreModify needs. With
        // x from -10 to 10, narrowing to -5 and 20 gives -5 to 10.
        Remember();
        SetBounds(
            MathF.Max(left, paddingLeft),
            MathF.Min(right, paddingRight),
            MathF.Min(up, paddingTop),
            MathF.Max(down, paddingBttom)
        );
    }

    public void RestoreModify() =>
        SetBounds(originBounds.Left, originBounds.Right, originBounds.Top, originBounds.Bottom);

    /// <summary>
    /// The point's own y serves as both limits, so its height passes through unchanged.
    /// </summary>
    internal Vector3 Clamp(Vector3 point) => Vector3.Clamp(point, new(MinX, point.Y, MinZ), new(MaxX, point.Y, MaxZ));

    protected override void OnStart()
    {
        Remember();
        SetBounds();
    }

    private void Remember() => originBounds = (paddingLeft, paddingRight, paddingTop, paddingBttom);
}
