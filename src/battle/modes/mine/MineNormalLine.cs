namespace BattleManager;

/// <summary>The lane of the mine. The chapter gives the computer's power, and both sides are paid alike.</summary>
public sealed class MineNormalLine(BaseBattle battle) : EqualPayLine(battle)
{
    public override int CalcAIPower(UserData data)
    {
        if (DataMineChapterConfig.Instance.GetData(Battle.BattleIDExt) is { AIPower: > 0 } chapter)
            return chapter.AIPower;

        VNLog.Error(FormattableString.Invariant($"mine line config error. battle_ext_id={Battle.BattleIDExt}"));
        return FallbackPower;
    }

    /// <summary>A fight buff is a skill of a hidden actor. One that goes off at birth is cast here and now.</summary>
    public override void AddFightBuff()
    {
        foreach (Player player in AllPlayers.Values)
        foreach (int skillID in player.AllFightBuffList.Where(id => id > 0))
        {
            if (player.FightBuffActor?.Skills?.AddSkill(skillID, null) is not { } skill)
                VNLog.Error(FormattableString.Invariant($"AddFightBuff create fight buff error!ID={skillID}"));
            else if (skill.SkillData.TriggerType == (int)eSkillTrigger.CreateCry)
                skill.CheckCondition();
        }
    }

    protected override Player CreateUser(int playerID) => new MinePlayer(playerID, this);

    protected override Player CreateComputer(int playerID) => new MineAIPlayer(playerID, this);
}

/// <summary>The user in the mine.</summary>
public sealed class MinePlayer(int id, NormalLine line) : Player(GroupDef.Left, id, line)
{
    public override Actor AddFightBuffActor() => CreateServiceActor(CommonDef.FightBuffActorID);
}

/// <summary>The computer in the mine, which holds its whole deck in its hand and may build any card at all.</summary>
public sealed class MineAIPlayer : SingleAIPlayer
{
    public MineAIPlayer(int id, NormalLine line)
        : base(GroupDef.Right, id, line) => PlayInsteadBy(new MineAIAtkMoudle());

    public override Actor AddFightBuffActor() => CreateServiceActor(CommonDef.FightBuffActorID);

    public override void InitBuilding(List<building_messgage> buildList)
    {
        foreach (building_messgage card in buildList)
            AddToDeck(card.m_cur_skin, card.m_level);
        foreach (int card in BuildLis.OrderBy(IsHero))
            BuildCard[BuildCard.Count + 1] = card;
        ArmyNum = 0;
    }

    public override void RandomRefreshCard(List<int> exceptList, bool is_first) { }

    public override bool HasBuildCard(int buildID) => true;
}
