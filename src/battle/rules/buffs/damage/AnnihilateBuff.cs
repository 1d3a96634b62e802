namespace BattleManager;

/// <summary>Devours the owner: stripped of its buffs and skills first, it gets no second life and no last word.</summary>
public class AnnihilateBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        KillActor();
    }

    /// <param name="hp">What the victim had left.</param>
    protected virtual void RecoverHP(int hp) { }

    private void KillActor()
    {
        int hp = (int)OwnerAttri.CurHp;
        CheckUpdateSkillCD();
        StripOwner();

        OwnerAttri.SetHp(0);
        RecordExecution();
        Owner.IsDeadDelay = false;
        Owner.ActorBeforeDead(GetRealAtker());
        RecoverHP(hp);
    }

    private void CheckUpdateSkillCD()
    {
        if (Row.DevourCDRatio is [var ratio, ..])
            UpdateSkillCD(ratio);
    }

    /// <summary>The bigger the meal against the caster's own size, the longer it takes to digest.</summary>
    /// <remarks>
    /// A share of nothing (a ratio of 0, or a caster without maximum) would divide by nothing and hold the skill for
    /// ever, so it leaves the cooldown alone; a share below 0 makes the skill ready at once.
    /// </remarks>
    private void UpdateSkillCD(int ratio)
    {
        foreach (int skillID in Row.DevourCDSkillID)
        {
            if (Caster.Skills?.GetSkill(skillID) is not { IsCoolDown: true } skill)
                continue;

            float share = Caster.Stats.MaxHp * ratio / 100;
            if (share == 0)
                continue;

            skill.CurCDTime = OwnerAttri.CurHp / share * skill.SkillData.CD;
            skill.OnForceActorSkillUpdate();
        }
    }

    private void StripOwner()
    {
        BuffCollection[] buffs = [.. GetBuffCollection().BuffComponent.BuffList];
        for (int i = buffs.Length - 1; i >= 0; i--)
            buffs[i].Delete(isReSet: false);

        if (Owner.Skills is not { } holder)
            return;

        foreach (int skillID in holder.UnitAllSkills.Keys.ToArray())
            holder.RemoveSkill(skillID);
    }
}
