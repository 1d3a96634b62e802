namespace BattleManager;

/// <summary>The role whose magic is cheaper and has two more slots.</summary>
public class MagicPlayer : ThreePlayer
{
    public MagicPlayer(GroupDef mygroup, int id, ThreeLine line)
        : base(mygroup, id, line) => MagicTalent = true;

    public override void GetExtraState(SyncBattleState battleState)
    {
        base.GetExtraState(battleState);
        foreach (int slot in CommonDef.TalentMagicIndex.Select(slot => (int)slot))
        {
            if (MagicIndexList.TryGetValue(slot, out int magicID))
                battleState.fight_event.Add(Battle.SyncSystem.MagicTalentState(ID, slot, magicID));
        }
    }
}

/// <summary>The computer in the magic role.</summary>
public sealed class AIMagicPlayer : MagicPlayer
{
    public AIMagicPlayer(GroupDef mygroup, int id, ThreeLine line)
        : base(mygroup, id, line) => HandToTeamAI();
}
