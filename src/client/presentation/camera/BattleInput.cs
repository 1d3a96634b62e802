using System.Numerics;
using Engine;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>
/// The battle's touch surface, on a rectangle of the interface or on a collider: it turns drags and taps into commands.
/// It answers fingers and the left mouse button; the scripts give the right button its own meaning.
/// </summary>
public sealed class BattleInput : Component, IPointerDown, IPointerUp, IDragBegin, IDrag, IDragEnd
{
    /// <summary>In pixels. A drag that ends this near its start is a tap as well.</summary>
    private const float TapRadius = 8;

    /// <summary>Where on the screen the last press and the last release were.</summary>
    public Vector3 pointDownPs;
    public Vector3 pointUpPos;

    public void OnPointerDown(PointerEvent pointer)
    {
        if (pointer.IsPrimary)
            pointDownPs = new Vector3(pointer.Position, 0);
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        if (!pointer.IsPrimary)
            return;
        pointUpPos = new Vector3(pointer.Position, 0);
        // A press lost to another window was never let go here.
        if (!pointer.IsCanceled && Vector3.Distance(pointUpPos, pointDownPs) <= TapRadius)
            CommandCenter.Instance.DispatchCommand(GameCommand.ClickBattleInput);
    }

    public void OnDragBegin(PointerEvent pointer) => Send(GameCommand.StartDragBattleCamera, pointer);

    public void OnDrag(PointerEvent pointer) => Send(GameCommand.DragBattleCamera, pointer);

    public void OnDragEnd(PointerEvent pointer)
    {
        if (!pointer.IsPrimary)
            return;
        pointUpPos = new Vector3(pointer.Position, 0);
        // A drag that another window took is said to be lost, so that the camera does not glide on from it.
        CommandCenter.Instance.DispatchCommand(
            GameCommand.EndDragBattleCamera,
            QuickVarList.Get().AddObject(pointer.Position).AddBool(pointer.IsCanceled)
        );
    }

    private static void Send(GameCommand command, PointerEvent pointer)
    {
        if (pointer.IsPrimary)
            CommandCenter.Instance.DispatchCommand(command, QuickVarList.Get().AddObject(pointer.Position));
    }
}
