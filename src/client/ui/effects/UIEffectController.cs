using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>Gives the effects below it the render queue of the image beside it, so that they sort with the interface.</summary>
public sealed class UIEffectController : UIBase
{
    private Image? mTargetGraphic;
    private int mTargetQueue;
    private Renderer[] mRendererArray = [];

    public void UpdateRendererQueue()
    {
        if (!mTargetGraphic || mTargetGraphic.Material.Queue == mTargetQueue)
            return;
        mTargetQueue = mTargetGraphic.Material.Queue;
        foreach (Renderer renderer in mRendererArray)
            renderer.OrNull()?.OwnMaterial.Queue = mTargetQueue;
    }

    protected override void OnWake()
    {
        base.OnWake();
        mRendererArray = GetComponentsInChildren<Renderer>();
        // Without its image it has no queue to follow, and a throw here would leave the rest of its template unbuilt.
        mTargetGraphic = GetComponent<Image>();
        if (!mTargetGraphic)
        {
            EngineLog.Error(
                $"{SceneObject.Transform.Path} has an effect controller but no image to take the queue from."
            );
            return;
        }
        mTargetGraphic.Color = Color.Clear;
        UpdateRendererQueue();
    }

    protected override void OnLateFrame() => UpdateRendererQueue();
}
