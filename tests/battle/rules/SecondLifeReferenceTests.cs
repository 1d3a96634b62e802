namespace Lanes.Battle.Tests;

/// <summary>
/// Second lives written out again from their rules alone and held against the battle's own over seeded rows of any
/// priority, wake, interval and end on units killed once, twice in a frame, while dying and in the frame of a wake or an
/// end: every frame's state and hit points of the unit, the second lives still alive and the errors told.
/// </summary>
public sealed class SecondLifeReferenceTests : StagedBattle
{
    private const float StepTime = 0.1f;

    /// <summary>One second life as the rules keep it.</summary>
    private sealed class Life(int priority, float first, float duration, float interval)
    {
        public int Priority { get; } = priority;
        public float First { get; } = first;
        public float Duration { get; } = duration;
        public float Interval { get; } = interval;
        public float Elapsed { get; set; }
        public float Clock { get; set; }
        public bool Applied { get; set; }
        public bool Dead { get; set; }
    }

    /// <summary>The holder's store of the kind, its handlers of the relive event and the unit, as the rules move them.</summary>
    private sealed class Model
    {
        public List<Life> Plain { get; } = [];
        public Dictionary<int, Life> Ranked { get; } = [];
        public List<Life> Active { get; } = [];
        public Dictionary<int, Life> Registered { get; } = [];
        public int Errors { get; set; }
        public ActorState State { get; set; } = ActorState.Idle;
        public int Entries { get; set; }
        public bool Revived { get; set; }

        public void Add(Life life)
        {
            if (life.First == 0)
                Apply(life);
            if (life.Duration == 0)
            {
                // Instant: dead at once without vanishing, so what it registered stays.
                life.Dead = true;
                return;
            }
            if (life.Priority == 0)
                Plain.Add(life);
            else if (!Ranked.TryAdd(life.Priority, life))
                Errors++;
        }

        // An element joins the event once, however often it is applied: a handler joined at every interval would
        // outlive its element, and a second life once used would answer again.
        private void Apply(Life life)
        {
            bool joined = life.Applied;
            life.Applied = true;
            if (joined)
                return;
            int priority = life.Priority;
            if (priority == 0)
            {
                Active.Add(life);
                return;
            }
            if (Registered.ContainsKey(priority))
            {
                Errors++;
                Active.Add(life);
                return;
            }
            int top = Registered.Count == 0 ? 0 : Registered.Keys.Max();
            Registered[priority] = life;
            if (top >= priority)
                return;
            if (top > 0)
                Active.Remove(Registered[top]);
            Active.Add(life);
        }

        private void Withdraw(Life life)
        {
            int priority = life.Priority;
            if (priority == 0)
            {
                RemoveLast(life);
                return;
            }
            Registered.Remove(priority);
            int top = Registered.Count == 0 ? 0 : Registered.Keys.Max();
            // An ended element never answers, though it lost a tie and was never ranked; and one woken stays single.
            if (top > 0 && top < priority && !Active.Contains(Registered[top]))
                Active.Add(Registered[top]);
            RemoveLast(life);
        }

        // A handler taken out of a list goes from its last place, as a delegate leaves a chain.
        private void RemoveLast(Life life)
        {
            int at = Active.LastIndexOf(life);
            if (at >= 0)
                Active.RemoveAt(at);
        }

        public void Vanish(Life life)
        {
            Withdraw(life);
            if (life.Dead)
                return;
            life.Dead = true;
            // The collection of one element ends with it and leaves the store. One that lost its place to a tie was
            // never filed and takes nobody else's place with it, or the winner would stand still for good.
            if (life.Priority == 0)
                Plain.Remove(life);
            else if (Ranked.GetValueOrDefault(life.Priority) == life)
                Ranked.Remove(life.Priority);
        }

        public void Tick()
        {
            for (int index = 0; index < Plain.Count; index++)
                Tick(Plain[index]);
            var live = Ranked.Where(pair => !pair.Value.Dead && pair.Key > 0).ToList();
            if (live.Count > 0)
                Tick(live.MaxBy(pair => pair.Key).Value);
        }

        private void Tick(Life life)
        {
            if (life.Dead)
                return;
            life.Clock += StepTime;
            life.Elapsed += StepTime;
            if (life.Elapsed >= life.First && life.First != 0 && !life.Applied)
            {
                Apply(life);
                return;
            }
            if (life.Duration != -1 && life.Elapsed > life.Duration)
                Vanish(life);
            if (life.Applied && life.Interval > 0 && life.Clock > life.Interval && !life.Dead)
            {
                life.Clock = 0;
                Apply(life);
            }
        }

