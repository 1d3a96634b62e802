using Kind = BattleManager.eBuffType;

namespace Lanes.Battle.Tests;

/// <summary>
/// Who a hit on a linked unit comes from, and what the link does with the share, written out again from the rules
/// alone and held against the battle's own. Every road by which a hit reaches a unit credits an actor: a swing its
/// swinger; a damage buff the enemy it was cast on behalf of, else its caster, who may have died or been taken out of
/// play since, earlier or in the same frame, and is credited all the same; a god's hit the god; a hit answered by spiked
/// armour the armour's wearer; and a share of a link is no hit at all, so it reaches no further link. A share that
/// brings a linked unit to nothing starts its death, credited to whoever the shared hit is credited to, on every one of
/// these roads. Compared after every step on every unit's hit points, dying frame and killer, on who each hit was
/// credited to, on the links' announcements and ends, and on the random draws.
/// </summary>
public sealed class SharedHitSourceReferenceTests : StagedBattle
{
    private const float StepTime = 0.1f;

    /// <summary>A unit of the linked side as the rules keep it.</summary>
    private sealed class Unit(Actor actor)
    {
        public Actor Actor { get; } = actor;
        public float Hp = actor.Stats.CurHp;
        public bool Dying;
        public Actor? Killer;

        /// <summary>The links that answer its before-hurt hook, in the order they joined it.</summary>
        public List<Link> Links { get; } = [];

        /// <summary>Its stores of damage elements, in the order they were made.</summary>
        public List<(Kind Type, List<Strike> Plain)> Stores { get; } = [];

        /// <summary>A death starts only with someone to credit it to.</summary>
        public void StartDying(Actor? killer)
        {
            if (killer is null)
                return;
            Killer = killer;
            Dying = true;
        }
    }

    /// <summary>One element of a death link or of a soul link, on one of the units it links.</summary>
    private sealed record Link(float Rate, bool Split, List<Unit?> Units, int Ids);

    /// <summary>One damage element: a hit at its start, and again each time its interval passes, until its end.</summary>
    private sealed class Strike(Actor credited, float first, float interval, float duration)
    {
        public Actor Credited { get; } = credited;
        public float First { get; } = first;
        public float Interval { get; } = interval;
        public float Duration { get; } = duration;
        public float PerTime,
            TotalTime;
        public bool Applied,
            Dead;
    }

    private sealed class Rules
    {
        public Dictionary<Actor, Unit> Units { get; } = [];

        /// <summary>The credited attacker of every hit the rules expect, unit by unit, in order.</summary>
        public Dictionary<Actor, Queue<Actor>> Expected { get; } = [];

        public void Expect(Actor victim, Actor credited)
        {
            Expected.TryAdd(victim, []);
            Expected[victim].Enqueue(credited);
        }

        public void Lay(Unit owner, Kind type, Strike strike)
        {
            int at = owner.Stores.FindIndex(s => s.Type == type);
            if (at < 0)
            {
                owner.Stores.Add((type, []));
                at = owner.Stores.Count - 1;
            }
            if (strike.First == 0)
            {
                strike.Applied = true;
                Expect(owner.Actor, strike.Credited);
            }
            owner.Stores[at].Plain.Add(strike);
        }

        /// <summary>A unit's buffs at its update: its stores in order, each by index, an element that ends leaving
        /// its place to the next, which waits for the next frame.</summary>
        public void Tick(Unit owner)
        {
            foreach (var (_, plain) in owner.Stores)
                for (int i = 0; i < plain.Count; i++)
                {
                    var strike = plain[i];
                    strike.PerTime += StepTime;
                    strike.TotalTime += StepTime;
                    if (strike.TotalTime >= strike.First && strike.First != 0 && !strike.Applied)
                    {
                        strike.Applied = true;
                        Expect(owner.Actor, strike.Credited);
                        continue;
                    }
                    if (strike.Duration != -1 && strike.TotalTime > strike.Duration)
                    {
                        strike.Dead = true;
                        plain.RemoveAt(i);
                    }
                    if (strike.Applied && strike.Interval > 0 && strike.PerTime > strike.Interval && !strike.Dead)
                    {
                        strike.PerTime = 0;
                        Expect(owner.Actor, strike.Credited);
                    }
                }
        }

