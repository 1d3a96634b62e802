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

    private Routine? _playing;

    public int mCurrentFrameNum { get; protected set; }

    protected Material mMaterial =>
        field ??=
            GetComponent<Renderer>()?.OwnMaterial
            ?? throw new InvalidOperationException($"No Renderer Component, {Name}");

    /// <summary>Plays from the beginning, also when it is playing already.</summary>
    public void Play()
    {
        _playing?.Stop();
        _playing = StartRoutine(Steps(isReplay: _playing is not null));
    }

    public void Stop() => mState = Stopped;

    protected abstract IEnumerator Steps(bool isReplay);

    protected override void OnWake()
    {
        // A missing renderer is reported now, rather than at the first play.
        _ = mMaterial;
        if (mAutoPlay)
            Play();
    }
}
