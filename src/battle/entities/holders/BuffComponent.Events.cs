/*
 * Lets the damage code call this actor's buffs at fixed moments. Each On...Event method packs its
 * arguments and passes them to Raise, which runs the handler held for that event type in the
 * active table. A second table files handlers by priority; Raise does not read it, so a handler
 * filed only there does not run. Both tables are made on first access through their properties,
 * with one entry for each of the EventTypes.
 */
namespace BattleManager;

// Where the damage formulas meet the buffs that answer them.
public sealed partial class BuffComponent
{
    /// <summary>
    /// Both tables get their keys from this list alone. Raising a type that is missing here throws
    /// once the active table exists.
    /// </summary>
    private static readonly eBuffType[] EventTypes =
    [
        eBuffType.ShieldBuff,
        eBuffType.AddHarmBuff,
        eBuffType.ReduceHarmBuff,
        eBuffType.HitHealBuff,
        eBuffType.ReliveBuff,
        eBuffType.AttackCountAttriBuff,
        eBuffType.LavaHeartBuff,
        eBuffType.DodgeCountAttriBuff,
    ];

    // Most units never get such a buff, so the tables are made on first use.
    private Dictionary<eBuffType, BuffEventHandler?>? _activeHandlers;

    /// <summary>The handlers that run, by event type.</summary>
    public Dictionary<eBuffType, BuffEventHandler?> BuffEventFunc =>
        _activeHandlers ??= EventTypes.ToDictionary(type => type, _ => (BuffEventHandler?)null);

    /// <summary>The handlers that have a priority, running or not, by event type and priority.</summary>
    public Dictionary<eBuffType, Dictionary<int, BuffEventHandler>> BuffEventPriority =>
        field ??= EventTypes.ToDictionary(type => type, _ => new Dictionary<int, BuffEventHandler>());

    /// <summary>
    /// This and the shortcuts below return the live inner table, so changes to it are changes to
    /// BuffEventPriority. It holds one handler per priority: assigning to a used number replaces
    /// the handler there.
    /// </summary>
    public Dictionary<int, BuffEventHandler> ShieldBuffPriority => BuffEventPriority[eBuffType.ShieldBuff];
    public Dictionary<int, BuffEventHandler> AddHarmBuffPriority => BuffEventPriority[eBuffType.AddHarmBuff];
    public Dictionary<int, BuffEventHandler> ReduceHarmBuffPriority => BuffEventPriority[eBuffType.ReduceHarmBuff];
    public Dictionary<int, BuffEventHandler> HitHealBuffPriority => BuffEventPriority[eBuffType.HitHealBuff];
    public Dictionary<int, BuffEventHandler> ReliveBuffPriority => BuffEventPriority[eBuffType.ReliveBuff];
    public Dictionary<int, BuffEventHandler> AttackCountAttriBuffPriority =>
        BuffEventPriority[eBuffType.AttackCountAttriBuff];
    public Dictionary<int, BuffEventHandler> LavaHeartBuffPriority => BuffEventPriority[eBuffType.LavaHeartBuff];
    public Dictionary<int, BuffEventHandler> DodgeCountAttriBuffPriority =>
        BuffEventPriority[eBuffType.DodgeCountAttriBuff];

    public void OnShieldBuffEvent(DamageSource dmg) => Raise(eBuffType.ShieldBuff, new BuffEventArgs(dmg));

    public void OnAddHarmBuffEvent(DamageSource dmg, Actor defer) =>
        Raise(eBuffType.AddHarmBuff, new BuffEventArgs(dmg, defer));

    public void OnReduceHarmBuffEvent(DamageSource dmg) => Raise(eBuffType.ReduceHarmBuff, new BuffEventArgs(dmg));

    public void OnHitHealBuffEvent(DamageSource dmg) => Raise(eBuffType.HitHealBuff, new BuffEventArgs(dmg));

    /// <summary>
    /// Passes default arguments, so handlers of this event have no damage source to read.
    /// </summary>
    public void OnReliveBuffEvent() => Raise(eBuffType.ReliveBuff, default);

    public void OnAttackCountAttriBuffEvent() => Raise(eBuffType.AttackCountAttriBuff, default);

    public void OnDodgeCountAttriBuffEvent() => Raise(eBuffType.DodgeCountAttriBuff, default);

    /// <summary>
    /// Reads the field, not BuffEventFunc, so that an event on a unit without such buffs creates no
    /// table. A missing table or an empty entry does nothing.
    /// </summary>
    private void Raise(eBuffType type, BuffEventArgs args) => _activeHandlers?[type]?.Invoke(args);
}
