namespace BattleManager;

/// <summary>Gives the skill that its row names to the player's science actor.</summary>
public sealed class MagicScience(Player owner, int scienceID) : Science(owner)
{
    public override void OnBuyScience()
    {
        if (ScienceConfig.Instance.GetData(scienceID) is not { } row)
        {
            VNLog.Error($"buyscience config error!_scienceID={scienceID}");
            return;
        }

        if (Owner.ScienceActor?.Skills?.AddSkill(row.SkillTechnology, null) is not { } skill)
        {
            VNLog.Error($"buyscience error!_scienceID={scienceID} magicID={row.SkillTechnology}");
            return;
        }

        // The actor's own moment for such skills passed when the battle began.
        if ((eSkillTrigger)skill.SkillData.TriggerType == eSkillTrigger.CreateCry)
            skill.CheckCondition();
    }
}
