using System.Collections;
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Plays an upright strip from its last frame down to its first, for a shader that fades each into the next.</summary>
public sealed class VerticalUVAnimation : SheetPlayer
{
    /// <summary>Seconds for each frame.</summary>
    public float mSpeed = 3;

    private float mFrameProgress;

    public VerticalUVAnimation() => mLoop = mAutoPlay = true;

    protected override IEnumerator Steps()
    {
        if (mSizeY == 0 || mSpeed == 0)
        {
            Refuse(FormattableString.Invariant($"a strip of {mSizeY} rows at {mSpeed} s a frame"));
            yield break;
        }

        mMaterial.SetTextureScale(Shader.MainTexture, new Vector2(1, 1f / mSizeY));
        (mFrameProgress, mState) = (0, Playing);
        Show(mMaxFrame);
        while (mState != Stopped)
        {
            if (mFrameProgress >= 1)
            {
                mFrameProgress -= 1;
                Show(FrameAfter(mCurrentFrameNum));
            }
            mFrameProgress += FrameTime.Delta / mSpeed;
            mMaterial.SetFloat("_FramePos", mFrameProgress);
            yield return null;
        }
    }

    private int FrameAfter(int frame) => frame <= 0 && mLoop ? mMaxFrame : frame - 1;

    private void Show(int frame)
    {
        mCurrentFrameNum = frame;
        int next = FrameAfter(frame);
        // Only a strip without a loop ends: a loop goes back to its last frame, even one below none.
        if (next < 0 && !mLoop)
            Stop();

        var offset = new Vector2(0, (float)frame / mSizeY);
        mMaterial.SetTextureOffset(Shader.MainTexture, offset);
        mMaterial.SetVector("_NextOffset", new Vector4(0, 0, 0, (float)next / mSizeY));
        EngineLog.Info(FormattableString.Invariant($"frame{frame} nextFrame{next} offset {offset}"));
    }
}
