using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace GameStory;

/// <summary>Types a line into the bound text over the clip's length, and takes it back when the timeline goes back.</summary>
public sealed class TextWriteAsset : StoryAsset<TextWritePlayable>
{
    public string dailogue = "";
}

public sealed class TextWriteTrack : TimelineTrack;

public sealed class TextWritePlayable : StoryPlayable
{
    private TextWriteAsset mAsset = new();
    private Text? mText;

    public override void SetClipData(TimelineClip clipData) => mAsset = (TextWriteAsset)clipData;

    public override void OnFrame(SceneObject? binding)
    {
        mText ??= BoundText.Reveal(binding);
        mText.ShowShare(mAsset.dailogue, GetNormalizedTime());
    }
}
