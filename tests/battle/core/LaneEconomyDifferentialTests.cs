/*
 * Plays seeded duels twice, once in the real battle and once in a plain reference model, and fails
 * at the first difference. A Run builds both sides from the same figures, then PlayOut steps the
 * battle frame by frame and now and then lets Act send random commands. Whatever the battle sends
 * goes through Drain, which sets it against the events the reference foretold and runs the
 * reference's own round when the battle pays a salary. CompareState then checks the standing
 * values of both seats. The two sides share no state, so a value set by hand on one must be set on
 * the other too.
 */
using static Lanes.Battle.Tests.LaneEconomyReference;

namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded random builds, upgrades, sales and assist commands over a whole short duel, each answered by the battle
/// and by <see cref="LaneEconomyReference"/>: the events they send, gold, power, free sells, the slot tables in
/// their enumeration order, and every round's spawns (order, owners, ids) and salaries must agree exactly.
/// </summary>
public sealed class LaneEconomyDifferentialTests
{
    /// <summary>
    /// Feeds the sheet's FinalRound, the frame at which PlayOut stops and its closing count, so the
    /// three move together.
    /// </summary>
    private const int Rounds = 6;
    /// <summary>
    /// The hero card is left out because Act rolls it separately. Act also asks for the prices of
    /// the ids one and two above these cards, so a new card here needs rows there.
    /// </summary>
    private static readonly int[] Army = [.. Roster.Starter.Where(card => card != Roster.StormKnight)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void TheLaneAgreesWithAPlainReadingOfItsRules(int seed) => new Run(seed, heroes: false).PlayOut();

    /// <summary>The gods stand at grade 2 or 3, so heroes may be built, upgraded at 3, and sold before their
    /// first spawn only below 3, and never while a god is rising.</summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    public void HeroesAgreeWithAPlainReadingOfTheirRules(int seed) => new Run(seed, heroes: true).PlayOut();

    /// <summary>
    /// One duel with its reference. The constructor brings both to the same starting point and
    /// PlayOut may run once, since it disposes the battle.
    /// </summary>
    private sealed class Run
    {
        /// <summary>
        /// Event type numbers the reference foretells; Drain passes over other types without
        /// comparing them.
        /// </summary>
        private static readonly HashSet<int> Modelled = [410, 412, 413, 414, 415, 435, 441];
        /// <summary>
        /// Values of a 410 event's second argument that the reference works out itself. With
        /// another value there, Drain takes the new total from the event instead of comparing it.
        /// </summary>
        private static readonly HashSet<int> ModelledGold = [2, 6, 8, 9];

        private readonly Random _random;
        private readonly TestBattle _game;
        private readonly LaneEconomyReference _model;
        /// <summary>
        /// In seconds, where one second is ten frames. Prepare starts at 0 and is filled in by the
        /// constructor once the battle exists to be asked.
        /// </summary>
        private readonly (int Prepare, int First, int Turn) _clock;
        /// <summary>
        /// How many of the battle's events have been drained. It is a position in the game's event
        /// list, so clearing that list during a run would make Drain skip new events.
        /// </summary>
        private int _seen;
        /// <summary>
        /// Labels of what the run has met, such as "412", "415:9" or "spawn"; PlayOut checks them
        /// at the end.
        /// </summary>
        private readonly HashSet<string> _covered = [];

        private readonly bool _heroes;

        public Run(int seed, bool heroes)
        {
            _random = new Random(seed);
            _heroes = heroes;
            // Odd seeds get turns of 2 seconds, even seeds turns of 1.
            _clock = (0, 2, 1 + seed % 2);
            // These figures are given again to the reference below and must stay equal there. Seed
            // 4, for example, starts with 300 + 4 * 37 = 448 gold, PayUp 0, OvertimeRound 4 and
            // rate 0.7. Rises cost nothing, so they leave gold alone, and the long NeedTime keeps
            // a started rise running until FastUpgrade ends it.
            var sheets = new TestSheets()
                .Const("HeroPower1", 400)
                .Const("HeroPower2", 500)
                .Const("TwiceSellRate", 80)
                .Set(
                    Config.PATH.BATTLE_CONFIG,
                    1,
                    new
                    {
                        InitialGlod = 300 + seed * 37,
                        FirstTurnTime = _clock.First,
                        TurnTime = _clock.Turn,
                        FinalRound = Rounds,
                        FirstPay = 100,
                        PayUp = PayUp(seed),
                        OvertimeRound = seed % 5,
                        OvertimePayRate = OvertimeRate(seed),
                    }
                )
                .Set(Config.PATH.DIAMOND_CONFIG, 1, new { NeedPower = 0, NeedGold = 0 })
                .Set(
                    Config.PATH.DIAMOND_CONFIG,
                    2,
                    new
                    {
                        NeedPower = 0,
                        NeedGold = 0,
                        NeedTime = 999,
                    }
                );
            _game = new TestBattle(sheets, seed).Ready();
            _clock.Prepare = _game.Battle.PrepareTime;
            // The reference reads its rows from the same sheet as the battle, so a disagreement
            // points to a rule and not to a differing price.
            _model = new LaneEconomyReference(
                id =>
                {
                    DataBuilding row = BuildingConfig.Instance.Require(id);
                    return new(
                        id,
                        row.GoldCost,
                        row.FrontBuilding,
                        row.PoBuild,
                        row.BaseLock,
                        row.Upgrade.FirstOrDefault()
                    );
                },
                Seat(TestBattle.LeftID),
                Seat(TestBattle.RightID),
                (400, 500, 80),
                (100, PayUp(seed), seed % 5, OvertimeRate(seed))
            );
            // Starting gold is copied from the battle, and the events sent up to here are marked
            // as seen, so the comparison begins after the opening.
            _model.Left.Gold = _game.Left.MyGold;
            _model.Right.Gold = _game.Right.MyGold;
            _seen = _game.Events.Count;
            if (heroes)
                RaiseTheGods();
        }

        /// <summary>Both gods to grade 2; then, for some, a hero on the lane (a god above grade 2 waits for one)
        /// and a rise to grade 3 or one that is still running.</summary>
        private void RaiseTheGods()
        {
            foreach (Seat seat in (Seat[])[_model.Left, _model.Right])
            {
                Player player = Real(seat);
                _game.Send(seat.ID, eFightEvent.UpgradeDiamond);
                player.GodArea!.FastUpgrade();
                // The expected events are dropped here, and the next Drain expects none, so this
                // first rise must send nothing the comparison looks at.
                _model.GodRise(seat);
                // 0 builds a hero and finishes the next rise, 1 builds a hero and leaves that rise
                // running, 2 stays at grade 2 without a hero.
                int rise = _random.Next(3);
                if (rise == 2)
                    continue;
                player.ChangeMyGold(1000, eGoldChange.Guide);
                // Draining before the build carries the new gold into the reference, which needs
                // it to judge whether the hero can be paid.
                Drain([], inRound: false);
                int place = _random.Next(1, 23);
                var expected = _model.Build(seat, Roster.StormKnight, place);
                _game.Send(seat.ID, eFightEvent.CreateBuilding, Roster.StormKnight, place);
                Drain(expected, inRound: false);
                _game.Send(seat.ID, eFightEvent.UpgradeDiamond);
                if (rise == 0)
                {
                    // Gold for the hero's own rise, or one short of it.
                    player.ChangeMyGold(500 - _random.Next(2) - player.MyGold, eGoldChange.Guide);
                    Drain([], inRound: false);
                    player.GodArea!.FastUpgrade();
                    expected = _model.GodRise(seat);
                }
                else
                {
                    // No event tells the reference of a rise still under way, so the flag is set
                    // by hand.
                    seat.GodUpgrading = true;
                    expected = [];
                }
                Drain(expected, inRound: false);
                CompareState();
            }
        }

        public void PlayOut()
        {
            using (_game)
            {
                // Two turns and half a second beyond the last round's due time. With turns of 2
                // seconds this is Prepare * 10 + 165 frames, which leaves room for a surplus round
                // to show itself.
                int end = (_clock.Prepare + _clock.First + (Rounds + 1) * _clock.Turn) * 10 + 5;
                while (_game.Battle.FrameCount < end && !_game.Battle.BattleEnd)
                {
                    // On about one frame in three, one to four actions are sent. Each drains its
                    // own events, so what follows the step comes from the step.
                    if (_random.Next(3) == 0)
                        for (int n = _random.Next(1, 5); n > 0; n--)
                            Act();
                    _game.Step();
                    Drain([], inRound: true);
                }
                // Fails when the battle ended early, skipped a salary or ran a round too many.
                Assert.Equal(Rounds, _model.RoundsRun);
                // The run reached every kind of answer, so a quiet lane cannot pass for a faithful one.
                HashSet<string> required = ["412", "413", "414", "415:1", "415:9", "415:10", "spawn"];
                if (_heroes)
                    required.Add("441");
                // The required labels come first: the covered set must contain them and may hold
                // more.
                Assert.Superset(required, _covered);
            }
        }

        // 0.7 × 100 is 70 in single precision and 69.99… in double.
        private static float OvertimeRate(int seed) => ((float[])[1.5f, 0.7f, 1.1f])[seed % 3];

        private static int PayUp(int seed) => seed % 2 * 23;

        private static Seat Seat(int id) => new(id, [.. Roster.Starter]);

        private Player Real(Seat seat) => seat == _model.Left ? _game.Left : _game.Right;

        /// <summary>
        /// Sends one random action to a random seat. Each branch leaves in expected what is still
        /// to be drained, which is empty when the action should send no compared event or has been
        /// drained already.
        /// </summary>
        private void Act()
        {
            Seat seat = _random.Next(2) == 0 ? _model.Left : _model.Right;
            Player player = Real(seat);
            List<Expected> expected;
            switch (_random.Next(13))
            {
                case < 4:
                    // With heroes, rolls 1, 3 and 4 all give the hero card. Without them the guard
                    // fails, so 1 falls to the next arm and 3 and 4 end in the plain cards.
                    int card = _random.Next(10) switch
                    {
                        0 => _random.Next(3) switch
                        {
                            0 => int.MaxValue,
                            1 => -1,
                            _ => Roster.Wyvern,
                        },
                        1 or 3 or 4 when _heroes => Roster.StormKnight,
                        1 => Roster.StormKnight,
                        2 => Army[_random.Next(Army.Length)] + 1,
                        _ => Army[_random.Next(Army.Length)],
                    };
                    int place = Place();
                    expected = _model.Build(seat, card, place);
                    _game.Send(seat.ID, eFightEvent.CreateBuilding, card, place);
                    break;
                case < 6:
                    int sold = Occupied(seat);
                    expected = _model.Sell(seat, sold);
                    _game.Send(seat.ID, eFightEvent.SellBuilding, sold);
                    break;
                case < 8:
                    int at = Occupied(seat);
                    // Three times in four an occupied place is asked for the id after its
                    // building's, or for the same id when no such row exists. Otherwise a Wyvern
                    // or an army card is taken, and the 0 to 2 is added to either.
                    int target =
                        _random.Next(4) > 0 && seat.Slots.Get(at) is { } standing
                            ? (
                                BuildingConfig.Instance.Rows.ContainsKey(standing.DataID + 1)
                                    ? standing.DataID + 1
                                    : standing.DataID
                            )
                            : (_random.Next(4) == 0 ? Roster.Wyvern : Army[_random.Next(Army.Length)])
                                + _random.Next(3);
                    expected = _model.Upgrade(seat, target, at);
                    _game.Send(seat.ID, eFightEvent.UpgradeBuilding, target, at);
                    break;
                case 8:
                    // Gold at exactly a price, or one short of it.
                    int row = Army[_random.Next(Army.Length)] + _random.Next(3);
                    int price = BuildingConfig.Instance.Require(row).GoldCost;
                    // Half the time a seat with the cutoff aims at the reduced price instead.
                    // Integer division rounds down, so 99 becomes 79.
                    if (seat.UpCutoff && _random.Next(2) == 0)
                        price = price * 80 / 100;
                    // The change is the distance to the wanted sum and may be negative: for a
                    // price of 100 with 340 in hand it is -240 or -241, leaving 100 or 99.
                    player.ChangeMyGold(price - _random.Next(2) - player.MyGold, eGoldChange.Guide);
                    expected = [];
                    break;
                case 9:
                    // Starting from the sells already used leaves zero, one or two still free.
                    seat.SellNum = player.SellNum = _random.Next(3) + seat.SellUse;
                    expected = [];
                    break;
                case 10 when _random.Next(3) == 0:
                    seat.BanHero = player.BanHero = _random.Next(3);
                    expected = [];
                    break;
                case 10:
                    seat.UpCutoff = !seat.UpCutoff;
                    if (seat.UpCutoff)
                        player.ScienceFlags.Add(eScienceFlag.UpCutoff);
                    else
                        player.ScienceFlags.Remove(eScienceFlag.UpCutoff);
                    expected = [];
                    break;
                case 11:
                    // Exactly the gold to fill every free place, then one build too many.
                    int cost = BuildingConfig.Instance.Require(Roster.Footman).GoldCost;
                    int[] free = [.. Enumerable.Range(1, 22).Where(p => !seat.Slots.Contains(p))];
                    // With 20 free places and a price of 50 the seat would hold exactly 1000. With
                    // no free place it holds nothing, and just the surplus build below is tried.
                    player.ChangeMyGold(cost * free.Length - player.MyGold, eGoldChange.Guide);
                    Drain([], inRound: false);
                    int? lastID = null;
                    // The appended build comes when the gold is spent and the places are filled,
                    // so it can land nowhere.
                    foreach (int p in free.OrderBy(_ => _random.Next()).Append(_random.Next(1, 23)))
                    {
                        var built = _model.Build(seat, Roster.Footman, p);
                        _game.Send(seat.ID, eFightEvent.CreateBuilding, Roster.Footman, p);
                        Drain(built, inRound: false);
                        // Builds in one frame take consecutive actor ids; a refused one takes none.
                        if (built.Count > 1)
                        {
                            int id = _game.Lane.BuildList[player.MyGroup][p].ActorID;
                            // The sum binds before the ??, so the first build compares its id with
                            // itself and passes; after id 40 the next must be 41.
                            Assert.Equal(lastID + 1 ?? id, id);
                            lastID = id;
                        }
                    }
                    Assert.Equal(0, player.MyGold);
                    expected = [];
                    break;
                default:
                    // A duel has no allies: the assist commands do nothing.
                    int other = _model.Enemy(seat).ID;
                    _game.Send(seat.ID, eFightEvent.CreateAssitBuilding, other, Army[0], Place());
                    _game.Send(seat.ID, eFightEvent.UpgradeAssitBuilding, other, Army[0] + 1, Place());
                    _game.Send(seat.ID, eFightEvent.SellAssitBuilding, other, Place());
                    expected = [];
                    break;
            }
            // Drain must come first, because it moves the reference's gold for changes of other
            // causes, and CompareState would otherwise see the old sum.
            Drain(expected, inRound: false);
            CompareState();
        }

        /// <summary>
        /// Valid places run from 1 to 22. A quarter of the rolls fall outside: just below, just
        /// above, and at the largest byte.
        /// </summary>
        private int Place() =>
            _random.Next(12) switch
            {
                0 => 0,
                1 => 23,
                2 => 255,
                _ => _random.Next(1, 23),
            };

        /// <summary>
        /// Picks a taken place four times in five, so sales and upgrades usually find a building;
        /// the rest may hit an empty or invalid place.
        /// </summary>
        private int Occupied(Seat seat)
        {
            var taken = seat.Slots.InOrder().Select(e => e.Place).ToArray();
            return taken.Length > 0 && _random.Next(5) > 0 ? taken[_random.Next(taken.Length)] : Place();
        }

        /// <summary>Takes the battle's new events: gold changes of other causes move the reference's gold, the
        /// rest must be exactly what the reference expected, in order.</summary>
        private void Drain(List<Expected> expected, bool inRound)
        {
            var fresh = _game.Events.Skip(_seen).ToList();
            _seen = _game.Events.Count;
            List<Expected> queue = [.. expected];
            List<Expected> actual = [];
            bool rounded = false;
            foreach (SeenEvent e in fresh)
            {
                int type = (int)e.Type;
                // The event carries the new total, not the difference, so it replaces the
                // reference's gold. Doing this in event order means gold gained before a salary is
                // already counted when the round is worked out.
                if (type == 410 && !ModelledGold.Contains(e[1]))
                {
                    (e.Receivers[0] == _model.Left.ID ? _model.Left : _model.Right).Gold = e[0];
                    continue;
                }
                if (!Modelled.Contains(type))
                    continue;
                // The first gold change of cause 2 in a step marks the round. The reference runs
                // its round at that moment, once per step, and its events join the queue. After a
                // command such a change is not expected and fails the comparison.
                if (inRound && !rounded && type == 410 && e[1] == 2)
                {
                    rounded = true;
                    queue.AddRange(RunRound(fresh));
                }
                actual.Add(new(type, [.. e.Receivers], [.. e.Args.Cast<int>()]));
                _covered.Add(type == 415 ? $"415:{e[0]}" : $"{type}");
            }
            // Compared as text, so order and number count, but a value that the text form of
            // Expected leaves out would go unnoticed.
            Assert.Equal(string.Join("\n", queue), string.Join("\n", actual));
        }

        private List<Expected> RunRound(List<SeenEvent> frame)
        {
            int round = _model.RoundsRun;
            // With three rounds run and turns of 2 seconds the next is due (2 + 3 * 2) * 10 = 80
            // frames after the preparation; one frame either way is allowed.
            int due = (_clock.Prepare + _clock.First + round * _clock.Turn) * 10;
            Assert.InRange(_game.Battle.FrameCount, due - 1, due + 1);

            var (spawns, sent) = _model.Round();
            // A single spawn says nothing about order, so the label needs at least two.
            if (spawns.Count > 1)
                _covered.Add("spawn");
            // The whole frame is searched, so spawns sent before or after the salary both count.
            // Actors that are not building rows, or belong to neither seat, are left out.
            var created = frame
                .Where(e =>
                    e.Type == BattleEventType.CreateActor
                    && BuildingConfig.Instance.Rows.ContainsKey(e[1])
                    && e[2] is TestBattle.LeftID or TestBattle.RightID
                )
                .ToList();
            Assert.Equal(
                string.Join(" ", spawns.Select(s => (s.DataID, s.PlayerID))),
                string.Join(" ", created.Select(e => (e[1], e[2])))
            );
            // Ids must run on without a gap from the first, as in 57, 58, 59. An empty round is
            // handled apart because there is no first id to start from.
            Assert.Equal(
                created.Count == 0 ? [] : Enumerable.Range(created[0][0], created.Count),
                created.Select(e => e[0])
            );
            return sent;
        }

        private void CompareState()
        {
            foreach (Seat seat in (Seat[])[_model.Left, _model.Right])
            {
                Player player = Real(seat);
                Assert.Equal(
                    (seat.Gold, seat.Power, seat.SellUse),
                    (player.MyGold, player.BattlePower, player.SellUse)
                );
                // A building stands exactly on its place's ground point.
                foreach (var (place, building) in _game.Lane.BuildList[player.MyGroup])
                {
                    // Compared without tolerance, so the reference must reach the very same floats
                    // as the battle.
                    var (x, z) = _model.PlacePoint(seat, place);
                    Assert.Equal((x, 0f, z), (building.Position.X, building.Position.Y, building.Position.Z));
                }
                // Both tables are joined in the order they enumerate, so the same buildings in
                // another order fail as well.
                Assert.Equal(
                    string.Join(
                        " ",
                        seat.Slots.InOrder().Select(e => (e.Place, e.Building.DataID, e.Building.CostGold))
                    ),
                    string.Join(
                        " ",
                        _game.Lane.BuildList[player.MyGroup].Select(e => (e.Key, e.Value.DataID, e.Value.CostGold))
                    )
                );
            }
        }
    }
}
