namespace Lanes.Client;

/// <summary>One use of a pooled effect. Keep this, not the effect: a finished instance is lent to someone else.</summary>
public readonly struct EffectHandle(EffectObject effect, int use)
{
    /// <summary>Null once this use is over and the instance has gone back to its pool.</summary>
    public EffectObject? Effect => effect?.Use == use && effect.gameObject ? effect : null;

    /// <summary>The effect, unless it has ended or is about to be taken back.</summary>
    public EffectObject? Playing(bool orUnstarted = false) =>
        Effect is { isWaitCollect: false } live && (orUnstarted || live.IsPlaying()) ? live : null;

    public void Stop() => EffectManager.Existing?.StopEffect(Effect);
}
