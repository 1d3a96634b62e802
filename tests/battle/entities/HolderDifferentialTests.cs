/*
 * Draws random buff and skill rows, then runs a random script of operations on the battle and on a
 * HolderReference, which is told of the same additions, deletions, casts and frames. After an
 * operation, after the queued swing is settled and after a step, Compare checks skills, queue,
 * cooldown reports and logged errors, and calls CompareBuffs for the three owners. Compare also
 * empties the reports and errors of both sides, so a comparison covers what happened since the one
 * before. One Random per seed drives rows and script alike, so an added or removed draw changes
 * everything that follows it.
 */
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded random rows of buffs and skills laid on three owners (two units and a god) by five casters over many
/// frames, played through the battle and through <see cref="HolderReference"/> side by side and compared after every
/// operation and every step: the buff lists in order with every element's clock and end, the stores and their order,
/// the counts and add priorities, the marks and states the elements leave, the skills held in their order with their
/// cooldowns, casts and queued swing, and the cooldown reports in the order they were sent.
/// </summary>
public sealed class HolderDifferentialTests : StagedBattle
{
    /// <summary>
    /// AttriBuff is listed twice to be drawn in two of five cases; it is the kind whose mark the
    /// comparison can count.
    /// </summary>
    private static readonly Kind[] Kinds =
    [
        Kind.AttriBuff,
        Kind.AttriBuff,
        Kind.CommonFlagBuff,
        Kind.StateBuff,
        Kind.DispelBuff,
    ];
    private static readonly float[] Durations = [-1, 0, 0.3f, 0.5f, 1, 2];
    /// <summary>
    /// Zero appears twice, so half of the draws have no first delay.
    /// </summary>
    private static readonly float[] FirstTimes = [0, 0, 0.2f, 0.5f];
    private static readonly float[] Intervals = [0, 0, 0.2f, 0.3f];
    private static readonly int[] AddPriorities = [2005, 2003, 2001, 3002];
    private static readonly float[] Ranges = [0, 9, 25];

