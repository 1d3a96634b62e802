/*
 * Two theories check how shields and timed harm work on one target. The random one gives the
 * inherited Play a callback; each call draws a row, adds it to the reference and then to the live
 * target, and pairs the two resulting entities for comparison. The other stages hand-written
 * shields under fixed blows and compares what each has left. All random choices come from one
 * seeded Random, so the order of draws is part of a case: an added or moved draw changes what
 * every seed plays.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded random mixes of shields, skill and normal damage over time, cures and burning life on one unit, hit by blows of random size and
/// type, played through the battle and through <see cref="ProtectionReference"/> side by side, frame by frame.
/// </summary>
public sealed class ProtectionDifferentialTests : PlainReadingDuel
{
    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 400)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ShieldsAndTimedHarmAgreeWithAPlainReading(int seed)
    {
        var draw = new Random(seed);
        // The ratio is always read against Light, so the staged target has to be of that defence
        // type for the two sides to agree.
        var reference = new ProtectionReference(
            TargetHp,
            type => AttackTypeConfig.Instance.GetRatio((int)type, (int)eDefType.Light)
        );
        var priorities = new Queue<int>(Enumerable.Range(1, 9).OrderBy(_ => draw.Next()));

        void AddRandomBuff()
        {
            DataBuff row = RandomRow(draw, priorities);
            // Noted before either side applies the row, so its description is already there if an
            // add throws.
            Note(Describe(row));
            var expected = reference.Add(row);
            var collection = Target.Buffs!.AddBuff(Attacker, null, row.ID, 0, 1, -1);
            Assert.NotNull(collection);
            // Rows drawn here hold a single buff type, hence the one entity at index 0.
            Pair(expected, collection.BuffEntityList[0]);
        }

        Play(seed, draw, reference, AddRandomBuff, buffOneFrameIn: 10, firstBuffsStopWhenDown: false);
    }

    /// <summary>
    /// Left lists what each shield still holds after the last blow, in the order of Shields. In the
    /// tie case, 10 takes the shields of 100 and 10 to 90 and 0 and wakes the third; 50 then takes
    /// 90 to 40 and the third from 100 to 50, since each shield answers the whole blow.
    /// </summary>
    public sealed record Withdrawal(
        string Name,
        (int Priority, int Value, float Duration, float First)[] Shields,
        float[] Left,
        float[]? Blows = null
    )
    {
        public override string ToString() => Name;
    }

    // Shields against blows a frame apart, 10 and then 50 unless the case says otherwise. A priority leaves the ranking when any
    // element of that priority ends, whether or not its own handler was the ranked one, or was ever made.
    public static TheoryData<Withdrawal> Withdrawals() =>
        [
            new("a ranked shield ends, the next one wakes", [(5, 100, 0.15f, 0), (3, 100, -1, 0)], [0, 50]),
            new(
                "the loser of a tie breaks and wakes the next",
                [(5, 100, -1, 0), (5, 10, -1, 0), (3, 100, -1, 0)],
                [40, 0, 50]
            ),
            new(
                "a shield that never took effect ends",
                [(5, 100, 0, 0), (5, 100, 1, 0.3f), (3, 100, -1, 0)],
                [40, 0, 40]
            ),
            new(
                "the winner of a tie breaks after the loser: the next one answers once",
                [(5, 60, -1, 0), (5, 10, -1, 0), (3, 100, -1, 0)],
                [0, 0, 20],
                [10, 50, 30]
            ),
        ];

    [Theory]
    [MemberData(nameof(Withdrawals))]
    public void AnEndingShieldTakesItsPriorityOutOfTheRanking(Withdrawal c)
    {
        var shields = new List<BuffBase>();
        foreach (var (priority, value, duration, first) in c.Shields)
        {
            int id = Buff(
                eBuffType.ShieldBuff,
                duration,
                row =>
                {
                    (row.BuffPriority, row.FirstEffectTime) = ([priority], [first]);
                    (row.ShieldValue, row.ShieldType) = (value, [eAddHarmType.All]);
                }
            ).ID;
            // The entity is kept from the moment it is added, so its value can still be read after
            // the shield has ended.
            shields.Add(Target.Buffs!.AddBuff(Attacker, null, id, 0, 1, -1)!.BuffEntityList[0]);
        }

        foreach (float blow in c.Blows ?? [10, 50])
        {
            // Time passes before the blow: a shield of 0.15 is at 0.1 for the first blow and past
            // its end for the second.
            Step();
            Hit(Attacker, Target, blow);
        }

        // Equal priorities are logged as errors, and several cases contain them on purpose.
        TakeLoggedErrors();
        Assert.Equal(c.Left, shields.Select(s => ((ShieldBuff)s).ShieldValue).ToArray());
        Assert.Equal(TargetHp, HpOf(Target));
    }

    private DataBuff RandomRow(Random draw, Queue<int> priorities)
    {
        float[] durations = [-1, 0, 0.3f, 1, 2, 3];
        int kind = draw.Next(11);
        // Five in eleven rows are shields. Only types that ProtectionReference.Add can read may
        // appear here, as it throws on others.
        eBuffType type = kind switch
        {
            < 5 => eBuffType.ShieldBuff,
            5 => eBuffType.RecoverShieldBuff,
            < 8 => eBuffType.SkillDamageBuff,
            8 => eBuffType.CureBuff,
            9 => eBuffType.NormalDamageBuff,
            _ => eBuffType.BurnLifeBuff,
        };
        return Buff(
            type,
            durations[draw.Next(durations.Length)],
            row =>
            {
                row.FirstEffectTime = [draw.Next(5) == 0 ? 0.3f : 0];
                // An element answers its event once however often it is applied, so a recovering shield has no interval.
                row.IntervalTime = [type == eBuffType.RecoverShieldBuff ? 0 : new[] { 0, 0.2f, 0.5f }[draw.Next(3)]];
                // Whole seconds against a clock that gains 100 a frame: 2 refills 20 frames after
                // the shield empties, 0 on the next blow.
                row.ResetTime = draw.Next(3);
                row.BuffPriority = [draw.Next(3) == 0 ? draw.Next(1, 4) : 0];
                row.ShieldValue = new[] { -5, 0, 1, 40, 100, 250 }[draw.Next(6)];
                row.ShieldAttr = draw.Next(4) == 0 ? eShieldAttr.TargetMaxHp : eShieldAttr.FixedValue;
                // Here the value is a percentage of maximum hit points, so it is scaled down: 250
                // becomes 5 percent.
                if (row.ShieldAttr == eShieldAttr.TargetMaxHp)
                    row.ShieldValue /= 50;
                row.ShieldType = Enumerable
                    .Range(0, draw.Next(3))
                    .Select(_ => draw.Next(3) == 0 ? eAddHarmType.All : (eAddHarmType)Types[draw.Next(Types.Length)])
                    .ToArray();
                // Values below 1 matter to normal damage, which reads them as a share of maximum
                // hit points: 0.999 takes nearly all. Skill damage takes them as they are.
                row.DamageValue =
                    draw.Next(4) == 0 ? new[] { 0.01f, 0.005f, 0.999f }[draw.Next(3)] : RandomAmount(draw) / 2;
                row.DamageType = Types[draw.Next(Types.Length)];
                row.IsBaseAtk = draw.Next(2) == 0;
                row.CureValue = RandomAmount(draw);
                // In order: base percentage, seconds between burns, percentage added per interval,
                // and the cap on intervals. With 0.5, 1, 0.5 and 3 a burn grows from 0.5 to 2
                // percent of the maximum.
                row.ExpandSpecialFloat = [draw.Next(2) * 0.5f, 1, draw.Next(3) * 0.25f, 3];
            }
        );
    }

    /// <summary>
    /// The fixed amounts 1, 40, 100 and 250 are also shield sizes, to reach the edge where harm
    /// equals the shield and breaks it with nothing left over.
    /// </summary>
    protected override float RandomAmount(Random draw) =>
        draw.Next(8) switch
        {
            0 => 0,
            1 => -draw.Next(1, 50),
            2 => draw.Next(1, 300) + 0.5f,
            3 => new float[] { 1, 40, 60, 100, 250 }[draw.Next(5)],
            _ => draw.Next(1, 150),
        };

    protected override string Describe(DataBuff row) =>
        $"{row.BuffTypes[0]} #{row.ID} dur {row.Duration[0]} first {row.FirstEffectTime[0]} every {row.IntervalTime[0]} "
        + $"prio {row.BuffPriority[0]} reset {row.ResetTime} shield {row.ShieldValue} {row.ShieldAttr} [{string.Join(",", row.ShieldType)}] "
        + $"dmg {row.DamageValue} {row.DamageType} base {row.IsBaseAtk} cure {row.CureValue} "
        + $"burn [{string.Join(",", row.ExpandSpecialFloat)}]";
}
