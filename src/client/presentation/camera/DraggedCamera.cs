using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A camera that listens to the drags of a <see cref="BattleInput"/> for as long as it exists.</summary>
public abstract class DraggedCamera : Component
{
    private Vector2 _lastPoint;

    private protected virtual bool AcceptsDrags => true;

    public void startDragCamera(QuickVarList? args)
    {
        if (!AcceptsDrags || args?.ReadObject(0) is not Vector2 point)
            return;
        _lastPoint = point;
        BeginDrag();
    }

    public void dragCamera(QuickVarList? args)
    {
        if (!AcceptsDrags || args?.ReadObject(0) is not Vector2 point)
            return;
        Drag(point - _lastPoint);
        _lastPoint = point;
    }

    public void dragCameraEnd(QuickVarList? args)
    {
        if (AcceptsDrags && args is not null)
            EndDrag(lost: args.Count > 1 && args.ReadBool(1));
    }

    protected override void OnWake() => ForEachHandler(CommandCenter.Instance.RegisterGameCommand);

    protected override void OnDestroyed() => ForEachHandler(CommandCenter.Instance.UnregisterGameCommand);

    private protected virtual void BeginDrag() { }

    /// <param name="delta">How far the pointer has moved, in pixels.</param>
    private protected abstract void Drag(Vector2 delta);

    /// <param name="lost">The drag ended because another window took the pointer, not by a release.</param>
    private protected virtual void EndDrag(bool lost) { }

    /// <summary>Limits set by hand may be the wrong way round, which must not throw.</summary>
    private protected static float Limit(float value, float min, float max) =>
        value < min ? min : MathF.Min(value, max);

    private void ForEachHandler(Action<GameCommand, Response> apply)
    {
        apply(GameCommand.StartDragBattleCamera, startDragCamera);
        apply(GameCommand.DragBattleCamera, dragCamera);
        apply(GameCommand.EndDragBattleCamera, dragCameraEnd);
    }
}
