namespace BattleManager;

/// <summary>Answers one of the events that the damage formulas raise on a buff holder.</summary>
public delegate void BuffEventHandler(BuffEventArgs args);

/// <summary>The hit behind a buff event. The relive, attack-count and dodge-count events carry nothing.</summary>
public readonly struct BuffEventArgs(DamageSource damage, Actor? defender = null)
{
    public DamageSource Damage => damage ?? throw new InvalidOperationException("This buff event carries no hit.");

    /// <summary>Given only with the add-harm event, the one raised on the attacker that needs it.</summary>
    public Actor? Defender => defender;
}
