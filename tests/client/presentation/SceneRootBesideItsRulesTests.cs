/*
 * Runs the live scene code and a small model of its rules from the same inputs, and fails at the
 * first frame, round or snapshot where they differ. For timed actions, an `ActionPlan` is drawn
 * once and started on both `ISide` adapters, whose logs and clocks are then compared. For buffs,
 * the test repeats on `SharedBuffRules` each change the scene should have made, then compares the
 * visible beams. For snapshots, `RebuildRules` computes the script's lines and the units' places
 * from the same message. A final fixed case follows one snapshot whose script and events both
 * touch the buffs.
 */
using System.Numerics;
using Lanes.Runtime;
using MsgDef;
using static BattleManager.BattleEventType;
using static Lanes.Client.Tests.BattleScene;
using Vector = MsgDef.Vector;

namespace Lanes.Client.Tests;

/// <summary>
/// The scene root's timed actions, shared-buff beams and snapshot rebuilds driven beside their rules written out once
/// more (<see cref="TimedActionRules"/>, <see cref="SharedBuffRules"/>, <see cref="RebuildRules"/>) with seeded
/// inputs of the kind a stranger's script or server sends, compared frame by frame.
/// </summary>
public sealed class SceneRootBesideItsRulesTests
{
    private const int Tower = 600002;
    /// <summary>
    /// Serves both as action lengths and as event times. By the rules, -1 ends an action on its
    /// first advance because 0 &gt; -1, while 0 lets it live until an advance after its clock has
    /// moved.
    /// </summary>
    private static readonly float[] Lengths = [0, 1e-7f, 0.05f, 0.5f, 1, 2.5f, 1e9f, float.MaxValue, -1];
    /// <summary>
    /// The repeated 1/30 makes that step twice as likely. A step of 0 runs a frame without moving
    /// any clock, and 0.75 jumps past several event times at once.
    /// </summary>
    private static readonly float[] Steps = [1 / 30f, 1 / 30f, 1 / 60f, 0.1f, 0, 0.75f];

