/*
 * Plays random team battles while a small model, TeamRules, is told of the same actions and
 * predicts the outcome. A pass of the main loop may send actions to both, compares them, steps the
 * battle, moves the model on with Stepped and compares again. The model writes the events it
 * expects into a list of strings; Compare drains that list and the battle's watched events
 * together, so an action must reach both sides before the next Compare. Purses, cool-down rounds,
 * assist counts and open requests are compared as state, and the winner and end frame at the
 * close.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// The team rules of three lanes, written out a second time from their description alone, and many seeded battles
/// played against both: the purse, soldier assists, requests, assist building, the give-up vote and the fall of kings
/// and gods must come out the same, event for event and frame for frame.
/// </summary>
public sealed class TeamRulesReferenceTests
{
    /// <summary>
    /// These values go both into the battle's sheets and into the model, so the two cannot drift
    /// apart. With a cool-down of 2, soldiers sent in round 3 allow the next sending in round 5.
    /// </summary>
    private const int StartRound = 2;
    private const int CoolDownRounds = 2;
    private const int CountdownSeconds = 3;
    private const int FinalRound = 30;
    /// <summary>
    /// The tens digit of a seat is its lane and the last digit its side: 0, 10 and 20 are left, 1,
    /// 11 and 21 right. Side, RoundIncome and RoundCap rely on this numbering.
    /// </summary>
    private static readonly int[] Seats = [0, 1, 10, 11, 20, 21];

    /// <summary>
    /// Only these types are compared. To watch another one, the model must also expect it, in the
    /// same order and with the same receivers and arguments.
    /// </summary>
    private static readonly BattleEventType[] Watched =
    [
        BattleEventType.AssistGoldChange,
        BattleEventType.SyncAssistSoilder,
        BattleEventType.AssistApply,
        BattleEventType.DealAssistEvent,
        BattleEventType.AssitBuilding,
        BattleEventType.SellAssitBuilding,
        BattleEventType.StartGiveUp,
        BattleEventType.GiveUpOperate,
        BattleEventType.BattleEnd,
        BattleEventType.ShowLackTips,
    ];

    /// <summary>
    /// Tips are raised for other lacks too; the model predicts these three, and Counted drops the
    /// rest.
    /// </summary>
    private static readonly int[] WatchedTips =
    [
        (int)ResouceLackType.LackCoolDown,
        (int)ResouceLackType.LackBuildGold,
        (int)ResouceLackType.GuardFull,
    ];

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
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    public void SeededTeamBattlesFollowTheWrittenRules(int seed)
    {
        // The income and cap figures 70, 200, 90 and 250 are repeated in RoundIncome and RoundCap
        // and must be changed together with them.
        using var game = new TestBattle(
            new TestSheets()
                .Const("AssistStartRound", StartRound)
                .Const("AssistCDRound", CoolDownRounds)
                .Const("ExtraRoundGold", 70)
                .Const("ExtraMaxGold", 200)
                .Const("TalentRoundGold", 90)
                .Const("TalentMaxGold", 250)
                .Const("SurrenderCountdown", CountdownSeconds)
                .Const("GiveUpRound", 0)
                .Set("battle_cfg", Mode.ThreeLanesID, new { FinalRound }),
            seed: seed,
            battleID: Mode.ThreeLanesID,
            users: Roster.Teams(() => Roster.Deck())
        );
        var random = new Random(seed);
        // The model starts from the battle's present round, so it pays no income for rounds
        // counted before the comparison begins.
        var rules = new TeamRules(game.Battle.CurrentRound, BuildingConfig.Instance.Require(Roster.Footman).GoldCost);
        // Kings and gods may fall from a round between 4 and 7 on.
        int fallRound = random.Next(4, 8);
        // One seat leaves the battle part way: from its round on it sends nothing more.
        (int Seat, int Round) leaver = (Seats[random.Next(Seats.Length)], random.Next(1, 5));
        // Events of the set-up are unknown to the model and would fail the first comparison.
        game.Events.Clear();

        while (!game.Battle.BattleEnd)
        {
            // Stops a battle that never ends from hanging the test run.
            Assert.True(game.Battle.FrameCount < 20_000, "The battle did not end.");
            if (!game.Battle.IsPrepareTime())
            {
                if (random.Next(0, 5) == 0)
                    Act(game, rules, random, leaver);
                // A random refusal would seldom hit the two passes around a countdown's end, so
                // one is tried there half the time.
                if (rules.AtCountdownEdge && random.Next(0, 2) == 0)
                    Refuse(game, rules, Seats[random.Next(Seats.Length)]);
                if (game.Battle.CurrentRound >= fallRound && random.Next(0, 60) == 0)
                    Fell(game, rules, random);
            }
            Compare(game, rules, "before the step");
            // A second agreement ends the battle between two steps. The end event has just been
            // compared, and a further step would move the frame past the expected end.
            if (game.Battle.BattleEnd)
                break;
            game.Step();
            // The model gets the round and frame as they stand after the step, because income and
            // endings belong to the step just made.
            rules.Stepped(game.Battle.CurrentRound, game.Battle.FrameCount);
            Compare(game, rules, "in the step");
        }

        Assert.Equal(rules.Winner, game.Battle.Winner);
        Assert.Equal(rules.EndFrame, game.Battle.FrameCount);
    }

    /// <summary>
    /// Draws one player and one action, sends it to the battle and tells the model the same. The
    /// draws come from one seeded sequence, so adding or removing one changes what the later part
    /// of every seed plays.
    /// </summary>
    private static void Act(TestBattle game, TeamRules rules, Random random, (int Seat, int Round) leaver)
    {
        int actor = Seats[random.Next(Seats.Length)];
        if (actor == leaver.Seat && game.Battle.CurrentRound >= leaver.Round)
            return;
        int frame = game.Battle.FrameCount;
        int round = game.Battle.CurrentRound;
        // One draw in ten gives a seat that does not exist, one the actor itself, three any seat
        // and five a teammate, so refused targets are tried as well as good ones.
        int other = random.Next(0, 10) switch
        {
            0 => 99,
            1 => actor,
            < 5 => Seats[random.Next(Seats.Length)],
            _ => Teammates(actor)[random.Next(2)],
        };
        int place = random.Next(1, 5);
        switch (random.Next(0, 9))
        {
            case 0:
            case 1:
                // The player's own build: the lane's business, read back from its event.
                game.Send(actor, eFightEvent.CreateBuilding, Roster.Footman, place);
                // A refused build raises no event, so the model marks a place as taken only when
                // the battle really built there. Argument 2 is the owner and argument 0 the place.
                foreach (SeenEvent built in Take(game, BattleEventType.CreateBuilding))
                    rules.Built(built[2], built[0]);
                break;
            case 2:
                game.Send(actor, eFightEvent.AssistSoilder, place, other);
                rules.SoldierAssist(actor, place, other, round);
                break;
            case 3:
                game.Send(actor, eFightEvent.AskAssist, place, other);
                rules.Ask(actor, place, other, round);
                break;
            case 4:
                // With no request waiting, the answer goes to a player who never asked, and the
                // model then expects nothing at all.
                int asker = rules.AnyAsker(actor, random) ?? other;
                bool agree = random.Next(0, 3) > 0;
                game.Send(actor, eFightEvent.DealAskAssist, asker, agree ? 1 : 0);
                rules.Deal(actor, asker, agree, round);
                break;
            case 5:
            case 6:
                int owner = Teammates(actor)[random.Next(2)];
                int spot = random.Next(1, 7);
                game.Send(actor, eFightEvent.CreateAssitBuilding, owner, Roster.Footman, spot);
                rules.AssistBuild(actor, owner, spot, round);
                break;
            case 7:
                // The pattern matches only when a building was found; otherwise nothing is sent.
                // Older buildings are left alone because the model knows only the full refund.
                if (rules.FreshAssistBuilding(actor, round) is var (target, at))
                {
                    game.Send(actor, eFightEvent.SellAssitBuilding, target, at);
                    rules.AssistSell(actor, target, at);
                }
                break;
            default:
                // Votes are rare and mostly refused, so that most battles last until a king falls.
                if (rules.Unsure(actor) || random.Next(0, 4) > 0)
                    break;
                // Of 18 votes about 6 open, 1 agrees and 11 refuse: a drawn 2 agrees one time in
                // three and otherwise falls through to the refusal.
                eFightEvent vote = random.Next(0, 6) switch
                {
                    0 or 1 => eFightEvent.GiveUp,
                    2 when random.Next(0, 3) == 0 => eFightEvent.AgreeGiveUp,
                    _ => eFightEvent.RefuseGiveUp,
                };
                // The battle is called directly here rather than through Send, because the answer,
                // accepted or not, is itself compared with the model.
                bool accepted = vote switch
                {
                    eFightEvent.GiveUp => game.Battle.OnGiveUp(actor),
                    eFightEvent.AgreeGiveUp => game.Battle.OnAgreeGiveUp(actor),
                    _ => game.Battle.OnRefuseGiveUp(actor),
                };
                bool expected = rules.Vote(vote, actor, frame, KingID(game, Side(actor)));
                Assert.True(expected == accepted, $"{vote} by {actor} at frame {frame}: accepted {accepted}.");
                break;
        }
    }

    // A refusal sent in the last step of a vote's countdown or the first after it: it counts only while the vote runs.
    private static void Refuse(TestBattle game, TeamRules rules, int player)
    {
        // A player whose standing the rules leave open may not vote, or the model would have to
        // guess the answer.
        if (rules.Unsure(player))
            return;
        int frame = game.Battle.FrameCount;
        bool accepted = game.Battle.OnRefuseGiveUp(player);
        Assert.True(
            rules.Vote(eFightEvent.RefuseGiveUp, player, frame, KingID(game, Side(player))) == accepted,
            $"A refusal by {player} at frame {frame}, by the countdown's end: accepted {accepted}."
        );
    }

    // A king or a god brought down between two steps: one side, the other or both at once.
    private static void Fell(TestBattle game, TeamRules rules, Random random)
    {
        var battle = (ThreeBattle)game.Battle;
        int which = random.Next(0, 4);
        if (which == 3)
        {
            // The model is told nothing of a god's fall, so any watched event it caused would fail
            // the next comparison.
            var lane = (MapType)random.Next(0, 3);
            var side = random.Next(0, 2) == 0 ? GroupDef.Left : GroupDef.Right;
            Fall(battle.GetGodArea(side, lane)!.GodActor);
            return;
        }
        // A draw of 0 fells the left king, 1 the right and 2 both.
        bool left = which != 1;
        bool right = which != 0;
        // Both falls are told in one call, since KingsFall keeps the first report and ignores a
        // second one before the next step.
        rules.KingsFall(left, right, KingID(game, GroupDef.Left), KingID(game, GroupDef.Right));
        if (left)
            Fall(battle.KingLine.KingList[GroupDef.Left]);
        if (right)
            Fall(battle.KingLine.KingList[GroupDef.Right]);
    }

    private static void Fall(Actor defender)
    {
        // The same god can be drawn again later in the battle, so an actor already dead is left as
        // it is.
        if (defender.Dead)
            return;
        defender.Attri!.Set(AttriType.curHPRate, 0f);
        defender.ActorDead();
    }

    /// <summary>
    /// Takes the watched events from the battle and the expected ones from the model, so an event
    /// is compared once. The order counts, as the two lists are matched item by item. The call
    /// before the step checks the replies to actions, the call after it the work of the timers and
    /// rounds.
    /// </summary>
    private static void Compare(TestBattle game, TeamRules rules, string when)
    {
        List<string> seen = [.. Take(game, Watched).Where(Counted).Select(Describe)];
        List<string> expected = rules.TakeExpected();
        Assert.True(
            expected.SequenceEqual(seen),
            $"Frame {game.Battle.FrameCount}, round {game.Battle.CurrentRound}, {when}:\n"
                + $"written rules: {string.Join("; ", expected)}\nbattle:        {string.Join("; ", seen)}"
        );
        foreach (int id in Seats)
        {
            var player = (ThreePlayer)game.Battle.GetPlayer(id)!;
            Assert.Equal(rules.Purse[id], player.AssistGold);
            Assert.Equal(rules.TransRound[id], player.TransRound);
            Assert.Equal(rules.Assists[id], player.AssistCount);
            // Requests are sorted by asker because the order within a dictionary is no part of the
            // rules.
            Assert.Equal(rules.Asks[id].OrderBy(p => p.Key), player.AskAssistList.OrderBy(p => p.Key));
        }
    }

    private static bool Counted(SeenEvent e) => e.Type != BattleEventType.ShowLackTips || WatchedTips.Contains(e[0]);

    /// <summary>
    /// For a tip only its kind is compared; further arguments are left out, as the model does not
    /// predict them.
    /// </summary>
    private static string Describe(SeenEvent e) =>
        e.Type == BattleEventType.ShowLackTips
            ? TeamRules.Describe(e.Type, e.Receivers, e[0])
            : TeamRules.Describe(e.Type, e.Receivers, [.. e.Args.Cast<int>()]);

    /// <summary>
    /// Removes the events of the given types and returns them in the order they were raised. Events
    /// of other types stay in the list.
    /// </summary>
    private static List<SeenEvent> Take(TestBattle game, params BattleEventType[] types)
    {
        List<SeenEvent> taken = game.Events.FindAll(e => types.Contains(e.Type));
        game.Events.RemoveAll(e => types.Contains(e.Type));
        return taken;
    }

    private static int KingID(TestBattle game, GroupDef side) =>
        ((ThreeBattle)game.Battle).KingLine.KingList[side].ActorID;

    private static GroupDef Side(int id) => id % 2 == 0 ? GroupDef.Left : GroupDef.Right;

    /// <summary>
    /// Gives exactly two seats, such as 10 and 20 for seat 0; callers index the result with a draw
    /// of 0 or 1.
    /// </summary>
    private static int[] Teammates(int id) => [.. Seats.Where(seat => seat != id && Side(seat) == Side(id))];

    /// <summary>The rules as they are written, knowing nothing of how the battle keeps them.</summary>
    private sealed class TeamRules(int round, int footmanCost)
    {
        /// <summary>
        /// The frame at which a player last opened a vote. EndVote leaves it alone, so the same
        /// player cannot open twice in one frame even if the first vote is already over.
        /// </summary>
        private readonly Dictionary<int, int> _lastOpening = [];
        /// <summary>
        /// Players whose right to vote is unclear after their refusal closed a vote; the test keeps
        /// them from voting until the next vote ends.
        /// </summary>
        private readonly HashSet<int> _unsure = [];
        private readonly HashSet<(int Owner, int Place)> _occupied = [];
        private readonly Dictionary<(int Owner, int Place), (int Payer, int Round)> _assistBuilt = [];
        private readonly List<string> _expected = [];
        /// <summary>
        /// The round up to which income has been paid.
        /// </summary>
        private int _round = round;
        private bool _voting;
        private int _stepsLeft;
        private Dictionary<GroupDef, int> _agree = [];
        private Dictionary<GroupDef, int> _refuse = [];
        private HashSet<int> _voted = [];
        private bool _ended;

        public Dictionary<int, int> Purse { get; } = Seats.ToDictionary(id => id, _ => 0);
        /// <summary>
        /// The round of the last sending, 0 at first. In round 2 the difference is 2, which is not
        /// below the cool-down, so the first assist is free as soon as the start round is reached.
        /// </summary>
        public Dictionary<int, int> TransRound { get; } = Seats.ToDictionary(id => id, _ => 0);
        public Dictionary<int, int> Assists { get; } = Seats.ToDictionary(id => id, _ => 0);
        public Dictionary<int, Dictionary<int, int>> Asks { get; } =
            Seats.ToDictionary(id => id, _ => new Dictionary<int, int>());
        public int Winner { get; private set; }
        /// <summary>
        /// Stays at -1 until End runs, so a battle that ends without the model expecting it fails
        /// the last check.
        /// </summary>
        public int EndFrame { get; private set; } = -1;
        /// <summary>
        /// A king's fall waiting to be judged at the start of the next step.
        /// </summary>
        private (int LoseGroup, int KingID)? _pendingFall;

        /// <summary>
        /// Both the battle's and the model's events go through this one format, with the receivers
        /// sorted so that their order does not matter. Seat 0 asking seat 20 for place 3 reads
        /// AssistApply[20](0,2,3).
        /// </summary>
        public static string Describe(BattleEventType type, IEnumerable<int> receivers, params int[] args) =>
            $"{type}[{string.Join(",", receivers.Order())}]({string.Join(",", args)})";

        public List<string> TakeExpected()
        {
            // Copied before the clear, or the caller would be handed an emptied list.
            List<string> taken = [.. _expected];
            _expected.Clear();
            return taken;
        }

        public bool Unsure(int id) => _unsure.Contains(id);

        /// <summary>
        /// True in the last pass before a vote runs out and in the first pass after it, where a
        /// refusal must be accepted and rejected in turn.
        /// </summary>
        public bool AtCountdownEdge => (_voting && _stepsLeft == 1) || _lapsedInTheStep;

        private bool _lapsedInTheStep;

        // The round is counted in the step: the lanes' round work, the purse income with it, runs while the counter
        // is below the total. A vote's countdown and a fallen king are both judged at the start of a step.
        public void Stepped(int newRound, int frame)
        {
            // A fall is judged before anything else in the step, so the final step neither counts
            // down a vote nor pays income.
            if (_pendingFall is var (loseGroup, kingID))
            {
                _pendingFall = null;
                End(loseGroup, kingID, frame);
                return;
            }
            // The count goes down only while a vote runs. Set to 30 at the opening, it reaches 0
            // in the thirtieth step after it.
            _lapsedInTheStep = _voting && --_stepsLeft == 0;
            if (_lapsedInTheStep)
                EndVote();
            // Pays for the round being left. Going from 29 to 30 still pays; going from 30 to 31
            // does not, though the counter moves on.
            for (; _round < newRound; _round++)
            {
                if (_round >= FinalRound)
                    continue;
                foreach (int id in Seats)
                    ChangePurse(id, RoundIncome(id), eGoldChange.Salary);
            }
        }

        public void Built(int owner, int place) => _occupied.Add((owner, place));

        /// <summary>
        /// Sending soldiers to oneself is ignored without a tip, while sending before the start
        /// round or within the cool-down gives a tip and changes nothing else.
        /// </summary>
        public void SoldierAssist(int player, int place, int target, int round)
        {
            if (target == player)
                return;
            if (round < StartRound || round - TransRound[player] < CoolDownRounds)
            {
                Tip(player, ResouceLackType.LackCoolDown);
                return;
            }
            // Assign may do nothing, for an empty place or seat 99 for instance, and the assist is
            // counted even then. The cool-down starts only when soldiers are really sent.
            Assign(player, place, target, round);
            Assists[player]++;
        }

        public void Ask(int asker, int place, int target, int round)
        {
            if (target == asker || !Seats.Contains(target))
                return;
            // The cool-down is that of the player asked, but the tip goes to the asker.
            if (round < StartRound || round - TransRound[target] < CoolDownRounds)
            {
                Tip(asker, ResouceLackType.LackCoolDown);
                return;
            }
            // A new request from the same asker replaces the place of the earlier one. The target
            // may be on the other side; Assign sorts that out when the request is agreed to.
            Asks[target][asker] = place;
            _expected.Add(Describe(BattleEventType.AssistApply, [target], asker, 2, place));
        }

        /// <summary>
        /// Sorted first, so that one seed picks the same asker whatever order the dictionary has.
        /// With no request it makes no draw.
        /// </summary>
        public int? AnyAsker(int asked, Random random) =>
            Asks[asked].Count == 0
                ? null
                : Asks[asked].Keys.OrderBy(id => id).ElementAt(random.Next(Asks[asked].Count));

        /// <summary>
        /// Answers a waiting request. An answer during the cool-down gives a tip and keeps the
        /// request waiting.
        /// </summary>
        public void Deal(int asked, int asker, bool agree, int round)
        {
            if (!Asks[asked].TryGetValue(asker, out int place))
                return;
            if (round < StartRound || round - TransRound[asked] < CoolDownRounds)
            {
                Tip(asked, ResouceLackType.LackCoolDown);
                return;
            }
            _expected.Add(
                Describe(BattleEventType.DealAssistEvent, SideOf(asked), 2, asked, asker, agree ? 1 : 0, place)
            );
            // A refused request is not removed, so it can be answered again later.
            if (!agree)
                return;
            Asks[asked].Remove(asker);
            // The soldiers come from the place of the player asked and go to the asker.
            Assign(asked, place, asker, round);
            Assists[asked]++;
        }

        public void AssistBuild(int payer, int owner, int place, int round)
        {
            // Gold is checked before the place: a poor payer gets the tip even on a taken place,
            // while a payer with enough gold gets no answer there.
            if (Purse[payer] < footmanCost)
            {
                Tip(payer, ResouceLackType.LackBuildGold);
                return;
            }
            if (_occupied.Contains((owner, place)))
                return;
            // The purse event comes before the building event, and Compare holds the battle to
            // that order.
            ChangePurse(payer, -footmanCost, eGoldChange.BuildBuilding);
            _occupied.Add((owner, place));
            _assistBuilt[(owner, place)] = (payer, round);
            _expected.Add(Describe(BattleEventType.AssitBuilding, Seats, place, Roster.Footman, payer, owner));
        }

        /// <summary>
        /// Finds the lowest owner and place among the buildings this payer placed in this very
        /// round, or null if there is none.
        /// </summary>
        public (int Owner, int Place)? FreshAssistBuilding(int payer, int round)
        {
            foreach (var ((owner, place), built) in _assistBuilt.OrderBy(entry => entry.Key))
            {
                if (built == (payer, round))
                    return (owner, place);
            }
            return null;
        }

        // Sold in the round it was placed, before its first spawn, so the refund is whole; it is income to the
        // purse and stops at the cap.
        public void AssistSell(int payer, int owner, int place)
        {
            _assistBuilt.Remove((owner, place));
            _occupied.Remove((owner, place));
            ChangePurse(payer, footmanCost, eGoldChange.SellBuilding);
            _expected.Add(Describe(BattleEventType.SellAssitBuilding, Seats, place, payer, owner));
        }

        /// <summary>
        /// Returns whether the vote is accepted and records its effect. A player votes once per
        /// vote, and opening one counts as voting. The king's ID matters only when an agreement
        /// ends the battle.
        /// </summary>
        public bool Vote(eFightEvent vote, int player, int frame, int kingID)
        {
            if (_ended)
                return false;
            GroupDef side = Side(player);
            switch (vote)
            {
                case eFightEvent.GiveUp:
                    if (_voting || _voted.Contains(player))
                        return false;
                    if (_lastOpening.TryGetValue(player, out int last) && last == frame)
                        return false;
                    _voting = true;
                    _stepsLeft = CountdownSeconds * 10;
                    _lastOpening[player] = frame;
                    // The opener is the first to agree, so one teammate more makes the two that
                    // give up the battle.
                    _agree[side] = 1;
                    _voted.Add(player);
                    _expected.Add(Describe(BattleEventType.StartGiveUp, SideOf(player), player));
                    return true;
                case eFightEvent.AgreeGiveUp:
                    // Only the opener's side has an entry here, so the other side cannot agree.
                    if (!_voting || _voted.Contains(player) || !_agree.ContainsKey(side))
                        return false;
                    _agree[side]++;
                    _voted.Add(player);
                    _expected.Add(Describe(BattleEventType.GiveUpOperate, SideOf(player), player, 1));
                    // This ending is immediate, at the present frame, whereas a king's fall waits
                    // for the next step.
                    if (_agree[side] >= 2)
                        End((int)side, kingID, frame);
                    return true;
                default:
                    if (!_voting || _voted.Contains(player))
                        return false;
                    // Either side may refuse, and refusals are counted by side: seats 1 and 11
                    // together can close a vote that seat 0 opened, but seats 1 and 10 cannot.
                    _refuse[side] = _refuse.GetValueOrDefault(side) + 1;
                    _voted.Add(player);
                    _expected.Add(Describe(BattleEventType.GiveUpOperate, SideOf(player), player, 0));
                    if (_refuse[side] >= 2)
                    {
                        // EndVote empties the set of unsure players, so the last refuser must be
                        // added after it.
                        EndVote();
                        // Whether the last refusal counts for the next vote is left open: stay clear of it.
                        _unsure.Add(player);
                    }
                    return true;
            }
        }

        /// <summary>
        /// Only records the fall; the end event is expected in the next step. When both kings fall,
        /// the losing group is MaxCount and the king's ID 0, which End turns into winner 0.
        /// </summary>
        public void KingsFall(bool left, bool right, int leftKing, int rightKing)
        {
            if (_ended || _pendingFall is not null)
                return;
            _pendingFall = (left, right) switch
            {
                (true, true) => ((int)GroupDef.MaxCount, 0),
                (true, false) => ((int)GroupDef.Left, leftKing),
                _ => ((int)GroupDef.Right, rightKing),
            };
        }

        private void End(int loseGroup, int kingID, int frame)
        {
            _ended = true;
            EndFrame = frame;
            Winner = loseGroup switch
            {
                (int)GroupDef.Left => (int)GroupDef.Right,
                (int)GroupDef.Right => (int)GroupDef.Left,
                _ => 0,
            };
            // The event names the losing group, while Winner holds the opposite one.
            _expected.Add(Describe(BattleEventType.BattleEnd, Seats, loseGroup, kingID));
        }

        private void EndVote()
        {
            _voting = false;
            _agree = [];
            _refuse = [];
            _voted = [];
            _unsure.Clear();
        }

        /// <summary>
        /// Sends soldiers only from a place the player has built on, and only to a seat of the same
        /// side. Anything else passes without a tip or an event and starts no cool-down.
        /// </summary>
        private void Assign(int player, int place, int target, int round)
        {
            if (!_occupied.Contains((player, place)) || !Seats.Contains(target) || Side(target) != Side(player))
                return;
            TransRound[player] = round;
            _expected.Add(Describe(BattleEventType.SyncAssistSoilder, Seats, player, place, target));
        }

        private void ChangePurse(int id, int gold, eGoldChange reason)
        {
            if (gold == 0)
                return;
            // Income is cut to the room left under the cap: with 140 in the purse and a cap of
            // 200, an income of 70 adds 60. A price is negative and so always the smaller number,
            // and is taken whole.
            Purse[id] += Math.Min(RoundCap(id) - Purse[id], gold);
            // A full purse still gets its event, with the sum unchanged; only a change of zero
            // gold is silent.
            _expected.Add(Describe(BattleEventType.AssistGoldChange, SideOf(id), id, Purse[id], (int)reason));
        }

        private void Tip(int id, ResouceLackType tip) =>
            _expected.Add(Describe(BattleEventType.ShowLackTips, [id], (int)tip));

        // Records are given the roles gold, creature and magic from the top lane down.
        private static int RoundIncome(int id) => id / 10 == 1 ? 90 : 70;

        /// <summary>
        /// Seats 10 and 11 fill up as 90, 180, 250 when nothing is spent, the others as 70, 140,
        /// 200.
        /// </summary>
        private static int RoundCap(int id) => id / 10 == 1 ? 250 : 200;

        /// <summary>
        /// Includes the player itself, unlike Teammates, because the events of a side reach all
        /// three of its seats.
        /// </summary>
        private static int[] SideOf(int id) => [.. Seats.Where(seat => Side(seat) == Side(id))];
    }
}
