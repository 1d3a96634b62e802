/*
 * Plays one seeded script against two battles and compares what they record, line by line. Run
 * drives the script through IWorld, which OurWorld maps to the real battle and ReferenceWorld to
 * FrameStepReference. Updates, firings and rounds go into the world's Trace as they happen, and
 * each step then adds its events and a State line. Script names actors and timers by index, so
 * both worlds must add to their lists in the same order. A separate theory pins the order in which
 * a line lists its actors.
 */
using System.Globalization;
using MsgDef;
using Timer = BattleManager.Timer;

namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded random scripts of actors and timers, each played by a battle with two plain lines and by
/// <see cref="FrameStepReference"/>. Actors are stand-ins whose updates, like the timers' tasks, spawn, kill, mark
/// dead and move actors and add, depose and delete timers. The order of the updates, firings and rounds, the events
/// of each frame, the clocks, the update list and the lines' registries must agree after every step.
/// </summary>
public sealed class FrameStepDifferentialTests
{
    /// <summary>
    /// Several intervals are shorter than the shortest step, 0.05, so such a timer can fall due
    /// again within one step, while the longer ones wait over many steps.
    /// </summary>
    private static readonly float[] Intervals =
    [
        0f,
        0.0005f,
        0.0009f,
        0.001f,
        0.05f,
        0.1f,
        0.15f,
        0.2f,
        0.3f,
        0.7f,
        1.3f,
        1.7f,
        2.5f,
    ];
    private static readonly int[] Counts = [0, 1, 2, 3, 9999];
    private static readonly float[] Steps = [0.1f, 0.1f, 0.1f, 0.05f, 0.3f, 0.07f];

    [Fact]
    public void TheFrameStepAgreesWithAPlainReadingOfItsRules()
    {
        for (int seed = 1; seed <= 200; seed++)
        {
            var dice = new Random(seed);
            // The upper bounds are exclusive: Turn is 1 or 2, FinalRound 0 to 3 and Frames 30 to
            // 149. The arguments are drawn in the written order, so moving one changes what the
            // seeds play.
            var setup = new Setup(
                Prepare: dice.Next(0, 3),
                FirstTurn: dice.Next(0, 3),
                Turn: dice.Next(1, 3),
                FinalRound: dice.Next(0, 4),
                Step: Steps[dice.Next(Steps.Length)],
                Frames: dice.Next(30, 150)
            );

            var ours = Run(new OurWorld(setup), seed, setup);
            var rule = Run(new ReferenceWorld(setup), seed, setup);

            // Finds the first differing line in the stretch that both traces have, or -1 when
            // there is none. If one trace merely goes on longer, first stays -1 and the count
            // check fails the test.
            int first = Enumerable
                .Range(0, Math.Min(ours.Count, rule.Count))
                .FirstOrDefault(i => ours[i] != rule[i], -1);
            Assert.True(
                ours.Count == rule.Count && first < 0,
                $"seed {seed} {setup}: first difference at line {first}\n ours {Around(ours, first)}\n rule {Around(rule, first)}"
            );
        }
    }

    [Theory]
    // Removed one by one: each newcomer stands where the most recently removed one stood.
    [InlineData("+1L +2L +3R +4R -2 -4 +5L +6L", "1,6,3,5")]
    // Swept: the left list from its end and then the right one, so the right side's dead is freed last and refilled first.
    [InlineData("+1L +2R +3L +4R x3 x1 x2 sweep +5L +6L +7R", "6,5,7,4")]
    public void ALineListsANewcomerWhereTheLastActorToLeaveStood(string acts, string expected)
    {
        using var game = new TestBattle(readyMade: new PlainBattle());
        var line = ((PlainBattle)game.Battle).Lines[0];
        Dictionary<int, Actor> actors = [];
        // "+5L" adds actor 5 on the left, "-2" removes actor 2, and "x3" only marks actor 3 dead,
        // leaving it listed until a sweep. The word "sweep" is tested first, as the last branch
        // would take it for an "x" act and fail to parse its number.
        foreach (string act in acts.Split(' '))
        {
            if (act == "sweep")
                line.ClearLineDeadActor();
            else if (act[0] == '+')
            {
                int id = int.Parse(act[1..^1], CultureInfo.InvariantCulture);
                actors[id] = new Actor(Vector3.zero, 0, line)
                {
                    ActorID = id,
                    MyGroup = act[^1] == 'L' ? GroupDef.Left : GroupDef.Right,
                };
                line.AddActor(actors[id]);
            }
            else if (act[0] == '-')
                line.RemoveActor(actors[int.Parse(act[1..], CultureInfo.InvariantCulture)]);
            else
                actors[int.Parse(act[1..], CultureInfo.InvariantCulture)].Dead = true;
        }

        // In the second case ids 1 to 4 hold places 0 to 3. The sweep frees place 2, then 0, then
        // 1, and refilling goes backwards: 5 takes place 1, 6 place 0 and 7 place 2, which reads
        // 6,5,7,4.
        Assert.Equal(expected, string.Join(',', line.AllIds));
    }

