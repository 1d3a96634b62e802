namespace BattleManager;

/// <summary>When it ends the owner wakes from stone: at full hit points, and with one cast of the row's skill.</summary>
public sealed class GargoyleBuff : BuffBase
{
    protected override void OnBuffVanish()
    {
        OwnerAttri.SetHp(OwnerAttri.MaxHp);
        Owner.PlayDeadAction = (int)eDeadActionType.Play;
        Owner.CastOnce(Row.AddSkillID, Owner);
        base.OnBuffVanish();
    }
}
