using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace GameGuide;

/// <summary>Shows a tip, followed by a colon, in the bound text.</summary>
public sealed class GuideTexttipPlayableClip : GuidePlayableClip<GuideTexttipPlayableBehaviour>
{
    /// <summary>A format: {0} is the number of frames shown so far.</summary>
    public string content = "";
}

public sealed class GuideTexttipPlayableBehaviour : GuidePlayableBehaviour
{
    private int mFrameCount;
    private GuideTexttipPlayableClip mCilpData = new();
    private Text? mPlayerData;

    public override void SetClipData(TimelineClip clipData, float duration)
    {
        base.SetClipData(clipData, duration);
        (mCilpData, mFrameCount) = ((GuideTexttipPlayableClip)clipData, 0);
    }

    public override void OnFrame(SceneObject? binding)
    {
        mPlayerData ??= BoundText.Reveal(binding);
        mPlayerData.ShowCount(mCilpData.content, ++mFrameCount);
    }
}
