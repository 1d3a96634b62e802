/*
 * Draws random operations from a seed and feeds each to the live unit and to the written-out
 * reference, then compares the two. The constructor defines a small pool of skills and stack rows,
 * which the operations of a run keep colliding on. Each frame takes up to three operations and one
 * step on both sides, and Compare runs after each of them. Compare also empties the cooldown
 * reports of both sides, so whatever adds an operation must act on both before the next
 * comparison.
 */
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded random lives of one unit's skills: stacks, loans, swaps and one-off casts started and ended in any order,
/// overlapping and in the frames where a swap looks, skills added and removed by hand and given cooldowns, played
/// through the battle and through <see cref="SkillChangeReference"/> side by side, compared after every step.
/// </summary>
public sealed class SkillChangeDifferentialTests : StagedBattle
{
    /// <summary>
    /// One skill is defined per entry. This cooldown matters to the one-off cast, where 0 means
    /// that no report is made; a skill added by hand or lent starts ready whatever its entry.
    /// </summary>
    private static readonly int[] Cooldowns = [0, 1, 0, 2];
    /// <summary>
    /// 0.05 is shorter than a frame, and the reference raises its remaining time to 0.1 while
    /// reporting 0.05 as the full cooldown. 0.35 falls between frames: 0.05 is left after three and
    /// it ends in the fourth.
    /// </summary>
    private static readonly float[] GivenCooldowns = [0.05f, 0.1f, 0.35f, 1];

    private readonly int[] _pool;
    /// <summary>
    /// The value -1 means without end. It stands twice so that two draws in five give a lasting
    /// buff.
    /// </summary>
    private static readonly float[] Durations = [-1, -1, 0.3f, 0.5f, 1];

    /// <summary>One stack row for each duration, so that a swap can count the stacks of one lifetime.</summary>
    private readonly Dictionary<float, int> _stacks = [];

