namespace BattleManager;

/// <summary>The grade of one god: its place in the diamond table's chain, and the rules for rising further.</summary>
public sealed class NewDiamondData
{
    /// <summary>From this grade a rise takes a hero, and every further rise upgrades that hero.</summary>
    public const int HeroGrade = 2;

    private readonly BaseBattle _battle;
    private readonly NormalLine _line;
    private readonly GroupDef _group;
    private GodActor _godActor;

    public NewDiamondData(
        BaseBattle battle,
        int diamondID,
        int level,
        MapType mapType,
        GroupDef group,
        NormalLine line,
        GodActor godActor
    )
    {
        _battle = battle;
        _line = line;
        _group = group;
        _godActor = godActor;
        DiamondID = diamondID;
        Level = level;
        MapType = mapType;
        line.ReplaceHomeAreaBuff(group, Row.GetBuffId);
    }

    public int DiamondID { get; private set; }

    public int Grade { get; private set; } = 1;

    /// <summary>The god's level from outside the battle, which no rise changes.</summary>
    public int Level { get; }

    /// <summary>The map type of the lane in front of the god.</summary>
    public MapType MapType { get; }

    public bool IsUpgrading { get; set; }

    /// <summary>The frame in which the latest timed upgrade is, or was, due.</summary>
    public int UpgradeFrame { get; set; }

    public int UpgradePlayerID { get; set; }

    private DataDiamond Row => DiamondConfig.Instance.Require(DiamondID);

    /// <summary>Only a next id of 0 marks the last grade; any other that names no row is only found missing here.</summary>
    private bool IsLastGrade => Row.UpgradeID == 0;

    private DataDiamond? NextRow => IsLastGrade ? null : DiamondConfig.Instance.GetData(Row.UpgradeID);

    /// <summary>The science coins that a player may have spent by a grade. Past the list's end, its last value holds.</summary>
    public static int ScienceCoinsAt(int grade) =>
        (int)FightConst.Values("ScienceCoinList").Take(grade).LastOrDefault();

    public int ScienceCoinNum() => ScienceCoinsAt(Grade);

    public int GetUpgradeGold() => Row.NeedGold;

    public int GetUpgradeTime() => Row.NeedTime;

    /// <summary>Tells the player when gold or power is what is missing.</summary>
    public bool ValidUpgrade(Player player)
    {
        // A next id that names no row is paid for and waited for all the same: the rise then changes nothing.
        if (_godActor.Dead || IsUpgrading || IsLastGrade)
            return false;
        if (player.MyGold < Row.NeedGold)
            return player.Refuse(ResouceLackType.LackGold);
        if (player.BattlePower < Row.NeedPower)
            return player.Refuse(ResouceLackType.LackProductivity);

        return !WaitsForHero();
    }

    /// <summary>Whether no gold or power can buy the next rise until the side has built a hero.</summary>
    public bool WaitsForHero() => Grade >= HeroGrade && !HasBuildHero();

    /// <summary>Applies a rise that has been paid for.</summary>
    public void UpgradeDiamond()
    {
        if (_godActor is not { Dead: false, MyBattleLine: GodArea area } || NextRow is not { } next)
            return;

        Grade++;
        DiamondID = Row.UpgradeID;
        _godActor = area.UpgradeGod(next, Level);
        _line.ReplaceHomeAreaBuff(_group, next.GetBuffId);
        area.NotifyDiamondUpLevel(Grade);
        if (Grade > HeroGrade && CheckHeroUpgrade())
            _line.SendHeroUpLevelEmoji(_group, Grade);
    }

    /// <summary>Whether the side has a hero that can still be upgraded.</summary>
    public bool HasBuildHero() => _line.HasUpgradableHero(_group);

    /// <summary>Upgrades the side's heroes at their owners' expense, and tells whether any could afford it.</summary>
    public bool CheckHeroUpgrade() => _line.UpgradeHeroes(_group);

    /// <summary>A god that falls during an upgrade gives its price back.</summary>
    public void DiamondDead()
    {
        if (IsUpgrading)
            _battle.GetPlayer(UpgradePlayerID)?.ChangeMyGold(GetUpgradeGold(), eGoldChange.DiamondDestroy);
    }
}
