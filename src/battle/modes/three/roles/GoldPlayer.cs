namespace BattleManager;

/// <summary>The role that starts richer and whose breakouts pay several times over.</summary>
public class GoldPlayer : ThreePlayer
{
    private readonly int _breakoutRate = FightConst.Int("TalentBreakRate");

    /// <summary>All that the role has earned, the starting gold included.</summary>
    private int _extraGold = FightConst.Int("TalentInitGold");

    private int _alwaysExtraGold;

    public GoldPlayer(GroupDef mygroup, int id, ThreeLine line)
        : base(mygroup, id, line)
    {
        GoldTalent = true;
        MyGold += _extraGold;
    }

    public override int CalExtraBreakMoney(int breakMoney)
    {
        int extra = breakMoney * (_breakoutRate - 1);
        _extraGold += extra;
        _alwaysExtraGold += extra;
        Battle.SyncSystem.SyncBreakGold(this, _extraGold);
        ExternBreakoutGold = PlayerStatistics.Added(ExternBreakoutGold, extra);
        return extra;
    }

    /// <summary>Tells the team what the role has earned since it was last told.</summary>
    public void SyncTalentEvent()
    {
        Battle.SyncSystem.SyncGoldTalentEvent(this, _alwaysExtraGold);
        _alwaysExtraGold = 0;
    }

    public override void GetExtraState(SyncBattleState battleState)
    {
        base.GetExtraState(battleState);
        battleState.fight_event.Add(Battle.SyncSystem.BreakTalentState(ID, _extraGold));
    }
}

/// <summary>The computer in the gold role, which gets the role's starting gold twice.</summary>
public sealed class AIGoldPlayer : GoldPlayer
{
    public AIGoldPlayer(GroupDef mygroup, int id, ThreeLine line)
        : base(mygroup, id, line)
    {
        HandToTeamAI();
        MyGold += FightConst.Int("TalentInitGold");
    }
}
