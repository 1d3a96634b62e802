using System.Numerics;
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>The hit-point bar above a unit, with a second bar for an upgrade. It shows from the first wound on.</summary>
public sealed class BloodbarObject : MarkerObject
{
    /// <summary>From this share of its hit points on, a unit counts as unhurt.</summary>
    internal const float Unhurt = 0.99f;

    private float mProgress = 1;
    private bool hasShow;
    private Canvas? mCanvas;
    private int mQuads;

    /// <summary>For the scripts to use as they like.</summary>
    public Transform? barTrans { get; set; }

    private UIFollow3DTarget mFollowTarget => field ??= UIFollow3DTarget.Get(gameObject);

    // Binding resets the scale, so it must come before the pool first hides the bar. The images are shaped here as well,
    // while the battle loads and its pool makes the bars, and the canvas that draws them all as one mesh makes room for
    // what a wound shows of this one: a bar's first showing would otherwise grow the images' meshes and the canvas's in
    // the frame of its unit's first wound, and a blow that wounds several at once grows several in that frame.
    public override void OnCreate()
    {
        _ = mFollowTarget;
        foreach (Graphic image in gameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            _ = image.Mesh;
        mCanvas = gameObject.GetComponentInParent<Canvas>(includeInactive: true);
        mQuads = QuadsOf(mFollowTarget.BG) + QuadsOf(mFollowTarget.BloodImage);
        mCanvas?.MakeRoomFor(mQuads);
    }

    public override void OnDestroy()
    {
        if (mCanvas)
            mCanvas.MakeRoomFor(-mQuads);
    }

    public override void OnSpawn() => ResetBloodBar();

    public void SetFollowTarget(Transform target, Vector3 offset) => mFollowTarget.SetFollowObject(target, offset);

    public void SetProgress(float progress)
    {
        mProgress = Maths.Clamp01(progress);
        SetSetVisiable(mProgress < Unhurt || hasShow);
        mFollowTarget.BloodImage?.FillAmount = mProgress;
    }

    public void SetSetVisiable(bool visible)
    {
        hasShow |= visible;
        mFollowTarget.BG?.Enabled = visible;
        mFollowTarget.BloodImage?.Enabled = visible;
    }

    /// <summary>Follows the unit into and out of the fog.</summary>
    public void UpdateVisiable(bool visible) => SetSetVisiable(visible && mProgress < Unhurt);

    public void SetBloodBackImg(float width)
    {
        if (mFollowTarget.BG?.RectTransform is { } back)
            back.SizeDelta = back.SizeDelta with { X = width };
    }

    public void SetGroup(int group)
    {
        if (group is Sides.Left or Sides.Right)
            mFollowTarget.BloodSwicher?.SetSprite(group - Sides.Left);
    }

    public void SetUpStatus(bool visible)
    {
        mFollowTarget.StatusBgImage?.Enabled = visible;
        mFollowTarget.ImgFill?.Enabled = visible;
    }

    public void SetUpStatusProgress(float progress) => mFollowTarget.ImgFill?.FillAmount = Maths.Clamp01(progress);

    private static int QuadsOf(Graphic? image) => image ? image.Mesh.Indices.Length / 6 : 0;

    public void ResetBloodBar()
    {
        mFollowTarget.BG?.SetNativeSize();
        SetUpStatus(false);
        hasShow = false;
    }
}
