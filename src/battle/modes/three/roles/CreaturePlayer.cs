namespace BattleManager;

/// <summary>The role with the deeper assist purse.</summary>
public class CreaturePlayer(GroupDef mygroup, int id, ThreeLine line) : ThreePlayer(mygroup, id, line)
{
    public override int GetExtraGold() => FightConst.Int("TalentRoundGold");

    public override int GetMaxGold() => FightConst.Int("TalentMaxGold");
}

/// <summary>The computer in the creature role.</summary>
public sealed class AICreaturePlayer : CreaturePlayer
{
    public AICreaturePlayer(GroupDef mygroup, int id, ThreeLine line)
        : base(mygroup, id, line)
    {
        HandToTeamAI();
        AssistTalent = true;
    }
}
