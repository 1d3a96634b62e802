namespace BattleManager;

/// <summary>A boss fight against a monster that brings its own god.</summary>
public sealed class YearMonsterBattle : LeagueBattle
{
    public override void Init(List<UserData> UserList)
    {
        base.Init(UserList);
        BattleType = BattleType.YearMonster;
        ((YearMonsterAIPlayer)RightPlayer).InitScience(UserList[1].science_list);
    }

    public override eBattleClassType GetBattleClassType() => eBattleClassType.YearMonster;

    protected override NormalLine CreateLane() => new YearMonsterLine(this);

    /// <summary>The server fills the two records the other way round than for a league.</summary>
    protected override void InitBossGod(UserData user, UserData boss)
    {
        float rate = SetBossHealth(maxHp: boss.hp_ratio, curHp: user.hp_ratio);
        VNLog.Log(
            FormattableString.Invariant(
                $"YearMonsterBattle:InitLines----->{rate}max_hp:{RightArea.GodActor.GetMaxHp()}cur_hp{GetBattleGodHp(GroupDef.Right)}"
            )
        );
    }
}

/// <summary>The lane of a <see cref="YearMonsterBattle"/>.</summary>
public sealed class YearMonsterLine(LeagueBattle battle) : LeagueBossNormalLine(battle)
{
    protected override string MissingRowMessage => "YearMonster config error! battle id:";

    protected override Player CreateUser(int playerID) => new YearMonsterPlayer(playerID, this);

    protected override Player CreateComputer(int playerID) => new YearMonsterAIPlayer(playerID, this);
}

/// <summary>The user of a fight against the monster, under the rules of any boss fight.</summary>
public sealed class YearMonsterPlayer(int id, NormalLine line) : LeagueBossPlayer(id, line);

/// <summary>The monster, whose record also names its god's row of the diamond table.</summary>
public sealed class YearMonsterAIPlayer(int id, NormalLine line) : LeagueBossAIPlayer(id, line)
{
    protected override string BadPlaceMessage => "YearMonsterAIPlayer INIT -------->";

    public override void InitGodData(king_message? king)
    {
        base.InitGodData(king);
        if (king is { id: > 0 })
            DiamondID = king.id;
    }

    /// <summary>The monster owns the sciences of its record, but starts none of them.</summary>
    public void InitScience(List<int> scienceList) { }

    /// <summary>Always refuses.</summary>
    public bool AddScience(int scienceID) => false;
}
