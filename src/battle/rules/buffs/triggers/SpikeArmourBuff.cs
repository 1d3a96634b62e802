namespace BattleManager;

/// <summary>Thorns: whoever hits the owner casts the row's damage skill on itself, with a share of the owner's attack.</summary>
public class SpikeArmourBuff : OwnerHurtBuff
{
    /// <summary>The weapon that sets the answer off; null when the row names none.</summary>
    protected eWeaponType? HarmType =>
        Row.AddHarmType switch
        {
            [] => null,
            [eAddHarmType.DeferRemote, ..] => eWeaponType.Remote,
            _ => eWeaponType.Melee,
        };

    public override Actor GetRealAtker(Actor? extActor = null) => (RealAtker ?? Owner).Principal;

    protected virtual void Retaliate(Actor attacker)
    {
        if (HarmType is { } weapon && attacker.Stats.WeaponType != weapon)
            return;

        int percent = Row.AddHarmValue is [var value, ..] ? (int)value : 0;
        attacker.CastDamageOnce(Row.AddSkillID, GetRealAtker(), (int)(OwnerAttri.BaseAtk * percent / 100));
    }

    // Two thorn units cannot answer each other for ever: the second time round the skill is still on loan.
    protected override void ActorAfterHurtEventHandler(DamageSource hit)
    {
        if (hit.FinalBaseAtkValue > 0)
            Retaliate(hit.Atker);
    }
}
