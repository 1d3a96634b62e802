using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The battle's camera: it slides along a lane, changes lanes, and goes where the script sends it.</summary>
public sealed partial class BattleCameraMoveCtrl : DraggedCamera
{
    public enum MovementDir
    {
        None = 0,
        BeginDrag = 1,
        Vertical = 2,
        Horizontal = 3,
        Focus = 4,
    }

    private const float LaneSpacing = 23.2f;

    /// <summary>The least and greatest x, then the least and greatest z, of the camera.</summary>
    public Vector4 bounds = new(-75, 75, -300, 300);

    /// <summary>The camera's offset from the point that it looks at.</summary>
    public Vector3 DefaultPos = new(0, 30, -23);
    public Vector3 DefaultRotate = new(53, 0, 0);
    public int battleLines = 3;

    /// <summary>The player cannot move it.</summary>
    public bool locked;

    /// <summary>How long a focus move takes, and the wait before it.</summary>
    public float focusSec = 1.5f;
    public float delaySec = 1.5f;

    // The pinch.
    public float sensitivity = 2;
    public float minFov = 28;
    public float maxFov = 32;
    public float elasticZone = 3;
    public float elasticSpeed = 2;

    private Camera? _Camera;
    private Camera[] mAllCameras = [];
    private MovementDir _movementDir;
    private float _distance;
    private Vector3 lastPos;
    private float destFov;
    private float twoTouchDis = -1;
    private Tween? looking;

    /// <summary>The camera has moved since the previous frame, so whatever follows the world on screen must too.</summary>
    public static bool IsMoveCamera { get; set; }

    public void SetCameraBounds(Vector4 newBound) => bounds = newBound;

    /// <param name="dis">The field of view, in degrees.</param>
    public void SetCameraDistance(float dis) => _Camera?.FieldOfView = dis;

    public void SetLineData(int lineCount, float distance) => (battleLines, _distance) = (lineCount, distance);

    /// <param name="line">0 for the lane at the greatest z, 1 for that at z = 0, 2 for the one before it.</param>
    public Vector3 GetNearestLinePos(Vector3 pos, out int line)
    {
        int nearest = -battleLines / 2 + (int.IsEvenInteger(battleLines) ? 1 : 0);
        for (int lane = nearest + 1; lane <= battleLines / 2; lane++)
            if (MathF.Abs(lane * _distance - pos.Z) < MathF.Abs(nearest * _distance - pos.Z))
                nearest = lane;
        line = 1 - nearest;
        return pos with { Z = nearest * _distance };
    }

    /// <summary>Travels to the lane nearest to a point, and gives that lane.</summary>
    public int LookAtPosition(Vector3 pos, float time)
    {
        ResetCameraMoveState();
        Vector3 onLane = GetNearestLinePos(pos, out int line);
        var destination = new Vector3(LimitX(onLane.X + DefaultPos.X), DefaultPos.Y, onLane.Z + DefaultPos.Z);
        looking?.Stop();
        looking = Transform.TweenPosition(destination, time);
        return line;
    }

    /// <summary>Takes the camera from the player, waits, and travels to a point.</summary>
    public void StartCameraFocus(Vector3 pos)
    {
        _movementDir = MovementDir.Focus;
        // A glide that was only paused would carry the camera off again afterwards.
        ResetCameraMoveState();
        Tween.StopAll(Transform);
        Transform.TweenPosition(Transform.Position, delaySec).OnUnscaledTime().OnComplete(() => FocusOn(pos));
    }

    /// <summary>One frame of zooming by a pinch. The zoom gives a little beyond its limits, and springs back.</summary>
    public void CameraFovScaling()
    {
        if (!_Camera || !AcceptsDrags)
            return;

        float spread = Input.Touches is [var one, var other, _] ? Vector2.Distance(one.Position, other.Position) : -1;
        if (spread >= 0 && twoTouchDis > 0)
            destFov = _Camera.FieldOfView - sensitivity * (spread - twoTouchDis);
        twoTouchDis = spread;

        float stretched = Limit(destFov, minFov - elasticZone, maxFov + elasticZone);
        destFov = Limit(stretched, minFov, maxFov);
        _Camera.FieldOfView = Maths.Lerp(stretched, destFov, elasticSpeed * FrameTime.UnscaledDelta);
    }

    protected override void OnWake()
    {
        base.OnWake();
        (_Camera, mAllCameras) = (GetComponent<Camera>(), GetComponentsInChildren<Camera>());
        destFov = _Camera?.FieldOfView ?? 0;
        Transform.LocalEulerAngles = new Vector3(Transform.LocalEulerAngles.X, 0, 0);
        Transform.LocalPosition = Transform.LocalPosition with { X = 1 };
        SetLineData(battleLines, LaneSpacing);
        (_lastPos, _lastTime) = (Transform.Position, FrameTime.PreciseUnscaledNow);
    }

    // A camera that goes while it moves must not leave every follower placing itself anew each frame.
    protected override void OnDisabled() => IsMoveCamera = false;

    protected override void OnFrame()
    {
        (IsMoveCamera, lastPos) = (Transform.Position != lastPos, Transform.Position);
        if (_movementDir != MovementDir.Focus)
            Glide(FrameTime.UnscaledDelta);
        if (!_Camera)
            return;
        foreach (Camera camera in mAllCameras)
            (camera.FieldOfView, camera.Near, camera.Far) = (_Camera.FieldOfView, _Camera.Near, _Camera.Far);
    }

    private float LimitX(float x) => Limit(x, bounds.X, bounds.Y);

    private void FocusOn(Vector3 pos)
    {
        Transform.TweenRotation(DefaultRotate, focusSec).WithEase(Ease.InOutQuad);
        Transform
            .TweenPosition(pos + DefaultPos, focusSec)
            .WithEase(Ease.InOutQuad)
            .OnComplete(() => _movementDir = MovementDir.None);
    }
}
