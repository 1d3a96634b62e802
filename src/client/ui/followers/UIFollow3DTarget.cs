using System.Numerics;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>
/// Keeps a bar on the root's 3D canvas over a unit. There are hundreds, so a bar is placed only when it is shown
/// and its target has moved or the view has changed.
/// </summary>
public sealed class UIFollow3DTarget : UIComponent
{
    public Image? BG;
    public Image? BloodImage;
    public UIImageSwitcher? BloodSwicher;
    public Image? StatusBgImage;
    public Image? ImgFill;

    /// <summary>The rectangle that is moved; the object's own unless the template names another.</summary>
    public RectTransform? mRectTransCache;

    private Transform? mFollowTarget;
    private Vector3 mFollowOffset;
    private UIRoot? mUIRoot;
    private RectTransform? mParentRectTrans;
    private Vector3 mLastPos;
    private bool mLastInCamera = true;
    private (Vector2, float?) _lastLens;

    /// <summary>A resize or a zoom shifts every unit on the screen, though the camera stands still.</summary>
    private static (Vector2, float?) Lens => (UIRoot.FittedPixels, Camera.Main?.FieldOfView);

    private RectTransform Moved => mRectTransCache ??= RectTransform;

    /// <summary>The object's follower, added if need be, and bound to the UI root.</summary>
    public static UIFollow3DTarget Get(SceneObject go)
    {
        UIFollow3DTarget follower = go.EnsureComponent<UIFollow3DTarget>();
        (follower.mUIRoot, follower.mParentRectTrans) = (UIHelper.UIRoot, UIHelper.RectCanvas3D);
        follower.Moved.LocalScale = Vector3.One;
        return follower;
    }

    public void SetFollowObject(Transform? followObject, Vector3 offset)
    {
        (mFollowTarget, mFollowOffset) = (followObject, offset);
        Follow();
    }

    public void Follow()
    {
        if (!mFollowTarget || !mUIRoot || !mParentRectTrans || Camera.Main is not { } camera)
            return;
        Vector2 screenPoint = camera.WorldToScreen(mFollowTarget.Position + mFollowOffset).XY;
        mParentRectTrans.ScreenToLocal(screenPoint, mUIRoot.camera_3d, out Vector2 local);
        (Moved.AnchoredPosition, _lastLens) = (local, Lens);
    }

    protected override void OnFrame()
    {
        if (!mFollowTarget || Transform.LocalScale == Vector3.Zero)
            return;

        Vector3 position = mFollowTarget.Position;
        bool viewChanged = BattleCameraMoveCtrl.IsMoveCamera || _lastLens != Lens;
        if (!viewChanged && position == mLastPos)
            return;

        // A target that leaves the view is placed once more, so that its bar leaves with it.
        bool inView = viewChanged || CommonFunction.InCameraRange(position);
        if (!inView && !mLastInCamera)
            return;
        Follow();
        (mLastPos, mLastInCamera) = (position, inView);
    }
}
