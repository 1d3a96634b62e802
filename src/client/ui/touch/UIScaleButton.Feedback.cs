/*
 * Gives the button its shrinking, its grey look and its sound. The touch callbacks only set
 * mState; OnFrame then moves mCurrentScale down to pressScale while pressed and back up to 1 after
 * release, and looks for a long press once the button is fully shrunk. The grey look is separate
 * from this: it swaps the materials of the child graphics and needs the ones remembered by
 * CollectGraphics to undo it.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

public partial class UIScaleButton
{
    private const string DefaultSound = "300004";
    private const string RetiredSound = "100001";
    private const string GrayShader = "Game/UI/Gray";

    /// <summary>One for all buttons, so that grey ones are drawn together.</summary>
    private static Material? disableMaterial;

    public bool disableScale;
    public float pressScale = 0.9f;
    public float scaleSpeed = 1.2f;
    public string soundID = DefaultSound;
    public bool hasSound = true;

    private readonly Dictionary<int, Material> oldMaterials = [];
    private Graphic[]? graphics;
    private State mState;
    private float mCurrentScale = 1;
    private Vector3 mDefaultScale = Vector3.One;
    private bool mDisable;

    private enum State
    {
        Normal,
        Press,
        Release,
    }

    public void SetSoundID(string soundID) => this.soundID = soundID;

    public void SetPlaySoundState(bool state) => hasSound = state;

    /// <summary>
    /// Shows only on the next frame that animates, as OnFrame does nothing in Normal. OnWake
    /// overwrites a value set before it.
    /// </summary>
    public void SetDefaultScale(float scale) => mDefaultScale = new Vector3(scale);

    public void SetDisableScale(bool enable) => disableScale = enable;

    /// <summary>Only the grey look: the button goes on working.</summary>
    public void SetDisable(bool disable)
    {
        if (mDisable == disable)
            return;
        mDisable = disable;
        foreach (Graphic graphic in CollectGraphics())
            graphic.Material = disable ? GrayMaterial() : oldMaterials[graphic.InstanceId];
    }

    protected override void OnWake()
    {
        base.OnWake();
        mDefaultScale = Transform.LocalScale;
        CollectGraphics();
    }

    protected override void OnFrame()
    {
        if (mState == State.Normal)
            return;
        // Fully shrunk, so only the time counts now. At 60 frames a second and the default speed
        // each frame multiplies the scale by 0.98, so 0.9 is reached in six frames, well before a
        // long press is due.
        if (mState == State.Press && mCurrentScale <= pressScale)
        {
            CheckLongPress();
            return;
        }

        float change = FrameTime.UnscaledDelta * (mState == State.Press ? -scaleSpeed : scaleSpeed);
        mCurrentScale = Math.Min(Math.Max(mCurrentScale * (1 + change), pressScale), 1);
        // mCurrentScale runs on even when scaling is disabled, because the long press check and
        // the return to Normal depend on it.
        if (!disableScale)
            Transform.LocalScale = mDefaultScale * mCurrentScale;
        if (mState == State.Release && mCurrentScale >= 1)
            mState = State.Normal;
    }

    /// <summary>
    /// Made on first use, and again if the shared material or its shader has been destroyed since.
    /// </summary>
    private static Material GrayMaterial() =>
        disableMaterial is { IsDestroyed: false, Shader.IsDestroyed: false }
            ? disableMaterial
            : disableMaterial = new Material(Shader.Find(GrayShader).Required(GrayShader));

    // Only once: a button that is greyed before it wakes must not take grey for its own look.
    private Graphic[] CollectGraphics()
    {
        if (graphics is not null)
            return graphics;
        graphics = GetComponentsInChildren<Graphic>(includeInactive: true);
        foreach (Graphic graphic in graphics)
            oldMaterials[graphic.InstanceId] = graphic.Material;
        return graphics;
    }

    private void PlaySound()
    {
        if (!hasSound)
            return;
        // Swapped on playing, so it catches the id whether it came from the field or from
        // SetSoundID.
        if (soundID == RetiredSound)
            soundID = DefaultSound;
        AudioManager.Instance.Play2DSound(soundID, loop: false);
    }
}