    [Theory]
    [MemberData(nameof(Seeds), 40)]
    public void Seeded_timed_actions_fire_and_end_on_the_frames_the_rules_give(int seed)
    {
        var random = new Random(seed);
        var ours = new OurActions();
        var rules = new RulesActions();
        for (int frame = 0; frame < 90; frame++)
        {
            // The frame number is put before each heard line, so an event that fires one frame
            // late differs even when the order is right.
            ours.Frame = rules.Frame = frame;
            if (random.Next(4) == 0)
            {
                ActionPlan plan = ActionPlan.Make(random, depth: 0);
                plan.Start(ours);
                plan.Start(rules);
            }
            // This drops the actions between two advances; deed 3 of a plan does it from inside a
            // callback, in the middle of one.
            if (random.Next(50) == 0)
            {
                ours.Clear();
                rules.Clear();
            }
            float step = Pick(random, Steps);
            ours.Update(step);
            rules.Update(step);
            // The whole history is compared each frame, so a failure shows at the frame where the
            // sides part. `Elapsed` also covers actions already over, whose clocks must have
            // stopped at the same value.
            Assert.Equal(rules.Heard, ours.Heard);
            Assert.Equal(rules.Elapsed, ours.Elapsed);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds), 8)]
    public void Seeded_buff_carriers_are_chained_as_the_rules_chain_them_through_deaths_lines_and_snapshots(int seed)
    {
        var random = new Random(seed);
        using var battle = new BattleScene();
        battle.Client.AllowError("is left out");
        var rules = new SharedBuffRules();
        // Holds the buffs each unit carries. `SharedBuffRules.Add` adds a node on every call, so
        // these sets are what stops a second marking from making a second node.
        var carried = new Dictionary<int, HashSet<string>>();
        var alive = new HashSet<int>();
        string[] buffs = ["a", "b"];

        void Born(int id)
        {
            battle.Spawn(id, Us, id * 2);
            (carried[id] = []).Clear();
            alive.Add(id);
            rules.Lines[id] = 1;
        }
        // Takes the unit out of every chain it is in, then forgets its set. A unit without a set
        // is accepted and changes nothing.
        void Drop(int id)
        {
            foreach (string buff in carried.GetValueOrDefault(id) ?? [])
                rules.Delete(buff, id);
            carried.Remove(id);
        }

        for (int id = 1; id <= 6; id++)
            Born(id);
        for (int round = 0; round < 120; round++)
        {
            // Unit 7 is not spawned at the start, so some deeds meet an id the scene does not know
            // yet.
            int unit = random.Next(1, 8);
            string buff = Pick(random, buffs);
            // Out of twenty draws, nine add a buff, two remove one, three move a unit, one ends or
            // breaks out a unit, three spawn and one sends a snapshot. Draw 19 has no case and
            // only lets frames pass.
            switch (random.Next(20))
            {
                case <= 8:
                    battle.Root.GetUnitRole(unit)?.AddShareBuff(buff, Beam);
                    // `alive` is tested first because every living id has an entry in `carried`,
                    // while indexing a dead one would throw. `HashSet.Add` returns false for a
                    // buff already carried, which leaves the rules untouched.
                    if (alive.Contains(unit) && carried[unit].Add(buff))
                        rules.Add(buff, Beam, unit);
                    break;
                case 9 or 10:
                    battle.Root.GetUnitRole(unit)?.RemoveShareBuff(buff);
                    if (carried.TryGetValue(unit, out var held) && held.Remove(buff))
                        rules.Delete(buff, unit);
                    break;
                case >= 11 and <= 13:
                    int line = random.Next(2);
                    battle.Play(battle.Event(ChangeBattleLine, unit, line));
                    // The rules follow a line change only for a unit the scene has.
                    if (battle.Root.GetUnitRole(unit) is not null)
                        rules.Lines[unit] = line;
                    break;
                case 14:
                    battle.Play(random.Next(2) == 0 ? battle.Fall(unit) : battle.Event(BreakOut, unit, 0, 0, 0));
                    if (battle.Root.GetUnitRole(unit) is { } left)
                    {
                        // Both events cost the unit its buffs. If it is still active it gets a new
                        // empty set and can be marked again; otherwise it leaves `alive`, and a
                        // later draw may spawn it anew.
                        Drop(unit);
                        if (left.IsActiveUnit)
                            carried[unit] = [];
                        else
                            alive.Remove(unit);
                    }
                    break;
                case >= 15 and <= 17:
                    if (!alive.Contains(unit))
                        Born(unit);
                    break;
                case 18:
                    // A snapshot of the living, in any order, an id twice and a record of no known kind among them.
                    int[] kept = [.. alive.Where(_ => random.Next(3) > 0).OrderBy(_ => random.Next())];
                    var snapshot = new SyncBattleState { frame_count = 100 + round };
                    // The first kept id is sent twice, so [3, 1] becomes 3, 1, 3. With nothing
                    // kept, the default sends the single id 9.
                    foreach (int id in kept.Append(kept.FirstOrDefault(9)))
                        snapshot.actor_state.Add(Creature(id, random.Next(2) == 0 ? 0 : 2));
                    snapshot.actor_state.Add(Creature(8, 0, dataID: 4242));
                    battle.Root.OnReceiveBattleState(snapshot);
                    battle.Client.Step(4);
                    // A snapshot replaces the whole scene, so the model starts again from nothing:
                    // old buffs must not come back on units with the same ids.
                    rules.Clear();
                    carried.Clear();
                    alive.Clear();
                    // Units without an entry all count as line -1, so rebuilt units share one line
                    // until a line change or a new spawn gives one of them a number.
                    rules.Lines.Clear();
                    foreach (int id in kept.Append(kept.FirstOrDefault(9)))
                        (carried[id] = []).Clear();
                    alive.UnionWith(carried.Keys);
                    break;
            }
            // The scene relinks every frame and a relinking may open what the next one closes: both settle first.
            battle.Client.Step(8);
            rules.Settle();
            // Turns the rules' "a: 1 → 3" into "1>3" to match `Beams()`. Both lists are sorted
            // because neither the order of groups nor that of scene objects matters; a pair linked
            // by both buffs still counts twice.
            Assert.Equal(
                rules.Beams().Select(beam => beam[(beam.IndexOf(' ') + 1)..].Replace(" → ", ">")).Order(),
                Beams()
            );
        }

        battle.Root.OnExitBattleScene();
        battle.Client.Step(2);
        Assert.Empty(Beams());
    }

    [Theory]
    [MemberData(nameof(Seeds), 30)]
    public void Seeded_snapshots_of_a_stranger_rebuild_the_actors_and_places_the_rules_give(int seed)
    {
        var random = new Random(seed);
        using var battle = new BattleScene();
        battle.Client.AllowError("is left out");
        // Data id 4242 is absent on purpose: the rules then make no unit for it.
        var kinds = new Dictionary<int, int> { [Footman] = 1, [Tower] = 6 };
        // These two ids lie within the range the snapshots use, so the first rebuild has to deal
        // with actors already standing there.
        battle.Spawn(1, Us, 0);
        battle.Spawn(2, Them, 4);

        // All rounds use one scene, so each rebuild also has to clear away what the previous one
        // made.
        for (int round = 0; round < 4; round++)
        {
            var snapshot = new SyncBattleState { frame_count = random.Next(2) == 0 ? 0 : random.Next(1, 100000) };
            // One snapshot in four has no actors at all, which must leave the scene empty.
            int records = random.Next(4) == 0 ? 0 : random.Next(1, 9);
            for (int r = 0; r < records; r++)
            {
                bool tower = random.Next(4) == 0;
                int dataID =
                    random.Next(8) == 0 ? 4242
                    : tower ? Tower
                    : Footman;
                // Up to eight records share six ids, so repeats occur and the later known one
                // stands. A tower's `player_id` holds side and player as digits: 21 is side 2,
                // player 1. For others the low byte counts: 257 becomes player 1, hence side 2.
                snapshot.actor_state.Add(
                    new()
                    {
                        actorID = random.Next(1, 7),
                        dataID = dataID,
                        actor_type = tower ? 6 : 1,
                        player_id = tower ? Pick(random, [10, 21, 12]) : random.Next(0, 300),
                        pay_player = random.Next(0, 300),
                        curhp = random.Next(0, 500),
                        maxhp = random.Next(1, 500),
                        atkspeedrate = random.Next(0, 200),
                        pos = new Vector
                        {
                            x = random.Next(-4000, 4000),
                            y = random.Next(-99, 99),
                            z = random.Next(-1500, 1500),
                        },
                        heading = new Vector { x = random.Next(-100, 101), z = random.Next(-100, 101) },
                    }
                );
            }
            for (int c = random.Next(3); c > 0; c--)
                snapshot.hand_card.Add(random.Next(100, 999));
            // Discards what the script heard before, so that the comparison below sees only this
            // snapshot's lines.
            battle.Heard();

            battle.Root.OnReceiveBattleState(snapshot);

            // No god areas are needed, since the records are only of types 1 and 6.
            var (heard, actors) = RebuildRules.Rebuild(snapshot, kinds, new Dictionary<int, int>(), (_, _) => null);
            // An actor whose row is missing is left out whole, where the rules tell the script of it without a unit.
            var told = snapshot.actor_state.Where(record => kinds.ContainsKey(record.dataID)).ToList();
            // The rules still write a creation line such as "3 4242 ..." for an unknown row, and
            // the filter takes it out. The remaining lines must match in order as well as in
            // content.
            Assert.Equal(
                heard.Where(line =>
                    !snapshot.actor_state.Any(r =>
                        r.dataID == 4242 && line.StartsWith($"{r.actorID} 4242 ", StringComparison.Ordinal)
                    )
                ),
                battle.Heard()
            );
            // Every unit is expected at height 0.1 whatever `y` its record carried. Both sides are
            // listed by id, so the scene's dictionary order has no effect.
            Assert.Equal(
                actors.Values.Select(a => $"{a.ID}: {a.DataID} side {a.Side} at {a.X} 0.1 {a.Z}"),
                battle
                    .Root.mBattleUnits.OrderBy(u => u.Key)
                    .Select(u =>
                        $"{u.Key}: {u.Value.dataID} side {u.Value.GetIntGroup()} at {u.Value.Transform.Position.X} {MathF.Round(u.Value.Transform.Position.Y, 3)} {u.Value.Transform.Position.Z}"
                    )
            );
            Assert.DoesNotContain(told, record => battle.Root.GetUnitRole(record.actorID) is null);
        }
    }

    // The script marks the carriers again from the snapshot, and the snapshot's own events then end a carrier's life
    // in the same call: the chain is the rules' chain of the living, and a close leaves no beam and no action behind.
    [Fact]
    public void Buffs_given_back_by_a_snapshot_and_ended_by_its_own_events_chain_only_the_living()
    {
        using var battle = new BattleScene();
        // Unit 3 is marked here but is not in the snapshot, so its place in the old chain must
        // disappear.
        for (int id = 1; id <= 3; id++)
            battle.Spawn(id, Us, id * 2).AddShareBuff("chain", Beam);
        battle.Client.Lua(
            """
            function BattleField:RcAllData(snapshot)
                for id = 1, 5 do
                    local unit = Client.BattleField.Instance:GetUnitRole(id)
                    if unit then unit:AddShareBuff("chain", "9001") end
                end
            end
            fired = 0
            local action = Client.BattleField.Instance.ActionSystem:NewAction(5)
            action:AddUpdateEvent(function() fired = fired + 1 end)
            """
        );
        // Units 4 and 2 are in the snapshot and are marked by the script before these events take
        // them out of the chain.
        var snapshot = new SyncBattleState
        {
            frame_count = 50,
            fight_event = { battle.Fall(4), battle.Event(BreakOut, 2, 0, 0, 0) },
        };
        foreach (int id in new[] { 5, 4, 2, 1 })
            snapshot.actor_state.Add(Creature(id, 0));

        battle.Root.OnReceiveBattleState(snapshot);
        battle.Client.Step(6);

        var rules = new SharedBuffRules();
        // The script marks them by id, whatever the snapshot's order.
        foreach (int id in new[] { 1, 2, 4, 5 })
            rules.Add("chain", Beam, id);
        // Nothing is linked yet, so the deletions just remove nodes and leave 1 and 5. Settling
        // links 1 to 5; 5 cannot link back, because 1 already points to it.
        rules.Delete("chain", 4);
        rules.Delete("chain", 2);
        rules.Settle();
        Assert.Equal(["chain: 1 → 5"], rules.Beams());
        Assert.Equal(["1>5"], Beams());

        battle.Root.OnExitBattleScene();
        // The counter is read right after the close and again six frames later; a higher second
        // value would mean the action was still running.
        int firedAtClose = battle.Client.Eval<int>("fired");
        battle.Client.Step(6);
        Assert.Empty(Beams());
        Assert.Equal(firedAtClose, battle.Client.Eval<int>("fired"));
    }

    /// <summary>
    /// Lists the active beams as "from&gt;to", in sorted order because the order of the search is
    /// not part of the rules. An active beam without both ends would throw here.
    /// </summary>
    private static string[] Beams() =>
        [
            .. Scene
                .FindAll<LinkEffectByAxisZ>()
                .Where(link => link.activeSelf)
                .Select(link => $"{link.target!.battleID}>{link.dest!.battleID}")
                .Order(),
        ];

    /// <summary>
    /// Stands at x = id * 200, which the rebuild divides by 100: id 3 lands at 6, the same id * 2
    /// the tests pass to `Spawn`.
    /// </summary>
    private static MsgDef.ActorState Creature(int id, int state, int dataID = Footman) =>
        new()
        {
            actorID = id,
            dataID = dataID,
            actor_type = 1,
            player_id = Us,
            pay_player = Us,
            curhp = 100,
            maxhp = 100,
            state = state,
            pos = new Vector { x = id * 200 },
            heading = new Vector { x = 100 },
        };

    /// <summary>One timed action as a script might make it, laid out before it runs so that both sides get the same.</summary>
    private sealed record ActionPlan(float Length, PointPlan[] Points, int EachTimes)
    {
        /// <summary>
        /// Every random choice is made here, before either side runs, so callbacks draw no numbers.
        /// Only depths 0 and 1 can have a child, which limits the nesting to three levels.
        /// </summary>
        public static ActionPlan Make(Random random, int depth)
        {
            float length = Pick(random, Lengths);
            var points = new PointPlan[random.Next(depth == 0 ? 5 : 3)];
            for (int e = 0; e < points.Length; e++)
            {
                // A time may lie beyond the action's length, so that its event does not fire, or
                // below zero, so that it is due at once.
                float point = random.Next(4) switch
                {
                    0 => 0,
                    1 => Pick(random, Lengths),
                    _ => (float)random.NextDouble() * 2,
                };
                // 1: adds a point event to its own action; 2: starts another action; 3: drops every action.
                int deed = random.Next(12);
                // Deeds 0 and 4 to 11 only log the tag. At depth 2, deed 2 has no child and does
                // the same.
                ActionPlan? child = deed == 2 && depth < 2 ? Make(random, depth + 1) : null;
                points[e] = new PointPlan(point, $"{depth}.{e}@{point}", deed, child);
            }
            return new ActionPlan(length, points, random.Next(3) == 0 ? random.Next(1, 3) : 0);
        }

        /// <summary>
        /// The closures capture `side`, so whatever a callback adds, starts or clears stays on its
        /// own side.
        /// </summary>
        public void Start(ISide side)
        {
            int action = side.New(Length);
            foreach (PointPlan point in Points)
                side.Point(
                    action,
                    point.Point,
                    () =>
                    {
                        side.Hear(point.Tag);
                        switch (point.Deed)
                        {
                            case 1:
                                // By the rules, an event added during an advance waits for the
                                // next one even at time 0. It is not heard at all if the action
                                // ends or is dropped first.
                                side.Point(action, 0, () => side.Hear(point.Tag + "+"));
                                break;
                            case 2:
                                point.Child?.Start(side);
                                break;
                            case 3:
                                side.Clear();
                                break;
                        }
                    }
                );
            // The callback logs the action's index and the step, so a skipped or doubled call
            // shows in the comparison.
            if (EachTimes > 0)
                side.Each(action, EachTimes, dt => side.Hear($"{action}~{dt}"));
        }
    }

    private sealed record PointPlan(float Point, string Tag, int Deed, ActionPlan? Child);

    /// <summary>
    /// Actions are named by index because the two sides hold different action types. The indices
    /// agree only while both sides create their actions in the same order.
    /// </summary>
    private interface ISide
    {
        int New(float length);
        void Point(int action, float point, Action callback);
        void Each(int action, int times, Action<float> callback);
        void Clear();
        void Hear(string what);
    }

    private sealed class OurActions : ISide
    {
        private readonly ActionSystem system = new();
        /// <summary>
        /// Entries stay after an action ends or is cleared, which keeps indices valid for late
        /// callbacks and lets the final clocks be compared.
        /// </summary>
        private readonly List<TimeAction> actions = [];
        public readonly List<string> Heard = [];
        public int Frame;

        public IEnumerable<float> Elapsed => actions.Select(action => action.elapsed);

        public int New(float length)
        {
            actions.Add(system.NewAction(length));
            return actions.Count - 1;
        }

        public void Point(int action, float point, Action callback) =>
            actions[action].AddPointEvent(point, () => callback());

        public void Each(int action, int times, Action<float> callback)
        {
            // The same delegate is added each time, to check that an action holds a callback once:
            // with `times` 2 it must still be called once per advance.
            ActionFloatDelegate each = dt => callback(dt);
            for (; times > 0; times--)
                actions[action].AddUpdateEvent(each);
        }

        public void Clear() => system.Clear();

        public void Hear(string what) => Heard.Add($"{Frame} {what}");

        public void Update(float step) => system.Update(step);
    }

    /// <summary>
    /// Mirrors `OurActions` over `TimedActionRules`, with the same log format, because the two logs
    /// are compared as text.
    /// </summary>
    private sealed class RulesActions : ISide
    {
        private readonly TimedActionRules system = new();
        private readonly List<TimedActionRules.Action> actions = [];
        public readonly List<string> Heard = [];
        public int Frame;

        public IEnumerable<float> Elapsed => actions.Select(action => action.Elapsed);

        public int New(float length)
        {
            actions.Add(system.NewAction(length));
            return actions.Count - 1;
        }

        public void Point(int action, float point, Action callback) => actions[action].AddPointEvent(point, callback);

        public void Each(int action, int times, Action<float> callback)
        {
            for (; times > 0; times--)
                actions[action].AddUpdateEvent(callback);
        }

        public void Clear() => system.Clear();

        public void Hear(string what) => Heard.Add($"{Frame} {what}");

        public void Update(float step) => system.Update(step);
    }

    private static T Pick<T>(Random random, T[] values) => values[random.Next(values.Length)];

    /// <summary>
    /// Gives the seeds 1 to `count`, each as a test case of its own, so one failing seed can be run
    /// alone.
    /// </summary>
    public static TheoryData<int> Seeds(int count) => [.. Enumerable.Range(1, count)];
}
