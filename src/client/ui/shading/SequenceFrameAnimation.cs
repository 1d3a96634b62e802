using System.Collections;
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Plays a grid of frames, row by row from the bottom, on unscaled time and at most one for each frame drawn.</summary>
public sealed class SequenceFrameAnimation : SheetPlayer
{
    private const float SlowestSpeed = 0.1f;

    public int mSizeX = 1;
    public int mMinFrame;

    /// <summary>Frames a second.</summary>
    public int mSpeed = 30;

    private long IntervalTicks => (long)(1 / MathF.Max(mSpeed, SlowestSpeed) * 1000 * TimeSpan.TicksPerMillisecond);

    protected override IEnumerator Steps(bool isReplay)
    {
        mMaterial.SetTextureScale(Shader.MainTexture, new Vector2(1f / mSizeX, 1f / mSizeY));
        double mLastFrameTime = FrameTime.PreciseUnscaledNow;
        mState = Playing;
        if (isReplay)
            Show(mMinFrame);

        while (mState == Playing)
        {
            if ((FrameTime.PreciseUnscaledNow - mLastFrameTime) * TimeSpan.TicksPerSecond > IntervalTicks)
            {
                mLastFrameTime = FrameTime.PreciseUnscaledNow;
                Advance();
            }
            yield return null;
        }
    }

    private void Advance()
    {
        if (++mCurrentFrameNum <= mMaxFrame)
            Show(mCurrentFrameNum);
        else if (mLoop)
            Show(mMinFrame);
        else
            Stop();
    }

    private void Show(int frame)
    {
        mCurrentFrameNum = frame;
        (int row, int column) = Math.DivRem(frame, mSizeX);
        mMaterial.SetTextureOffset(Shader.MainTexture, new Vector2((float)column / mSizeX, (float)row / mSizeY));
    }
}
