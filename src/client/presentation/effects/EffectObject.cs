using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>One pooled instance of an effect. It is hidden by layer and by its renderers, which is cheaper than switching it off.</summary>
public sealed class EffectObject : PoolObject
{
    private Renderer[] mAllRenderers = [];
    private ParticleSystem[] mAllParticles = [];
    private Animator[] mAllAnimator = [];
    private (Quaternion Rotation, Vector3 Scale) asMade;
    private bool isShow = true;

    public EffectController controller => field ??= FindController();

    /// <summary>For the scripts to use as they like.</summary>
    public UnitRole? materialRenderer { get; set; }
    public List<AudioEmitter> mAudioEmitter { get; set; } = [];

    /// <summary>The sounds loop, and end with the effect.</summary>
    public bool isDestroyMusic { get; set; }

    /// <summary>The manager takes it back at its next pass.</summary>
    public bool isWaitCollect { get; set; }

    public EffectHandle Handle => new(this, Use);

    /// <summary>Counts the returns to the pool.</summary>
    internal int Use { get; private set; }

    public override bool activeSelf
    {
        get => isShow;
        set
        {
            if (value == isShow)
                return;

            isShow = value;
            if (controller.unSpawnActive)
            {
                gameObject.SetActive(value);
                // The fog may have switched its renderers off during an earlier use.
                if (value)
                    EnableRenderers(true);
                return;
            }
            transform.EX_SetActiveLayer(value ? controller.Layer : LayerUtil.HideEffect);
            SetVisiable(value);
        }
    }

    public bool IsPlaying() => controller.isRunning;

    public bool IsLoop() => controller.loopType;

    /// <summary>Starts it over or stops it. It stays unseen where the fog lies.</summary>
    public void SetVisiable(bool visable)
    {
        bool shown = visable && BattleFogOfWar.Reveals(transform.Position);
        EnableRenderers(shown);
        foreach (ParticleSystem particles in mAllParticles)
        {
            particles.Stop();
            particles.Clear();
            particles.Elapsed = 0;
            if (shown)
                particles.Play();
        }
        foreach (Animator animator in mAllAnimator)
            if (shown && animator.SceneObject.ActiveInHierarchy)
                animator.Restart();
    }

    public void SetAudioPos(Vector3 pos)
    {
        foreach (AudioEmitter emitter in mAudioEmitter)
            emitter.transform.Position = pos;
    }

    /// <summary>The sounds are those of the effect's row, whatever is passed.</summary>
    public void PlayEffectAndSounds(string[]? sounds, float duration) => controller.Play(duration);

    /// <inheritdoc cref="PlayEffectAndSounds"/>
    public void PlayEffectAndSound(string? sound, float duration) => controller.Play(duration);

    public override void OnCreate()
    {
        mAllRenderers = gameObject.GetComponentsInChildren<Renderer>(includeInactive: true);
        mAllParticles = gameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        mAllAnimator = gameObject.GetComponentsInChildren<Animator>(includeInactive: true);
        asMade = (transform.LocalRotation, transform.LocalScale);
        controller.isCollected = true;
    }

    public override void OnSpawn()
    {
        controller.isCollected = false;
        ClearTrails();
    }

    public override void OnUnSpawn()
    {
        Use++;
        (controller.isCollected, isWaitCollect) = (true, false);
        controller.StopNotRecyle();
        if (isDestroyMusic)
            foreach (AudioEmitter emitter in mAudioEmitter)
                emitter.StopAudio();
        mAudioEmitter.Clear();
        if (!gameObject)
            return;

        ClearTrails();
        Tween.StopAll(transform);
        foreach (Component component in gameObject.Components)
            if (component is EffectMover)
                component.Enabled = false;
        (transform.LocalRotation, transform.LocalScale) = asMade;
    }

    /// <summary>Shows and starts it where it stands.</summary>
    internal void Show(float duration)
    {
        SetAudioPos(transform.Position);
        // Before showing: an effect that wakes chooses its variant by how it is played.
        controller.Play(duration);
        controller.UpdateQuality(force: true);
        activeSelf = true;
    }

    private EffectController FindController()
    {
        if (gameObject.GetComponentInChildren<EffectController>(includeInactive: true) is { } found)
            return found;

        Debuger.LogError("请检查特效{0}，没有绑脚本 EffectController ！", name);
        var added = gameObject.AddComponent<EffectController>();
        (added.duration, added.loopType, added.range) = (1, false, 1);
        return added;
    }

    private void EnableRenderers(bool enabled)
    {
        foreach (Renderer renderer in mAllRenderers)
            renderer.Enabled = enabled;
    }

    private void ClearTrails()
    {
        foreach (Renderer renderer in mAllRenderers)
            (renderer as TrailRenderer)?.Clear();
    }
}