        /// <summary>A deadly hit: the die message, then the relive event with the handlers active at that moment.</summary>
        public void Kill()
        {
            if (State == ActorState.Dead)
                return;
            if (State != ActorState.Dying)
            {
                Entries++;
                State = ActorState.Dying;
            }
            foreach (var life in Active.ToList())
            {
                if (State != ActorState.Dying)
                    continue;
                // The exit from the dying state after any death but the first finishes that death.
                State = Entries > 1 ? ActorState.Dead : ActorState.Idle;
                Revived = State == ActorState.Idle;
                Vanish(life);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void SecondLivesAnswerAsTheRulesSay(int seed)
    {
        var random = new Random(seed);
        int[] priorities = [0, 0, 0, 3, 5, 5, 9];
        float[] firsts = [0, 0, 0, 0.3f, 0.5f];
        float[] durations = [-1, -1, 0, 0.5f, 1, 2];
        int revived = 0,
            lost = 0;
        for (int trial = 0; trial < 40; trial++)
        {
            var unit = Spawn(Left, random.Next(-4, 0), random.Next(-2, 3) * 0.5f);
            Step();
            TakeErrors();
            int told = 0;
            var model = new Model();
            var rows = new List<(int Frame, int Row, Life Life)>();
            for (int count = random.Next(1, 4); count > 0; count--)
            {
                var life = new Life(
                    priorities[random.Next(priorities.Length)],
                    firsts[random.Next(firsts.Length)],
                    durations[random.Next(durations.Length)],
                    random.Next(6) == 0 ? 0.35f : 0
                );
                int row = Define(
                    eBuffType.ReliveBuff,
                    new()
                    {
                        BuffPriority = [life.Priority],
                        FirstEffectTime = [life.First],
                        IntervalTime = [life.Interval],
                    },
                    seconds: life.Duration
                );
                rows.Add((random.Next(0, 4), row, life));
            }
            var hits = Enumerable.Range(0, 20).Select(_ => random.Next(5) == 0 ? random.Next(1, 3) : 0).ToArray();
            string name =
                $"seed {seed} trial {trial}: "
                + string.Join(
                    "; ",
                    rows.Select(r =>
                        $"at {r.Frame} p{r.Life.Priority} first {r.Life.First} for {r.Life.Duration} every {r.Life.Interval}"
                    )
                )
                + $"; hits {string.Join(",", hits)}";

            for (int frame = 0; frame < hits.Length && model.State != ActorState.Dead; frame++)
            {
                foreach (var (_, row, life) in rows.Where(r => r.Frame == frame))
                {
                    Apply(row, unit, unit);
                    model.Add(life);
                }
                for (int hit = 0; hit < hits[frame]; hit++)
                {
                    Hit(Foe, unit, extra: 100_000);
                    model.Kill();
                }
                Step();
                if (model.State == ActorState.Dying)
                    model.State = ActorState.Dead;
                else
                    model.Tick();

                string at = $"{name}, frame {frame}";
                bool dead = unit.Dead || unit.CurrentState == ActorState.Dead;
                Assert.True(
                    (model.State == ActorState.Dead) == dead,
                    $"{at}: dead {dead}, the rules say {model.State}"
                );
                if (!dead)
                    Assert.True(unit.Stats.CurHp == 1000, $"{at}: {unit.Stats.CurHp} hit points");
                int alive = unit.Buffs!.BuffList.Count(c => !c.IsDead && rows.Any(r => r.Row == c.ID));
                int expectedAlive = rows.Count(r => r.Frame <= frame && !r.Life.Dead);
                if (!dead)
                    Assert.True(
                        expectedAlive == alive,
                        $"{at}: {alive} second lives left, the rules leave {expectedAlive}"
                    );
                told += TakeErrors().Count;
            }
            Assert.True(model.Errors == told, $"{name}: {told} errors told, the rules tell {model.Errors}");
            revived += model.Revived ? 1 : 0;
            lost += model.State == ActorState.Dead ? 1 : 0;
        }
        Assert.InRange(revived, 5, 40);
        Assert.InRange(lost, 5, 40);
    }
}