    private static string Around(List<string> trace, int at) =>
        string.Join(" | ", trace.Skip(Math.Max(0, at - 6)).Take(12));

    private sealed record Setup(int Prepare, int FirstTurn, int Turn, int FinalRound, float Step, int Frames);

    private static List<string> Run(IWorld world, int seed, Setup setup)
    {
        var script = new Script(seed, world);
        script.Begin();
        for (int frame = 0; frame < setup.Frames; frame++)
        {
            world.Step(setup.Step);
            // The state is traced before BetweenSteps acts, so what those acts change in the lists
            // appears only in the next frame's line.
            world.Trace.Add(world.State());
            script.BetweenSteps();
        }
        return world.Trace;
    }

    /// <summary>What both battles offer the script; actors and timers are named by the order of their making.</summary>
    private interface IWorld
    {
        List<string> Trace { get; }
        /// <summary>
        /// Counts the actors ever made, dead or not, so an index stays valid for the whole run.
        /// </summary>
        int ActorCount { get; }
        int TimerCount { get; }
        int IdOf(int actor);
        bool IsDead(int actor);
        int LineOf(int actor);
        void Spawn(int side, int line, Action update);
        void Kill(int actor);
        /// <summary>
        /// Sets the flag alone, without the death handling that Kill goes through.
        /// </summary>
        void MarkDead(int actor);
        void Move(int actor, int line);
        void AddTimer(float interval, int count, int owner, Action task);
        void Depose(int timer);
        void Delete(int timer);
        void DeleteAndExec(int timer);
        void Step(float deltaTime);
        string State();
    }

    /// <summary>Decides every act from the seed and the act's own name, so that two runs that agree act alike.</summary>
    private sealed class Script(int seed, IWorld world)
    {
        /// <summary>
        /// Counts how often each act name has drawn dice. Under seed 7 the second update of actor 3
        /// draws from "7/a3/2", whatever other acts came between.
        /// </summary>
        private readonly Dictionary<string, int> _times = [];
        /// <summary>
        /// Above zero while a DeleteAndExec call from the script is running. A task that runs
        /// inside that call then starts no further one, which keeps such calls from nesting deeper
        /// and deeper.
        /// </summary>
        private int _nested;

        public void Begin()
        {
            var dice = Dice("begin");
            for (int i = dice.Next(2, 9); i > 0; i--)
                Spawn(dice);
            for (int i = dice.Next(2, 11); i > 0; i--)
                AddTimer(dice, owned: false);
        }

        /// <summary>What a command handler or a purchase may do between two steps.</summary>
        public void BetweenSteps()
        {
            var dice = Dice("between");
            // Rolls 5 to 9 match no case, so about half the frames pass without an act, and more
            // while there is no timer to delete.
            switch (dice.Next(10))
            {
                case 0:
                    Spawn(dice);
                    break;
                case 1:
                    AddTimer(dice, owned: dice.Next(2) == 0);
                    break;
                case 2 when world.TimerCount > 0:
                    world.Delete(dice.Next(world.TimerCount));
                    break;
                case 3 when world.TimerCount > 0:
                    _nested++;
                    world.DeleteAndExec(dice.Next(world.TimerCount));
                    _nested--;
                    break;
                case 4:
                    if (Living(dice) is { } other)
                        world.Kill(other);
                    break;
            }
        }

