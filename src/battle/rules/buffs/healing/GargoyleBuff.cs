namespace BattleManager;

/// <summary>When it ends the owner wakes from stone: at full hit points, and with one cast of the row's skill.</summary>
public sealed class GargoyleBuff : BuffBase
{
    protected override void OnBuffVanish()
    {
        // Not SetHp: the rate, which the players are sent and skills sort by, waits for the next hit or cure.
        OwnerAttri.Set(AttriType.curHp, OwnerAttri.MaxHp);
        Owner.PlayDeadAction = (int)eDeadActionType.Play;
        Owner.CastOnce(Row.AddSkillID, Owner);
        base.OnBuffVanish();
    }
}
