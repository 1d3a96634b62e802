/*
 * Sends one hit per case through the target's OnActorUnderAttackEvent and compares the outcome
 * with Reference, a separate calculation. A case's numbers reach the intake as attributes, in the
 * DamageSource, and through buff handlers that write to the source during the hit, so all must be
 * in place before it is sent. Loaded dice fix the chances. Parts and hit points are compared
 * exactly, so the order of float operations in Reference matters.
 */
using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// The harm of one hit worked out again from the rules alone, step by step in single precision, and set beside what
/// the intake does with the same numbers.
/// </summary>
public sealed class DamageReferenceTests : FieldTest
{
    private const float K = 0.06f;
    private const int DodgeRoll = 50;
    /// <summary>
    /// A critical needs a rate above the roll, so 99 lets through 100 and 250 but not 0.
    /// </summary>
    private const int CritRoll = 99;

    private readonly Actor _attacker;
    private readonly Actor _target;

    /// <summary>
    /// Neither unit acts by itself, so only the hit changes hit points. The intake must read the
    /// same K that Reference uses.
    /// </summary>
    public DamageReferenceTests()
    {
        _attacker = Dummy(Left, 5, 5);
        _target = Dummy(Right, 40, 5);
        SetConstant("FightConstant", K);
    }

    public sealed record Case(
        string Name,
        float Attack = 100,
        float Addition = 0,
        eAttackType Type = eAttackType.Normal,
        float Defence = 0,
        float Crit = 0,
        int Operation = 0,
        float AddRate = 0,
        float AddValue = 0,
        float ReduceRate = 0,
        float ReduceValue = 0,
        float Reduce = 1,
        float Shield = 0
    )
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Reduction past 100 % gives 100 * (0 + 1 - 1.5) = -50 before ratio and armour, which must
    /// come out as 0. A defence of 1e30 makes the armour about 1.7e-29, so the harm is lost in
    /// rounding and hit points stay at 1000.
    /// </summary>
    public static TheoryData<Case> Cases() =>
        [
            new("plain"),
            new("armour 0, spell", Type: eAttackType.Spell, Defence: 40),
            new("armour negative", Defence: -25),
            new("armour huge", Defence: 1e30f),
            new("armour hugely negative", Defence: -1e6f),
            new("critical never", Crit: 0),
            new("critical always", Crit: 100),
            new("critical over 100", Crit: 250),
            new("critical forced off", Crit: 250, Operation: (int)eDamageOpType.NoExecute),
            new("critical forced on", Operation: (int)eDamageOpType.Execute),
            new("reduction 100 %", ReduceRate: 1),
            new("reduction past 100 %", ReduceRate: 1.5f, Defence: -10),
            new("rates summing past 100 %", AddRate: 0.8f, ReduceRate: 0.7f, Defence: 10),
            new("flat reduction past the hit", ReduceValue: 500, Addition: 30, Type: eAttackType.Siege),
            new("flat bonuses", AddValue: 12.5f, ReduceValue: 3.25f, Defence: 7),
            new("no base part", Attack: 0, Addition: 40, Type: eAttackType.Magic),
            new("negative attack", Attack: -50, Addition: 40),
            new("negative addition", Addition: -40),
            new("damage of 0", Attack: 0, Addition: 0),
            new("half strength", Reduce: 0.5f, Addition: 17.3f, Defence: 3),
            new("strength 0", Reduce: 0, Addition: 17.3f),
            new("shield bigger than the hit", Shield: 1e4f, Addition: 20),
            new("fractions", Attack: 33.33f, Addition: 0.7f, Defence: 1.1f, AddRate: 0.15f, Crit: 100),
        ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheIntakeAgreesWithTheRulesWorkedOutByHand(Case c)
    {
        AttriComponent attacker = _attacker.Attri!;
        AttriComponent target = _target.Attri!;
        attacker.Set(AttriType.atkType, (int)c.Type);
        attacker.Set(AttriType.critRate, c.Crit);
        target.Set(AttriType.defNum, c.Defence);
        target.Set(AttriType.dodgeRate, 0);
        var hit = new DamageSource(_attacker, c.Reduce, eDamageType.Skill, c.Addition, c.Type, 0)
        {
            A1_baseAtkValue = c.Attack,
            DamageOpType = c.Operation,
        };
        // The values are written only when the intake raises the buff event, so it must do that
        // before it reads them.
        _attacker.Buffs!.BuffEventFunc[eBuffType.AddHarmBuff] += _ =>
            (hit.AtkerBaseAddHarmRate, hit.AtkerBaseAddHarmValue, hit.AtkerAdditionAddHarmRate) = (
                c.AddRate,
                c.AddValue,
                c.AddRate
            );
        _target.Buffs!.BuffEventFunc[eBuffType.ReduceHarmBuff] += _ =>
            (hit.DefBaseReduceHarmRate, hit.DefBaseReduceHarmValue, hit.DefAdditionReduceHarmRate) = (
                c.ReduceRate,
                c.ReduceValue,
                c.ReduceRate
            );
        _target.Buffs.BuffEventFunc[eBuffType.ShieldBuff] += _ => hit.ShieldReduceHarm = c.Shield;
        CommonDef.Random = new Dice(DodgeRoll, CritRoll);

        _target.OnActorUnderAttackEvent(hit);

        (float basePart, float addition, bool critical, int clamped) = Reference(c);
        // The shield comes off the sum and leaves the two final parts as they were. One larger
        // than the hit makes this negative, which must not heal.
        float damage = basePart + addition - c.Shield;
        float hpAfter = damage > 0 ? Hp + -damage : Hp;
        Assert.Equal(
            (basePart, addition, critical, hpAfter),
            (hit.FinalBaseAtkValue, hit.FinalAdditionAtkValue, hit.DamageResult == eDamageResult.Crit, HpOf(_target))
        );
        Assert.True(float.IsFinite(HpOf(_target)) && float.IsFinite(target.Get(AttriType.curHPRate)));
        // Each part taken as 0 must log exactly one error; taking the errors also keeps them from
        // failing the test.
        Assert.Equal(clamped, TakeLoggedErrors().Count);
    }

    // Written from the rules of a hit, without a look at the intake.
    /// <returns>The two final parts, and how many of them came out negative and were taken as 0.</returns>
    private static (float BasePart, float Addition, bool Critical, int Clamped) Reference(Case c)
    {
        float ratio = AttackTypeConfig.Instance.GetRatio((int)c.Type, (int)eDefType.Light);
        float armour;
        // A spell ignores defence. The other two branches meet at 1 for defence 0, and a negative
        // one raises the harm: -25 gives 1 + 1.5 = 2.5.
        if (c.Type == eAttackType.Spell)
            armour = 1;
        else if (c.Defence >= 0)
            armour = 1 / (c.Defence * K + 1);
        else
            armour = 1 - c.Defence * K;

        int clamped = 0;
        float basePart = 0;
        bool critical = false;
        if (c.Attack != 0)
        {
            // No dodge here: the dodge rate is 0, so the first roll never beats it.
            int op = c.Operation & 3;
            // Of the low two bits, 1 forces the critical, 0 leaves it to the roll, and other
            // values rule it out.
            critical = op == 1 || (op == 0 && c.Crit > CritRoll);
            float value = critical ? c.Attack * 200 / 100 : c.Attack;
            basePart =
                armour * (ratio * (c.AddValue + value * (c.AddRate + 1 - c.ReduceRate) - c.ReduceValue)) * c.Reduce;
            if (basePart < 0)
                (basePart, clamped) = (0, clamped + 1);
        }

        float addition = 0;
        if (c.Addition != 0)
        {
            // The zeros stand where the base part has its flat bonus and reduction. A ReduceValue
            // of 500 therefore wipes out the base part but not an addition of 30.
            addition = armour * (ratio * (0 + c.Addition * (c.AddRate + 1 - c.ReduceRate) - 0)) * c.Reduce;
            if (addition < 0)
                (addition, clamped) = (0, clamped + 1);
        }
        return (basePart, addition, critical, clamped);
    }

    /// <summary>
    /// Hands out the rolls in turn, whatever range is asked for, and starts over after the last.
    /// The dodge roll has to come first.
    /// </summary>
    private sealed class Dice(params int[] rolls) : Random
    {
        private int _draws;

        public override int Next(int minValue, int maxValue) => rolls[_draws++ % rolls.Length];
    }
}
