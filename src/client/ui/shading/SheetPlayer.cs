using System.Collections;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Steps through the frames of a sprite sheet, by moving the main texture of its renderer's own material.</summary>
public abstract class SheetPlayer : Component
{
    protected const int Stopped = 0;
    protected const int Playing = 1;

    public int mSizeY = 1;
    public int mMaxFrame = 1;
    public bool mLoop;
    public bool mAutoPlay;

    /// <summary>1 while playing, else 0.</summary>
    public int mState;

    public int mCurrentFrameNum { get; protected set; }

    protected Material mMaterial =>
        field ??=
            GetComponent<Renderer>()?.OwnMaterial
            ?? throw new InvalidOperationException($"No Renderer Component, {Name}");

    /// <summary>
    /// Starts another run beside one that is running already: both move the same frame, and a <see cref="Stop"/> ends
    /// every run at its next step.
    /// </summary>
    public void Play() => StartRoutine(Steps());

    public void Stop() => mState = Stopped;

    protected abstract IEnumerator Steps();

    /// <summary>
    /// Ends a run before it writes anything, for settings that would divide by zero: a template may arrive damaged.
    /// </summary>
    protected void Refuse(string settings)
    {
        mState = Stopped;
        EngineLog.Error($"{Name}: {settings} cannot play, so it stands still.");
    }

    protected override void OnWake()
    {
        // A missing renderer is reported now, rather than at the first play.
        _ = mMaterial;
        if (mAutoPlay)
            Play();
    }
}
