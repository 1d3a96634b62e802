/*
 * Looks for differences between the battle's buff code and an independent reading of the same
 * rules. For each seed one generator draws the set-up and the rows; each row goes first to the
 * reference and then to the battle, and the two resulting buffs are paired. The inherited Play
 * runs the fight and calls back for new rows and for the extra comparisons. Chance inside the
 * fight comes from two further generators with the same seed, one on each side, so both sides must
 * make the same draws in the same order.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded random mixes of fire and flame shields, lava hearts, hit heals, hit-heal damage, every kind of skill damage,
/// reduce harm, parry, immunity, fixed hit points, annihilation and the two dispels between one attacker and one target,
/// rows stacked, refused and replaced, hit by blows of random size and type, played through the battle and through
/// <see cref="GuardAndStrikeReference"/> side by side, frame by frame: hit points of both, shield values, the frame of
/// each end, float words and effects.
/// </summary>
public sealed class GuardAndStrikeDifferentialTests : PlainReadingDuel
{
    private const float AttackerHp = 400;
    private const float AttackerMaxHp = 100_000;

    /// <summary>
    /// A kind listed twice is drawn twice as often, 2 times in 27 instead of 1.
    /// </summary>
    private static readonly eBuffType[] Kinds =
    [
        eBuffType.FireShieldBuff,
        eBuffType.FireShieldBuff,
        eBuffType.FlameShieldBuff,
        eBuffType.FlameShieldBuff,
        eBuffType.LavaHeartBuff,
        eBuffType.HitHealBuff,
        eBuffType.HitHealAttackCountAttrBuff,
        eBuffType.HitHealAttackCountAttrBuff,
        eBuffType.HitHealDamageBuff,
        eBuffType.SkillDamageBuff,
        eBuffType.CritBuff,
        eBuffType.SpecialCritBuff,
        eBuffType.DynamicSkillDamageBuff,
        eBuffType.FireDamageBuff,
        eBuffType.FireHeroDamageBuff,
        eBuffType.SkillDamageExtBuff,
        eBuffType.SkillDamageExtBuff,
        eBuffType.PoisonDragonBuff,
        eBuffType.LotusFireBaseBuff,
        eBuffType.DispelBuff,
        eBuffType.FlameShieldDispelBuff,
        eBuffType.ReduceHarmBuff,
        eBuffType.ParryBuff,
        eBuffType.ImmuneDamageBuff,
        eBuffType.RecoverFixedHpBuff,
        eBuffType.AnnihilateBuff,
        eBuffType.AnnihilateExBuff,
    ];

    // Far below its maximum, so that every heal shows.
    public GuardAndStrikeDifferentialTests()
        : base(row => row.HP = [(int)AttackerMaxHp]) => Attacker.Attri!.Set(AttriType.curHp, AttackerHp);

    /// <summary>
    /// Each seed is a test case of its own, so a failing fight can be replayed by its number alone.
    /// </summary>
    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 400)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void GuardsHealsAndStrikesAgreeWithAPlainReading(int seed)
    {
        var draw = new Random(seed);
        float fireRate = new float[] { 0, 50, -30, 12.5f }[draw.Next(4)];
        // With -150 the rate for fire-hero damage falls below zero: 0 - 150 + 100 turns a hit of
        // 100 into -50, so negative amounts are covered too.
        float fireHeroRate = new float[] { 0, 25, -150 }[draw.Next(3)];
        Target.Attri!.Set(AttriType.fireDamageAddRate, fireRate);
        Target.Attri!.Set(AttriType.fireHeroDamageAddRate, fireHeroRate);
        // The ratios come from the battle's own table, so this test compares how they are applied,
        // not their values.
        var reference = new GuardAndStrikeReference(
            new(Attacker.ActorID, AttackerMaxHp, AttackerHp),
            new(Target.ActorID, TargetHp, TargetHp) { FireRate = fireRate, FireHeroRate = fireHeroRate },
            type => AttackTypeConfig.Instance.GetRatio((int)type, (int)eDefType.Light),
            seed
        )
        {
            SquaredDistance = SquaredDistance(),
        };
        // Must match the seed given to the reference, which even makes the dodge and critical
        // draws whose result it ignores. One extra or missing draw on either side shifts every
        // later chance.
        CommonDef.Random = new Random(seed);
        // Ids of the rows applied so far, repeats included. They serve for applying a row again
        // and as targets for dispels.
        var rows = new List<int>();

        void AddRandomBuff()
        {
            // Now and then the same row again, which stacks as a collection of its own.
            DataBuff row =
                rows.Count > 0 && draw.Next(3) == 0
                    ? BuffConfig.Instance.Require(rows[draw.Next(rows.Count)])
                    : RandomRow(draw, rows, reference.SquaredDistance);
            rows.Add(row.ID);
            Note(Describe(row));
            var (expected, returned) = reference.Add(row);
            // The same choice of owner as in the reference's Add; a kind moved in one place has to
            // move in the other.
            Actor owner = row.BuffTypes[0] is eBuffType.HitHealBuff or eBuffType.HitHealAttackCountAttrBuff
                ? Attacker
                : Target;
            var collection = owner.Buffs!.AddBuff(Attacker, null, row.ID, 0, 1, -1);
            // A full stack gives null whether it refuses the row or replaces an older one, so this
            // checks only that both sides agree on it.
            Assert.True(
                returned == collection is not null,
                $"seed {seed}: {Describe(row)} returned {collection is not null}"
            );
            // The reference has no entity only when the row was refused, and then there is nothing
            // to pair.
            if (expected is null)
                return;
            // A replacement is not returned, and is listed last.
            collection ??= owner.Buffs.BuffList.Last(c => c.ID == row.ID);
            Pair(expected, collection.BuffEntityList[0]);
        }

        Play(seed, draw, reference, AddRandomBuff, buffOneFrameIn: 6, firstBuffsStopWhenDown: true, CompareAlso);

        // Hit points are compared exactly, without a tolerance, so the reference has to calculate
        // in the same order and with the same rounding as the battle. Float words and effects must
        // match in number and order as well.
        void CompareAlso(string context)
        {
            Assert.True(
                HpOf(Attacker) == reference.Attacker.Hp,
                $"{context}\nattacker hp {HpOf(Attacker)} != {reference.Attacker.Hp}"
            );
            var words = Seen(BattleEventType.FloatWord).Select(e => (e[0], e[1], e[2])).ToList();
            Assert.True(
                words.SequenceEqual(reference.FloatWords),
                $"{context}\nfloat words {string.Join(" ", words)} != {string.Join(" ", reference.FloatWords)}"
            );
            var effects = Seen(BattleEventType.ActorCreateEffect).Select(e => (e[0], e[1])).ToList();
            Assert.True(
                effects.SequenceEqual(reference.Effects),
                $"{context}\neffects {string.Join(" ", effects)} != {string.Join(" ", reference.Effects)}"
            );
        }
    }

    /// <summary>
    /// Left squared because the areas of the skill-damage rows are compared with the squared
    /// distance.
    /// </summary>
    private float SquaredDistance()
    {
        Vector3 d = Target.Position - Attacker.Position;
        return d.X * d.X + d.Y * d.Y + d.Z * d.Z;
    }

    private DataBuff RandomRow(Random draw, List<int> earlier, float distance)
    {
        // -1 means no time limit.
        float[] durations = [-1, 0, 0.3f, 1, 2, 3];
        eBuffType type = Kinds[draw.Next(Kinds.Length)];
        bool answers =
            type
            is eBuffType.FireShieldBuff
                or eBuffType.FlameShieldBuff
                or eBuffType.LavaHeartBuff
                or eBuffType.HitHealBuff
                or eBuffType.HitHealAttackCountAttrBuff;
        bool dispel = type is eBuffType.DispelBuff or eBuffType.FlameShieldDispelBuff;
        // An annihilation ends the fight, so it comes only between frames, where the reading can follow it.
        bool annihilates = type is eBuffType.AnnihilateBuff or eBuffType.AnnihilateExBuff;
        // Gives 0 when there is no earlier row, and otherwise one time in five, so that references
        // to no buff at all are covered.
        int Earlier() => earlier.Count == 0 || draw.Next(5) == 0 ? 0 : earlier[draw.Next(earlier.Count)];
        // The areas are compared with a strict less-than, so the exact distance tests the edge: a
        // unit at that distance is already outside and falls to the next area.
        float Around() => new[] { 0, distance / 2, distance, distance * 2 }[draw.Next(4)];
        return Buff(
            type,
            dispel ? 0 : durations[draw.Next(durations.Length)],
            row =>
            {
                // -1 means no limit and fills half of the draws; 1 and 2 make stacks fill up, so
                // that rows are refused or replaced.
                row.MaxCount = new[] { -1, -1, 1, 2 }[draw.Next(4)];
                row.IsResetEffectTime = draw.Next(2) == 0;
                row.FirstEffectTime = [draw.Next(5) == 0 && !annihilates ? 0.3f : 0];
                // An element answers its event once however often it is applied, so those that answer have no interval.
                row.IntervalTime = [answers || dispel || annihilates ? 0 : new[] { 0, 0.2f, 0.5f }[draw.Next(3)]];
                row.ResetTime = draw.Next(3);
                row.BuffPriority = [draw.Next(3) == 0 ? draw.Next(1, 4) : 0];
                // Shields below 1 absorb nothing, while the largest one hardly ever breaks.
                row.ShieldValue = new[] { -5, 0, 1, 40, 100, 250, 1_000_000_000 }[draw.Next(7)];
                row.ShieldAttr = (eShieldAttr)draw.Next(1, 4);
                // The value is now a percentage of the target's maximum. Whole-number division
                // turns 250 into 25 %, and 1 or -5 into 0.
                if (row.ShieldAttr == eShieldAttr.TargetMaxHp)
                    row.ShieldValue /= 10;
                // A percentage of the attacker's 100,000, so 1 is already a shield of 1000.
                if (row.ShieldAttr == eShieldAttr.SelfMaxHp)
                    row.ShieldValue = draw.Next(-1, 3);
                row.ShieldType = Enumerable
                    .Range(0, draw.Next(3))
                    .Select(_ => draw.Next(3) == 0 ? eAddHarmType.All : (eAddHarmType)Types[draw.Next(Types.Length)])
                    .ToArray();
                row.HitHealType = (eHitHealType)draw.Next(4);
                // 2.5 and 3.5 test the counted heal's rounding to even, which makes them 2 and 4.
                row.HitHealRate = new[] { 0, 2.5f, 3.5f, 50, 100, -20 }[draw.Next(6)];
                // At 0 or below the counted heal never answers a hit.
                row.AttackCount = draw.Next(-1, 4);
                row.DamageValue =
                    draw.Next(4) == 0 ? new[] { 0.01f, 0.5f, 0.999f }[draw.Next(3)] : RandomAmount(draw) / 2;
                row.DamageAttr = (eDamageAttr)draw.Next(0, 7);
                row.DamageType = draw.Next(6) == 0 ? eAttackType.Original : Types[draw.Next(Types.Length)];
                row.IsBaseAtk = draw.Next(2) == 0;
                row.AddAttriDynamicValue = new[] { 0, 10, 55.5f, -20 }[draw.Next(4)];
                (row.Fareal, row.Harea, row.Qarea) = (Around(), Around(), Around());
                (row.Hfact, row.Qfact) = (new[] { 50, 0, 150 }[draw.Next(3)], new[] { 25, 100 }[draw.Next(2)]);
                // Each entry is shifted two bits further than the one before, and a hit is
                // critical only if the lowest two bits equal 1. So [1] is critical, [0, 1] is not,
                // and -1 sets all bits and is not either. An empty list deals no damage.
                row.DamageOpType = [.. Enumerable.Range(0, draw.Next(3)).Select(_ => draw.Next(-1, 4))];
                row.DevourCDHP = [draw.Next(100)];
                // The kinds read these slots differently. Hit-heal damage takes a heal percentage,
                // a bonus percentage and the id of the marked buff from the first three.
                row.ExpandSpecial = [draw.Next(0, 101), draw.Next(0, 300), Earlier(), draw.Next(0, 4)];
                // The extra-chance kind reads the third slot as a threshold in percent of hit
                // points. Values just below 100 make small losses decide: at 99.5 % the share is
                // cut to 99, which 99 and 100 still reach but 98 does not.
                if (type == eBuffType.SkillDamageExtBuff)
                    row.ExpandSpecial[2] = new[] { draw.Next(0, 101), 100, 99, 98 }[draw.Next(4)];
                row.SpecialEffect = draw.Next(2) * draw.Next(1, 9);
                // One length for all three lists, because they are read with the same index.
                int harms = draw.Next(3);
                row.ReduceHarmType = [.. Enumerable.Range(0, harms).Select(_ => (eAddHarmType)draw.Next(0, 18))];
                row.ReduceHarmRate =
                [
                    .. Enumerable.Range(0, harms).Select(_ => new float[] { -50, 0, 20, 50, 120 }[draw.Next(5)]),
                ];
                row.ReduceHarmValue =
                [
                    .. Enumerable.Range(0, harms).Select(_ => new float[] { 0, 10, 500, -300 }[draw.Next(4)]),
                ];
                // 300 makes the immunity go by attack type alone.
                row.ImmuneDamType = new[] { 300, 0, 1, 2 }[draw.Next(4)];
                row.ImmuneAtkType = draw.Next(0, 6);
                row.AddAttriDynamicType = draw.Next(4) == 0 ? 4 : 0;
                // An empty list changes nothing, and 150 sets the target above its maximum. 0 is
                // left out because it would bring the target down.
                row.AddNum = draw.Next(5) == 0 ? [] : [new[] { 1, 30, 99.5f, 100, 150 }[draw.Next(5)]];
                // The row's own id is recorded only after it is built, so a new dispel cannot list
                // itself.
                if (dispel)
                    row.DispelBuffID = [.. Enumerable.Range(0, draw.Next(3)).Select(_ => Earlier())];
            }
        );
    }

    /// <summary>
    /// The values of 3e38 lie just under the largest float, so doubling or adding them overflows to
    /// infinity, and both sides must then agree on that too.
    /// </summary>
    protected override float RandomAmount(Random draw) =>
        draw.Next(9) switch
        {
            0 => 0,
            8 => new[] { 1e8f, 3e38f, -3e38f }[draw.Next(3)],
            1 => -draw.Next(1, 50),
            2 => draw.Next(1, 300) + 0.5f,
            3 => new float[] { 1, 40, 60, 100, 250 }[draw.Next(5)],
            _ => draw.Next(1, 150),
        };

    /// <summary>
    /// Failure messages show a row only through this text, so a field that RandomRow starts to vary
    /// belongs here too. Lists that may be empty are joined; reading their first element would
    /// throw.
    /// </summary>
    protected override string Describe(DataBuff row) =>
        $"{row.BuffTypes[0]} #{row.ID} max {row.MaxCount} reset {row.IsResetEffectTime} dur {row.Duration[0]} first {row.FirstEffectTime[0]} every {row.IntervalTime[0]} "
        + $"prio {row.BuffPriority[0]} reset {row.ResetTime} shield {row.ShieldValue} {row.ShieldAttr} [{string.Join(",", row.ShieldType)}] "
        + $"heal {row.HitHealRate} {row.HitHealType} count {row.AttackCount} "
        + $"dmg {row.DamageValue} {row.DamageAttr} {row.DamageType} base {row.IsBaseAtk} dyn {row.AddAttriDynamicValue} "
        + $"areas {row.Fareal}/{row.Harea}:{row.Hfact}/{row.Qarea}:{row.Qfact} ops [{string.Join(",", row.DamageOpType)}] "
        + $"ext [{string.Join(",", row.ExpandSpecial)}] fx {row.SpecialEffect} dispel [{string.Join(",", row.DispelBuffID)}] "
        + $"harm [{string.Join(",", row.ReduceHarmType)}] [{string.Join(",", row.ReduceHarmRate)}] [{string.Join(",", row.ReduceHarmValue)}] "
        + $"immune {row.ImmuneDamType}/{row.ImmuneAtkType} set {row.AddAttriDynamicType} [{string.Join(",", row.AddNum)}]";
}
