/*
 * Runs small models of the buff and cooldown rules in lockstep with the battle and fails at the
 * first difference. In each frame a test draws random actions from a seeded generator, performs
 * each on the model and on Me, steps the battle once, ticks the models once and compares.
 * AttributeElement and StateElement with StateStore model buffs, CooldownSkill models a skill, and
 * TickByIndex reproduces the order in which a store visits its buffs. Values are compared with ==,
 * so a model must do the same float operations in the same order as the battle. A failure message
 * names seed and frame, which is enough to replay the run.
 */
using static BattleManager.AttriType;
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>
/// Attribute changes, special states and skill cooldowns set beside the same rules written out again on their own, with
/// nothing of the battle's code: seeded random rows applied, deleted and cast at random frames, compared after every
/// step, bit for bit.
/// </summary>
public sealed class BuffAndCooldownReadingTests : StagedBattle
{
    /// <summary>
    /// Length of one battle step in seconds. The nested classes write it with the outer class's
    /// name, since plain Tick means their own method there.
    /// </summary>
    private const float Tick = 0.1f;
    /// <summary>
    /// Six seconds of battle, so even the longest timed row, 2.5 seconds, can run out within a run.
    /// </summary>
    private const int Frames = 60;

    /// <summary>
    /// The doubled zeros here and in Intervals weight the draw: two rows in five apply at once, and
    /// two in five never repeat.
    /// </summary>
    private static readonly float[] FirstTimes = [0, 0, 0.3f, 0.5f, 1];
    private static readonly float[] Intervals = [0, 0, 0.2f, 0.5f, 1];
    /// <summary>
    /// -1 never ends by time; 0 ends on application and leaves its change for good.
    /// </summary>
    private static readonly float[] Durations = [-1, 0, 0.5f, 1, 2.5f];
    private static readonly AttriType[] Changed = [atkValue, fixedAtk, defNum, atkRate, cureRate];

    // ignoreTarget keeps the staged units peaceful, and the stunning states reach the state machine: both are left out.
    private static readonly eSpecialAttri[] States =
    [
        eSpecialAttri.spectre,
        eSpecialAttri.blinding,
        eSpecialAttri.beIgnored,
        eSpecialAttri.resetTarget,
    ];
    /// <summary>
    /// No zero here: StateElement has no rule for a state that ends on application.
    /// </summary>
    private static readonly float[] StateDurations = [-1, 0.5f, 1, 1.5f, 2];

    /// <summary>One element of a plain attribute row, as its own rules tell its life.</summary>
    private sealed class AttributeElement(AttriType type, float change, float first, float interval, float duration)
    {
        /// <summary>
        /// Time since the last repeat. The delayed first application does not reset it, so with a
        /// first time of 0.3 and an interval of 0.2 the change comes on tick 3 and again on tick 4.
        /// </summary>
        private float _perTime;
        private float _totalTime;
        private bool _applied;
        private bool _modified;
        private bool _removed;

        public bool Dead { get; private set; }

        /// <summary>Whether the element is filed in its store, to be ticked.</summary>
        public bool Execute(Dictionary<AttriType, float> values)
        {
            if (first == 0)
                Apply(values);
            // Sets Dead directly rather than through Vanish, so a change applied just above is
            // never taken back. With a first time other than 0 the element dies without having
            // applied anything.
            if (duration == 0)
                Dead = true;
            return !Dead;
        }

        public void Tick(Dictionary<AttriType, float> values)
        {
            if (Dead)
                return;
            _perTime += BuffAndCooldownReadingTests.Tick;
            _totalTime += BuffAndCooldownReadingTests.Tick;
            // Checked before the duration, and returns: with first time and duration both 1, tick
            // 10 applies the change and only tick 11 takes it back. With a first time of 1 and a
            // duration of 0.5 the element ends before it ever applies.
            if (_totalTime >= first && first != 0 && !_applied)
            {
                Apply(values);
                return;
            }
            // The comparison is strict and works on summed floats. Five ticks give exactly 0.5, so
            // half a second ends on the sixth; ten give slightly more than 1, so a full second
            // ends on the tenth.
            if (duration != -1 && _totalTime > duration)
                Vanish(values);
            if (_applied && interval > 0 && _perTime > interval && !Dead)
            {
                _perTime = 0;
                Apply(values);
            }
        }