        /// <summary>
        /// Each act gets a fresh Random from a hash of the seed, its name and its count, so a draw
        /// added to one act does not shift the draws of the others. The hash is 32-bit FNV-1a;
        /// string.GetHashCode would not do, as it differs between processes and a failing seed must
        /// replay the same script.
        /// </summary>
        private Random Dice(string act)
        {
            int times = _times[act] = _times.GetValueOrDefault(act) + 1;
            uint hash = 2166136261;
            foreach (char c in $"{seed}/{act}/{times}")
                hash = (hash ^ c) * 16777619;
            return new Random((int)hash);
        }

        private void Spawn(Random dice)
        {
            int actor = world.ActorCount;
            world.Spawn(dice.Next(1, 3), dice.Next(2), () => OnUpdate(actor));
        }

        private void AddTimer(Random dice, bool owned)
        {
            int timer = world.TimerCount;
            // The owner drawn may already be dead, and an owned timer gets -1, meaning no owner,
            // while no actor exists.
            int owner = owned && world.ActorCount > 0 ? dice.Next(world.ActorCount) : -1;
            world.AddTimer(
                Intervals[dice.Next(Intervals.Length)],
                Counts[dice.Next(Counts.Length)],
                owner,
                () => OnTime(timer)
            );
        }

        private int? Living(Random dice)
        {
            // Without a living actor nothing is drawn and null comes back, so the caller skips its
            // act. The list runs in the order of making, so equal dice pick the same actor in both
            // worlds as long as they agree on who is dead.
            int[] living = [.. Enumerable.Range(0, world.ActorCount).Where(actor => !world.IsDead(actor))];
            return living.Length == 0 ? null : living[dice.Next(living.Length)];
        }

        private void OnUpdate(int actor)
        {
            world.Trace.Add($"a{world.IdOf(actor)}");
            var dice = Dice($"a{actor}");
            // These acts run while the battle is updating its actors, so a kill, spawn or move
            // here changes the lists in the middle of a step. Rolls 11 to 17 do nothing.
            switch (dice.Next(18))
            {
                case 0:
                    world.Kill(actor);
                    break;
                case 1:
                    world.MarkDead(actor);
                    break;
                case 2 or 3:
                    Spawn(dice);
                    break;
                case 4:
                    world.Move(actor, 1 - world.LineOf(actor));
                    break;
                case 5:
                    if (Living(dice) is { } other)
                        world.Kill(other);
                    break;
                case 6:
                    if (Living(dice) is { } marked)
                        world.MarkDead(marked);
                    break;
                case 7 or 8:
                    AddTimer(dice, owned: true);
                    break;
                case 9 when world.TimerCount > 0:
                    world.Depose(dice.Next(world.TimerCount));
                    break;
                case 10 when world.TimerCount > 0:
                    world.Delete(dice.Next(world.TimerCount));
                    break;
            }
        }

        private void OnTime(int timer)
        {
            world.Trace.Add($"t{timer}");
            var dice = Dice($"t{timer}");
            switch (dice.Next(12))
            {
                case 0 or 1:
                    AddTimer(dice, owned: dice.Next(2) == 0);
                    break;
                case 2:
                    world.Depose(timer);
                    break;
                // Picks the timer one or two further on, capped at the last: with 6 timers, timer
                // 4 and a draw of 2 give the smaller of 5 and 6, so 5. The last timer made thus
                // deposes itself.
                case 3:
                    // Often the next one in the list.
                    world.Depose(Math.Min(world.TimerCount - 1, timer + dice.Next(1, 3)));
                    break;
                case 4:
                    // The pick may be the firing timer itself, or one that has already run out or
                    // been deleted, since the worlds never take a timer out of their own lists.
                    world.Delete(dice.Next(world.TimerCount));
                    break;
                case 5 when _nested == 0:
                    _nested++;
                    world.DeleteAndExec(dice.Next(world.TimerCount));
                    _nested--;
                    break;
                case 6:
                    Spawn(dice);
                    break;
                case 7:
                    if (Living(dice) is { } other)
                        world.Kill(other);
                    break;
                case 8:
                    if (Living(dice) is { } moved)
                        world.Move(moved, 1 - world.LineOf(moved));
                    break;
            }
        }
    }

    private sealed class ReferenceWorld(Setup setup) : IWorld
    {
        private readonly FrameStepReference _battle = Make(setup);
        private readonly List<ReferenceActor> _actors = [];
        private readonly List<ReferenceTimer> _timers = [];

