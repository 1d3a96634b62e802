/*
 * Answers the HitHealBuff event by noting the heal on the hit itself rather than changing hit
 * points here. Subclasses override the handler and reuse Drain with their own percentage.
 */
namespace BattleManager;

/// <summary>Life steal: the owner regains a share of the damage it deals, counted before shields.</summary>
public class HitHealBuff : BuffBase
{
    protected override (eBuffType Event, BuffEventHandler Handler)? Answers =>
        (eBuffType.HitHealBuff, HitHealBuffEvent);

    public override void OnApply()
    {
        base.OnApply();
        Answer();
    }

    protected virtual void HitHealBuffEvent(BuffEventArgs args) => Drain(args.Damage, Row.HitHealRate);

    protected void Drain(DamageSource hit, float percent)
    {
        float amount = Row.HitHealType switch
        {
            eHitHealType.All => hit.FinalBaseAtkValue + hit.FinalAdditionAtkValue,
            eHitHealType.Normal => hit.FinalBaseAtkValue,
            eHitHealType.Skill => hit.FinalAdditionAtkValue,
            _ => 0,
        };
        // Added, not set, so several life steals on one hit sum up: 400 damage at 15 adds 60.
        hit.HitHealValue += amount * percent / 100;
    }
}
