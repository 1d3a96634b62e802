namespace BattleManager;

/// <summary>One diamond: hit points and a grade, but no body on the field. Hits in quick succession hurt it more.</summary>
public sealed class DiamondData
{
    /// <summary>A hit more frames than this after the one before begins a new streak.</summary>
    private const int StreakFrames = 50;

    private readonly DiamondBattle _battle;
    private readonly NormalLine _line;
    private int _hitFrame;
    private int _alwaysHitCount;

    public DiamondData(DiamondBattle battle, int level, GroupDef group, NormalLine line)
    {
        _battle = battle;
        _line = line;
        Level = level;
        Group = group;
        DiamondID = battle.GetDiamondID(MapType, group);
        HP = MaxHP = HitPointsOf(Row);
        line.ReplaceHomeAreaBuff(group, Row.GetBuffId);
        battle.SyncSystem.InitDiamondEvent(MapType, group, DiamondID, level);
    }

    public GroupDef Group { get; }

    public MapType MapType => _line.MapType;

    public int DiamondID { get; private set; }

    public int Grade { get; private set; } = 1;

    public int Level { get; }

    public int HP { get; private set; }

    public int MaxHP { get; private set; }

    public bool IsDestroyed => HP <= 0;

    public bool IsUpgrading { get; set; }

    /// <summary>The frame in which the latest upgrade is, or was, due.</summary>
    public int UpgradeFrame { get; set; }

    private DataDiamond Row => DiamondConfig.Instance.Require(DiamondID);

    /// <summary>Only a next id of 0 marks the last grade; any other that names no row is only found missing here.</summary>
    private bool IsLastGrade => Row.UpgradeID == 0;

    private DataDiamond? NextRow => IsLastGrade ? null : DiamondConfig.Instance.GetData(Row.UpgradeID);

    public void onHitDiamond(Actor actor, int breakFrame)
    {
        if (breakFrame - _hitFrame > StreakFrames)
            _alwaysHitCount = 1;
        _hitFrame = breakFrame;

        // Only whole multiples count, and the event tells the damage before multiplying.
        int baseDamage = BaseDamageOf(actor);
        int damage = baseDamage * (DiamondDamageConfig.Instance.Require(Math.Max(1, _alwaysHitCount)).Rate / 100);
        // Floored at 0 only: damage below 0 mends past the maximum, as the other copies of the battle count it.
        SetHP(Math.Max(0, HP - damage), actor.ActorID, baseDamage);

        if ((eUnitType?)(int?)actor.Attri?.Get(AttriType.unitType) is not (eUnitType.Summon or eUnitType.Spectre))
            _alwaysHitCount++;
        if (actor.Player is { } player)
            player.CrystalDamage = PlayerStatistics.Added(player.CrystalDamage, damage);
    }

    /// <summary>Heals or hurts by a whole amount. A destroyed diamond stays so.</summary>
    public void AddHP(float hp)
    {
        if (!IsDestroyed)
            SetHP(Math.Clamp(HP + (int)hp, 0, MaxHP), hitterID: 0, -(int)hp);
    }

    /// <summary>
    /// Tells the player when gold or power is what is missing. An upgrade under way holds up no other: each is paid at
    /// the grade that stands when it starts, and each raises the grade when it completes.
    /// </summary>
    public bool ValidUpgrade(Player player)
    {
        // A next id that names no row is paid for and waited for all the same: the upgrade then changes nothing.
        if (IsDestroyed || IsLastGrade)
            return false;
        if (player.MyGold < Row.NeedGold)
            return player.Refuse(ResouceLackType.LackGold);
        return player.BattlePower >= Row.NeedPower || player.Refuse(ResouceLackType.LackProductivity);
    }

    /// <summary>A player pays for the next grade, which arrives after a while. No event tells of either.</summary>
    public bool StartUpgrade(Player player)
    {
        if (!ValidUpgrade(player))
            return false;

        player.ChangeMyGold(-Row.NeedGold, eGoldChange.UpgradeDiamond);
        IsUpgrading = true;
        UpgradeFrame = _battle.FrameCount + Row.NeedTime * CommonDef.FramesPerSecond;
        _battle.TimerSystem.AddTimer(Row.NeedTime, 1, UpgradeDiamond);
        return true;
    }

    /// <summary>The damage taken so far carries over.</summary>
    public void UpgradeDiamond()
    {
        IsUpgrading = false;
        if (IsDestroyed || NextRow is not { } next)
            return;

        Grade++;
        int newMax = HitPointsOf(next);
        (HP, MaxHP) = (newMax - (MaxHP - HP), newMax);
        DiamondID = Row.UpgradeID;
        _line.ReplaceHomeAreaBuff(Group, next.GetBuffId);
        if (Grade > NewDiamondData.HeroGrade)
            CheckHeroUpgrade();
    }

    /// <summary>Upgrades the side's heroes at their owners' expense.</summary>
    public void CheckHeroUpgrade() => _line.UpgradeHeroes(Group);

    private void SetHP(int hp, int hitterID, int shownDamage)
    {
        HP = hp;
        _battle.SyncSystem.DiamondHitEvent(MapType, Group, hitterID, HP, shownDamage);
        if (IsDestroyed)
            _line.RemoveHomeAreaBuff(Group);
    }

    private int HitPointsOf(DataDiamond grade) =>
        BuildingConfig.Instance.Require(grade.BuildingId).HP.EntryAt(Level - 1);

    private static int BaseDamageOf(Actor actor)
    {
        int level = (int)(actor.Attri?.GetRawData(AttriType.cardLevel) ?? 0f);
        if (actor.BuildingData is { } row && level >= 1 && level <= row.God_Damage.Length)
            return row.God_Damage[level - 1];

        VNLog.Error(FormattableString.Invariant($"The building {actor.DataID} has no God_Damage for level {level}."));
        return 0;
    }
}