        private static FrameStepReference Make(Setup setup)
        {
            var battle = new FrameStepReference(setup.Prepare, setup.FirstTurn, setup.Turn, setup.FinalRound);
            battle.Lines.AddRange([new ReferenceLine(), new ReferenceLine()]);
            return battle;
        }

        public List<string> Trace => _battle.Trace;
        public int ActorCount => _actors.Count;
        public int TimerCount => _timers.Count;

        public int IdOf(int actor) => _actors[actor].Id;

        public bool IsDead(int actor) => _actors[actor].Dead;

        public int LineOf(int actor) => _battle.Lines.IndexOf(_actors[actor].Line!);

        public void Spawn(int side, int line, Action update)
        {
            // The id is taken first, then the actor joins the update list and then its line;
            // OurWorld.Spawn keeps the same order.
            var actor = new ReferenceActor(_battle.NextActorId(), side) { OnUpdate = update };
            _actors.Add(actor);
            _battle.UpdateList.Add(actor);
            _battle.Lines[line].Add(actor);
        }

        public void Kill(int actor) => _battle.Kill(_actors[actor]);

        public void MarkDead(int actor) => _actors[actor].Dead = true;

        public void Move(int actor, int line)
        {
            _actors[actor].Line?.Remove(_actors[actor]);
            _battle.Lines[line].Add(_actors[actor]);
        }

        public void AddTimer(float interval, int count, int owner, Action task)
        {
            var timer = _battle.Timers.Add(interval, count, task);
            // A dead owner raises no more deaths, so its timer is never cancelled by one.
            if (owner >= 0 && !_actors[owner].Dead)
                timer.Owner = _actors[owner];
            _timers.Add(timer);
        }

        public void Depose(int timer) => _timers[timer].Depose();

        public void Delete(int timer) => _battle.Timers.Delete(_timers[timer]);

        public void DeleteAndExec(int timer) => _battle.Timers.DeleteAndExec(_timers[timer]);

        public void Step(float deltaTime)
        {
            _battle.Step(deltaTime);
            // Events are traced by type alone and after the step, so their order among themselves
            // is compared, but not their place among the updates. Clearing keeps them from being
            // traced again.
            Trace.AddRange(_battle.Events.Select(type => $"ev{type}"));
            _battle.Events.Clear();
        }

        public string State() =>
            Describe(
                _battle.FrameCount,
                _battle.CurrentTime,
                _battle.Timers.Now,
                _battle.CurrentRound,
                _battle.Ended,
                _battle.UpdateList.Select(actor => actor.Id),
                _battle.Lines.Select(line =>
                    (line.All.Keys, line.LeftActors.Select(a => a.Id), line.RightActors.Select(a => a.Id))
                )
            );
    }

    /// <summary>
    /// Both worlds build their line here, so a difference can only come from the values. The clocks
    /// are written as their bits in hex, 0.1 as 3dcccccd, so even the last bit of a float counts.
    /// </summary>
    private static string Describe(
        int frames,
        float time,
        float clock,
        int round,
        bool ended,
        IEnumerable<int> updateList,
        IEnumerable<(IEnumerable<int> All, IEnumerable<int> Left, IEnumerable<int> Right)> lines
    ) =>
        $"frame {frames} time {BitConverter.SingleToInt32Bits(time):x} clock {BitConverter.SingleToInt32Bits(clock):x} "
        + $"round {round} ended {ended} update [{string.Join(',', updateList)}] "
        + string.Join(
            " ",
            lines.Select(line =>
                $"line all [{string.Join(',', line.All)}] left [{string.Join(',', line.Left)}] right [{string.Join(',', line.Right)}]"
            )
        );

    /// <summary>A line whose id map can be read in its own order.</summary>
    private sealed class PlainLine(BaseBattle battle, MapType mapType) : BaseLine(battle, mapType)
    {
        /// <summary>
        /// The keys come in the map's own order, which the traces and the line theory compare, so
        /// they must not be sorted here.
        /// </summary>
        public IEnumerable<int> AllIds => _allActors.Keys;
    }

    /// <summary>A battle of two plain lines that tells each round as it comes.</summary>
    private sealed class PlainBattle : BaseBattle
    {
        public readonly List<PlainLine> Lines = [];
        public List<string> Trace = [];

        public float Time => _currentTime;

        public override void InitLines(List<UserData> UserList) =>
            Lines.AddRange([new PlainLine(this, MapType.CenterMap), new PlainLine(this, MapType.LeftGodCenterMap)]);