        public void Vanish(Dictionary<AttriType, float> values)
        {
            if (Dead)
                return;
            Dead = true;
            _perTime = _totalTime = 0;
            // One change is subtracted however often the interval applied it: three applications
            // of 10 leave 20 behind. An element that never applied has nothing to give back.
            if (_modified && !_removed)
            {
                _modified = false;
                _removed = true;
                values[type] -= change;
            }
        }

        private void Apply(Dictionary<AttriType, float> values)
        {
            _applied = true;
            values[type] += change;
            _modified = true;
        }
    }

    /// <summary>One state element; the filing keeps one per state and the flag is a plain switch.</summary>
    private sealed class StateElement(eSpecialAttri state, float duration)
    {
        public eSpecialAttri State => state;
        public float Duration => duration;
        public float TotalTime { get; private set; }
        /// <summary>
        /// Set on the element that loses to another of the same state, before it vanishes, so that
        /// its end does not switch off a flag the other still holds.
        /// </summary>
        public bool Ignore { get; set; }
        public bool Dead { get; private set; }

        public void Tick(Dictionary<eSpecialAttri, bool> flags)
        {
            if (Dead)
                return;
            TotalTime += BuffAndCooldownReadingTests.Tick;
            if (duration != -1 && TotalTime > duration)
                Vanish(flags);
        }

        public void Vanish(Dictionary<eSpecialAttri, bool> flags)
        {
            if (Dead)
                return;
            if (!Ignore)
                flags[state] = false;
            Dead = true;
            TotalTime = 0;
        }
    }

    private sealed class StateStore
    {
        private readonly List<StateElement> _filed = [];

        /// <summary>
        /// Keeps at most one element per state. With 1.5 seconds left on the old one, a newcomer of
        /// 1 second is dropped, while one of 1.5 or more replaces it. The -1 of an endless element
        /// is compared as a plain number: it loses to a timed element with time left, and when it
        /// is the old one, a timed newcomer replaces it.
        /// </summary>
        public void Add(StateElement entity, Dictionary<eSpecialAttri, bool> flags)
        {
            flags[entity.State] = true;
            var old = _filed.Find(e => e.State == entity.State);
            if (old is null)
                _filed.Add(entity);
            else if (entity.Duration < old.Duration - old.TotalTime)
            {
                entity.Ignore = true;
                entity.Vanish(flags);
            }
            else
            {
                old.Ignore = true;
                old.Vanish(flags);
                _filed.Remove(old);
                _filed.Add(entity);
            }
        }

        public void Tick(Dictionary<eSpecialAttri, bool> flags) =>
            TickByIndex(_filed, entity => entity.Tick(flags), entity => entity.Dead);

        /// <summary>
        /// Also called for elements that already lost their place: Vanish returns at once for a
        /// dead one and Remove finds nothing, so the flag of the current holder stays up.
        /// </summary>
        public void Delete(StateElement entity, Dictionary<eSpecialAttri, bool> flags)
        {
            entity.Vanish(flags);
            _filed.Remove(entity);
        }
    }

    /// <summary>
    /// A store's plain list is ticked by index: an element whose application ends leaves the list in its own tick, and
    /// the one that moves into its place misses that tick.
    /// </summary>
    private static void TickByIndex<T>(List<T> filed, Action<T> tick, Func<T, bool> dead)
    {
        for (int i = 0; i < filed.Count; i++)
        {
            tick(filed[i]);
            // With a, b and c filed and a ending at index 0, b moves to 0 while the loop goes on
            // to c. The timer of b falls one tick behind, so it ends one frame later than its
            // duration suggests.
            if (dead(filed[i]))
                filed.RemoveAt(i);
        }
    }

    /// <summary>A skill that casts at once on its caster, with its cooldown and cast limit.</summary>
    private sealed class CooldownSkill(int cd, int maxCasts)
    {
        public bool IsCoolDown { get; private set; }
        public float CurCDTime { get; private set; }
        public float CDTime { get; private set; }
        public int CastCount { get; private set; }

