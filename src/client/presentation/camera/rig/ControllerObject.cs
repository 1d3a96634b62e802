using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A scene's camera rig: it pans so that the ground stays under the finger, and zooms with a springy limit.</summary>
public sealed class ControllerObject : Component
{
    private const float FovArrival = 0.01f;

    public PlatformController? platformController;
    public float MoveSpeedFactor = 15;
    public float MoveStopFactor = 0.01f;
    public float MoveTriggerDistance = 0.01f;
    public float MaxRayCastDis = 1000;

    // The throw at the end of a pan.
    public float LerpSpeedFactor = 5;
    public float LerpDistanceFactor = 8;
    public float LerpMaxDistance = 1;

    /// <summary>A pan that ends within this many seconds of a zoom is not thrown.</summary>
    public float FingerEndDiffTime = 0.1f;
    public float zoomMax = 42;
    public float zoomMin = 32;
    public float zoomSpeedFactor = 15;
    public float zoomBounceFactor = 10;
    public float zoomBounceSpeedFactor = 5;
    public float Dis2Fov = 60;

    private Camera[] cameras = [];
    private CameraBounds? limits;
    private int terrainMask;
    private Vector2 finger;
    private Vector3 anchor;
    private float panSpeed;
    private float? targetFov;
    private float zoomSpeed;

    // As the full clock: a float of the seconds of game time moves in sixteenths of a second a week into the run, and in
    // quarters a month into it, where a pan ending a fifteenth of a second after a zoom was thrown and one ending a fifth
    // after it held.
    private double zoomEndTime = double.NegativeInfinity;

    private Camera Lens => field ??= RequireComponent<Camera>();

    /// <summary>Sets every tuning value to 1, whatever the type.</summary>
    public void SetCamParam(int type)
    {
        MoveSpeedFactor = MoveStopFactor = MoveTriggerDistance = MaxRayCastDis = FingerEndDiffTime = 1;
        LerpSpeedFactor = LerpDistanceFactor = LerpMaxDistance = 1;
        zoomMax = zoomMin = zoomSpeedFactor = zoomBounceFactor = zoomBounceSpeedFactor = Dis2Fov = 1;
    }

    /// <summary>Sets every bound to 1, whatever the type.</summary>
    public void SetBoundsParam(int type) => limits?.SetBounds(1, 1, 1, 1);

    protected override void OnWake()
    {
        terrainMask = Layers.Mask("terrain");
        (cameras, limits) = (GetComponentsInChildren<Camera>(), GetComponent<CameraBounds>());
        platformController?.Init(
            BeginPan,
            MoveFinger,
            Zoom,
            Advance,
            EndPan,
            EndZoom,
            multi2One: null,
            BeginZoom,
            Lens
        );
    }

    private Vector3 GroundUnderFinger() =>
        Physics.Raycast(Lens.ViewportToRay(finger), out RayHit hit, MaxRayCastDis, terrainMask)
            ? hit.Point
            : Vector3.Zero;

    private void BeginPan(Vector2 position, int id)
    {
        finger = position;
        (anchor, panSpeed) = (GroundUnderFinger(), MoveSpeedFactor);
    }

    private void MoveFinger(Vector2 position, int id) => (finger, panSpeed) = (position, MoveSpeedFactor);

    private void EndPan(Vector2 offset, int id)
    {
        if (FrameTime.PreciseNow - zoomEndTime <= FingerEndDiffTime + FrameTime.Tolerance)
            return;
        finger += Vector2.Zero.MoveTowards(offset * LerpDistanceFactor, LerpMaxDistance);
        panSpeed = LerpSpeedFactor;
    }

    private void BeginZoom() => (targetFov, panSpeed) = (null, 0);

    private void Zoom(float amount)
    {
        anchor = GroundUnderFinger();
        float pending = (targetFov ?? Lens.FieldOfView) - Lens.FieldOfView;
        targetFov = Lens.FieldOfView + (pending * amount > 0 ? pending : 0) + Dis2Fov * amount;
        zoomSpeed = zoomSpeedFactor;
    }

    private void EndZoom(double time)
    {
        zoomEndTime = time;
        float fov = Lens.FieldOfView;
        bool isBeyond = fov < zoomMin || fov > zoomMax;
        targetFov = Math.Clamp(isBeyond ? fov : targetFov ?? fov, zoomMin, zoomMax);
        if (isBeyond)
            zoomSpeed = zoomBounceSpeedFactor;
    }

    private void Advance()
    {
        if (panSpeed > 0)
            AdvancePan();
        if (targetFov is { } target)
            AdvanceZoom(Math.Clamp(target, zoomMin - zoomBounceFactor, zoomMax + zoomBounceFactor));
    }

    private void AdvancePan()
    {
        Vector3 slip = anchor - GroundUnderFinger();
        if (slip.Length() <= MoveStopFactor)
            return;

        Vector3 before = Transform.Position;
        Transform.Position = before.LerpTo(before + slip with { Y = 0 }, FrameTime.Delta * panSpeed);
        if (limits)
            Transform.LocalPosition = limits.Clamp(Transform.LocalPosition);
        if (Transform.Position == before)
            panSpeed = 0;
    }

    private void AdvanceZoom(float target)
    {
        float fov = Maths.Lerp(Lens.FieldOfView, target, FrameTime.Delta * zoomSpeed);
        if (MathF.Abs(fov - target) < FovArrival)
            (fov, targetFov) = (target, null);
        foreach (Camera camera in cameras)
            camera.FieldOfView = fov;
    }
}