        /// <summary>A hit of <paramref name="damage"/> on a unit as its before-hurt hook sees it, then taken.</summary>
        public void Hurt(Unit victim, float damage, Actor? credited)
        {
            foreach (var link in victim.Links)
            {
                if ((int)damage < 0 || (int)damage >= FightConst.Int("DeathLinkMaxDamage") || link.Units.Count == 0)
                    continue;
                float share = link.Rate * damage / 100;
                if (link.Split && link.Ids > 0)
                    share /= link.Ids;
                for (int i = 0; i < link.Units.Count; i++)
                {
                    var unit = link.Units[i];
                    if (unit is null || unit == victim)
                        continue;
                    if (unit.Dying)
                    {
                        if (unit.Actor.CurrentState == ActorState.Dead)
                            link.Units[i] = null;
                        continue;
                    }
                    unit.Hp -= share;
                    if (unit.Hp <= 0)
                        unit.StartDying(credited);
                }
            }
            if (damage > 0)
                victim.Hp -= damage;
            // The intake does not ask whether the unit is already dying: every hit that leaves it at nothing credits
            // its attacker again.
            if (victim.Hp <= 0)
                victim.StartDying(credited);
        }
    }

    public enum Road
    {
        CasterStandingBy,
        CasterDeadEarlier,
        CasterOutOfPlayEarlier,
        CasterOutOfPlayThisFrame,
        CasterOfOwnSide,
        EnemyGod,
        ArmourWearerOutOfPlay,
    }

