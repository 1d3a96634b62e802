/*
 * Fills the shared buff and skill tables with random rows, then hands out ids from the last tier
 * made. The constructor alternates: a tier's buffs are made first and name skills and buffs of the
 * tier before, then its skills are made and name the buffs just finished. Dispel lists come last,
 * over all tiers at once. Everything draws from one seeded dice, also after construction, so
 * callers must ask in the same order to replay a battle. Ids start from the same number in each
 * instance, so the tables must not already hold them.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// Makes up buff and skill rows of every kind. The rows come in tiers, and a row names only rows of the tier below,
/// so that they set each other off but never in a circle.
/// </summary>
internal sealed class RandomRules
{
    private const int Tiers = 3;
    private const int SkillsPerTier = 60;

    private readonly Random _dice;
    private readonly List<DataBuff> _allBuffs = [];
    /// <summary>
    /// The first tier needs some buff to name before any has been made, as Pick throws on an empty
    /// array.
    /// </summary>
    private int[] _buffs = [CommonDef.NormalBulletBuff];
    private DataSkill[] _skills = [];
    /// <summary>
    /// One counter serves buffs and skills, so no id is used in both tables.
    /// </summary>
    private int _nextID = 8_000_000;

    public RandomRules(int seed)
    {
        _dice = new Random(seed);
        for (int tier = 0; tier < Tiers; tier++)
        {
            // The whole list is built before it is assigned, so while MakeBuff runs, AnyBuff and
            // AnySkill still draw from the previous tier. There is one buff per type, and 15 more
            // state buffs because each draws just one of the many states.
            _buffs =
            [
                .. Enum.GetValues<eBuffType>().Concat(Enumerable.Repeat(eBuffType.StateBuff, 15)).Select(MakeBuff),
            ];
            // Must follow the buffs: these skills name buffs of this same tier, which in turn name
            // only older skills, so the chain always ends.
            _skills = [.. Enumerable.Range(0, SkillsPerTier).Select(_ => MakeSkill())];
        }

        // The flame shield's dispel leaves states on by design, so it is kept away from them.
        foreach (var row in _allBuffs)
        {
            bool sparesStates = row.BuffTypes.Contains(eBuffType.FlameShieldDispelBuff);
            // Runs once all rows exist, so a row may dispel rows of any tier, itself included. The
            // die is rolled before the state check, so the number of rolls does not depend on
            // which rows are kept apart.
            row.DispelBuffID =
            [
                .. _allBuffs
                    .Where(other => OneIn(4) && !(sparesStates && other.BuffTypes.Contains(eBuffType.StateBuff)))
                    .Select(other => other.ID),
            ];
        }
    }

    /// <summary>
    /// Choices are equally likely, so repeating one adds weight: 0, 0, 0, 1, 2 gives 0 three times
    /// in five.
    /// </summary>
    public T Pick<T>(params T[] choices) => choices[_dice.Next(choices.Length)];

    public int AnyBuff() => Pick(_buffs);

    /// <summary>
    /// The three draws are independent, so a unit may be given the same skill twice. The unit must
    /// have a skill holder.
    /// </summary>
    public void Equip(Actor unit)
    {
        for (int i = 0; i < 3; i++)
            unit.Skills!.AddSkill(AnySkill(), null);
    }

    private bool OneIn(int n) => _dice.Next(n) == 0;

    private T Any<T>()
        where T : struct, Enum => Pick(Enum.GetValues<T>());

    /// <summary>
    /// Gives 0, which names no skill, while the first tier's buffs are being made.
    /// </summary>
    private int AnySkill() => _skills is [] ? 0 : Pick(_skills).ID;

    /// <summary>Mostly of the class that the kind lends, so that its real work gets done.</summary>
    private int SkillFor(eBuffType type)
    {
        var wanted = type switch
        {
            eBuffType.AblutionTargetBuff => eSkillType.ShareCure,
            eBuffType.AddFlameSkillBuff => eSkillType.Flame,
            _ => eSkillType.DynamicDamage,
        };
        var fitting = Array.FindAll(_skills, skill => skill.Type == (int)wanted);
        // In the first tier nothing fits and the result is 0. Later a fitting skill, if there is
        // one, is taken at least two times in three.
        return fitting is [] || OneIn(3) ? AnySkill() : Pick(fitting).ID;
    }

    private int MakeBuff(eBuffType type)
    {
        // One buff in three carries a second type, which may repeat the first.
        eBuffType[] types = OneIn(3) ? [type, Any<eBuffType>()] : [type];
        // Initialisers run from top to bottom and most of them roll the dice, so moving, adding or
        // removing a line changes the rows of every seed.
        var row = new DataBuff
        {
            ID = _nextID++,
            BuffTypes = types,
            IsBuff = OneIn(8),
            MaxCount = Pick(-1, 1, 3),
            IsResetEffectTime = OneIn(2),
            CountCompareType = _dice.Next(5),

            // An instant state is never switched off, by design.
            Duration = Each(kind => kind == eBuffType.StateBuff ? Pick(0.3f, 1, 3) : Pick(0, 0.3f, 1, 3)),
            FirstEffectTime = Each(_ => Pick(0, 0, 0.1f, 0.5f)),
            IntervalTime = Each(_ => Pick(0, 0, 0.7f)),
            BuffPriority = Each(_ => Pick(0, 0, 0, 1, 2)),
            AddPriority = Each(_ => Pick(0, 0, 0, 1001, 1002)),
            IsAureole = Each(_ => OneIn(6)),
            AureoleType = Each(_ => (int)Any<eAureoleType>()),
            Effects = Each(_ => Pick(0, 1202)),

            AddAttri =
            [
                (int)Pick(AttriType.atkValue, AttriType.defNum, AttriType.moveSpeedRate, AttriType.dodgeRate),
                (int)AttriType.atkSpeedRate,
            ],
            AddNum = [Pick(5, 40), Pick(-20, 20)],
            AddAttriDynamicType = _dice.Next(4),
            AddAttriDynamicValue = Pick(10, 60),
            StateType = Any<eSpecialAttri>(),
            AttackCount = _dice.Next(3),
            ShieldAttr = Any<eShieldAttr>(),
            ShieldValue = 30,
            ShieldType = [Pick(eAddHarmType.All, eAddHarmType.Normal)],
            AddHarmType = [Any<eAddHarmType>()],
            AddHarmRate = [20],
            AddHarmValue = [30],
            ReduceHarmType = [Any<eAddHarmType>()],
            ReduceHarmRate = [20],
            ReduceHarmValue = [30],
            HitHealRate = 20,
            DamageAttr = Any<eDamageAttr>(),
            DamageValue = Pick(0.1f, 2, 10),
            DamageType = Any<eAttackType>(),
            DamageOpType = [1, 2],
            IsBaseAtk = OneIn(3),
            CureAttr = Any<eCureAttr>(),
            CureValue = 10,
            ImmuneDamType = Pick(1, 2, CommonDef.SkipImmuneDamType),
            ImmuneAtkType = _dice.Next(3),
            ImmuneBuildType = [1],
            AddSkillID = SkillFor(type),
            AddExternSkillID = [AnySkill(), AnySkill(), AnySkill()],
            ProjectileID = Pick([.. ProjectileConfig.Instance.Rows.Keys]),
            SummonID = [Pick(Roster.Wolf, Roster.Wolf, CommonDef.PlayerSummonID)],
            SummonCount = [1],
            SummonPosition = [2],
            SummonAliveTime = [3],
            SummonSkill = AnySkill(),
            SummonEnemyUnit = _dice.Next(2),
            SummonLevelType = _dice.Next(3),
            SpectralGuardID = [Roster.Footman],
            SpectralGuardSummID = [Roster.Wolf],
            SpectralGuardSummCnt = [1],
            StealEnemyGold = 5,
            KillRewardRate = 50,
            GreedBuffArgs = [50, 1, 1, 2000, 3],
            DeadLinkDamRate = 30,
            TriggerType = (int)Any<eTriggerType>(),
            TriggerValue = 200,
            TriggerCompare = _dice.Next(3),
            HPRatio = [20, 10],
            SpeedRate = 10,
            JumpDelay = 0.3f,
            ResetTime = 2,
            DevourCDHP = [2],
            DevourCDRatio = [50],
            DevourCDSkillID = [AnySkill()],
            ExpandSpecial =
                type == eBuffType.PoisonErodeBuff ? [50, AnyBuff(), AnyBuff()] : [2, 1, AnySkill(), AnySkill()],
            ExpandSpecialFloat = [1, 1, 1, 3],
        };
        // Kept here for the dispel pass as well as in the shared table, which also holds rows that
        // were not made up.
        _allBuffs.Add(row);
        ((IDictionary<int, DataBuff>)BuffConfig.Instance.Rows).Add(row.ID, row);
        return row.ID;

        // Makes one entry per type of the row, so that index 0 of each such array belongs to the
        // first type and index 1 to the second.
        T[] Each<T>(Func<eBuffType, T> entry) => [.. types.Select(entry)];
    }

    /// <summary>
    /// The upper bounds of the rolls are exclusive: Type runs from 1 to 11 and TriggerType from 1
    /// to 20.
    /// </summary>
    private DataSkill MakeSkill()
    {
        var row = new DataSkill
        {
            ID = _nextID++,
            Type = _dice.Next(1, 12),
            TriggerType = _dice.Next(1, 21),
            TargetType = Any<eTargetType>(),
            TargetNum = _dice.Next(4),
            CD = Pick(2, 5),
            MaxCastCount = Pick(-1, -1, 2),
            CheckType = OneIn(3) ? Any<eCheckType>() : 0,
            CheckProble = Pick(2, 50),
            SwingAni = OneIn(4) ? Any<eSwingAni>() : eSwingAni.None,
            ReleasePriority = _dice.Next(3),
            ReleaseType = _dice.Next(2),
            IgnoreStun = _dice.Next(2),
            Scope = Pick(1, 30),
            SectorAngle = 60,
            RectangleWidth = 3,
            RectangleLength = 6,
            IsPriority = OneIn(2),
            AttriCompareID = Pick(0, 0, (int)AttriType.curHp),
            TargetCondiKey = OneIn(3) ? [Any<eConditionType>()] : [],
            TargetCondiValue = [Pick(1, 50)],
            TargetCondi = [_dice.Next(4)],
            EnemyBuffId = [AnyBuff(), AnyBuff()],
            FriendBuffId = [AnyBuff()],
        };
        ((IDictionary<int, DataSkill>)SkillConfig.Instance.Rows).Add(row.ID, row);
        return row;
    }
}
