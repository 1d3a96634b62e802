/*
 * Plays seeded random battles beside a small model of the same rules and compares the two after
 * the actions and after each step. The soul-link test feeds WrittenLinks with the targets the
 * battle announced and the damage its hook saw; the healing test feeds WrittenCures with the same
 * applications and keeps its hit points in a dictionary. After each battle step the model is
 * ticked unit by unit in the order of the battle's update list, copied before the step because
 * deaths change it. Model and battle must receive the same actions in the same order, since lists
 * and floats are compared exactly.
 */
using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>
/// The soul link, its end and the cleansing heal, written out again from their rules alone and held against the
/// battle's own over seeded random rows on seeded random units: links made, refused, replaced and ended in the same
/// frame, hits on linked units that kill as links end, shares of zero, negative and huge rates; and cleansing heals on
/// stunned, petrified, dying and full owners beside buffs laid the same frame. Every unit's hit points and buffs are
/// compared after every step, with the links' announcements and ends and the random draws.
/// </summary>
public sealed class SoulAndCleanseReferenceTests : StagedBattle
{
    private const float StepTime = 0.1f;

    /// <summary>One soul-link element as the rules keep it.</summary>
    private sealed class Soul(WrittenUnit owner, DataBuff row, int index, Link link)
    {
        public WrittenUnit Owner { get; } = owner;
        public DataBuff Row { get; } = row;
        public Link Link { get; } = link;
        /// <summary>
        /// Ids gives the number by which a share is divided, Units the ones who receive it. They
        /// start equal but may part: a dead unit's slot in Units is set to null while its id goes
        /// on counting.
        /// </summary>
        public List<int> Ids { get; } = [];
        public List<WrittenUnit?> Units { get; } = [];
        public bool Applied,
            Subscribed,
            Dead;
        /// <summary>
        /// FixDuring is the duration in force. Apply may cut it to 0, and nothing restores it, so
        /// Configured keeps the row's own value readable.
        /// </summary>
        public float PerTime,
            TotalTime,
            FixDuring = row.Duration[index];
        /// <summary>
        /// The number the battle announced for the link. It stays 0 in the elements of a
        /// replacement, and their ends are told with that 0.
        /// </summary>
        public int Number;
        public float Configured => Row.Duration[index];
        public float First => Row.FirstEffectTime[index];
        public float Interval => Row.IntervalTime[index];
    }

    /// <summary>One application of a row of soul links.</summary>
    private sealed class Link(WrittenUnit owner, DataBuff row)
    {
        public WrittenUnit Owner { get; } = owner;
        public DataBuff Row { get; } = row;
        public List<Soul> Elements { get; } = [];
        /// <summary>
        /// A set, so that an element that vanishes twice counts once against the number of
        /// elements.
        /// </summary>
        public HashSet<Soul> DeadList { get; } = [];
        public bool Ended;
    }

    private sealed class WrittenUnit(Actor actor)
    {
        public Actor Actor { get; } = actor;
        /// <summary>
        /// Read from the battle once, here. From then on the model does its own sums, so a wrong
        /// share shows up as a difference and is not copied over.
        /// </summary>
        public float Hp = actor.Stats.CurHp;
        /// <summary>
        /// Taken over from the battle before hits and steps, and set by the model itself when a hit
        /// brings the unit to 0.
        /// </summary>
        public bool Dying;

        /// <summary>The store of soul links, filed without priority.</summary>
        public List<Soul> Store { get; } = [];

        /// <summary>The soul links that answer its before-hurt hook, in the order they joined it.</summary>
        public List<Soul> Hurt { get; } = [];
        public List<Link> Links { get; } = [];
    }

    /// <summary>
    /// Ended gathers the ends of a whole run in the order they are told. The lookup passed in gives
    /// null for a unit that is no longer on the line.
    /// </summary>
    private sealed class WrittenLinks(Func<int, WrittenUnit?> onLine)
    {
        public List<(int Number, int Owner, int Effect)> Ended { get; } = [];

        public void Add(WrittenUnit owner, DataBuff row, List<WrittenUnit> targets, int number)
        {
            // Applications of the same row are counted, whoever cast them. At the limit, a row
            // without IsResetEffectTime is refused, and one with it pushes out the oldest. With a
            // limit of 2 and links A and B, a third ends A and leaves B followed by the new one.
            int live = owner.Links.Count(l => l.Row.ID == row.ID);
            if (row.MaxCount != -1 && live >= row.MaxCount)
            {
                if (!row.IsResetEffectTime)
                    return;
                var first = owner.Links.FirstOrDefault(l => l.Row.ID == row.ID);
                if (first is null)
                    return;
                // The old link ends before the new one is made, so its ends are told first and it
                // has already been taken out of the other units' links.
                Delete(first);
                // A replacement is made without handing back a collection, so its elements learn no link number. It
                // joins the holder's list after its start, unless that start has ended it.
                var replacement = Make(owner, row, targets, listed: false);
                if (!replacement.Ended)
                    owner.Links.Add(replacement);
                return;
            }
            var link = Make(owner, row, targets, listed: true);
            // The number can be given after the start because nothing in Make tells of an end: an
            // element without duration goes to the dead list without passing through Vanish.
            foreach (var soul in link.Elements)
                soul.Number = number;
        }

