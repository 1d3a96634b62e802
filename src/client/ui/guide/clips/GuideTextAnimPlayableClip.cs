using System.Numerics;
using Engine.UIFrame;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace GameGuide;

/// <summary>Shows or types a localised line in the bound text, whose parent is a background that can grow with it.</summary>
public sealed class GuideTextAnimPlayableClip : TimelineClip
{
    public enum eTextType
    {
        Static,
        Dynamic,
    }

    public eTextType mType;

    /// <summary>The line's key.</summary>
    public string text = "";

    /// <summary>Characters per second of real time.</summary>
    public float showCountByFram = 1;

    /// <summary>Whether the background takes the text's size, plus <see cref="offset"/>.</summary>
    public bool adaptive = true;
    public Vector2 offset;

    public override TimelineBehaviour CreateBehaviour()
    {
        var behaviour = new GuideTextAnimPlayableBehaviour();
        behaviour.SetClip(this);
        return behaviour;
    }
}

public sealed class GuideTextAnimPlayableBehaviour : TimelineBehaviour
{
    private GuideTextAnimPlayableClip? mClipData;
    private bool bInitFirst;
    private bool bEnd;
    private string content = "";
    private LanguageType contentLanguage;
    private double time;

    public void SetClip(GuideTextAnimPlayableClip clip)
    {
        mClipData = clip;
        ReadContent();
    }

    private void ReadContent()
    {
        contentLanguage = LanguageVariants.Language;
        content = mClipData is { } clip ? CommonFunction.GetString(clip.text) : "";
    }

    public override void OnFrame(SceneObject? binding)
    {
        // A line that is shown, or being typed, when the language changes goes on in the new one.
        if (mClipData is not null && contentLanguage != LanguageVariants.Language)
        {
            ReadContent();
            bEnd = false;
        }
        if (mClipData is not { } clip || bEnd || binding?.GetComponent<Text>() is not { } text)
            return;

        bool isTyped = clip.mType == GuideTextAnimPlayableClip.eTextType.Dynamic;
        if (isTyped && !bInitFirst)
        {
            (bInitFirst, time, text.Content) = (true, FrameTime.PreciseRealNow, "");
            return;
        }

        int count = isTyped ? (int)((float)(FrameTime.PreciseRealNow - time) * clip.showCountByFram) : content.Length;
        bEnd = count >= content.Length;
        text.ShowFirst(content, Math.Clamp(count, 0, content.Length));
        if (clip.adaptive && text.Transform.Parent is RectTransform rectBG)
            rectBG.SizeDelta = new Vector2(text.PreferredWidth, text.PreferredHeight) + clip.offset;
    }
}
