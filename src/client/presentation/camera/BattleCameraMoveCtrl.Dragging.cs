using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

public sealed partial class BattleCameraMoveCtrl
{
    private const float UnitsPerPixelAlong = 0.04f;
    private const float UnitsPerPixelAcross = 0.08f;
    private const float ArrivalDistance = 0.001f;

    /// <summary>How hard the glide along a lane brakes, in units per second squared.</summary>
    public float horizontalAcc = 600;

    /// <summary>The share of the way to a lane that is covered in a second.</summary>
    public float verticalFlipSpeed = 5;

    private Vector3 mStartDragPos;
    private Vector3 _lastPos;

    // In double: a float of the game's seconds stands still over some frames once it has been open for days, and the
    // speed that a flick leaves would be worked out over far too long a time.
    private double _lastTime;
    private float _horizontalSpeed;
    private bool _inertialMoving;
    private bool _startFlip;
    private Vector3 _flipPos;

    private protected override bool AcceptsDrags => !locked && _movementDir != MovementDir.Focus;

    /// <summary>Stops both glides.</summary>
    public void ResetCameraMoveState() => _inertialMoving = _startFlip = false;

    private protected override void BeginDrag()
    {
        ResetCameraMoveState();
        (mStartDragPos, _movementDir) = (Transform.Position, MovementDir.BeginDrag);
    }

    private protected override void Drag(Vector2 delta)
    {
        Vector2 size = Vector2.Abs(delta);
        if (_movementDir == MovementDir.BeginDrag && size.X != size.Y)
            _movementDir = size.X > size.Y ? MovementDir.Horizontal : MovementDir.Vertical;

        Vector3 at = Transform.Position;
        if (_movementDir == MovementDir.Horizontal)
            Transform.Position = at with { X = LimitX(at.X - delta.X * UnitsPerPixelAlong) };
        else if (battleLines >= 2 && MathF.Abs(mStartDragPos.Z - at.Z) < _distance)
            Transform.Position = at with { Z = Limit(at.Z - delta.Y * UnitsPerPixelAcross, bounds.Z, bounds.W) };
    }

    // A drag along the lanes glides on as a flick, unless the player never let go of it here; one across them
    // always settles on a lane.
    private protected override void EndDrag(bool lost)
    {
        if (_movementDir == MovementDir.Horizontal)
            (_movementDir, _inertialMoving) = (MovementDir.None, !lost);
        if (_movementDir != MovementDir.Vertical)
            return;

        _flipPos = GetNearestLinePos(Transform.Position - DefaultPos, out int line) + DefaultPos;
        (_movementDir, _startFlip) = (MovementDir.None, true);
        CommandCenter.Instance.DispatchCommand(GameCommand.CameraMoveOver, QuickVarList.Get().AddInt(line));
    }

    private void Glide(float dt)
    {
        if (_inertialMoving)
            Coast(dt);
        else if (FrameTime.PreciseUnscaledNow > _lastTime)
            _horizontalSpeed = (Transform.Position.X - _lastPos.X) / (float)(FrameTime.PreciseUnscaledNow - _lastTime);
        (_lastPos, _lastTime) = (Transform.Position, FrameTime.PreciseUnscaledNow);

        if (!_startFlip)
            return;
        Transform.Position = Transform.Position.LerpTo(_flipPos, verticalFlipSpeed * dt);
        _startFlip = Vector3.Distance(Transform.Position, _flipPos) >= ArrivalDistance;
    }

    // The half of the braking times the frame's time squared is added whichever way the camera goes, and the speed
    // stops at 0 rather than turning round.
    private void Coast(float dt)
    {
        if (Maths.Approximately(_horizontalSpeed, 0))
        {
            _inertialMoving = false;
            return;
        }

        Vector3 at = Transform.Position;
        Transform.Position = at with { X = LimitX(at.X + dt * _horizontalSpeed + 0.5f * horizontalAcc * dt * dt) };
        _horizontalSpeed = Maths.MoveTowards(_horizontalSpeed, 0, horizontalAcc * dt);
    }
}
