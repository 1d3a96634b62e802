using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Moves a pooled effect. It stays on the instance between uses, switched off.</summary>
public abstract class EffectMover : Component
{
    [NotSerialized]
    public EffectObject? effectObject { get; set; }

    /// <summary>Ends the movement and the effect.</summary>
    public virtual void Stop()
    {
        // The instance may since have been lent to another kind of use.
        if (Enabled)
            EffectManager.Existing?.StopEffect(effectObject);
        Enabled = false;
    }

    private protected static T Attach<T>(EffectObject effect)
        where T : EffectMover
    {
        var mover = effect.gameObject.GetOrAddComponent<T>();
        (mover.effectObject, mover.Enabled) = (effect, true);
        return mover;
    }
}