    /// <summary>A share that takes a linked unit to nothing starts its death on every road a hit takes, credited to
    /// the actor the shared hit is credited to, whether or not that actor is still in play.</summary>
    [Theory]
    [InlineData(Road.CasterStandingBy)]
    [InlineData(Road.CasterDeadEarlier)]
    [InlineData(Road.CasterOutOfPlayEarlier)]
    [InlineData(Road.CasterOutOfPlayThisFrame)]
    [InlineData(Road.CasterOfOwnSide)]
    [InlineData(Road.EnemyGod)]
    [InlineData(Road.ArmourWearerOutOfPlay)]
    public void ASharedHitKillsWhoeverItComesFrom(Road road)
    {
        var linked = Spawn(Left, -1);
        var friend = Spawn(Left, -6);
        var caster = road switch
        {
            Road.EnemyGod => God(Right),
            Road.CasterOfOwnSide => friend,
            _ => Spawn(Right, 4),
        };
        Step();
        int link = Define(Kind.DeadLinkBuff, new() { DeadLinkDamRate = 50 }, seconds: -1);
        Me.CastOnce(
            Define(
                new DataSkill
                {
                    Type = (int)eSkillType.DeadLink,
                    TargetType = eTargetType.MyRange,
                    FriendBuffId = [link],
                }
            ),
            null
        );
        // A hit at its start, and the next one about a second on.
        int strike = Define(
            Kind.SkillDamageBuff,
            new()
            {
                DamageAttr = eDamageAttr.FixedValue,
                DamageValue = 100,
                IntervalTime = [0.9f],
            },
            seconds: 2
        );
        if (road == Road.ArmourWearerOutOfPlay)
            Apply(
                Define(Kind.SpikeArmourBuff, new() { AddHarmValue = [100], AddSkillID = DamageSkill() }, seconds: -1),
                caster,
                caster
            );
        else
            Apply(strike, Me, caster);
        linked.Stats.SetHp(30);

        switch (road)
        {
            case Road.CasterDeadEarlier:
                Hit(God(Left), caster, extra: 100_000);
                Step(4);
                Assert.True(caster.Dead);
                break;
            case Road.CasterOutOfPlayEarlier:
                caster.Dead = true;
                caster.Destroy();
                Step();
                break;
            case Road.ArmourWearerOutOfPlay:
                // Answered with the wearer's whole attack of 100, a frame after the swing, by then out of play.
                Hit(Me, caster);
                caster.Dead = true;
                caster.Destroy();
                break;
            default:
                Step();
                break;
        }
        if (road == Road.CasterOutOfPlayThisFrame)
        {
            caster.Dead = true;
            caster.Destroy();
        }
        int hits = 0;
        Me.ActorBeforeHurtEvent += (ref _, _) => hits++;
        for (int frame = 0; frame < 20 && hits == 0; frame++)
        {
            Assert.Equal(30, linked.Stats.CurHp);
            Step();
        }

        Assert.Equal(1, hits);
        Assert.Equal(-20, linked.Stats.CurHp);
        Assert.True(linked.IsDyingOrDead);
        Assert.Same(caster, linked.Killer);
        Step(10);
        Assert.True(linked.Dead);
        Assert.False(friend.IsDyingOrDead);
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
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void SharesOfHitsFromTheGoneKillAsTheRulesSay(int seed)
    {
        var random = new Random(seed);
        var tape = new Tape(seed);
        CommonDef.Random = tape;
        List<Actor> side = [Me, .. Enumerable.Range(1, 4).Select(i => Spawn(Left, -i * 0.8f, random.Next(-1, 2)))];
        List<Actor> foes = [Foe, Spawn(Right, 4), Spawn(Right, 5, 1), Spawn(Right, 4.5f, -1)];
        var spiked = foes[^1];
        Step();
        Game.Events.Clear();

        var rules = new Rules();
        foreach (var actor in side)
            rules.Units[actor] = new Unit(actor);
        List<(Actor Victim, float Damage, Actor Atker)> seen = [];
        foreach (var actor in side)
            actor.ActorBeforeHurtEvent += (ref damage, hit) => seen.Add((actor, damage, hit.Atker));
        List<string> log = [];

        // One to three links over the side, each cast by one of its units on every unit in range.
        float[] rates = [30, 50, 100, 120, 250, 10];
        int links = random.Next(1, 4);
        for (int l = 0; l < links; l++)
        {
            bool split = random.Next(2) == 0;
            var kind = split ? Kind.SoulShamanBuff : Kind.DeadLinkBuff;
            var row = new DataBuff
            {
                DeadLinkDamRate = rates[random.Next(rates.Length)],
                DeadLinkEffectID = l + 1,
                AddAttriDynamicType = (int)AttriType.curHp,
                AddAttriDynamicValue = -1e9f,
            };
            int buff = Define(kind, row, seconds: -1);
            int skill = Define(
                new DataSkill
                {
                    Type = (int)(split ? eSkillType.SoulShaman : eSkillType.DeadLink),
                    TargetType = eTargetType.MyRange,
                    FriendBuffId = [buff],
                    Scope = 4,
                }
            );
            var caster = side[random.Next(side.Count)];
            int told = Game.Seen(BattleEventType.AddDeadLinkTargets).Count;
            caster.CastOnce(skill, null);
            var announced = Assert.Single(Game.Seen(BattleEventType.AddDeadLinkTargets).Skip(told));
            var targets = announced
                .Args.Skip(3)
                .Select(a => (int)a)
                .Where(id => id != 0)
                .Select(id => rules.Units.Values.First(u => u.Actor.ActorID == id))
                .ToList();
            foreach (var target in targets)
                target.Links.Add(new Link(row.DeadLinkDamRate, split, [.. targets], targets.Count));
            log.Add(
                $"link {l}: {kind} at {row.DeadLinkDamRate} over {string.Join(",", targets.Select(t => t.Actor.ActorID))}"
            );
        }

        // Damage elements of fixed spell damage without a base part, so that they draw nothing.
        float[] values = [40, 90, 150, 300, 480, 520];
        float[] durations = [0.3f, 0.5f, 1, 1.5f];
        float[] intervals = [0.1f, 0.2f, 0.3f, 0];
        List<(int ID, float Interval, float Duration)> strikes = [];
        for (int i = 0; i < 6; i++)
        {
            float interval = intervals[random.Next(intervals.Length)];
            float duration = durations[random.Next(durations.Length)];
            var row = new DataBuff
            {
                DamageAttr = eDamageAttr.FixedValue,
                DamageValue = values[random.Next(values.Length)],
                IntervalTime = [interval],
            };
            strikes.Add((Define(Kind.SkillDamageBuff, row, seconds: duration), interval, duration));
        }
        // Armour that answers a swing with half its wearer's attack, dealt a frame later to the swinger.
        int answer = DamageSkill();
        Apply(
            Define(Kind.SpikeArmourBuff, new() { AddHarmValue = [50], AddSkillID = answer }, seconds: -1),
            spiked,
            spiked
        );
        Assert.Empty(seen);

        var gods = new[] { God(Left), God(Right) };
        float[] extras = [0, 0, 50, 200, 399, 450, 600, 5000];
        int stepDraws = 0;

        int frame = 0;
        HashSet<Actor> fresh = [];
        for (; frame < 60; frame++)
        {
            fresh.Clear();
            for (int action = random.Next(4); action > 0; action--)
            {
                var victim = side[random.Next(side.Count)];
                if (victim.CurrentState == ActorState.Dead)
                    continue;
                int drawn = tape.Draws.Count;
                switch (random.Next(13))
                {
                    case < 3:
                    {
                        // A swing: a foe's, one of the side's own, or a god's.
                        var swinger = random.Next(5) switch
                        {
                            0 => gods[random.Next(2)],
                            1 => side[random.Next(side.Count)],
                            _ => foes[random.Next(foes.Count)],
                        };
                        float extra = extras[random.Next(extras.Length)];
                        rules.Expect(victim, swinger);
                        Hit(swinger, victim, extra);
                        ExpectSwingDraws(drawn, victim);
                        log.Add($"{frame}: {swinger.ActorID} swings at {victim.ActorID} with {extra}");
                        break;
                    }
                    case < 6:
                    {
                        // A damage element, cast by anyone in the battle whether or not it is still in play.
                        var caster = random.Next(6) switch
                        {
                            0 => gods[random.Next(2)],
                            1 => side[random.Next(side.Count)],
                            _ => foes[random.Next(foes.Count)],
                        };
                        var (id, interval, duration) = strikes[random.Next(strikes.Count)];
                        rules.Lay(rules.Units[victim], Kind.SkillDamageBuff, new Strike(caster, 0, interval, duration));
                        Apply(id, victim, caster);
                        Assert.Equal(drawn, tape.Draws.Count);
                        log.Add(
                            $"{frame}: {caster.ActorID} ({caster.CurrentState}, dead {caster.Dead}) lays {id} on {victim.ActorID}"
                        );
                        break;
                    }
                    case 6:
                    {
                        // A swing at the armour, answered a frame later.
                        if (spiked.CurrentState == ActorState.Dead || rules.Units[victim].Dying)
                            break;
                        Hit(victim, spiked);
                        if (ExpectSwingDraws(drawn, spiked))
                            rules.Lay(
                                rules.Units[victim],
                                Kind.DynamicSkillDamageBuff,
                                new Strike(spiked, 0.1f, 0, 0.1f)
                            );
                        log.Add($"{frame}: {victim.ActorID} swings at the armour");
                        break;
                    }
                    case 7:
                    {
                        // A foe falls to the own god's swing, and dies over the next frames.
                        var foe = foes[random.Next(foes.Count)];
                        // One placed this frame has its first update first: killed before it, it would walk on.
                        if (foe.IsDyingOrDead || fresh.Contains(foe))
                            break;
                        Hit(gods[0], foe, extra: 100_000);
                        ExpectSwingDraws(drawn, foe);
                        log.Add($"{frame}: {foe.ActorID} is struck down");
                        break;
                    }
                    case 8:
                    {
                        // A foe is taken out of play at once, as a trap takes a unit: no death, no killer.
                        var foe = foes[random.Next(foes.Count)];
                        if (foe.Dead)
                            break;
                        foe.Dead = true;
                        foe.Destroy();
                        log.Add($"{frame}: {foe.ActorID} is taken out of play");
                        break;
                    }
                    case 9:
                    {
                        // Another foe comes, so that there are casters left to lose.
                        if (foes.Count(f => !f.IsDyingOrDead && !f.Dead) >= 3)
                            break;
                        foes.Add(Spawn(Right, 3 + random.Next(4), random.Next(-1, 2)));
                        fresh.Add(foes[^1]);
                        log.Add($"{frame}: {foes[^1].ActorID} comes");
                        break;
                    }
                    default:
                    {
                        var unit = rules.Units[victim];
                        if (unit.Dying || victim.IsDyingOrDead)
                            break;
                        float hp = random.Next(2) == 0 ? random.Next(1, 40) : random.Next(40, 1000);
                        victim.Stats.SetHp(hp);
                        unit.Hp = hp;
                        log.Add($"{frame}: {victim.ActorID} set to {hp}");
                        break;
                    }
                }
                Consume("after an action");
            }

            // The units update in the order of the battle's list. One whose death ends in its own update leaves the
            // list then, after its buffs have ticked, and the actor behind it misses the frame.
            var updating = Game.Battle.UpdateActorList.ToList();
            var alive = updating.Where(a => a.CurrentState != ActorState.Dead).ToHashSet();
            int before = tape.Draws.Count;
            Step();
            stepDraws += tape.Draws.Count - before;
            for (int index = 0; index < updating.Count; index++)
            {
                var actor = updating[index];
                if (!alive.Contains(actor))
                    continue;
                if (rules.Units.TryGetValue(actor, out var unit))
                    rules.Tick(unit);
                if (actor.CurrentState == ActorState.Dead)
                    index++;
            }
            Consume("after the step");
        }

        // Every death that a share or a hit started ends, credited as it was started.
        Step(20);
        foreach (var unit in rules.Units.Values)
        {
            Assert.Equal(unit.Dying, unit.Actor.Dead);
            if (unit.Dying)
                Assert.Same(unit.Killer, unit.Actor.Killer);
        }
        // The links are endless, and a dead owner's buffs do not end, so no link is ever taken from view.
        Assert.Empty(Game.Seen(BattleEventType.DelDeadLinkTargets));
        Assert.Equal(links, Game.Seen(BattleEventType.AddDeadLinkTargets).Count);
        // Nothing that a frame does here draws: neither the links nor the damage elements nor standing units.
        Assert.Equal(0, stepDraws);

        // A swing draws once for the dodge and, unless it is dodged, once more for the critical strike.
        bool ExpectSwingDraws(int from, Actor target)
        {
            var draws = tape.Draws.Skip(from).ToList();
            Assert.NotEmpty(draws);
            bool dodged = target.Stats.Get(AttriType.dodgeRate) > draws[0].Drawn;
            Assert.Equal(dodged ? 1 : 2, draws.Count);
            return !dodged;
        }

        void Consume(string when)
        {
            string context = $"seed {seed}, frame {frame}, {when}:\n  " + string.Join("\n  ", log.TakeLast(25));
            foreach (var (victim, damage, atker) in seen)
            {
                Assert.True(
                    rules.Expected.TryGetValue(victim, out var queue) && queue.Count > 0,
                    $"{context}\nunit {victim.ActorID} was hit by {atker.ActorID}, the rules expect no hit"
                );
                var credited = queue.Dequeue();
                Assert.True(
                    ReferenceEquals(credited, atker),
                    $"{context}\nunit {victim.ActorID} was hit by {atker.ActorID}, the rules credit {credited.ActorID}"
                );
                rules.Hurt(rules.Units[victim], damage, credited);
            }
            seen.Clear();
            foreach (var (victim, queue) in rules.Expected)
                Assert.True(queue.Count == 0, $"{context}\nunit {victim.ActorID} missed {queue.Count} hits");
            foreach (var unit in rules.Units.Values)
            {
                Assert.True(
                    unit.Hp == unit.Actor.Stats.CurHp,
                    $"{context}\nunit {unit.Actor.ActorID} at {unit.Actor.Stats.CurHp}, the rules say {unit.Hp}"
                );
                Assert.True(
                    unit.Dying == unit.Actor.IsDyingOrDead,
                    $"{context}\nunit {unit.Actor.ActorID} is {unit.Actor.CurrentState}, the rules say dying {unit.Dying}"
                );
                Assert.True(
                    ReferenceEquals(unit.Killer, unit.Actor.Killer),
                    $"{context}\nunit {unit.Actor.ActorID} credited to {unit.Actor.Killer?.ActorID}, the rules {unit.Killer?.ActorID}"
                );
            }
        }
    }
}
