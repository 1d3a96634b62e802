/*
 * Runs each attempt twice, once by the battle's skill and once by WrittenSkill, and fails at the
 * first difference. The test method makes ten rows and gives each to both sides, then in each of
 * 400 frames changes the caster's state on both, tries up to three skills, settles the queued
 * cast, steps and compares. The battle always goes first, because the numbers it drew are recorded
 * on a Tape and handed to the written rules. WrittenCaster holds what the skills share,
 * WrittenSkill what each keeps for itself. Floats are compared exactly, so the written arithmetic
 * has to follow the battle's operation for operation.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// The casting of a skill written out again from its rules alone and held against the battle's own: seeded random rows
/// of every cast trigger, cast limit, cooldown, stun rule, swing and priority, tried at random between frames on a
/// caster whose counters, crit rate, cooldown rate and stun change at random, with an ally that comes and goes from the
/// skill's reach. Compared after every attempt and frame on its answer, the draws it took, the counters, every skill's
/// casts and cooldown, the queued cast, the marks left on the targets and every cooldown told.
/// </summary>
public sealed class CastingReferenceTests : StagedBattle
{
    /// <summary>
    /// Must match the time that one Step advances, since Tick takes it off every running cooldown.
    /// </summary>
    private const float StepTime = 0.1f;

    /// <summary>Pseudo-random rows made for these tests, by their key, with their constants.</summary>
    private static readonly (int Key, float Constant)[] Pseudo = [(7101, 25), (7102, 0), (7103, 33.3f), (7104, 120)];

    /// <summary>
    /// The counters that check types 1, 2 and 3 read, in that order.
    /// </summary>
    private static readonly AttriType[] Counters =
    [
        AttriType.noramlAtkCount,
        AttriType.underAtkCount,
        AttriType.killNum,
    ];

    /// <summary>
    /// Counts up because adding a row under an ID that is already taken would throw.
    /// </summary>
    private int _nextSkillID = 9_600_000;

    /// <summary>The caster as the written rules see it.</summary>
    private sealed class WrittenCaster
    {
        /// <summary>
        /// Kept as floats like the stats; the checks cut them to whole numbers when they read them.
        /// </summary>
        public Dictionary<AttriType, float> Counters { get; } = [];
        public float CritRate;
        public float CdTimeRate;
        public bool Stunned;
        public bool AllyNear;
        public int OwnMarks;
        public int AllyMarks;

        /// <summary>The holder's one queued cast and its priority.</summary>
        public WrittenSkill? Next;
        public int NextPriority;
        /// <summary>
        /// Cooldown notices of all skills in one list, so their order across skills is compared
        /// too.
        /// </summary>
        public List<string> Told { get; } = [];
    }

    /// <summary>One skill and its own counters as the written rules keep them.</summary>
    private sealed class WrittenSkill(DataSkill row, WrittenCaster caster)
    {
        public DataSkill Row { get; } = row;
        public int CastCount;
        public bool IsCoolDown;
        public float CurCD;
        public float CDTime;
        /// <summary>
        /// Attempts since the last success of check type 6. It belongs to the skill, so two skills
        /// on the same pseudo-random row do not share it.
        /// </summary>
        private int _pseudoCount;
        /// <summary>
        /// True stands for the caster, false for the ally. The list outlives the attempt because a
        /// queued cast is released later, on the targets found when it was tried.
        /// </summary>
        private readonly List<bool> _targets = [];

        /// <summary>
        /// A divisor of 0 never passes, where the remainder would throw. Negative numbers work: a
        /// count of -3 passes for 3, and any count passes for -1.
        /// </summary>
        private static bool Divisible(int count, int by) => by != 0 && count % by == 0;

        /// <summary>One attempt; <paramref name="draws"/> gives what the battle drew, in order.</summary>
        public bool Attempt(Queue<int> draws)
        {
            // The order matters: a skill at its limit or on cooldown takes no draw and resets no
            // counter. A limit of -1 means none, while 0 refuses the first cast already.
            if (Row.MaxCastCount != -1 && CastCount >= Row.MaxCastCount)
                return false;
            if (IsCoolDown)
                return false;
            // The chance is spent here even if the attempt then fails for want of a target, for a
            // stun or for the queue.
            if (!CouldCast(draws))
                return false;
            // Self, or the ally that is not the caster when it stands within reach.
            _targets.Clear();
            if (Row.TargetType == eTargetType.Self)
                _targets.Add(true);
            else if (caster.AllyNear)
                _targets.Add(false);
            return ReadyCast();
        }

        private bool CouldCast(Queue<int> draws)
        {
            int proble = Row.CheckProble;
            switch ((int)Row.CheckType)
            {
                case 1:
                {
                    // The cast cuts off the fraction, so 2.7 counts as 2 and passes for 2. Only
                    // this check sets its counter back to 0 on a pass; types 2 and 3 leave theirs,
                    // so the next attempt can pass again.
                    int count = (int)caster.Counters[AttriType.noramlAtkCount];
                    bool passes = count != 0 && Divisible(count, proble);
                    if (passes)
                        caster.Counters[AttriType.noramlAtkCount] = 0;
                    return passes;
                }
                case 2:
                {
                    int count = (int)caster.Counters[AttriType.underAtkCount];
                    return count != 0 && Divisible(count, proble);
                }
                case 3:
                {
                    int count = (int)caster.Counters[AttriType.killNum];
                    return count != 0 && Divisible(count, proble);
                }
                case 4:
                    // The draw starts at 0, so a chance of -1 or -5 never passes and one of 0
                    // passes on a draw of 0. Dequeue throws if the battle drew nothing where the
                    // rules need a number.
                    return draws.Dequeue() <= proble;
                case 5:
                    // The rate keeps its fraction: 12.5 passes a draw of 12 but not one of 13.
                    return caster.CritRate >= draws.Dequeue();
                case 6:
                {
                    // The attempt counts itself before it is judged. With a constant of 25 the
                    // chance goes 25, 50, 75, 100, so the fourth attempt in a row passes at the
                    // latest. The number is drawn even when the chance is already past 100.
                    _pseudoCount++;
                    int r = draws.Dequeue();
                    float constant = Pseudo.First(p => p.Key == proble).Constant;
                    float p = constant * _pseudoCount;
                    if (p >= r || p >= 100)
                    {
                        _pseudoCount = 0;
                        return true;
                    }
                    return false;
                }
                // Types 0 and 9 land here and pass without a draw.
                default:
                    return true;
            }
        }

        private bool ReadyCast()
        {
            if (_targets.Count == 0)
                return false;
            // Only a value of 1 ignores the stun; the random rows also hold 2, which does not.
            if (caster.Stunned && Row.IgnoreStun != 1)
                return false;
            // Without a swing the cast is released within the attempt itself; with one it only
            // takes the queue.
            if (Row.SwingAni == eSwingAni.None)
            {
                Release();
                return true;
            }
            // A tie leaves the earlier cast queued; only a higher priority pushes it out. An empty
            // queue takes any priority, even -1.
            if (caster.Next is not null && caster.NextPriority >= Row.ReleasePriority)
                return false;
            caster.Next = this;
            caster.NextPriority = Row.ReleasePriority;
            return true;
        }

        public void Release()
        {
            if (_targets.Count == 0)
                return;
            // A cooldown of 0 or -3 starts none, so the skill can be cast again at once.
            if (Row.CD > 0)
            {
                IsCoolDown = true;
                // A cooldown of 5 at a rate of 20 gives 4, and a rate of -50 makes 2 into 3. At
                // 100 or more the result is 0 or negative: then only CurCD is raised to 0.1, and
                // CDTime keeps the raw value and is told that way.
                CDTime = CurCD = Row.CD * (1 - 0.01f * caster.CdTimeRate);
                if (CurCD < 0.1f)
                    CurCD = 0.1f;
                caster.Told.Add(Tell(CDTime, CurCD));
            }
            // Counted at the release, so a queued cast that is dropped uses up none of the limit.
            CastCount++;
            foreach (bool self in _targets)
            {
                if (self)
                    caster.OwnMarks++;
                else
                    caster.AllyMarks++;
            }
        }

        public void Tick()
        {
            if (!IsCoolDown)
                return;
            CurCD -= StepTime;
            // Repeated subtraction of 0.1f can leave a tiny remainder, which would cost one more
            // frame without this margin. CurCD is then set to exactly 0, while CDTime keeps its
            // value.
            if (CurCD <= 0.0001f)
            {
                IsCoolDown = false;
                CurCD = 0;
                caster.Told.Add(Tell(CDTime, 0));
            }
        }

        /// <summary>
        /// Writes the floats as their bits, so a difference in the last place shows up in the
        /// comparison.
        /// </summary>
        private string Tell(float cooldown, float remaining) =>
            $"{Row.ID} {BitConverter.SingleToInt32Bits(cooldown):X8} {BitConverter.SingleToInt32Bits(remaining):X8}";
    }

    private DataSkill RandomRow(Random random)
    {
        int[] checks = [0, 1, 2, 3, 4, 5, 6, 9];
        int check = checks[random.Next(checks.Length)];
        int[] probles = [-1, 0, 1, 2, 3, 7, 25, 99, 100, 150, -5];
        // For check type 6 the number is the key of a pseudo-random row; for the others it is a
        // divisor or a chance, with 0, negatives and values over 100 among them.
        int proble = check == 6 ? Pseudo[random.Next(Pseudo.Length)].Key : probles[random.Next(probles.Length)];
        int[] limits = [-1, -1, 0, 1, 2, 5];
        int[] cooldowns = [0, 0, -3, 1, 2, 5];
        // The order of the random calls fixes the rows of a seed, so an extra call changes
        // everything after it. IgnoreStun comes out as 0, 1 or 2. The row borrows the Marker's
        // buffs, so each cast leaves a mark that can be counted.
        var row = new DataSkill
        {
            ID = _nextSkillID++,
            CheckType = (eCheckType)check,
            CheckProble = proble,
            MaxCastCount = limits[random.Next(limits.Length)],
            CD = cooldowns[random.Next(cooldowns.Length)],
            IgnoreStun = random.Next(3) == 0 ? 1 : random.Next(2) * 2,
            TargetType = random.Next(4) == 0 ? eTargetType.MyRangeExcludeSelf : eTargetType.Self,
            SwingAni = random.Next(3) == 0 ? eSwingAni.Skill : eSwingAni.None,
            ReleasePriority = random.Next(-1, 3),
            Scope = 25,
            FriendBuffId = SkillConfig.Instance.Require(Marker).FriendBuffId,
        };
        ((IDictionary<int, DataSkill>)SkillConfig.Instance.Rows).Add(row.ID, row);
        return row;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void CastsTakeTheirChancesCountsAndCooldownsAsTheRulesDo(int seed)
    {
        var random = new Random(seed);
        var pseudoRows = (IDictionary<string, DataPseudoRandom>)PseudoRandomConfig.Instance.Rows;
        foreach (var (key, constant) in Pseudo)
            pseudoRows[$"{key}"] = new() { ID = $"{key}", CumulativeConstant = constant };

        // The battle draws from the tape and the test from its own generator, so the number of
        // draws the battle takes does not shift the scenario.
        var tape = new Tape(seed);
        CommonDef.Random = tape;
        var ally = Spawn(Left, -1);
        Step();
        Me.OnActorForce();
        // Cleared before the first skill is tried, so that the notices compared at the end begin
        // together with Told.
        Game.Events.Clear();

        // The starting values are read from the battle, so both sides begin alike whatever the
        // unit's row gives it.
        var written = new WrittenCaster();
        foreach (var counter in Counters)
            written.Counters[counter] = Me.Stats.Get(counter);
        written.CritRate = Me.Stats.Get(AttriType.critRate);
        written.CdTimeRate = Me.Stats.Get(AttriType.cdTimeRate);
        written.AllyNear = true;
        // Marks that are already there are subtracted later; only those added by the trial are
        // compared.
        int ownMarks = Marks(Me),
            allyMarks = Marks(ally);

        List<(SkillBase Ours, WrittenSkill Theirs)> skills = [];
        for (int i = 0; i < 10; i++)
        {
            var row = RandomRow(random);
            skills.Add((Me.Skills!.AddSkill(row.ID, null)!, new WrittenSkill(row, written)));
        }

        float[] counterValues = [0, 1, 2, 3, 6, 9, 2.7f, -3, -1, 14];
        float[] rates = [0, 20, 50, 99.5f, 100, 150, -50, 12.5f];
        for (int frame = 0; frame < 400; frame++)
        {
            // The caster's state changes between frames.
            if (random.Next(4) == 0)
            {
                var counter = Counters[random.Next(Counters.Length)];
                float value = counterValues[random.Next(counterValues.Length)];
                Me.Stats.Set(counter, value);
                // Read back instead of copied, so the written side gets the value as the stats
                // hold it.
                written.Counters[counter] = Me.Stats.Get(counter);
            }
            if (random.Next(6) == 0)
            {
                Me.Stats.Set(AttriType.critRate, random.Next(-10, 120) + random.Next(2) * 0.5f);
                written.CritRate = Me.Stats.Get(AttriType.critRate);
            }
            if (random.Next(8) == 0)
            {
                Me.Stats.Set(AttriType.cdTimeRate, rates[random.Next(rates.Length)]);
                written.CdTimeRate = Me.Stats.Get(AttriType.cdTimeRate);
            }
            if (random.Next(7) == 0)
            {
                written.Stunned = !written.Stunned;
                Me.Stats.SetSpecialAttri(eSpecialAttri.stun, written.Stunned);
            }
            if (random.Next(9) == 0)
            {
                written.AllyNear = !written.AllyNear;
                // At -30 the ally is out of the rows' scope of 25, at -1 well within it.
                ally.Transform.Position = new Vector3(written.AllyNear ? -1 : -30, 0, 0);
            }

            for (int attempt = random.Next(4); attempt > 0; attempt--)
            {
                var (ours, theirs) = skills[random.Next(skills.Count)];
                // Emptied before each attempt, so the tape holds the draws of this one alone.
                tape.Draws.Clear();
                bool answer = ours.CheckCondition();
                var drawn = new Queue<int>(tape.Draws.Select(d => d.Drawn));
                int drawsBefore = drawn.Count;
                bool expected = theirs.Attempt(drawn);
                string where = $"seed {seed} frame {frame} skill {theirs.Row.ID} check {theirs.Row.CheckType}";
                Assert.True(expected == answer, $"{where}: answered {answer}");
                // Numbers left in the queue mean that the battle drew more than the rules take.
                // Each draw must also have been asked for with the bounds 0 and 100.
                Assert.True(
                    drawn.Count == 0 && tape.Draws.All(d => d is (0, 100, _)),
                    $"{where}: drew {string.Join(' ', tape.Draws)}, the rules take {drawsBefore - drawn.Count}"
                );
            }

            // A queued cast is released now and then before the frame, and never carried into it.
            if (written.Next is not null)
            {
                // Half of the queued casts are released and half dropped. A dropped one starts no
                // cooldown and is not counted, though its attempt has already spent its chance.
                if (random.Next(2) == 0)
                {
                    Me.Skills!.CastSkill();
                    written.Next.Release();
                }
                else
                    Me.Skills!.ResetNextSkill();
                written.Next = null;
                written.NextPriority = 0;
            }
            Assert.Null(Me.Skills!.NextSkill);

            Step();
            // Ticked after the Step, so a cooldown begun earlier in this frame already loses its
            // first tenth on both sides. The skills go in the order they were added, which decides
            // the order of the notices when several end in one frame.
            foreach (var (_, theirs) in skills)
                theirs.Tick();

            string at = $"seed {seed} frame {frame}";
            foreach (var (ours, theirs) in skills)
                Assert.True(
                    (ours.CastCount, ours.IsCoolDown, ours.CurCDTime, ours.CDTime)
                        == (theirs.CastCount, theirs.IsCoolDown, theirs.CurCD, theirs.CDTime),
                    $"{at} skill {theirs.Row.ID}: casts {ours.CastCount} cooling {ours.IsCoolDown} "
                        + $"{ours.CurCDTime:R}/{ours.CDTime:R}, the rules say {theirs.CastCount} {theirs.IsCoolDown} "
                        + $"{theirs.CurCD:R}/{theirs.CDTime:R}"
                );
            // Shows that the battle reset the attack counter exactly when the rules did and left
            // the other two alone.
            foreach (var counter in Counters)
                Assert.True(written.Counters[counter] == Me.Stats.Get(counter), $"{at}: {counter}");
            Assert.True(
                (Marks(Me) - ownMarks, Marks(ally) - allyMarks) == (written.OwnMarks, written.AllyMarks),
                $"{at}: marks"
            );
        }

        // Compares the whole sequence, so a missing, doubled or misplaced notice fails as well as
        // a wrong time. Notices of other actors are left out.
        Assert.Equal(
            written.Told,
            Game.Seen(BattleEventType.NoticeActorSkillCD)
                .Where(e => e[0] == Me.ActorID)
                .Select(e =>
                    $"{e[1]} {BitConverter.SingleToInt32Bits(e.Float(2)):X8} {BitConverter.SingleToInt32Bits(e.Float(3)):X8}"
                )
        );
        // At least two of the ten skills must have been cast, or a seed in which nearly everything
        // is refused would prove little.
        Assert.InRange(skills.Count(s => s.Ours.CastCount > 0), 2, skills.Count);
    }
}
