/*
 * Drives real battles with seeded random acts and holds them against small reference models,
 * `KingLineReference` and `DiamondReference`. `GuardWatch` and `DiamondWatch` share one pattern:
 * an act is given to the model and to the battle, the model's answer goes into lists of expected
 * events, and `Compare` checks state and events afterwards. Steps are mirrored too, so rounds,
 * timers and the end have to fall on the same frame in both. One `Random` per seed makes the
 * choices, so adding, removing or reordering a draw changes what each seed plays.
 */
using Engine;
using Lanes.Base;
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// Generated battles played through the king line and the diamonds and through their second reading side by side:
/// builds, upgrades, sales and guard posts by every seat, releases by hand and by the trigger, kings that fall; hits
/// from both sides in one frame, direct changes, upgrades at their price and at their last grade, and the end.
/// </summary>
public sealed class KingAndDiamondDifferentialTests
{
    private static readonly int[] Cards =
    [
        Roster.Footman,
        Roster.Archer,
        Roster.Shieldbearer,
        Roster.Pyromancer,
        Roster.Cleric,
        Roster.Ogre,
    ];

    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 40)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheKingLineFollowsItsRules(int seed)
    {
        var dice = new Random(seed);
        // The upper bound of `Next` is exclusive: 6 to 11 rounds here, and 2 to 4 for the turn
        // time below.
        int totalRounds = dice.Next(6, 12);
        using var game = new TestBattle(
            new TestSheets()
                .Const("AssistStartRound", 1)
                .Const("AssistCDRound", 0)
                .Set("battle_cfg", Mode.ThreeLanesID, new { FinalRound = totalRounds, TurnTime = dice.Next(2, 5) }),
            seed,
            battleID: Mode.ThreeLanesID,
            users: Roster.Teams(() => Roster.Deck())
        ).StepToRound(1);
        using var watch = new GuardWatch(game, seed);
        // `Expect` fails on any lack tip left in the events, so the seats get far more gold than
        // their builds and upgrades should use up.
        foreach (int id in (int[])[0, 1, 10, 11, 20, 21])
            watch.Seat(id).ChangeMyGold(100_000, eGoldChange.Guide);

        for (int op = 0; op < 300; op++)
            watch.Act(dice);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheDiamondsFollowTheirRules(int seed)
    {
        var dice = new Random(seed);
        using var duel = new DiamondWatch(seed, dice);
        // Stops early once model and battle have both ended. `Finish` then plays a battle that
        // outlasts the 400 acts on to its end.
        for (int op = 0; op < 400 && !duel.Over; op++)
            duel.Act(dice);
        duel.Finish();
    }

    /// <summary>A three-lane battle beside <see cref="KingLineReference"/>.</summary>
    private sealed class GuardWatch : IDisposable
    {
        private readonly TestBattle _game;
        private readonly KingLineReference _model = new();
        /// <summary>
        /// Warnings, releases and refreshes pile up over the whole battle and are compared as full
        /// lists, whereas `_expectedOut` is emptied by each `Compare`.
        /// </summary>
        private readonly List<string> _warnings = [];
        private readonly List<string> _expectedWarnings = [];
        private readonly List<(int Player, int Data)> _expectedOut = [];
        /// <summary>
        /// IDs of the actors already met on the line. A creature not in here has come out since the
        /// last comparison.
        /// </summary>
        private readonly HashSet<int> _seenOut = [];
        private readonly List<int> _expectedReleases = [];
        private readonly List<int[]> _expectedRefreshes = [];

        /// <summary>The slot that each building's next production refreshes.</summary>
        private readonly Dictionary<(int Player, int Place), int> _posted = [];
        private readonly LogDelegate _hear;
        /// <summary>
        /// The log delegate is static, so lines from battles that other tests play on other threads
        /// arrive here too; only lines from this thread are kept.
        /// </summary>
        private readonly int _thread = Environment.CurrentManagedThreadId;
        private readonly int _seed;
        private bool _ended;

        public GuardWatch(TestBattle game, int seed)
        {
            _game = game;
            _seed = seed;
            _hear = line =>
            {
                // The prefix is cut off before storing, so a kept line begins with `GuardAttack`,
                // as the model's warnings must.
                if (
                    Environment.CurrentManagedThreadId == _thread
                    && line.StartsWith("[LOG][W]:GuardAttack", StringComparison.Ordinal)
                )
                    _warnings.Add(line["[LOG][W]:".Length..]);
            };
            Debuger.LogDelegate += _hear;
            // What happened before the watch began is unknown to the model, so its events are
            // dropped.
            _game.Events.Clear();
        }

        /// <summary>
        /// Holds back the fall of a king until 200 acts have passed, so that builds, posts and
        /// releases get their share of the battle first.
        /// </summary>
        private int _acts;

        private KingLine Kings => ((ThreeBattle)_game.Battle).KingLine;

        public ThreePlayer Seat(int id) => (ThreePlayer)_game.Battle.GetPlayer(id)!;

        public void Act(Random dice)
        {
            _acts++;
            int id = new[] { 0, 1, 10, 11, 20, 21 }[dice.Next(6)];
            ThreePlayer player = Seat(id);
            int side = (int)player.MyGroup;
            int place = dice.Next(1, 5);
            BuildActor? building = Building(player, place);
            // An act whose `when` condition fails lands in the default branch and steps the battle
            // instead. Thus after the end only releases and steps are left, and a roll of 0 on an
            // occupied place simply lets time pass.
            switch (dice.Next(12))
            {
                case 0 or 1 when !_ended && building is null:
                    _game.Send(id, eFightEvent.CreateBuilding, Cards[dice.Next(Cards.Length)], place);
                    break;
                case 2
                    when !_ended
                        && building is not null
                        && BuildingConfig.Instance.GetData(building.DataID + 1) is not null:
                    _game.Send(id, eFightEvent.UpgradeBuilding, building.DataID + 1, place);
                    break;
                case 3 or 4 or 5 when !_ended:
                    // The model picks the slot. The slot in the message below is a random one of 1
                    // to 6 that the model is not told, so the battle must arrive at the model's
                    // choice whatever was asked for.
                    int slot = _model.TryAdd(side, id, place, building is not null);
                    _game.Send(id, eFightEvent.AssistSoilder, place, CommonDef.KingLinePlayerFlag + 1 + dice.Next(6));
                    if (slot > 0)
                        _posted[(id, place)] = slot;
                    // A post is announced with the flag added to the slot, while a refresh event
                    // later carries the bare slot.
                    Expect(
                        slot > 0 ? [id, place, slot + CommonDef.KingLinePlayerFlag] : null,
                        slot > 0 ? null : (int)ResouceLackType.GuardFull
                    );
                    break;
                case 6 when !_ended && building is not null:
                    _game.Send(id, eFightEvent.SellBuilding, place);
                    // Only a building that is really gone after the message counts as sold. The
                    // slot is freed only while its post is still waiting; once production has
                    // refreshed it, the entry has left `_posted` and the guard outlives the sale.
                    if (Building(player, place) is null && _posted.Remove((id, place), out int sold))
                        _model.Remove(side, sold);
                    break;
                case 7:
                    // The model goes first, so that the expected creatures, warning and event are
                    // on their lists before `Compare` looks at what the battle did.
                    Release(side);
                    Kings.GuardAttack((GroupDef)side);
                    break;
                case 8 when !_ended && _acts > 200:
                    // A king falls; a release in the same frame and the trigger after the end still go on.
                    Kings.KingList[(GroupDef)side].ActorDead();
                    // `3 - side` is the other side: 1 gives 2, and 2 gives 1.
                    Release(3 - side);
                    Kings.GuardAttack((GroupDef)(3 - side));
                    break;
                default:
                    for (int frames = dice.Next(1, 30); frames > 0; frames--)
                        Step();
                    break;
            }
            Compare();
        }

        private void Step()
        {
            int round = _game.Battle.CurrentRound;
            // Taken before the step, because `Trigger` must tell the creatures that were already
            // on the line from those released during the step.
            HashSet<int> before = [.. LineActors().Select(a => a.ActorID)];
            _game.Step();
            StepTaken(round, before);
        }

        /// <summary>The line's actors in the line's own order.</summary>
        private List<Actor> LineActors() => [.. ((Dictionary<int, Actor>)AllActors.GetValue(Kings)!).Values];

        /// <summary>
        /// Reads a private field by its name. Renaming `_allActors` in `BaseLine` compiles, but
        /// leaves this null and breaks the tests at run time.
        /// </summary>
        private static readonly System.Reflection.FieldInfo AllActors = typeof(BaseLine).GetField(
            "_allActors",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance
        )!;

        private void StepTaken(int roundBefore, HashSet<int> before)
        {
            // What the step's productions refreshed is told; each must be the slot that the building was posted to.
            foreach (SeenEvent refresh in _game.Seen(BattleEventType.RefreshGuardEvent).Skip(_expectedRefreshes.Count))
            {
                int player = refresh[0];
                var posted = _posted.Where(p => p.Key.Player == player && p.Value == refresh[1]).ToList();
                // Exactly one waiting post may match the player and the slot. None would mean a
                // refresh that nobody posted, two would mean a slot given out twice.
                var (key, slot) = Assert.Single(posted);
                BuildActor building = Assert.IsType<BuildActor>(Building(Seat(player), key.Place));
                int level = Utils.getBuildLevel(building.DataID, Seat(player).BuildLevelList);
                _model.Refresh((int)Seat(player).MyGroup, slot, building.DataID, level);
                // The post is now served. One left behind would fail the check at the turn of the
                // round.
                _posted.Remove(key);
                _expectedRefreshes.Add([player, slot, building.DataID, level]);
            }
            if (_game.Battle.CurrentRound != roundBefore)
            {
                // While rounds remain, every posted building produced at the round's turn, and the flags were cleared.
                if (roundBefore < TotalRounds())
                    Assert.True(_posted.Count == 0, $"Seed {_seed}: unrefreshed {string.Join(", ", _posted)}.");
                _model.OnRound(roundBefore, TotalRounds());
            }
            if (_game.Battle.BattleEnd)
                _ended = true;
            // Runs after the end as well, since the guards can still be released then.
            Trigger(before);
        }

        private int TotalRounds() => (int)BattleConfig.Instance.Require(Mode.ThreeLanesID).FinalRound;

        private void Trigger(HashSet<int> before)
        {
            // The creatures of the line in its own order, where they stood when the step ended, those that came in
            // from a fallen god's area among them; those that the trigger itself lets out are not walked.
            List<Actor> walkers =
            [
                .. LineActors()
                    .Where(a =>
                        a.ActorType == ActorType.Creature
                        && (before.Contains(a.ActorID) || Entered().Contains(a.ActorID))
                    ),
            ];
            // A creature of side 1 in the middle of the map has left its own area and releases
            // side 1; deep in the enemy's area it releases side 1 and then side 2. The walk order
            // and this inner order matter, because the release events are compared in sequence.
            foreach (Actor walker in walkers)
            {
                if (_model.Released(1) && _model.Released(2))
                    break;
                int own = (int)walker.MyGroup;
                if (!InDefendArea(walker, own))
                    Release(own);
                if (InDefendArea(walker, 3 - own))
                    Release(3 - own);
            }
        }

        /// <summary>
        /// Covers the whole battle since the watch began, not just the last step. `Compare` uses it
        /// to keep creatures that were moved onto the line from counting as released guards.
        /// </summary>
        private HashSet<int> Entered() => [.. _game.Seen(BattleEventType.ForceChgPos).Select(e => e[0])];

        /// <summary>
        /// The two borders mirror each other: column 16 counted from the right end of the map is
        /// `Width - 17`. With 60 columns they are 16 and 43. A creature exactly on a border is
        /// outside the area.
        /// </summary>
        private bool InDefendArea(Actor actor, int side)
        {
            Map map = Kings.LineMap;
            return side == 1
                ? actor.Position.X < map.GetGridPosition(16, 0).X
                : actor.Position.X > map.GetGridPosition(map.Width - 17, 0).X;
        }

        private void Release(int side)
        {
            // The model answers null when this attack lets nothing happen, and then nothing is
            // expected. Otherwise creatures, warning and event are each noted on their own, as a
            // release need not bring all three.
            if (_model.Attack(side, data => BuildingConfig.Instance.GetData(data) is not null) is not { } release)
                return;
            _expectedOut.AddRange(release.Creatures.Select(c => (c.PlayerID, c.DataID)));
            if (release.Warning is { } warning)
                _expectedWarnings.Add(warning);
            if (release.Event)
                _expectedReleases.Add(side);
        }

        /// <summary>A post is told to all, or refused with a tip; nothing else.</summary>
        private void Expect(int[]? assigned, int? tip)
        {
            Assert.Equal(
                assigned is null ? [] : [string.Join(",", assigned)],
                _game.Seen(BattleEventType.SyncAssistSoilder).Select(e => string.Join(",", e.Args))
            );
            Assert.Equal(tip is null ? [] : [tip.Value], _game.Seen(BattleEventType.ShowLackTips).Select(e => e[0]));
            // Removes what was checked, so the next post is judged by its own events alone.
            _game.Events.RemoveAll(e => e.Type is BattleEventType.SyncAssistSoilder or BattleEventType.ShowLackTips);
        }

        private void Compare()
        {
            string at = $"Seed {_seed}, frame {_game.Battle.FrameCount}";
            foreach (int side in (int[])[1, 2])
                Assert.True(
                    _model.EmptyPos(side) == Kings.GetEmptyPos((GroupDef)side),
                    $"{at}: side {side} has its first free slot at {Kings.GetEmptyPos((GroupDef)side)}, not {_model.EmptyPos(side)}."
                );
            var snapshot = new SyncBattleState();
            Kings.GetGuardState(snapshot);
            Assert.Equal(
                _model.States().Select(s => string.Join(",", s)),
                snapshot.fight_event.Select(e => string.Join(",", SeenEvent.Decode(e).Args))
            );

            // Sorting by actor ID puts the new creatures in the order in which they were numbered,
            // which must be the order in which the model lets them out.
            List<(int, int)> outNow =
            [
                .. LineActors()
                    .Where(a =>
                        a.ActorType == ActorType.Creature
                        && !_seenOut.Contains(a.ActorID)
                        && !Entered().Contains(a.ActorID)
                    )
                    .OrderBy(a => a.ActorID)
                    .Select(a => (a.Player!.ID, a.DataID)),
            ];
            // Everything on the line is remembered, moved-in creatures and other actors included,
            // so none of it can pass for new later.
            foreach (Actor a in LineActors())
                _seenOut.Add(a.ActorID);
            Assert.True(
                _expectedOut.SequenceEqual(outNow),
                $"{at}: out came {string.Join(" ", outNow)}, not {string.Join(" ", _expectedOut)}."
            );
            _expectedOut.Clear();
            Assert.Equal(_expectedWarnings, _warnings);
            Assert.Equal(_expectedReleases, _game.Seen(BattleEventType.GuardAttack).Select(e => e[0]));
            Assert.Equal(
                _expectedRefreshes.Select(r => string.Join(",", r)),
                _game.Seen(BattleEventType.RefreshGuardEvent).Select(e => string.Join(",", e.Args))
            );
        }

        /// <summary>
        /// Null for an empty place and also for a place held by something that is not a
        /// `BuildActor`.
        /// </summary>
        private static BuildActor? Building(ThreePlayer player, int place) =>
            player.Line.BuildList[player.MyGroup].GetValueOrDefault(place) as BuildActor;

        /// <summary>
        /// Without this the static delegate would keep the watch alive and go on calling it. The
        /// game belongs to the test, which disposes of it.
        /// </summary>
        public void Dispose() => Debuger.LogDelegate -= _hear;
    }

    /// <summary>A diamond duel beside two <see cref="DiamondReference"/>s.</summary>
    private sealed class DiamondWatch : IDisposable
    {
        private const int Duel = 9;
        private static readonly int[] Hitters = [Roster.Footman, Roster.Archer, Roster.Wolf];

        private readonly TestBattle _game;
        /// <summary>
        /// Keyed by side, 1 or 2, whereas `_crystal` below is keyed by the seats' IDs, 10 and 11.
        /// </summary>
        private readonly Dictionary<int, DiamondReference> _model = [];
        /// <summary>
        /// What the battle does by itself on a later frame, hits in flight and upgrades under way,
        /// waits here until `Step` reaches the due frame.
        /// </summary>
        private readonly List<(int Due, Action Fire)> _timers = [];
        private readonly List<string> _expectedHits = [];
        private readonly Dictionary<int, int> _crystal = new() { [10] = 0, [11] = 0 };
        private readonly int _seed;
        private readonly int _totalRounds;
        private int? _endFrame;
        private int[]? _end;

        public DiamondWatch(int seed, Random dice)
        {
            _seed = seed;
            _totalRounds = dice.Next(2, 9);
            var sheets = new TestSheets().Set(
                "battle_cfg",
                Duel,
                new
                {
                    FirstTurnTime = 1,
                    TurnTime = 3,
                    FinalRound = _totalRounds,
                }
            );
            var grades = new Dictionary<int, DiamondReference.Grade>();
            // In about one seed of four the last grade points to grade 42, for which no row is
            // written here; otherwise it points to 0.
            int last = dice.Next(4) == 0 ? 42 : 0;
            // Builds the chain 1 to 2 to 3. The same random numbers go into the model's grades and
            // into the sheets the battle reads, so a difference found later comes from the rules
            // and not from the data.
            for (int id = 1; id <= 3; id++)
            {
                int[] hp = [.. Enumerable.Range(0, 5).Select(_ => dice.Next(300, 3000))];
                var grade = new DiamondReference.Grade(
                    id,
                    hp,
                    NeedPower: dice.Next(3) * 100,
                    NeedGold: dice.Next(4) * 50,
                    NeedTime: dice.Next(1, 4),
                    UpgradeID: id < 3 ? id + 1 : last
                );
                grades[id] = grade;
                sheets
                    .Set("building_cfg", 600010 + id, new { HP = hp })
                    .Set(
                        "diamond_cfg",
                        id,
                        new
                        {
                            BuildingId = 600010 + id,
                            grade.NeedPower,
                            grade.NeedGold,
                            grade.NeedTime,
                            grade.UpgradeID,
                        }
                    );
            }
            int[] choices = [0, 50, 100, 150, 199, 200, 250, 300];
            var rates = new SortedDictionary<int, int>();
            // The inner assignment stores one draw both in the model's table and in the sheet.
            for (int count = 1; count <= 4; count++)
                sheets.Set("god_damage", count, new { Rate = rates[count] = choices[dice.Next(choices.Length)] });
            foreach (int unit in Hitters)
                sheets.Set(
                    "building_cfg",
                    unit,
                    new { God_Damage = Enumerable.Range(0, 5).Select(_ => dice.Next(0, 400)).ToArray() }
                );

            int[] levels = [dice.Next(1, 6), dice.Next(1, 6)];
            List<UserData> users = [Roster.Deck(), Roster.Deck()];
            users[0].king_data!.level = levels[0];
            users[1].king_data!.level = levels[1];
            // Comes after all sheet changes and after the king levels are set, and the events are
            // cleared before the first comparison, since the model starts from a battle that is
            // ready.
            _game = new TestBattle(sheets, seed, battleID: Duel, users: users).Ready();
            var tables = new DiamondReference.Tables(grades, rates);
            _model[1] = new DiamondReference(tables, (int)MapType.CenterMap, 1, levels[0]);
            _model[2] = new DiamondReference(tables, (int)MapType.CenterMap, 2, levels[1]);
            _game.Events.Clear();
            Compare();
        }

        /// <summary>
        /// Needs both: the model expects an end and the battle has ended. If only one of them has,
        /// play goes on and `Compare` reports the difference.
        /// </summary>
        public bool Over => _endFrame is not null && _game.Battle.BattleEnd;

        private DiamondBattle Battle => (DiamondBattle)_game.Battle;

        private Player Seat(int side) => side == 1 ? _game.Left : _game.Right;

        private DiamondData Real(int side) => Battle.GetDiamondData((GroupDef)side, MapType.CenterMap);

        public void Act(Random dice)
        {
            int side = dice.Next(1, 3);
            switch (dice.Next(10))
            {
                case 0 or 1 or 2:
                    // Breakouts from one side or from both in the same frame.
                    foreach (int from in dice.Next(3) == 0 ? (int[])[1, 2] : [side])
                        BreakOut(from, dice);
                    break;
                case 3:
                    // A whole number from -900 to 399 plus a fraction, so healing, damage and the
                    // handling of fractions are all tried.
                    float change = dice.Next(-900, 400) + (float)dice.NextDouble();
                    Hit(_model[side].AddHp(change));
                    Real(side).AddHP(change);
                    break;
                case 4 or 5:
                    AskUpgrade(side, dice);
                    break;
                default:
                    for (int frames = dice.Next(1, 12); frames > 0 && !Over; frames--)
                        Step();
                    break;
            }
            Compare();
        }

        public void Finish()
        {
            // The frame limit keeps a battle that does not end from looping for ever. Comparing
            // after each step pins the end to its exact frame.
            while (!Over && _game.Battle.FrameCount < 3000)
            {
                Step();
                Compare();
            }
        }

        private void BreakOut(int from, Random dice)
        {
            if (_game.Battle.BattleEnd)
                return;
            int unit = Hitters[dice.Next(Hitters.Length)];
            int level = dice.Next(1, 6);
            Actor hitter = _game.Spawn(Seat(from), unit, x: dice.Next(-10, 10), level: level);
            int unitType = (int)BuildingConfig.Instance.Require(unit).Type;
            // The table starts at index 0 and levels at 1, so level 3 reads entry 2.
            int baseDamage = BuildingConfig.Instance.Require(unit).God_Damage[level - 1];
            int target = 3 - from;
            int flight = (int)FightConst.Float("BreakBallDuration");
            Battle.onAfterActorBreakout(hitter);
            // The model is hit only when the flight time is over, with the health and frame of
            // that moment. The damage is credited to the attacker's seat, although the diamond hit
            // is the other side's.
            _timers.Add(
                (
                    _game.Battle.FrameCount + flight,
                    () =>
                    {
                        var (damage, seen) = _model[target]
                            .Hit(hitter.ActorID, unitType, baseDamage, _game.Battle.FrameCount);
                        _crystal[Seat(from).ID] += damage;
                        Hit(seen);
                    }
                )
            );
        }

        private void AskUpgrade(int side, Random dice)
        {
            if (_game.Battle.BattleEnd)
                return;
            Player player = Seat(side);
            DiamondReference diamond = _model[side];
            var row = DiamondConfig.Instance.Require(diamond.ID);
            // Gold and power exactly at the price, one short of it, or well above.
            int gold = Math.Max(0, row.NeedGold + new[] { 0, -1, 500 }[dice.Next(3)]);
            int power = Math.Max(0, row.NeedPower + new[] { 0, -1, 500 }[dice.Next(3)]);
            // Adding the difference between the wanted amount and what is held leaves exactly the
            // wanted amount.
            player.ChangeMyGold(gold - player.MyGold, eGoldChange.Guide);
            player.ChangePower(power - player.BattlePower);
            // Counted after the gold and power were changed, so only tips that the request itself
            // causes are compared.
            int tipsBefore = _game.Seen(BattleEventType.ShowLackTips).Count;

            // Asked before the message is sent, because sending it takes the price from the
            // player's gold and the model must see the full amount.
            var (accepted, billed, tip) = diamond.AskUpgrade(
                player.MyGold,
                player.BattlePower,
                _game.Battle.FrameCount
            );
            if (accepted)
            {
                int due = diamond.UpgradeFrame;
                _timers.Add((due, diamond.Complete));
            }
            int before = player.MyGold;
            _game.Send(player.ID, eFightEvent.UpgradeDiamond);

            string at = $"Seed {_seed}, frame {_game.Battle.FrameCount}, side {side}";
            // The price must be gone as soon as the message is handled, not when the upgrade
            // completes; a refusal must cost nothing.
            Assert.True(before - player.MyGold == billed, $"{at}: billed {before - player.MyGold}, not {billed}.");
            List<SeenEvent> tips = [.. _game.Seen(BattleEventType.ShowLackTips).Skip(tipsBefore)];
            Assert.True(
                tips.Select(t => t[0]).SequenceEqual(tip == 0 ? [] : [tip]),
                $"{at}: tips {string.Join(",", tips)}, not {tip}."
            );
        }

        private void Hit(int[]? seen)
        {
            if (seen is not null)
                _expectedHits.Add(string.Join(",", seen));
        }

        private void Step()
        {
            if (_endFrame is not null)
                return;
            int frame = _game.Battle.FrameCount;
            // The step's first look: a destroyed diamond ends it before the frame moves on.
            if (DiamondReference.End(_model[1], _model[2]) is { } loser)
            {
                _endFrame = frame;
                _end = [loser, 0];
                _game.Step();
                return;
            }
            _game.Step();
            // The due timers fire in the order they were added.
            foreach (var timer in _timers.Where(t => t.Due == frame + 1).ToList())
            {
                _timers.Remove(timer);
                timer.Fire();
            }
            // With 5 rounds this is the step that enters round 6. A diamond destroyed by a timer
            // in this same step no longer decides anything: the end is already set as a draw, with
            // 3 in place of a losing side.
            if (_game.Battle.CurrentRound > _totalRounds && _endFrame is null)
            {
                _endFrame = _game.Battle.FrameCount;
                _end = [3, 0];
            }
        }

        private void Compare()
        {
            string at = $"Seed {_seed}, frame {_game.Battle.FrameCount}";
            foreach (int side in (int[])[1, 2])
            {
                DiamondReference want = _model[side];
                DiamondData real = Real(side);
                // Checked with a message and not with `Assert.Equal`, so that a failure names the
                // seed, frame and side needed to replay it.
                Assert.True(
                    (want.Hp, want.MaxHp, want.GradeCount, want.ID, want.IsUpgrading, want.UpgradeFrame)
                        == (real.HP, real.MaxHP, real.Grade, real.DiamondID, real.IsUpgrading, real.UpgradeFrame),
                    $"{at}, side {side}: {(real.HP, real.MaxHP, real.Grade, real.DiamondID, real.IsUpgrading, real.UpgradeFrame)}, not {(want.Hp, want.MaxHp, want.GradeCount, want.ID, want.IsUpgrading, want.UpgradeFrame)}."
                );
                Assert.Equal(_crystal[Seat(side).ID], Seat(side).CrystalDamage);
            }
            Assert.Equal(
                _expectedHits,
                _game.Seen(BattleEventType.DiamondHit).Select(e => string.Join(",", e.Args)).ToList()
            );
            List<SeenEvent> ends = _game.Seen(BattleEventType.BattleEnd);
            if (_endFrame is null)
                Assert.True(ends.Count == 0, $"{at}: ended {string.Join(" ", ends)} early.");
            else
            {
                SeenEvent end = Assert.Single(ends);
                // The event's own frame is compared, so an end that is right in every other way
                // but one frame late fails.
                Assert.True(
                    (end.Frame, end[0], end[1]) == (_endFrame.Value, _end![0], _end[1]),
                    $"{at}: ended {end}, not at {_endFrame} with {string.Join(",", _end)}."
                );
                // The end event names the loser, the battle names the winner: 1 becomes 2, 2
                // becomes 1, and 3, the draw, becomes 0.
                int winner = _end[0] switch
                {
                    1 => 2,
                    2 => 1,
                    _ => 0,
                };
                Assert.Equal(winner, _game.Battle.Winner);
            }
        }

        /// <summary>
        /// Unlike `GuardWatch`, this watch creates its game and so has to dispose of it.
        /// </summary>
        public void Dispose() => _game.Dispose();
    }
}