    public SkillChangeDifferentialTests()
    {
        // Each cast of a pool skill lays this row on the caster, and Marks counts the casts by it.
        int mark = Define(Kind.AttriBuff, new() { AddAttri = [(int)AttriType.breachGold], AddNum = [1] }, seconds: 0);
        _pool =
        [
            .. Cooldowns.Select(cd =>
                Define(
                    new DataSkill
                    {
                        TargetType = eTargetType.Self,
                        FriendBuffId = [mark],
                        CD = cd,
                    }
                )
            ),
        ];
        // Distinct keeps the doubled -1 from defining a second row. Stacks are counted by row id,
        // so all stacks of one lifetime must share one row.
        foreach (float seconds in Durations.Distinct())
            _stacks[seconds] = Define(Kind.CommonFlagBuff, new(), seconds);
        Me.OnActorForce();
        Game.Events.Clear();
    }

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 300)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void LoansSwapsAndOneOffCastsAgreeWithAPlainReading(int seed)
    {
        var draw = new Random(seed);
        var expected = new SkillChangeReference();
        // Ended buffs stay in the list, so a later draw may end one again. The reference ignores
        // that, and the battle must too.
        var live = new List<(BuffCollection Actual, SkillChangeReference.Buff Expected, string What)>();
        var log = new List<string>();
        int marks = Marks(Me);

        // The caller's argument has already run the operation on the reference when this applies
        // it to the battle. Each call defines a new row, so loans, swaps and one-offs do not stack
        // on each other, while plain stacks reuse their rows.
        void Start(string what, DataBuff row, Kind kind, SkillChangeReference.Buff foretold, float seconds, Actor by)
        {
            log.Add($"{what} for {seconds} s starts");
            live.Add((Apply(Define(kind, row, seconds), Me, by), foretold, what));
        }

        for (int frame = 0; frame < 60; frame++)
        {
            for (int n = draw.Next(0, 4); n > 0; n--)
            {
                int skill = _pool[draw.Next(_pool.Length)];
                float seconds = Durations[draw.Next(Durations.Length)];
                // Nine equal draws: two of them end a buff, and while nothing has been started
                // these fall through to the default and give a cooldown instead.
                switch (draw.Next(9))
                {
                    case 0:
                        log.Add($"stack for {seconds} s starts");
                        live.Add((Apply(_stacks[seconds], Me, Me), expected.Stack(_stacks[seconds], seconds), "stack"));
                        break;
                    case 1:
                        Start(
                            $"loan of {skill}",
                            new() { AddSkillID = skill },
                            Kind.AddSKillBuff,
                            expected.Loan(skill, seconds),
                            seconds,
                            draw.Next(2) == 0 ? Me : Foe
                        );
                        break;
                    case 2:
                        int count = draw.Next(1, 4);
                        // The second skill may equal the first. The reference then trades nothing,
                        // so the skill keeps its cooldown instead of being made anew.
                        int with = _pool[draw.Next(_pool.Length)];
                        int stack = _stacks[Durations[draw.Next(Durations.Length)]];
                        Start(
                            $"swap of {skill} for {with} at {count} of {stack}",
                            new() { ExpandSpecial = [stack, count, skill, with] },
                            Kind.ChangeSelfSkillBuff,
                            expected.Swap(stack, count, skill, with, seconds),
                            seconds,
                            Me
                        );
                        break;
                    case 3:
                        Start(
                            $"one-off of {skill}",
                            new() { AddSkillID = skill },
                            Kind.ExecuteAddSkillBuff,
                            expected.OneOff(skill, SkillConfig.Instance.GetData(skill)!.CD, seconds),
                            seconds,
                            Me
                        );
                        break;
                    case 4 or 5 when live.Count > 0:
                        var ended = live[draw.Next(live.Count)];
                        log.Add($"{ended.What} ends");
                        ended.Actual.Delete(false);
                        expected.End(ended.Expected);
                        break;
                    case 6:
                        log.Add($"add {skill}");
                        Me.Skills!.AddSkill(skill, null);
                        expected.Add(skill);
                        break;
                    case 7:
                        log.Add($"remove {skill}");
                        Me.Skills!.RemoveSkill(skill);
                        expected.Remove(skill);
                        break;
                    default:
                        float cooldown = GivenCooldowns[draw.Next(GivenCooldowns.Length)];
                        log.Add($"cooldown {cooldown} for {skill}");
                        // A skill that is not held gives null and is passed over, as the reference
                        // passes over an id it lacks.
                        Me.Skills!.GetSkill(skill)?.SetSkillCD(cooldown);
                        expected.GiveCooldown(skill, cooldown);
                        break;
                }
                Compare($"after {log[^1]}");
            }
            log.Add($"frame {frame}");
            Step();
            expected.Step();
            Compare(log[^1]);
        }

        void Compare(string when)
        {
            string story = $"seed {seed}, {when}:\n{string.Join("\n", log)}";
            // Both sides are sorted, so this checks which skills are held and not their order in
            // the holder's map.
            Assert.True(expected.Held.SequenceEqual(Me.Skills!.UnitAllSkills.Keys.Order()), story);
            foreach (int id in expected.Held)
            {
                var skill = Me.Skills.GetSkill(id)!;
                // The remaining time is compared exactly, so the reference has to subtract the
                // frame in the same float steps as the battle.
                Assert.True(expected.State(id) == (skill.IsCoolDown, skill.CurCDTime), $"{story}\nskill {id}");
            }
            Assert.True(expected.Casts == Marks(Me) - marks, $"{story}\ncasts");
            foreach (var (actual, foretold, what) in live)
                Assert.True(actual.IsDead == foretold.Over, $"{story}\n{what} over: {actual.IsDead}");
            // Reports are sorted on both sides too: what was reported counts, with repeats, but
            // not in which order.
            var reports = Game
                .Events.Where(e => e.Type == BattleEventType.NoticeActorSkillCD && e[0] == Me.ActorID)
                .Select(e => (e[1], e.Float(2), e.Float(3)))
                .Order();
            Assert.True(
                expected.Reports.Order().SequenceEqual(reports),
                $"{story}\nreports {string.Join(" ", reports)} against {string.Join(" ", expected.Reports)}"
            );
            // Each comparison covers the reports since the one before, so both sides are emptied
            // together.
            expected.Reports.Clear();
            Game.Events.Clear();
        }
    }
}
