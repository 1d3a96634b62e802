/*
 * Fills an actor's raw values from its building row, copies them to the current values, and later
 * adds hero talents to the current values only. InitBasicData must run before HeroModAttr, because
 * its copy overwrites whatever the talents added. InitRawData can be overridden, and the copy
 * follows it so that an override's values reach both arrays.
 */
namespace BattleManager;

// The starting values: the building row, then a hero's talents.
public partial class AttriComponent
{
    private const int DefaultMoveSpeed = 4;
    /// <summary>
    /// A percentage of the base value: at 200, a base value of 50 counts as 100 when critical.
    /// </summary>
    private const int CriticalDamagePercent = 200;
    private const int LifeSeconds = 300;

    public virtual void InitBasicData(int buildingID, int level, GroupDef group)
    {
        DataBuilding row =
            BuildingConfig.Instance.GetData(buildingID)
            ?? throw new ArgumentException($"There is no building row {buildingID}.", nameof(buildingID));
        // Levels start at 1 and index the row's arrays at level - 1; one outside HP is logged and
        // replaced by 1.
        if (level < 1 || level > row.HP.Length)
        {
            VNLog.Error($"level error! ActorID={row.ID} level={level}");
            level = 1;
        }

        if (_actor.ActorType == ActorType.Creature && (eUnitType)row.Type != eUnitType.Magic)
            SetRawData(
                AttriType.moveSpeed,
                FightConst.Values("ActorMoveSpeed") is [float speed, ..] ? (int)speed : DefaultMoveSpeed
            );
        InitRawData(row, group, level);
        // Written straight to the array, bypassing Set, so this reports no changes.
        _rawData.CopyTo(_attriData, 0);
    }

    protected virtual void InitRawData(DataBuilding row, GroupDef group, int level)
    {
        // The ratio is a percentage: 120 with 500 hit points in the row gives 600.
        float hp = (float)_actor.GetHpRatio(group) * row.HP.ElementAtOrDefault(level - 1) / 100;
        SetRawData(AttriType.curHp, hp);
        SetRawData(AttriType.maxHp, hp);
        SetRawData(AttriType.curHPRate, 100);
        // The level was checked against HP only; a Dmg array too short for it yields 0.
        SetRawData(AttriType.atkValue, row.Dmg.ElementAtOrDefault(level - 1));
        SetRawData(AttriType.cardLevel, level);
        SetRawData(AttriType.atkSpeed, row.AtkCool);
        SetRawData(AttriType.atkRound, row.AtkRange * 0.01f);
        SetRawData(AttriType.atkType, (int)row.DmgType);
        SetRawData(AttriType.weaponType, (int)row.WeaponType);
        SetRawData(AttriType.criticalDamage, CriticalDamagePercent);
        SetRawData(AttriType.dodgeRate, FightConst.Float("InitialDodge"));
        SetRawData(AttriType.critRate, FightConst.Float("InitialCrit"));
        SetRawData(AttriType.defNum, row.DefNum);
        SetRawData(AttriType.defType, (int)row.DefType);
        SetRawData(AttriType.unitType, (int)row.Type);
        SetRawData(AttriType.id, row.ID);
        SetRawData(AttriType.unitLiveTime, LifeSeconds);
    }

    public void OnActorCreateEvent()
    {
        if (_actor.BuildingData is { IsHero: true })
            HeroModAttr(_actor.DataID);
    }

    public void HeroModAttr(int buildingID)
    {
        DataBuilding? row = BuildingConfig.Instance.GetData(buildingID);
        if (row is { BaseSkin: not 0 })
            row = BuildingConfig.Instance.GetData(row.BaseSkin);
        if (row is null || _actor.Player is null)
            return;

        int heroID = row.FrontBuilding != 0 ? row.FrontBuilding : row.ID;
        int heroStep = row.IsBaseBuilding != 0 ? 1 : 2;
        foreach (Talent talent in _actor.Player.GetTalentList(heroID, heroStep))
        {
            DataHeroTalent? bonus = HeroTalentConfig.Instance.GetData(talent.HeroID, talent.HeroStep, talent.TalentID);
            // A row with fewer amounts than types is skipped whole, as AttrVal[i] would run past
            // its end.
            if (bonus is null || bonus.AttrVal.Count < bonus.AttrType.Count)
                continue;
            for (int i = 0; i < bonus.AttrType.Count; i++)
                AddTalentBonus((AttriType)bonus.AttrType[i], bonus.AttrVal[i]);
        }
    }

    private void AddTalentBonus(AttriType type, float amount)
    {
        Set(type, Get(type) + amount);
        if (type != AttriType.maxHp)
            return;
        // Raising both by the same amount keeps a full actor full: 600 of 600 plus 50 becomes 650
        // of 650, still 100 percent.
        Set(AttriType.curHp, Get(AttriType.curHp) + amount);
        UpdateCurHPRate();
    }
}