    /// <summary>
    /// Seeds 1 to 200, each a test case of its own, so a failure names the seed to run again.
    /// </summary>
    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 200)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void BothHoldersAgreeWithAPlainReading(int seed)
    {
        var draw = new Random(seed);
        var buffs = Enumerable.Range(0, 8).Select(_ => BuffRow(draw)).ToList();
        // Filled in after all eight rows exist, because a dispelling row may name any of them,
        // itself included.
        foreach (var row in buffs.Where(r => r.BuffTypes.Contains(Kind.DispelBuff)))
            row.DispelBuffID = [.. Enumerable.Range(0, draw.Next(1, 4)).Select(_ => buffs[draw.Next(buffs.Count)].ID)];
        var skills = Enumerable.Range(0, 5).Select(_ => SkillRow(draw, buffs)).ToList();

        var ally = Spawn(Left, 1, id: Shooter);
        var helpers = new List<Actor> { Spawn(Left, -2), Spawn(Right, 4, id: Shooter) };
        var owners = new[] { Me, ally, God(Right) };
        List<Actor> casters = [Me, ally, Foe, .. helpers];
        Me.OnActorForce();
        Step();
        // Drops the events of the set-up step, since the reference starts with no reports.
        Game.Events.Clear();

        // Spells out the drawn rows for the failure message, which is otherwise the one place to
        // see what a seed produced.
        string rows = string.Join(
            "\n",
            [
                .. buffs.Select(r =>
                    $"buff {r.ID}: {string.Join(",", r.BuffTypes)} for {string.Join(",", r.Duration)} first {string.Join(",", r.FirstEffectTime)}"
                    + $" every {string.Join(",", r.IntervalTime)} ranked {string.Join(",", r.BuffPriority)} aura {string.Join(",", r.IsAureole.Zip(r.AureoleType))}"
                    + $" add {string.Join(",", r.AddPriority)} max {r.MaxCount} reset {r.IsResetEffectTime} compare {r.CountCompareType} god {r.IsBuff}"
                    + $" dispels {string.Join(",", r.DispelBuffID)} state {r.StateType}"
                ),
                .. skills.Select(r =>
                    $"skill {r.ID}: cd {r.CD} max {r.MaxCastCount} swing {r.SwingAni} {r.ReleasePriority} trigger {r.TriggerType} buffs {string.Join(",", r.FriendBuffId)}"
                ),
            ]
        );
        var expected = new HolderReference();
        // The attribute's values before any buff is laid, so that later comparisons look at the
        // buffs' share alone.
        var startMarks = owners.ToDictionary(o => o, o => o.Stats.Get(HolderReference.MarkAttribute));
        var log = new List<string>();

        for (int frame = 0; frame < 50; frame++)
        {
            // Up to four operations before a frame is stepped, sometimes none.
            for (int n = draw.Next(0, 5); n > 0; n--)
            {
                var owner = owners[draw.Next(owners.Length)];
                var row = buffs[draw.Next(buffs.Count)];
                var skill = skills[draw.Next(skills.Count)];
                // Adding a buff takes 4 of 12 numbers and casting 2. Besides 11, the default arm
                // also receives 4 when the owner has no buffs and 6 when no helper is to die.
                switch (draw.Next(12))
                {
                    case 0 or 1 or 2 or 3:
                        // The script kills helpers and nobody else, so Me, ally and Foe keep this
                        // list from being empty.
                        var alive = casters.FindAll(c => !c.Dead);
                        var caster = alive[draw.Next(alive.Count)];
                        Actor?[] onBehalf = [null, Me, Foe];
                        var addActor = onBehalf[draw.Next(onBehalf.Length)];
                        float range = Ranges[draw.Next(Ranges.Length)];
                        log.Add($"{row.ID} on {owner.ActorID} by {caster.ActorID} for {addActor?.ActorID} in {range}");
                        var made = owner.Buffs!.AddBuff(caster, addActor, row.ID, range, 1, -1);
                        var foretold = expected.AddBuff(owner, caster, addActor, row, range);
                        // The two results are objects of different kinds, so the check is whether
                        // both made a buff or both refused; the contents are compared by Compare
                        // below.
                        Assert.True((made is null) == (foretold is null), $"seed {seed}: {log[^1]} returned {made}");
                        break;
                    case 4 when owner.Buffs!.BuffList.Count > 0:
                        // One index serves both sides, which works because the last comparison
                        // found the two lists equal in length and order.
                        int at = draw.Next(owner.Buffs.BuffList.Count);
                        log.Add($"delete {at} of {owner.ActorID}");
                        owner.Buffs.BuffList[at].Delete(false);
                        expected.Delete(expected.Of(owner).List[at], isReSet: false);
                        break;
                    case 5:
                        var type = Kinds[draw.Next(Kinds.Length)];
                        log.Add($"delete {type} of {owner.ActorID}");
                        owner.Buffs!.DeleteBuffByType(type);
                        expected.DeleteBuffByType(owner, type);
                        break;
                    case 6 when draw.Next(4) == 0 && helpers.Exists(h => !h.Dead):
                        // The reference gets no call for a death. It was handed the actors
                        // themselves when buffs were added, so it can see their state.
                        var victim = helpers.First(h => !h.Dead);
                        log.Add($"{victim.ActorID} dies");
                        victim.OnActorDeadEvent(victim);
                        break;
                    case 7:
                        log.Add($"add skill {skill.ID}");
                        Me.Skills!.AddSkill(skill.ID, null);
                        expected.AddSkill(skill.ID);
                        break;
                    case 8:
                        log.Add($"remove skill {skill.ID}");
                        Me.Skills!.RemoveSkill(skill.ID);
                        expected.RemoveSkill(skill.ID);
                        break;
                    case 9 or 10:
                        log.Add($"cast {skill.ID}");
                        // A skill that is not held counts as a failed cast, and the reference's
                        // side gives the same answer for a missing skill.
                        bool cast = Me.Skills!.GetSkill(skill.ID)?.CheckCondition() ?? false;
                        var held = expected.SkillOf(skill.ID);
                        Assert.True(
                            cast == (held is not null && expected.CheckCondition(Me, held)),
                            $"seed {seed}: {log[^1]}"
                        );
                        break;
                    default:
                        float[] cooldowns = [0.05f, 0.3f, 1];
                        float seconds = cooldowns[draw.Next(cooldowns.Length)];
                        if (draw.Next(2) == 0)
                        {
                            float rate = new[] { 0f, 20f, 99.5f }[draw.Next(3)];
                            log.Add($"cooldown rate {rate}");
                            // Set on the actor alone; the reference is given Me when it checks a
                            // cast.
                            Me.Stats.SetRawData(AttriType.cdTimeRate, rate);
                        }
                        else if (expected.SkillOf(skill.ID) is { } given)
                        {
                            log.Add($"cooldown {seconds} for {skill.ID}");
                            // The skill is looked up in the reference first. The last comparison
                            // found both sides holding the same skills, so the battle has it as
                            // well.
                            Me.Skills!.GetSkill(skill.ID)!.SetSkillCD(seconds);
                            expected.GiveCooldown(given, seconds);
                        }
                        break;
                }
                // Compared after every single operation, so a failure points at the one that
                // caused it. An operation that logged nothing is reported under the last logged
                // one.
                Compare(log.Count > 0 ? $"after {log[^1]}" : "start");
            }
            // A queued swing is released or dropped by hand, so that no attack state ever finds one.
            if (draw.Next(2) == 0)
            {
                log.Add("release the queued swing");
                Me.Skills!.CastSkill();
                expected.CastQueued(Me);
            }
            else
            {
                log.Add("drop the queued swing");
                Me.Skills!.ResetNextSkill();
                expected.ResetQueue();
            }
            Compare(log[^1]);

            log.Add($"frame {frame}");
            Step();
            // Replays the battle's step on the reference: skills first, then the buffs of each
            // owner in the order of the array, then the auras of Me. The order counts, because
            // buff lists and reports are compared in sequence.
            expected.UpdateSkills();
            foreach (var owner in owners)
                expected.Tick(owner);
            expected.RaiseAureole(Me);
            Compare(log[^1]);
        }

        void Compare(string when)
        {
            // Carries the seed, the rows and the last 40 log entries, enough to follow the script
            // up to the failure.
            string story = $"seed {seed}, {when}:\n{rows}\n{string.Join("\n", log.TakeLast(40))}";
            var actualSkills = Me.Skills!.UnitAllSkills;
            // Compares the IDs in order. Equal keys are also what lets the loop below index the
            // battle's skills without a missing entry.
            Assert.True(
                expected.HeldSkills.Select(s => s.ID).SequenceEqual(actualSkills.Keys),
                $"{story}\nskills {string.Join(" ", actualSkills.Keys)} against {string.Join(" ", expected.HeldSkills.Select(s => s.ID))}"
            );
            foreach (var skill in expected.HeldSkills)
            {
                var actual = actualSkills[skill.ID];
                // The clocks are compared by plain equality with no tolerance, so the reference
                // has to do its arithmetic in the same order as the battle.
                Assert.True(
                    (actual.IsCoolDown, actual.CurCDTime, actual.CDTime, actual.CastCount)
                        == (skill.Cooling, skill.Remaining, skill.Full, skill.Casts),
                    $"{story}\nskill {skill.ID}: {(actual.IsCoolDown, actual.CurCDTime, actual.CDTime, actual.CastCount)}"
                        + $" against {(skill.Cooling, skill.Remaining, skill.Full, skill.Casts)}"
                );
            }
            Assert.True(
                (Me.Skills.NextSkill is not null, Me.Skills.NextSkillPriority)
                    == (expected.Queued is not null, expected.QueuedPriority),
                $"{story}\nqueue"
            );
            // Cooldown events of other actors are left out; those of Me are kept in the order they
            // were sent.
            var reports = Game
                .Events.Where(e => e.Type == BattleEventType.NoticeActorSkillCD && e[0] == Me.ActorID)
                .Select(e => (e[1], e.Float(2), e.Float(3)))
                .ToList();
            Assert.True(
                expected.Reports.SequenceEqual(reports),
                $"{story}\nreports {string.Join(" ", reports)} against {string.Join(" ", expected.Reports)}"
            );
            // The marks are the rise over the starting value, which is what the reference counts.
            foreach (var owner in owners)
                CompareBuffs(
                    owner,
                    expected.Of(owner),
                    owner.Stats.Get(HolderReference.MarkAttribute) - startMarks[owner],
                    story
                );
            int errors = TakeErrors().Count;
            Assert.True(errors == expected.Errors, $"{story}\n{errors} errors logged against {expected.Errors}");
            // Errors are counted anew for the next comparison; a count left standing here would be
            // expected a second time.
            expected.Errors = 0;

            // Emptied last, after the reports have been read from both sides.
            expected.Reports.Clear();
            Game.Events.Clear();
        }
    }

    private static void CompareBuffs(Actor owner, HolderReference.Buffs expected, float marks, string story)
    {
        var holder = owner.Buffs!;
        story = $"{story}\nowner {owner.ActorID}";
        string Listed(IEnumerable<BuffCollection> list) =>
            string.Join(" ", list.Select(c => $"{c.ID}{(c.IsDead ? "x" : "")}"));
        // Dead collections that are still listed count too; the message marks them with an x, as
        // in 12x for a dead collection 12.
        Assert.True(
            holder.BuffList.Select(c => (c.ID, c.IsDead)).SequenceEqual(expected.List.Select(c => (c.ID, c.Dead))),
            $"{story}\nlist {Listed(holder.BuffList)} against {string.Join(" ", expected.List.Select(c => $"{c.ID}{(c.Dead ? "x" : "")}"))}"
        );
        // The check above found both lists equally long, so an index into one is valid in the
        // other.
        for (int k = 0; k < expected.List.Count; k++)
        {
            var actual = holder.BuffList[k].BuffEntityList;
            var foretold = expected.List[k].Elements;
            for (int i = 0; i < foretold.Count; i++)
            {
                var (a, e) = (actual[i], foretold[i]);
                // The attacker is compared by ID, and two missing attackers are equal.
                Assert.True(
                    (a.Dead, a.TotalTime, a.FixDuring, a.CanExecute, a.RealAtker?.ActorID)
                        == (e.Dead, e.Total, e.Fix, e.CanExecute, e.RealAtker?.ActorID),
                    $"{story}\ncollection {k} ({expected.List[k].ID}) element {i} ({e.Type}): "
                        + $"{(a.Dead, a.TotalTime, a.FixDuring, a.CanExecute, a.RealAtker?.ActorID)}"
                        + $" against {(e.Dead, e.Total, e.Fix, e.CanExecute, e.RealAtker?.ActorID)}"
                );
            }
        }
        // The order in which the stores came into being is part of the comparison.
        Assert.True(
            holder.BuffEntitys.Keys.SequenceEqual(expected.Stores.Select(s => s.Type)),
            $"{story}\nstores {string.Join(" ", holder.BuffEntitys.Keys)} against {string.Join(" ", expected.Stores.Select(s => s.Type))}"
        );
        foreach (var (type, store) in expected.Stores)
        {
            var actual = holder.BuffEntitys[type];
            // An element has no ID of its own here, so it is named by its collection's ID and its
            // place in that collection.
            var plain = actual.EntityList.Select(x =>
                (x.GetBuffCollection().ID, x.GetBuffCollection().BuffEntityList.IndexOf(x), x.Dead, x.TotalTime)
            );
            var foretold = store.Plain.Select(x => (x.Collection.ID, x.Index, x.Dead, x.Total));
            Assert.True(
                plain.SequenceEqual(foretold),
                $"{story}\nstore {type}: {string.Join(" ", plain)} against {string.Join(" ", foretold)}"
            );
            // A missing dictionary counts as an empty one, and both sides are sorted by rank, so
            // neither creation nor insertion order can make them differ.
            var ranked = (actual.PriorityDic ?? [])
                .OrderBy(p => p.Key)
                .Select(p => (p.Key, p.Value.GetBuffCollection().ID, p.Value.Dead));
            var ranks = (store.Priority ?? [])
                .OrderBy(p => p.Key)
                .Select(p => (p.Key, p.Value.Collection.ID, p.Value.Dead));
            Assert.True(
                ranked.SequenceEqual(ranks),
                $"{story}\nranks of {type}: {string.Join(" ", ranked)} against {string.Join(" ", ranks)}"
            );
        }
        // IDs from either count are taken, and an ID absent from one of them reads as 0. An ID
        // whose count went back to 0 is still checked while it remains a key.
        foreach (int id in expected.Count.Keys.Union(expected.Second.Keys))
        {
            var counts = (
                holder.BuffCount.GetValueOrDefault(id),
                holder.GetBuffCollectionIDCount(id),
                holder.GetBuffCountByUnitCount(id)
            );
            var foretold = (
                expected.Count.GetValueOrDefault(id),
                expected.Second.GetValueOrDefault(id),
                expected.CountByUnitTypes(id)
            );
            Assert.True(counts == foretold, $"{story}\ncounts of {id}: {counts} against {foretold}");
        }
        foreach (int group in new[] { 2, 3 })
            Assert.True(
                holder.GetBuffAddPriority(group) == expected.AddPriorities.GetValueOrDefault(group),
                $"{story}\nadd priority of group {group}"
            );
        // Plain equality is enough, since AddNum is 1 and whole numbers of this size are exact in
        // a float.
        Assert.True(marks == expected.Marks, $"{story}\nmarks {marks} against {expected.Marks}");
        // The two states that BuffRow can draw; one added there has to be added here to be
        // compared. A state absent from the reference reads as not set.
        foreach (var state in new[] { eSpecialAttri.spellImmunity, eSpecialAttri.beIgnored })
            Assert.True(
                owner.Stats.HasSpecialAttri(state) == expected.States.GetValueOrDefault(state),
                $"{story}\nstate {state}"
            );
    }

    /// <summary>
    /// Draws a row of one to three elements. The per-element arrays are built from the types, so
    /// they have equal length and index i describes the same element in each of them.
    /// </summary>
    private DataBuff BuffRow(Random draw)
    {
        int elements = draw.Next(1, 4);
        var types = Enumerable.Range(0, elements).Select(_ => Kinds[draw.Next(Kinds.Length)]).ToArray();
        var row = new DataBuff
        {
            IsBuff = draw.Next(3) == 0,
            BuffTypes = types,
            BuffPriority = [.. types.Select(_ => draw.Next(4) == 0 ? new[] { 3, 7 }[draw.Next(2)] : 0)],
            IsAureole = [.. types.Select(_ => draw.Next(4) == 0)],
            AureoleType = [.. types.Select(_ => new[] { 1, 5, 0 }[draw.Next(3)])],
            Duration = [.. types.Select(_ => Durations[draw.Next(Durations.Length)])],
            FirstEffectTime = [.. types.Select(_ => FirstTimes[draw.Next(FirstTimes.Length)])],
            IntervalTime = [.. types.Select(_ => Intervals[draw.Next(Intervals.Length)])],
            Effects = new int[elements],
            AddPriority =
            [
                .. types.Select(_ => draw.Next(3) == 0 ? AddPriorities[draw.Next(AddPriorities.Length)] : 0),
            ],
            MaxCount = new[] { -1, 1, 2, 3 }[draw.Next(4)],
            IsResetEffectTime = draw.Next(2) == 0,
            CountCompareType = draw.Next(5),
            AddAttri = [(int)HolderReference.MarkAttribute],
            AddNum = [1],
            StateType = draw.Next(2) == 0 ? eSpecialAttri.spellImmunity : eSpecialAttri.beIgnored,
        };
        // The row is filed under its first element's type, whatever the others are; from here on
        // the test refers to it by ID.
        Define(types[0], row);
        return row;
    }

    /// <summary>
    /// Draws a skill that lays one or two buffs on its own side: the second slot is 0 in half of
    /// the rows.
    /// </summary>
    private DataSkill SkillRow(Random draw, List<DataBuff> buffs)
    {
        bool swings = draw.Next(3) == 0;
        var row = new DataSkill
        {
            TargetType = eTargetType.Self,
            CD = new[] { 0, 1, 2 }[draw.Next(3)],
            MaxCastCount = draw.Next(3) == 0 ? 3 : -1,
            SwingAni = swings ? eSwingAni.Attack : eSwingAni.None,
            ReleasePriority = draw.Next(1, 4),
            FriendBuffId = [buffs[draw.Next(buffs.Count)].ID, draw.Next(2) == 0 ? 0 : buffs[draw.Next(buffs.Count)].ID],
        };
        // The aura trigger is given to skills without a swing and with a cooldown above 0, and to
        // half of those.
        if (!swings && row.CD > 0 && draw.Next(2) == 0)
            row.TriggerType = (int)eSkillTrigger.Aureole;
        Define(row);
        // Returns the row as the configuration hands it out, so that the reference reads the same
        // values as the battle.
        return SkillConfig.Instance.GetData(row.ID)!;
    }
}
