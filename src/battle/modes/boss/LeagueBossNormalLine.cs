namespace BattleManager;

/// <summary>The lane of a <see cref="LeagueBattle"/>, on which nothing is sold once the wave is out.</summary>
public class LeagueBossNormalLine(LeagueBattle battle) : SoloLine(battle)
{
    protected override string MissingRowMessage => "LeagueBoss config error. battle id=";

    public override void onPlayerSellBuild(int playerID, int placeID)
    {
        if (battle.isBegin())
            GetPlayer(playerID).ShowTip(ResouceLackType.ForbidOperation);
        else
            base.onPlayerSellBuild(playerID, placeID);
    }

    protected override Player CreateUser(int playerID) => new LeagueBossPlayer(playerID, this);

    protected override Player CreateComputer(int playerID) => new LeagueBossAIPlayer(playerID, this);
}

/// <summary>The user of a boss fight, who may refresh at will and needs no grade for a hero.</summary>
public class LeagueBossPlayer(int id, NormalLine line) : Player(GroupDef.Left, id, line)
{
    public override bool ValidRefreshCard() => true;

    public override int GetChangeNum() => 0;

    public override bool ValidAddBuild(int buildID, bool is_assist)
    {
        if (!HasBuildCard(buildID))
            return Refuse(ResouceLackType.UnLocked);
        if (!CheckBuildGold(buildID, is_assist, is_upgrade: false))
            return RefuseForGold(is_assist);
        return !(IsHero(buildID) && HasBuildHero);
    }
}

/// <summary>The boss, who builds what its record lists and then does nothing.</summary>
public class LeagueBossAIPlayer(int id, NormalLine line) : Player(GroupDef.Right, id, line)
{
    protected virtual string BadPlaceMessage => "LeagueBossAIPlayer INIT ------->";

    /// <summary>A building's record holds its place in <c>m_cur_num</c>.</summary>
    public override void Init(UserData? userData)
    {
        base.Init(userData);
        foreach (building_messgage building in userData?.building_list ?? [])
        {
            if (isValidPlaceID(building.m_cur_num))
                Line.TrueAddBuild(this, this, building.m_cur_num, building.id);
            else
                VNLog.Error(FormattableString.Invariant($"{BadPlaceMessage}{building.id}:{building.m_cur_num}"));
        }
    }

    public static bool isValidPlaceID(int placeID) => NormalLine.IsPlace(placeID);

    /// <summary>Always 0: a boss chooses no place, its record names them all.</summary>
    public static int GetPlaceID(int area) => 0;

    public override bool ValidAddBuild(int buildID, bool is_assist) => true;

    public override bool CheckUnlockBranch(int buildID) => true;
}