        /// <summary>
        /// Returns whether the cast happens; a refused attempt changes nothing. A limit of -1 means
        /// no limit, and a cooldown of 0 lets each attempt through until the limit is reached.
        /// </summary>
        public bool Attempt(float cdTimeRate)
        {
            if (maxCasts != -1 && CastCount >= maxCasts)
                return false;
            if (IsCoolDown)
                return false;
            if (cd > 0)
            {
                IsCoolDown = true;
                // CDTime keeps the raw result and only CurCDTime is raised to 0.1. A cooldown of 1
                // at rate 99.5 gives 0.005 and 0.1; rate 150 makes CDTime negative; rate -30
                // lengthens it to 1.3. A cooldown of 3 at rate 96.5 gives 0.105, just above the
                // floor, and takes two ticks.
                CDTime = CurCDTime = cd * (1 - 0.01f * cdTimeRate);
                if (CurCDTime < 0.1f)
                    CurCDTime = 0.1f;
            }
            CastCount += 1;
            return true;
        }

        public void Tick()
        {
            if (!IsCoolDown)
                return;
            CurCDTime -= BuffAndCooldownReadingTests.Tick;
            // The small tolerance absorbs what repeated subtraction of 0.1f leaves over, which
            // could otherwise cost an extra tick.
            if (CurCDTime <= 0.0001f)
            {
                IsCoolDown = false;
                CurCDTime = 0;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void AttributeRowsAppliedAndDeletedAtRandomMatchTheirRules(int seed)
    {
        var dice = new Random(seed);
        // Starts from the unit's own values and holds a key for each type in Changed; the elements
        // update by key and would throw on another type.
        var expected = Changed.ToDictionary(type => type, type => Me.Stats.Get(type));
        var live = new List<(AttributeElement Reading, BuffCollection Battle)>();
        var filed = new List<AttributeElement>();
        for (int frame = 0; frame < Frames; frame++)
        {
            for (int n = dice.Next(3); n > 0; n--)
            {
                var type = Changed[dice.Next(Changed.Length)];
                float change = dice.Next(-20, 21);
                float first = FirstTimes[dice.Next(FirstTimes.Length)];
                float interval = Intervals[dice.Next(Intervals.Length)];
                float duration = Durations[dice.Next(Durations.Length)];
                int id = Define(
                    Kind.AttriBuff,
                    new()
                    {
                        AddAttri = [(int)type],
                        AddNum = [change],
                        FirstEffectTime = [first],
                        IntervalTime = [interval],
                    },
                    seconds: duration
                );
                var reading = new AttributeElement(type, change, first, interval, duration);
                // Filed in the order of the Apply calls, because that order decides which element
                // misses a tick when an earlier one ends.
                if (reading.Execute(expected))
                    filed.Add(reading);
                // Rows that ended on application are listed too until the end of the frame, so a
                // deletion may pick one; it must then change nothing on either side.
                live.Add((reading, Apply(id, Me, Me)));
            }
            if (live.Count > 0 && dice.Next(3) == 0)
            {
                var (reading, battle) = live[dice.Next(live.Count)];
                reading.Vanish(expected);
                filed.Remove(reading);
                battle.Delete(false);
            }

            Step();
            TickByIndex(filed, element => element.Tick(expected), element => element.Dead);
            live.RemoveAll(pair => pair.Reading.Dead);
            // All the types are compared, not just those drawn, so a change that lands on the
            // wrong attribute shows as well.
            foreach (var type in Changed)
                Assert.True(
                    expected[type] == Me.Stats.Get(type),
                    $"seed {seed}, frame {frame}: {type} is {Me.Stats.Get(type)}, the rules give {expected[type]}"
                );
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void StateRowsOverlappingAtRandomKeepEachStateAsTheRulesDo(int seed)
    {
        var dice = new Random(seed);
        var flags = States.ToDictionary(state => state, _ => false);
        var store = new StateStore();
        var live = new List<(StateElement Reading, BuffCollection Battle)>();
        for (int frame = 0; frame < Frames; frame++)
        {
            for (int n = dice.Next(3); n > 0; n--)
            {
                var state = States[dice.Next(States.Length)];
                float duration = StateDurations[dice.Next(StateDurations.Length)];
                int id = Define(Kind.StateBuff, new() { StateType = state }, seconds: duration);
                var reading = new StateElement(state, duration);
                // The row is defined anew each time, so two buffs of one state meet through their
                // state and not through a shared row.
                store.Add(reading, flags);
                live.Add((reading, Apply(id, Me, Me)));
            }
            if (live.Count > 0 && dice.Next(4) == 0)
            {
                var (reading, battle) = live[dice.Next(live.Count)];
                store.Delete(reading, flags);
                battle.Delete(false);
            }

            Step();
            store.Tick(flags);
            live.RemoveAll(pair => pair.Reading.Dead);
            foreach (var state in States)
                Assert.True(
                    flags[state] == Me.Stats.HasSpecialAttri(state),
                    $"seed {seed}, frame {frame}: {state} is {Me.Stats.HasSpecialAttri(state)}, the rules give {flags[state]}"
                );
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void CooldownsStartedAndTickedAtRandomMatchTheirRules(int seed)
    {
        int[] cooldowns = [0, 1, 1, 2, 3];
        float[] rates = [0, 20, 33, 50, 96.5f, 99.5f, 100, 150, -30];
        int[] limits = [-1, -1, 1, 3];
        var dice = new Random(seed);
        var skills = new List<(CooldownSkill Reading, SkillBase Battle)>();
        for (int k = 0; k < 4; k++)
        {
            int cd = cooldowns[dice.Next(cooldowns.Length)];
            int limit = limits[dice.Next(limits.Length)];
            // A harmless effect for the skill to cast: it ends on application, so no buff stays
            // filed, and it does not touch the cooldown rate.
            int buff = Define(Kind.AttriBuff, new() { AddAttri = [(int)breachGold], AddNum = [1] }, seconds: 0);
            int id = Define(
                new DataSkill
                {
                    TargetType = eTargetType.Self,
                    FriendBuffId = [buff],
                    CD = cd,
                    MaxCastCount = limit,
                }
            );
            skills.Add((new CooldownSkill(cd, limit), Me.Skills!.AddSkill(id, null)!));
        }

        for (int frame = 0; frame < Frames; frame++)
        {
            // The rate changes in about one frame in five. Cooldowns already running keep the
            // length they were given at the cast.
            if (dice.Next(5) == 0)
                Me.Stats.Set(cdTimeRate, rates[dice.Next(rates.Length)]);
            foreach (var (reading, battle) in skills)
            {
                if (dice.Next(3) != 0)
                    continue;
                bool expected = reading.Attempt(Me.Stats.Get(cdTimeRate));
                // CheckCondition does more than ask: when it returns true the skill has been cast,
                // as the cooldown and cast count compared below show. It is therefore called once
                // per attempt.
                Assert.Equal(expected, battle.CheckCondition());
            }

            Step();
            foreach (var (reading, battle) in skills)
            {
                // A cooldown begun in this frame is already ticked in it, so one at the floor of
                // 0.1 is over by the comparison below.
                reading.Tick();
                string where = $"seed {seed}, frame {frame}, skill {battle.SkillData.ID}";
                Assert.True(reading.IsCoolDown == battle.IsCoolDown, $"{where}: cooling {battle.IsCoolDown}");
                Assert.True(
                    reading.CurCDTime == battle.CurCDTime,
                    $"{where}: left {battle.CurCDTime}, not {reading.CurCDTime}"
                );
                Assert.True(reading.CDTime == battle.CDTime, $"{where}: full {battle.CDTime}, not {reading.CDTime}");
                Assert.True(reading.CastCount == battle.CastCount, $"{where}: casts {battle.CastCount}");
            }
        }
    }

    /// <summary>
    /// Each seed is a test case of its own in all three theories. Adding, removing or reordering a
    /// draw in a test gives its seeds entirely different runs.
    /// </summary>
    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 40)];
}
