using System.Collections;
using System.Numerics;
using Lanes.Runtime;

namespace Engine;

/// <summary>One voice: an audio source with its fades, which run in real time on the manager.</summary>
public sealed class AudioEmitter(AudioManager manager, AudioSource source)
{
    private const float FullVolumeDistance = 18;
    private const float SilentDistance = 30;
    private const float NoDirection = 180;

    /// <summary>A long frame advances a fade-out by no more than this, so that it stays audible.</summary>
    private const float LongestFadeStep = 0.05f;

    private bool mIsPlaying;
    private Routine? mCoroutime;
    private float fadeInTarget;
    private float fadeOutFrom;

    /// <summary>The asset's name.</summary>
    public string name { get; set; } = "";

    /// <summary>The sheet id, or the asset's name for a sound that was played by name.</summary>
    public string soundID { get; set; } = "";
    public float fadein { get; set; }
    public float fadeout { get; set; }

    /// <summary>The factor on the master level.</summary>
    public float volume { get; set; } = 1;
    public AudioClip? clip { get; private set; }
    public bool isMusic { get; private set; }
    public bool isLoop { get; private set; }
    public bool isPoolObject { get; set; }
    public AudioSource audioSource => source;
    public Transform transform => source.Transform;

    internal bool IsFadingOut { get; private set; }

    /// <summary>When the manager last gave this voice a sound, in the order of its plays.</summary>
    internal long LastUse { get; set; }

    /// <summary>Also true during a fade-out.</summary>
    public bool IsPlaying() => mIsPlaying && source.IsPlaying;

    public bool IsNotPlaying() => !IsPlaying();

    public void SetParent(Transform parent)
    {
        transform.SetParent(parent);
        transform.LocalPosition = Vector3.Zero;
    }

    public void PlayAudio(AudioClip clip, bool music, bool loop, bool is3D, float fadein, float fadeout, float volume)
    {
        // The last clip may have ended in the middle of its fade.
        StopFade();
        (this.clip, isMusic, isLoop) = (clip, music, loop);
        (this.fadein, this.fadeout, this.volume) = (fadein, fadeout, volume);

        source.SpatialBlend = is3D ? 1 : 0;
        (source.MinDistance, source.MaxDistance, source.Spread) = (FullVolumeDistance, SilentDistance, NoDirection);
        (source.Clip, source.Loop) = (clip, loop);
        source.Play();
        mIsPlaying = true;

        fadeInTarget = music ? manager.GetMusicVolume() : manager.GetAudioVolume();
        SetLevel(fadein > 0 ? 0 : fadeInTarget);
        if (fadein > 0)
            mCoroutime = manager.StartRoutine(FadeIn(fadein));
    }

    public void StopAudio()
    {
        if (!mIsPlaying)
            return;

        StopFade();
        if (fadeout > 0)
            mCoroutime = manager.StartRoutine(FadeOut(fadeout));
        else
            Silence();
    }

    /// <summary>A fade that is running follows a change of the master level, as a change of the music level must reach the music at once.</summary>
    internal void FollowLevel(float from, float to)
    {
        fadeInTarget = to;
        fadeOutFrom = from > 0 ? fadeOutFrom * (to / from) : 0;
    }

    private IEnumerator FadeIn(float duration)
    {
        double began = FrameTime.PreciseRealNow;
        for (float elapsed = 0; elapsed < duration; )
        {
            yield return Wait.EndOfFrame;
            elapsed = (float)(FrameTime.PreciseRealNow - began);
            SetLevel(fadeInTarget * Maths.Clamp01(elapsed / duration));
        }
        yield return null;
        SetLevel(fadeInTarget);
    }

    private IEnumerator FadeOut(float duration)
    {
        IsFadingOut = true;
        double began = FrameTime.PreciseRealNow;
        fadeOutFrom = source.Volume;
        for (float elapsed = 0; elapsed < duration; )
        {
            yield return Wait.EndOfFrame;
            elapsed = MathF.Min((float)(FrameTime.PreciseRealNow - began), elapsed + LongestFadeStep);
            SetLevel(fadeOutFrom * Maths.Clamp01(1 - elapsed / duration));
        }
        yield return null;
        Silence();
    }

    private void SetLevel(float level) => source.Volume = level * volume;

    private void StopFade()
    {
        mCoroutime?.Stop();
        IsFadingOut = false;
    }

    private void Silence()
    {
        SetLevel(0);
        source.Stop();
        mIsPlaying = IsFadingOut = false;
        manager.VoiceFellSilent(this);
    }
}
