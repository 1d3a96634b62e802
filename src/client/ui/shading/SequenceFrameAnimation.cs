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

    // Shared by every run, so that runs side by side still advance one frame at a time.
    private double mLastFrameTime;

    private long IntervalTicks => (long)(1 / MathF.Max(mSpeed, SlowestSpeed) * 1000 * TimeSpan.TicksPerMillisecond);

    // The frame that was shown last stays until the interval has passed, and the count goes on from where it stood.
    protected override IEnumerator Steps()
    {
        if (mSizeX == 0 || mSizeY == 0)
        {
            Refuse($"a grid sheet of {mSizeX} columns and {mSizeY} rows");
            yield break;
        }

        mMaterial.SetTextureScale(Shader.MainTexture, new Vector2(1f / mSizeX, 1f / mSizeY));
        mLastFrameTime = FrameTime.PreciseUnscaledNow;
        mState = Playing;

        while (mState == Playing)
        {
            double now = FrameTime.PreciseUnscaledNow;
            if ((now - mLastFrameTime) * TimeSpan.TicksPerSecond <= IntervalTicks)
            {
                yield return null;
                continue;
            }

            mLastFrameTime = now;
            if (++mCurrentFrameNum > mMaxFrame)
            {
                if (!mLoop)
                {
                    mState = Stopped;
                    yield break;
                }
                mCurrentFrameNum = mMinFrame;
            }
            Show(mCurrentFrameNum);
        }
    }

    // The horizontal offset stays 0: only the row follows the frame, so a sheet of several columns shows its first.
    private void Show(int frame) =>
        mMaterial.SetTextureOffset(Shader.MainTexture, new Vector2(0, (float)(frame / mSizeX) / mSizeY));
}