        public override IReadOnlyList<BaseLine> GetAllLines() => Lines;

        public override void onBattleRound()
        {
            // Traced ahead of the base call, so that the line precedes whatever the round sets
            // off; one is added because CurrentRound still holds the round before.
            Trace.Add($"round{CurrentRound + 1}");
            base.onBattleRound();
        }
    }

    private sealed class OurWorld : IWorld
    {
        private readonly PlainBattle _battle;
        private readonly List<Actor> _actors = [];
        private readonly List<Timer> _timers = [];

        public OurWorld(Setup setup)
        {
            var sheets = new TestSheets()
                .Const("BattleStartDelay", setup.Prepare)
                .Set(
                    "battle_cfg",
                    TestBattle.Duel,
                    new
                    {
                        FirstTurnTime = setup.FirstTurn,
                        TurnTime = setup.Turn,
                        FinalRound = setup.FinalRound,
                    }
                );
            _battle = new PlainBattle();
            // The TestBattle only sets the battle up: it is disposed when the constructor ends,
            // while _battle is stepped on afterwards.
            using var game = new TestBattle(sheets, readyMade: _battle);
        }

        public List<string> Trace => _battle.Trace;
        public int ActorCount => _actors.Count;
        public int TimerCount => _timers.Count;

        public int IdOf(int actor) => _actors[actor].ActorID;

        public bool IsDead(int actor) => _actors[actor].Dead;

        public int LineOf(int actor) => _battle.Lines.IndexOf((PlainLine)_actors[actor].MyBattleLine);

        public void Spawn(int side, int line, Action update)
        {
            var actor = new Actor(Vector3.zero, 0, _battle.Lines[line])
            {
                ActorID = _battle.nextActorID(),
                ActorType = ActorType.Creature,
                MyGroup = (GroupDef)side,
            };
            actor.ActorUpdateEvent += _ => update();
            _actors.Add(actor);
            _battle.AddActorToUpdateList(actor);
            _battle.Lines[line].AddActor(actor);
        }

        public void Kill(int actor) => _actors[actor].OnActorDeadEvent(_actors[actor]);

        public void MarkDead(int actor) => _actors[actor].Dead = true;

        public void Move(int actor, int line)
        {
            // The removal finds the old line through MyBattleLine, so it has to come before the
            // assignment below, which in turn keeps LineOf right.
            _actors[actor].MyBattleLine.RemoveActor(_actors[actor]);
            _battle.Lines[line].AddActor(_actors[actor]);
            _actors[actor].MyBattleLine = _battle.Lines[line];
        }

        /// <summary>
        /// A dead owner is passed on as it is, and ReferenceWorld matches this by leaving such a
        /// timer unowned. The lambda only turns the Action into the delegate type that AddTimer
        /// takes.
        /// </summary>
        public void AddTimer(float interval, int count, int owner, Action task) =>
            _timers.Add(
                _battle.TimerSystem.AddTimer(interval, count, () => task(), owner >= 0 ? _actors[owner] : null)
            );

        public void Depose(int timer) => _timers[timer].DeposeTimer();

        public void Delete(int timer) => _battle.TimerSystem.DeleteTimer(_timers[timer]);

        public void DeleteAndExec(int timer) => _battle.TimerSystem.DeleteAndExecTimer(_timers[timer]);

        public void Step(float deltaTime)
        {
            _battle.Update(deltaTime);
            Trace.AddRange(_battle.SyncSystem.GetBattleEvents().Select(e => $"ev{e.event_type}"));
            _battle.SyncSystem.ClearBattleEvent();
        }

        /// <summary>
        /// The values must come in the same order as in ReferenceWorld.State, above all the two
        /// clocks, since swapped floats would still compile.
        /// </summary>
        public string State() =>
            Describe(
                _battle.FrameCount,
                _battle.Time,
                _battle.TimerSystem.TimeSinceStart,
                _battle.CurrentRound,
                _battle.BattleEnd,
                _battle.UpdateActorList.Select(actor => actor.ActorID),
                _battle.Lines.Select(line =>
                    (
                        line.AllIds,
                        line.GetActors(GroupDef.Left).Select(a => a.ActorID),
                        line.GetActors(GroupDef.Right).Select(a => a.ActorID)
                    )
                )
            );
    }
}
