namespace BattleManager;

/// <summary>Buffs only its caster, and tops up the caster's flame shield.</summary>
public sealed class FlameSkill : SkillBase
{
    private float _shieldValue;

    public void SetShieldValue(float val) => _shieldValue = val;

    public override void ExcuteTarget(Actor actor)
    {
        if (actor != Owner)
            return;

        foreach (int buffID in SkillData.FriendBuffId)
        {
            if (buffID > 0)
                AddBuff(actor, buffID);
        }

        FlameShieldBuff.TopUp(actor, _shieldValue);
    }
}
