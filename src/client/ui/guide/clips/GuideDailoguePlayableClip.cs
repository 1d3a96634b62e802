using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace GameGuide;

/// <summary>Types a line into the bound text, in a time of its own rather than the clip's length.</summary>
public sealed class GuideDailoguePlayableClip : GuidePlayableClip<GuideDailoguePlayableBehaviour>
{
    public string dailogue = "";

    /// <summary>Seconds of typing; 0 shows the line at once.</summary>
    public float duration;
}

public sealed class GuideDailoguePlayableBehaviour : GuidePlayableBehaviour
{
    private GuideDailoguePlayableClip mCilpData = new();
    private Text? mPlayerData;
    private float mElapsedTime;

    public override void SetClipData(TimelineClip clipData, float duration)
    {
        base.SetClipData(clipData, duration);
        (mCilpData, mElapsedTime) = ((GuideDailoguePlayableClip)clipData, 0);
    }

    public override void OnFrame(SceneObject? binding)
    {
        mPlayerData ??= BoundText.Reveal(binding);
        mElapsedTime += FrameTime.Delta;
        mPlayerData.ShowShare(mCilpData.dailogue, mCilpData.duration > 0 ? mElapsedTime / mCilpData.duration : 1);
    }
}