        private Link Make(WrittenUnit owner, DataBuff row, List<WrittenUnit> targets, bool listed)
        {
            var link = new Link(owner, row);
            if (listed)
                owner.Links.Add(link);
            for (int i = 0; i < row.BuffTypes.Length; i++)
            {
                var soul = new Soul(owner, row, i, link);
                // Each element copies the targets into lists of its own. An end removes a unit
                // from one link's lists and must not touch those of the others.
                soul.Units.AddRange(targets);
                soul.Ids.AddRange(targets.Select(t => t.Actor.ActorID));
                link.Elements.Add(soul);
            }
            // Execution: started, then filed when it lasts. One whose owner was already too weak at its start has
            // had its duration cut to 0 and ends at its next tick.
            foreach (var soul in link.Elements)
            {
                if (soul.First == 0)
                    Apply(soul);
                if (soul.FixDuring != 0 || soul.Configured != 0)
                    owner.Store.Add(soul);
                else
                    link.DeadList.Add(soul);
            }
            // If no element lasts, the link is over already here, and Add must see that before it
            // lists a replacement.
            CheckDestroy(link);
            return link;
        }

        private static void Apply(Soul soul)
        {
            // Applying again at an interval must not join the hook twice, or one hit would be
            // shared out twice by the same element.
            if (!soul.Subscribed)
            {
                soul.Subscribed = true;
                soul.Owner.Hurt.Add(soul);
            }
            soul.Applied = true;
            // The owner's strength is looked at on each application. With a floor of 700 and 650
            // hit points the duration becomes 0, and the next tick, at 0.1 s, is already past it.
            // A link without end is cut in the same way.
            if (Watched(soul.Owner, soul.Row.AddAttriDynamicType) < soul.Row.AddAttriDynamicValue)
                soul.FixDuring = 0;
        }

        /// <summary>
        /// Hit points come from the model, so that a floor is judged by what the rules say; other
        /// attributes are not modelled and are read from the actor.
        /// </summary>
        private static float Watched(WrittenUnit unit, int type) =>
            type == (int)AttriType.curHp ? unit.Hp : unit.Actor.Stats.Get((AttriType)type);

        public void Tick(Soul soul)
        {
            if (soul.Dead)
                return;
            soul.PerTime += StepTime;
            soul.TotalTime += StepTime;
            // A delayed start takes up the whole tick: neither duration nor interval is looked at
            // until the next one. A delay of 0.2 is reached on the second tick.
            if (soul.TotalTime >= soul.First && soul.First != 0 && !soul.Applied)
            {
                Apply(soul);
                return;
            }
            // The comparison is strict. Three ticks add up to 0.3 and do not pass a duration of
            // 0.3, so that link ends on the fourth.
            if (soul.FixDuring != -1 && soul.TotalTime > soul.FixDuring)
                Vanish(soul);
            // An interval repeats the look at the owner's strength, so such a link can still be
            // cut after its start. The check on Dead keeps a link that ended just above from
            // joining the hook again.
            if (soul.Applied && soul.Interval > 0 && soul.PerTime > soul.Interval && !soul.Dead)
            {
                soul.PerTime = 0;
                Apply(soul);
            }
        }

        private void Vanish(Soul soul)
        {
            int owner = soul.Owner.Actor.ActorID;
            // A copy is walked because the owner is usually among its own targets, and the removal
            // below may then shorten this very list.
            foreach (int id in soul.Ids.ToList())
            {
                // The owner is taken out of the first link in the other unit's store, whichever
                // row or caster that link came from. Later links in that store keep the owner and
                // go on sharing with it.
                if (onLine(id) is not { Store: [var first, ..] })
                    continue;
                first.Ids.Remove(owner);
                // Slots may be null after a death, so the owner is searched for by id, and nothing
                // is removed if its slot has been emptied.
                int at = first.Units.FindIndex(u => u?.Actor.ActorID == owner);
                if (at >= 0)
                    first.Units.RemoveAt(at);
            }
            // Told ahead of the check on Dead. When Delete runs over a link of two elements of
            // which one had already ended, that one's end is told a second time.
            Ended.Add((soul.Number, owner, soul.Row.DeadLinkEffectID));
            soul.Owner.Hurt.Remove(soul);
            soul.Subscribed = false;
            if (soul.Dead)
                return;
            soul.Dead = true;
            soul.PerTime = soul.TotalTime = 0;
            soul.Link.DeadList.Add(soul);
            CheckDestroy(soul.Link);
        }

        private static void CheckDestroy(Link link)
        {
            // A link is over when all its elements are dead. The check on Ended makes a repeated
            // call harmless.
            if (link.DeadList.Count < link.Elements.Count || link.Ended)
                return;
            link.Ended = true;
            // Elements leave the store together. In a link of two, the one that ends first stays
            // in the store, dead, until the other ends, and may still be the first entry that
            // Vanish finds there.
            foreach (var soul in link.Elements)
                link.Owner.Store.Remove(soul);
            link.Owner.Links.Remove(link);
        }

