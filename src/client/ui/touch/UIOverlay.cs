using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Engine.UIFrame;

/// <summary>A button that rises above its canvas when clicked, and drops back when anything else is pressed.</summary>
public sealed class UIOverlay : UIScaleButton
{
    private CanvasGroup? group;
    private GraphicRaycaster? graycast;
    private Canvas? canvas;
    private Canvas? parent;
    private bool mIsOverlay;
    private UIScaleButton[] mChildUIObjs = [];
    private LuaFunction? mOverlayFunc;

    /// <summary>The function gets true on rising, and false on every press elsewhere, risen or not.</summary>
    public void SetOverlayEvent(LuaFunction? luaFunc) => mOverlayFunc = luaFunc;

    public void OvershowUI()
    {
        if (mIsOverlay)
            return;
        mOverlayFunc?.Invoke(true);
        group = SceneObject.EnsureComponent<CanvasGroup>();
        graycast = SceneObject.EnsureComponent<GraphicRaycaster>();
        parent = parent.OrNull() ?? FindParentCanvas(Transform);
        canvas = LiftAbove(parent);
        mIsOverlay = true;
    }

    /// <param name="init">Has no effect.</param>
    public void BackOvershowUI(bool init = false)
    {
        group.OrNull()?.DestroyNow();
        graycast.OrNull()?.DestroyNow();
        canvas.OrNull()?.DestroyNow();
        // Still lifted while the function hears of it: a lift that it asks for now is none.
        mOverlayFunc?.Invoke(false);
        mIsOverlay = false;
    }

    public override void OnPressOther(SceneObject? go)
    {
        base.OnPressOther(go);
        foreach (UIScaleButton button in mChildUIObjs)
        {
            if (button && button.SceneObject == go)
                return;
        }
        BackOvershowUI();
    }

    protected override void OnClick() => OvershowUI();

    protected override void OnWake()
    {
        base.OnWake();
        parent = FindParentCanvas(Transform);
        mChildUIObjs = GetComponentsInChildren<UIScaleButton>(includeInactive: true);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        BackOvershowUI();
    }
}
