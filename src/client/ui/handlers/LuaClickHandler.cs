using System.Numerics;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Engine.UIFrame;

/// <summary>Tells a script of clicks on its object. A building under the same point gets the click instead.</summary>
public sealed class LuaClickHandler : Component, IPointerClick
{
    private int? _heldTouch;

    public LuaFunction? ClickCallback { get; set; }

    /// <summary>Called when a touch that began on the object's collider ends, wherever that is.</summary>
    public LuaFunction? MouseUpCallback { get; set; }

    public void OnPointerClick(PointerEvent pointer)
    {
        if (IsBuilding(pointer.Hit) || BuildingAt(pointer.Position) is not { Object: not null } building)
        {
            ClickCallback?.Invoke();
            return;
        }
        pointer.Hit = building;
        PointerDispatch.Send<IPointerClick>(building.Object, pointer, static (to, e) => to.OnPointerClick(e));
    }

    protected override void OnFrame()
    {
        foreach (Touch touch in Input.Touches)
        {
            if (touch.Phase == TouchPhase.Began && ColliderAt(touch.Position)?.SceneObject == SceneObject)
                _heldTouch = touch.Id;
            else if (touch.IsLifted && touch.Id == _heldTouch)
            {
                _heldTouch = null;
                TellMouseUp();
            }
        }
    }

    // A function that throws is logged here, so that the touches after it in this frame are still looked at: one
    // put on the object as another left it would otherwise go unheard when it is lifted in its turn.
    private void TellMouseUp()
    {
        try
        {
            MouseUpCallback?.Invoke();
        }
        catch (LuaException exception)
        {
            EngineLog.Exception(exception, this);
        }
    }

    protected override void OnDisabled() => _heldTouch = null;

    private static bool IsBuilding(PointerHit hit) => hit.Object?.Layer == LayerUtil.Building;

    private static PointerHit BuildingAt(Vector2 screenPoint)
    {
        List<PointerHit> hits = [];
        Raycaster.RaycastAll(screenPoint, hits);
        return hits.Find(IsBuilding);
    }

    /// <summary>What the topmost camera sees there, whatever interface lies over it.</summary>
    private static Collider? ColliderAt(Vector2 screenPoint)
    {
        foreach (Camera camera in Camera.All.OrderByDescending(camera => camera.Depth))
        {
            if (camera.Target || !camera.PixelRect.Contains(screenPoint))
                continue;
            if (Physics.Raycast(camera.ScreenToRay(screenPoint), out RayHit hit, camera.Far, camera.CullingMask))
                return hit.Collider;
        }
        return null;
    }
}