        private void Delete(Link link)
        {
            if (link.Ended)
                return;
            foreach (var soul in link.Elements)
                Vanish(soul);
            CheckDestroy(link);
        }

        /// <summary>A hit of <paramref name="damage"/> as its owner's before-hurt hook sees it, then taken.</summary>
        public static void Hurt(WrittenUnit victim, float damage, bool attacker)
        {
            // The damage of a hit is shared out by each link of the victim in turn. With rate 50,
            // damage 120 and three ids, 60 is split into 20 for each of the two others. The shares
            // go straight off their hit points without calling their own hooks, so a share is not
            // shared again.
            foreach (var soul in victim.Hurt.ToList())
            {
                // The damage is cut to a whole number for these limits but shared out unrounded:
                // -0.5 counts as 0 and passes, and a hit at the configured maximum is not shared.
                if ((int)damage < 0 || (int)damage >= FightConst.Int("DeathLinkMaxDamage") || soul.Units.Count == 0)
                    continue;
                float shared = soul.Row.DeadLinkDamRate * damage / 100;
                if (soul.Ids.Count > 0)
                    shared /= soul.Ids.Count;
                for (int i = 0; i < soul.Units.Count; i++)
                {
                    var unit = soul.Units[i];
                    if (unit is null || unit == victim)
                        continue;
                    // The slot is emptied but the id is kept, so the shares of the others do not
                    // grow. A dying unit also takes nothing, but keeps its slot.
                    if (unit.Actor.CurrentState == ActorState.Dead)
                    {
                        soul.Units[i] = null;
                        continue;
                    }
                    if (unit.Dying)
                        continue;
                    // A negative rate makes the share negative and so adds hit points, with no
                    // upper limit applied here.
                    unit.Hp -= shared;
                    if (attacker && unit.Hp <= 0)
                        unit.Dying = true;
                }
            }
            // The victim pays the full damage after the sharing; what the others take is not
            // deducted.
            if (damage > 0)
                victim.Hp -= damage;
            if (victim.Hp <= 0)
                victim.Dying = true;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void SoulLinksShareAndEndAsTheRulesSay(int seed)
    {
        // Two sources of chance: this one chooses the actions, and the tape, handed to the battle,
        // records what the battle draws. Keeping them apart lets the steps be checked for draws.
        var random = new Random(seed);
        var tape = new Tape(seed);
        CommonDef.Random = tape;
        List<Actor> side = [Me, .. Enumerable.Range(1, 4).Select(i => Spawn(Left, -i * 0.8f, random.Next(-1, 2)))];
        Step();
        Game.Events.Clear();

        Dictionary<Actor, WrittenUnit> written = side.ToDictionary(a => a, a => new WrittenUnit(a));
        Dictionary<int, WrittenUnit> onLine = [];
        // Refreshed after a step has been replayed, not before, so links that end in the replay
        // look up their targets on the line as it stood before that step.
        void TakeLine()
        {
            onLine.Clear();
            foreach (var unit in written.Values)
                if (Lane.GetActorByID(unit.Actor.ActorID) is not null)
                    onLine[unit.Actor.ActorID] = unit;
        }
        TakeLine();
        var links = new WrittenLinks(id => onLine.GetValueOrDefault(id));
        // NaN means that the hook was not called, so a hit that never reached it leaves the model
        // alone. The handlers are attached before any link exists, so they read the damage ahead
        // of the links' own handlers.
        float lastDamage = float.NaN;
        foreach (var unit in side)
            unit.ActorBeforeHurtEvent += (ref damage, _) => lastDamage = damage;

        // The last rate is kept rare: the draw includes it one time in eight and then picks it one
        // time in ten, so 1 in 80. Were huge shares common, the side would be dead after a few
        // frames.
        float[] rates = [0, 30, 50, 100, 100, -20, 45.5f, 10, 20, 1e6f];
        // Compared with current hit points when a link is applied. 1e9 cuts every link at its
        // first application, and the values between 300 and 950 depend on the hits taken so far.
        float[] floors = [0, 300, 700, 950, -5, 1e9f, 500];
        float[] durations = [0.3f, 0.5f, 1, 2, -1, 0, 0.7f];
        // The deadly 100000 is rationed like the huge rate: one draw in six can reach it, and then
        // one in fourteen, so 1 in 84.
        float[] extras = [0, 0, 0, 50, 120, 399, 400, 250, 30, 0, 10, 0, 60, 100_000];
        List<string> log = [];
        HashSet<int> soulRows = [];
        List<DataBuff> pool = [];
        Dictionary<DataBuff, int> skills = [];
        int draws = 0;

        for (int frame = 0; frame < 50; frame++)
        {
            for (int action = random.Next(4); action > 0; action--)
            {
                int choice = random.Next(10);
                // Four actions in ten lay links, four are hits and two set hit points.
                if (choice < 4)
                {
                    int elements = random.Next(5) == 0 ? 2 : 1;
                    // A row already in play half the time, so that stacks fill up and are replaced.
                    var row =
                        pool.Count > 0 && random.Next(2) == 0
                            ? pool[random.Next(pool.Count)]
                            : new DataBuff
                            {
                                BuffTypes = [.. Enumerable.Repeat(Kind.SoulShamanBuff, elements)],
                                Duration =
                                [
                                    .. Enumerable
                                        .Range(0, elements)
                                        .Select(_ => durations[random.Next(durations.Length)]),
                                ],
                                FirstEffectTime =
                                [
                                    .. Enumerable.Range(0, elements).Select(_ => random.Next(4) == 0 ? 0.2f : 0),
                                ],
                                IntervalTime =
                                [
                                    .. Enumerable.Range(0, elements).Select(_ => random.Next(3) == 0 ? 0.3f : 0),
                                ],
                                BuffPriority = new int[elements],
                                IsAureole = new bool[elements],
                                AureoleType = new int[elements],
                                Effects = new int[elements],
                                DeadLinkDamRate = rates[
                                    random.Next(random.Next(8) == 0 ? rates.Length : rates.Length - 1)
                                ],
                                AddAttriDynamicType = (int)AttriType.curHp,
                                AddAttriDynamicValue = floors[random.Next(floors.Length)],
                                DeadLinkEffectID = random.Next(10),
                                MaxCount = random.Next(3) == 0 ? random.Next(1, 3) : -1,
                                IsResetEffectTime = random.Next(2) == 0,
                            };
                    // A row is defined on its first use and later drawn again with the same id, as
                    // MaxCount counts applications by that id.
                    if (!pool.Contains(row))
                    {
                        soulRows.Add(Define(Kind.SoulShamanBuff, row));
                        pool.Add(row);
                        skills[row] = Define(
                            new DataSkill
                            {
                                Type = (int)eSkillType.SoulShaman,
                                TargetType = eTargetType.MyRange,
                                FriendBuffId = [row.ID],
                            }
                        );
                    }
                    int skill = skills[row];
                    var caster = side[random.Next(side.Count)];
                    if (caster.CurrentState == ActorState.Dead)
                        continue;
                    // Events pile up over the whole run, so the announcement of this cast is found
                    // by skipping those that were there before it.
                    int told = Game.Seen(BattleEventType.AddDeadLinkTargets).Count;
                    caster.CastOnce(skill, null);
                    var announced = Game.Seen(BattleEventType.AddDeadLinkTargets).Skip(told).ToList();
                    log.Add(
                        $"{frame}: {caster.ActorID} links rate {row.DeadLinkDamRate} floor {row.AddAttriDynamicValue} "
                            + $"for {string.Join("/", row.Duration)} first {string.Join("/", row.FirstEffectTime)} "
                            + $"every {string.Join("/", row.IntervalTime)} max {row.MaxCount} reset {row.IsResetEffectTime}"
                    );
                    // Exactly one announcement is expected from a cast that links. Without one
                    // there is nothing to tell the model, and the comparison for this action is
                    // passed over as well.
                    if (announced is not [var told437])
                        continue;
                    // The players are told of five targets at most: a side of five units keeps them all in sight.
                    var targets = told437
                        .Args.Skip(3)
                        .Select(a => (int)a)
                        .Where(id => id != 0)
                        .Select(id => written.Values.First(u => u.Actor.ActorID == id))
                        .ToList();
                    log[^1] += $" to {string.Join(",", targets.Select(t => t.Actor.ActorID))}";
                    // Each living target receives a link of its own to the whole group, in the
                    // announced order. That order decides the order of stores and ends, which the
                    // comparison checks.
                    foreach (var target in targets)
                        if (target.Actor.CurrentState != ActorState.Dead)
                            links.Add(target, row, targets, told437[0]);
                }
                else if (choice < 8)
                {
                    var victim = side[random.Next(side.Count)];
                    if (victim.CurrentState == ActorState.Dead)
                        continue;
                    float extra = extras[random.Next(random.Next(6) == 0 ? extras.Length : extras.Length - 1)];
                    lastDamage = float.NaN;
                    // A unit may be dying for reasons the model does not follow, so the battle's
                    // view is added before the hit. The flag is only ever raised, never lowered.
                    foreach (var unit in written.Values)
                        unit.Dying |= unit.Actor.IsDyingOrDead;
                    Hit(Foe, victim, extra);
                    log.Add($"{frame}: hit {victim.ActorID} by {lastDamage}");
                    // The model takes the damage from the battle's hook and does not compute it,
                    // so the test judges the sharing and not the damage formula.
                    if (!float.IsNaN(lastDamage))
                        WrittenLinks.Hurt(written[victim], lastDamage, attacker: true);
                }
                else
                {
                    var unit = side[random.Next(side.Count)];
                    if (unit.IsDyingOrDead)
                        continue;
                    float hp = random.Next(1, 1000);
                    unit.Stats.SetHp(hp);
                    written[unit].Hp = hp;
                    log.Add($"{frame}: {unit.ActorID} set to {hp}");
                }
                Compare("after an action");
            }

            foreach (var unit in written.Values)
                unit.Dying |= unit.Actor.IsDyingOrDead;
            // The units update in the order of the battle's list. One whose death ends in its own update leaves the
            // list then, after its buffs have ticked, and the actor behind it misses the frame.
            var updating = Game.Battle.UpdateActorList.ToList();
            var alive = updating.Where(a => a.CurrentState != ActorState.Dead).ToHashSet();
            // The tape is measured around the step alone; draws made by the actions are not
            // counted.
            int before = tape.Draws.Count;
            Step();
            draws += tape.Draws.Count - before;
            for (int index = 0; index < updating.Count; index++)
            {
                var actor = updating[index];
                if (!alive.Contains(actor))
                    continue;
                // Stores are walked by index while they may shrink. When a link leaves the store,
                // the one behind it moves into its place and misses this tick.
                if (written.TryGetValue(actor, out var unit))
                    for (int i = 0; i < unit.Store.Count; i++)
                        links.Tick(unit.Store[i]);
                if (actor.CurrentState == ActorState.Dead)
                    index++;
            }
            TakeLine();
            Compare("after the step");

            void Compare(string when)
            {
                string context = $"seed {seed}, frame {frame}, {when}:\n  " + string.Join("\n  ", log.TakeLast(25));
                foreach (var unit in written.Values)
                    Assert.True(
                        unit.Hp == unit.Actor.Stats.CurHp,
                        $"{context}\nunit {unit.Actor.ActorID} at {unit.Actor.Stats.CurHp}, the rules say {unit.Hp}"
                    );
                // The events are not cleared between frames, so the full history of ends is
                // compared, in order and with repeats.
                var ended = Game.Seen(BattleEventType.DelDeadLinkTargets)
                    .Select(e => (Number: e[0], Owner: e[1], Effect: e[2]))
                    .ToList();
                Assert.True(
                    ended.SequenceEqual(links.Ended),
                    $"{context}\nends told {string.Join(" ", ended)}\nthe rules tell {string.Join(" ", links.Ended)}"
                );
                foreach (var unit in written.Values)
                {
                    // Rows other than the soul links are filtered out. The order has to match too,
                    // which checks that a replacement is listed behind the links that stayed.
                    var live = unit.Actor.Buffs!.BuffList.Select(b => b.ID).Where(soulRows.Contains).ToList();
                    var expected = unit.Links.Select(l => l.Row.ID).ToList();
                    Assert.True(
                        live.SequenceEqual(expected),
                        $"{context}\nunit {unit.Actor.ActorID} holds {string.Join(",", live)}, the rules {string.Join(",", expected)}"
                    );
                }
            }
        }
        // Nothing in a link draws: the steps of standing units draw nothing either.
        Assert.Equal(0, draws);
    }

    /// <summary>An element of a cleansing heal (30) or of the shared cure (31) that its skill lays, as the rules keep it.</summary>
    private sealed class Cure(Actor owner, Actor caster, DataBuff row)
    {
        public Actor Owner { get; } = owner;
        public Actor Caster { get; } = caster;
        public DataBuff Row { get; } = row;
        public bool Applied,
            Dead;
        public float PerTime,
            TotalTime;
        /// <summary>
        /// Filled in once all shares of one cast are laid. Until then both are 0 and the share
        /// heals nothing.
        /// </summary>
        public int Total,
            Count;
    }

    /// <summary>The holders of the cleansing heals and shared cures: per unit its stores by type in the order they were
    /// made, and its live applications.</summary>
    private sealed class WrittenCures(Func<Actor, float> hp, Action<Actor, float> setHp)
    {
        /// <summary>
        /// The order of the types is the order in which their first buff was stored, and Frame
        /// ticks them in that order.
        /// </summary>
        public Dictionary<Actor, List<(Kind Type, List<Cure> Plain)>> Stores { get; } = [];
        public Dictionary<Actor, List<int>> Live { get; } = [];
        public Dictionary<Actor, int> Marks { get; } = [];
        /// <summary>
        /// Units that hold a heal's skill themselves. They cannot be lent it, so a heal using that
        /// skill does nothing on them.
        /// </summary>
        public HashSet<(Actor, int)> Holding { get; } = [];
        public Func<Actor, DataSkill, List<Actor>> Targets { get; set; } = (a, _) => [a];

        /// <summary>A unit's state as the unit being ticked sees it.</summary>
        public Func<Actor, ActorState> StateOf { get; set; } = a => a.CurrentState;
        public Dictionary<int, (DataSkill Skill, DataBuff Share)> CureSkills { get; } = [];
        public int Marker;

        /// <summary>
        /// A missing or empty list counts as 0, which means that the buff acts as it is laid.
        /// </summary>
        private static float First(DataBuff row) => row.FirstEffectTime is [var first, ..] ? first : 0;

        public void Add(Actor owner, Actor caster, DataBuff row)
        {
            Live.TryAdd(owner, []);
            Live[owner].Add(row.ID);
            var cure = new Cure(owner, caster, row);
            // Applying comes before storing, so shares laid by this application can make their
            // store ahead of the heal's own. With duration 0 the buff has acted once, is not
            // stored and leaves the live list at once.
            if (First(row) == 0)
                Apply(cure);
            if (row.Duration[0] != 0)
                StoreOf(owner, row.BuffTypes[0]).Add(cure);
            else
                Live[owner].Remove(row.ID);
        }

        private List<Cure> StoreOf(Actor owner, Kind type)
        {
            Stores.TryAdd(owner, []);
            var stores = Stores[owner];
            int at = stores.FindIndex(st => st.Type == type);
            if (at < 0)
            {
                stores.Add((type, []));
                at = stores.Count - 1;
            }
            return stores[at].Plain;
        }

        /// <summary>
        /// A stunned unit cannot cast, except while it is dying. The state goes through StateOf
        /// because in a replayed step the actor already shows its state after that step.
        /// </summary>
        private bool Casts(Actor caster) => !caster.Stats.IsStun() || StateOf(caster) == ActorState.Dying;

        private void Apply(Cure cure)
        {
            var owner = cure.Owner;
            // A weakening that nothing here takes off: it only has to last its time.
            if (cure.Row.BuffTypes[0] == Kind.AttriBuff)
            {
                cure.Applied = true;
                return;
            }
            if (cure.Row.BuffTypes[0] == Kind.ShareCureBuff)
            {
                cure.Applied = true;
                // Whole-number division: a total of 100 among three gives 33 each, and the
                // remainder is lost. With no count yet the share is 0.
                int share =
                    cure.Count == 1 ? cure.Total
                    : cure.Count > 1 ? cure.Total / cure.Count
                    : 0;
                // CureValue decides whether the share acts at all: a negative one stops here, and
                // any other is replaced by the share. A share of 33 with a cureRate of 50 heals
                // 49.5.
                float value = cure.Row.CureValue;
                if (value < 0)
                    return;
                value = share > 0 ? share : 0;
                value *= (owner.Stats.Get(AttriType.cureRate) + 100) / 100;
                float healed = 1 * MathF.Max(value, 0);
                if (healed > 0)
                    setHp(owner, MathF.Min(hp(owner) + healed, owner.Stats.MaxHp));
                return;
            }

            // The heal is a skill lent to the owner, which it cannot be lent while it holds one of its own.
            if (
                Holding.Contains((owner, cure.Row.AddSkillID))
                || !CureSkills.TryGetValue(cure.Row.AddSkillID, out var skill)
            )
                return;
            // If the owner cannot cast, no shares are laid, yet the heal still counts as applied
            // below. It then waits for its interval, if it has one, and does not try again on the
            // next tick.
            if (Casts(owner))
            {
                var targets = Targets(owner, skill.Skill).Where(t => StateOf(t) != ActorState.Dead).ToList();
                List<Cure> laid = [];
                foreach (var target in targets)
                {
                    var share = new Cure(target, owner, skill.Share);
                    Live.TryAdd(target, []);
                    Live[target].Add(skill.Share.ID);
                    // A share without delay acts here, before it knows its total, and so heals
                    // nothing now. Hit points come back from shares that start late or repeat.
                    if (First(skill.Share) == 0)
                        Apply(share);
                    if (skill.Share.Duration[0] != 0)
                        StoreOf(target, Kind.ShareCureBuff).Add(share);
                    else
                        Live[target].Remove(skill.Share.ID);
                    laid.Add(share);
                }
                // Told the total and the count once they are laid.
                int total = (int)(cure.Caster.Stats.BaseAtk * cure.Row.AddAttriDynamicValue / 100);
                foreach (var share in laid)
                    (share.Total, share.Count) = (total, targets.Count);
            }
            cure.Applied = true;
            // The marker skill is an extra cast at the end of the application, so it too is
            // withheld from an owner that cannot cast. It is counted even if no target was found.
            if (cure.Row.AddExternSkillID is [var extern_, ..] && extern_ == Marker && Casts(owner))
                Marks[owner] = Marks.GetValueOrDefault(owner) + 1;
        }

        public void Frame(Actor unit)
        {
            if (!Stores.TryGetValue(unit, out var stores))
                return;
            // The list of stores is copied, but the stores themselves are not. A share laid during
            // this walk into a store that already existed can still tick in this frame, while one
            // whose store is made now waits for the next.
            foreach (var (_, plain) in stores.ToList())
                for (int i = 0; i < plain.Count; i++)
                    Tick(plain[i]);
        }

        private void Tick(Cure cure)
        {
            if (cure.Dead)
                return;
            cure.PerTime += StepTime;
            cure.TotalTime += StepTime;
            float first = First(cure.Row),
                duration = cure.Row.Duration[0],
                interval = cure.Row.IntervalTime is [var every, ..] ? every : 0;
            // A heal refused because its owner holds the skill is not marked as applied. With a
            // delay it comes back here on every tick once the delay is over, and returns before
            // its duration is looked at.
            if (cure.TotalTime >= first && first != 0 && !cure.Applied)
            {
                Apply(cure);
                return;
            }
            // These rows have one element, so the buff leaves its store and the live list as soon
            // as its time is over. Live loses the first entry of that row, which is the oldest.
            if (duration != -1 && cure.TotalTime > duration)
            {
                cure.Dead = true;
                cure.PerTime = cure.TotalTime = 0;
                StoreOf(cure.Owner, cure.Row.BuffTypes[0]).Remove(cure);
                Live[cure.Owner].Remove(cure.Row.ID);
            }
            if (cure.Applied && interval > 0 && cure.PerTime > interval && !cure.Dead)
            {
                cure.PerTime = 0;
                Apply(cure);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void CleansingHealsHealAsTheRulesSay(int seed)
    {
        var random = new Random(seed);
        var tape = new Tape(seed);
        CommonDef.Random = tape;
        var near = Spawn(Left, -1);
        var next = Spawn(Left, -2, 1);
        var far = Spawn(Left, -8);
        List<Actor> side = [Me, near, next, far];
        Step();
        Game.Events.Clear();

        Dictionary<Actor, float> hp = side.ToDictionary(a => a, a => a.Stats.CurHp);
        // The model reads and writes hit points through these two functions, so the actions below
        // can set them in the same dictionary.
        var cures = new WrittenCures(a => hp[a], (a, v) => hp[a] = v) { Marker = Marker };
        // Own-side units within the skill's range of the owner, in the line's order.
        Func<Actor, List<Actor>> inRange = owner =>
            [
                .. Lane.GetActors(Left)
                    .Where(a => side.Contains(a))
                    .Where(a =>
                    {
                        // The squared distance is compared with 25, so the range is 5 and its edge
                        // lies outside: a unit 3 away on one axis and 4 on another is not reached.
                        var d = a.Position - owner.Position;
                        return (d.X * d.X + d.Y * d.Y) + d.Z * d.Z < 25;
                    }),
            ];

        // Percentages of the caster's BaseAtk. At a BaseAtk of 100, 3e9 gives a total beyond the
        // range of an int, while 0 and -30 must heal nothing.
        float[] amounts = [0, 50, 100, -30, 1e7f, 3e9f, 12.5f, 200];
        float[] durations = [0, 0.5f, 1, -1, 0.3f];
        List<DataBuff> rows = [];
        HashSet<int> watched = [];
        for (int i = 0; i < 6; i++)
        {
            var share = new DataBuff
            {
                CureAttr = eCureAttr.DynamicVlue,
                CureValue = random.Next(4) == 0 ? -1 : random.Next(0, 6),
                FirstEffectTime = [new[] { 0, 0.1f, 0.2f }[random.Next(3)]],
                IntervalTime = [random.Next(3) == 0 ? 0.2f : 0],
            };
            // Share, skill and heal are defined in this order because each holds the id that the
            // one before it gets when defined.
            watched.Add(Define(Kind.ShareCureBuff, share, seconds: new[] { 0, 0.3f, 1 }[random.Next(3)]));
            bool ranged = random.Next(2) == 0;
            var skill = new DataSkill
            {
                Type = (int)eSkillType.ShareCure,
                TargetType = ranged ? eTargetType.MyRange : eTargetType.Self,
                FriendBuffId = [share.ID],
            };
            Define(skill);
            cures.CureSkills[skill.ID] = (skill, share);
            var row = new DataBuff
            {
                AddSkillID = skill.ID,
                AddAttriDynamicValue = amounts[random.Next(amounts.Length)],
                AddExternSkillID = random.Next(2) == 0 ? [Marker] : [],
                FirstEffectTime = [random.Next(3) == 0 ? 0.2f : 0],
                IntervalTime = [random.Next(3) == 0 ? 0.3f : 0],
            };
            watched.Add(Define(Kind.AblutionTargetBuff, row, seconds: durations[random.Next(durations.Length)]));
            rows.Add(row);
        }
        // A unit that holds a heal of its own cannot be lent it, and that heal does nothing there.
        int held = rows[random.Next(rows.Count)].AddSkillID;
        // The hand-added skill is entered in Holding as well, or the model would lend the heal to
        // this unit and the last check would take the skill for a heal that stayed.
        near.Skills!.AddSkill(held, null);
        cures.Holding.Add((near, held));
        // Without end, so that only a cleansing could take it off.
        int weakness = Define(Kind.AttriBuff, Attack(-10), seconds: -1);
        watched.Add(weakness);
        cures.Targets = (owner, skill) => skill.TargetType == eTargetType.MyRange ? inRange(owner) : [owner];
        List<string> log = [];
        int draws = 0;

        for (int frame = 0; frame < 40; frame++)
        {
            for (int action = random.Next(4); action > 0; action--)
            {
                var owner = random.Next(3) == 0 ? near : Me;
                if (owner.CurrentState == ActorState.Dead)
                    continue;
                // Four actions in ten lay a heal, one a weakening, one toggles a stun, one may
                // kill, and three set hit points.
                switch (random.Next(10))
                {
                    case < 4:
                        var row = rows[random.Next(rows.Count)];
                        var caster = new[] { Me, near, Foe }[random.Next(3)];
                        if (caster.CurrentState == ActorState.Dead)
                            caster = owner;
                        log.Add(
                            $"{frame}: {caster.ActorID} cleanses {owner.ActorID} by {row.AddAttriDynamicValue} "
                                + $"for {row.Duration[0]} first {row.FirstEffectTime[0]} every {row.IntervalTime[0]} "
                                + $"with {cures.CureSkills[row.AddSkillID].Skill.TargetType} {row.AddSkillID}"
                        );
                        Apply(row.ID, owner, caster);
                        cures.Add(owner, caster, row);
                        break;
                    case 4:
                        Apply(weakness, owner, Foe);
                        cures.Add(owner, Foe, BuffConfig.Instance.Require(weakness));
                        log.Add($"{frame}: {owner.ActorID} weakened");
                        break;
                    case 5:
                        var state = random.Next(2) == 0 ? eSpecialAttri.stun : eSpecialAttri.petrified;
                        // A unit that is already stunned has both states cleared, because the
                        // state just drawn need not be the one it is under.
                        bool on = !owner.Stats.IsStun();
                        owner.Stats.SetSpecialAttri(state, on);
                        if (!on)
                            foreach (var other in new[] { eSpecialAttri.stun, eSpecialAttri.petrified })
                                owner.Stats.SetSpecialAttri(other, false);
                        log.Add($"{frame}: {owner.ActorID} {state} {on}");
                        break;
                    case 6:
                        // One in four of these draws goes through, so an action kills about one
                        // time in forty and most of a run is played with living owners.
                        if (owner.IsDyingOrDead || random.Next(4) != 0)
                            break;
                        Hit(Foe, owner, extra: 100_000);
                        // The result of the hit is read back from the battle, as damage is not
                        // what this model checks.
                        hp[owner] = owner.Stats.CurHp;
                        log.Add($"{frame}: {owner.ActorID} falls");
                        break;
                    default:
                        if (owner.IsDyingOrDead)
                            break;
                        // One draw in three sets full hit points, where a heal must be capped at
                        // the maximum.
                        float set = random.Next(3) == 0 ? owner.Stats.MaxHp : random.Next(1, 1000);
                        foreach (var unit in random.Next(2) == 0 ? side : [owner])
                        {
                            if (unit.IsDyingOrDead)
                                continue;
                            unit.Stats.SetHp(set);
                            hp[unit] = set;
                        }
                        log.Add($"{frame}: hit points set to {set}");
                        break;
                }
                Compare("after an action");
            }

            var updating = Game.Battle.UpdateActorList.ToList();
            // States are noted before the step, since afterwards an actor no longer shows whether
            // it was stunned dead or alive when its turn came.
            var states = updating.ToDictionary(a => a, a => a.CurrentState);
            int before = tape.Draws.Count;
            Step();
            draws += tape.Draws.Count - before;
            for (int index = 0; index < updating.Count; index++)
            {
                var actor = updating[index];
                if (states[actor] == ActorState.Dead)
                    continue;
                // Those ahead of it in the list have had their update; it and those behind it have not.
                int at = index;
                cures.StateOf = a =>
                    updating.IndexOf(a) < at ? a.CurrentState : states.GetValueOrDefault(a, a.CurrentState);
                cures.Frame(actor);
                // A unit whose death ends in its own update drops out of the battle's list, so the
                // actor behind it is passed over, as in the soul-link replay.
                if (actor.CurrentState == ActorState.Dead)
                    index++;
            }
            // Between steps the model acts at the same moment as the battle, so it reads states
            // directly again.
            cures.StateOf = a => a.CurrentState;
            Compare("after the step");

            void Compare(string when)
            {
                string context = $"seed {seed}, frame {frame}, {when}:\n  " + string.Join("\n  ", log.TakeLast(20));
                foreach (var unit in side)
                {
                    Assert.True(
                        hp[unit] == unit.Stats.CurHp,
                        $"{context}\nunit {unit.ActorID} at {unit.Stats.CurHp}, the rules say {hp[unit]}"
                    );
                    var live = unit.Buffs!.BuffList.Select(b => b.ID).Where(watched.Contains).ToList();
                    var expected = cures.Live.GetValueOrDefault(unit) ?? [];
                    Assert.True(
                        live.SequenceEqual(expected),
                        $"{context}\nunit {unit.ActorID} holds {string.Join(",", live)}, the rules {string.Join(",", expected)}"
                    );
                    Assert.True(
                        Marks(unit) == cures.Marks.GetValueOrDefault(unit),
                        $"{context}\nunit {unit.ActorID} marked {Marks(unit)}, the rules {cures.Marks.GetValueOrDefault(unit)}"
                    );
                    // The heal's skill is lent for the cast alone. Apart from the unit that was
                    // given it by hand, no unit may still hold one when an action or step is over.
                    Assert.False(
                        cures.CureSkills.Keys.Any(id => Holds(unit, id) && !cures.Holding.Contains((unit, id))),
                        $"{context}\na heal stayed lent"
                    );
                }
            }
        }
        // Counted around the steps alone, as in the soul-link test: ticking heals, shares and
        // weakenings must use no random numbers.
        Assert.Equal(0, draws);
    }
}
