using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace GameStory;

/// <summary>A story's counter. The guide has a clip and a track of the same names, so content writes these in full.</summary>
public sealed class GuideTexttipPlayableClip : StoryAsset<CountDownPlayable>
{
    /// <summary>A format: {0} is the number of frames shown so far.</summary>
    public string content = "";
}

public sealed class GuideTexttipPlayableTrack : TimelineTrack;

public sealed class CountDownPlayable : StoryPlayable
{
    private int mFrameCount;
    private GuideTexttipPlayableClip mCilpData = new();
    private Text? mPlayerData;

    public override void SetClipData(TimelineClip clipData) =>
        (mCilpData, mFrameCount) = ((GuideTexttipPlayableClip)clipData, 0);

    public override void OnFrame(SceneObject? binding)
    {
        mPlayerData ??= BoundText.Reveal(binding);
        mPlayerData.ShowCount(mCilpData.content, ++mFrameCount);
    }
}
