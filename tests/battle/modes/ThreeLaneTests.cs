/*
 * Plays three-lane battles end to end: a test sends player events or calls battle objects
 * directly, steps rounds or frames, then compares the recorded events with the live state. xUnit
 * creates a new instance for each test case, so each one starts from its own battle at round 1 and
 * disposes of it afterwards. Events pile up in the battle until cleared, so a check for a single
 * event also proves that the refused attempts before it raised none. In these tests players 0, 10
 * and 20 play on the left side, 1 and 11 on the right.
 */
using Engine;
using Lanes.Base;
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>Player 0 has the gold role on the top lane, 10 the creature role and 20 the magic role.</summary>
public sealed class ThreeLaneTests : IDisposable
{
    /// <summary>
    /// Sent in place of a teammate's ID in AssistSoilder, this stations the building's soldiers
    /// with the king's guard instead of lending them to a lane.
    /// </summary>
    private const int King = CommonDef.KingLinePlayerFlag + 1;

    /// <summary>
    /// The two assist constants let soldiers be lent from round 1, where each test begins.
    /// FinalRound 8 is what makes the battle decided on percents end with CurrentRound at 9.
    /// </summary>
    private readonly TestBattle _game = new TestBattle(
        new TestSheets()
            .Const("AssistStartRound", 1)
            .Const("AssistCDRound", 1)
            .Set("battle_cfg", Mode.ThreeLanesID, new { FinalRound = 8 }),
        battleID: Mode.ThreeLanesID,
        users: Roster.Teams(() => Roster.Deck())
    ).StepToRound(1);

    private KingLine Kings => ((ThreeBattle)_game.Battle).KingLine;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void LentSoldiersGoToTheTeammatesLaneForOneRound()
    {
        // Player 11 is on the other side, so the first order does nothing, not even a tip; the
        // order to 20 is the one that counts.
        Build(0, Roster.Footman, 1).Send(0, eFightEvent.AssistSoilder, 1, 11).Send(0, eFightEvent.AssistSoilder, 1, 20);
        // The same building has just been lent to 20, so this order meets the cooldown. It
        // accounts for the only tip, which shows that the order to 11 was dropped silently.
        _game.Send(0, eFightEvent.AssistSoilder, 1, 10);
        Assert.Equal([0, 1, 20], Assert.Single(_game.Seen(BattleEventType.SyncAssistSoilder)).Args);
        Assert.Equal((int)ResouceLackType.LackCoolDown, Assert.Single(_game.Seen(BattleEventType.ShowLackTips))[0]);

        _game.StepToRound(2);
        Assert.Empty(Seat(0).Line.GetActors(GroupDef.Left));
        // The lent soldier stands on 20's lane but still belongs to player 0.
        Assert.Same(Seat(0), Assert.Single(Seat(20).Line.GetActors(GroupDef.Left)).Player);

        _game.StepToRound(3);
        Assert.Single(Seat(0).Line.GetActors(GroupDef.Left));
    }

    [Fact]
    public void ARequestForSoldiersStaysOpenUntilItIsGranted()
    {
        // Player 10 asks player 0 for the soldiers of the building at place 1.
        Build(0, Roster.Footman, 1).Send(10, eFightEvent.AskAssist, 1, 0);
        Assert.Equal([10, 2, 1], Assert.Single(_game.Seen(BattleEventType.AssistApply)).Args);

        // The last argument is the answer. A 0 lends nothing and leaves the request in the list;
        // otherwise the 1 sent next would have nothing to grant.
        _game.Send(0, eFightEvent.DealAskAssist, 10, 0);
        Assert.Empty(_game.Seen(BattleEventType.SyncAssistSoilder));
        _game.Send(0, eFightEvent.DealAskAssist, 10, 1);

        Assert.Equal([0, 1, 10], Assert.Single(_game.Seen(BattleEventType.SyncAssistSoilder)).Args);
        Assert.Empty(Seat(0).AskAssistList);
    }

    // Neither asking nor answering looks at the side: a request is kept and told to whoever was asked, and the answer
    // to a request or an offer from the other side is told as any other, but lends nothing, since a building's soldiers
    // go only to a teammate.
    [Fact]
    public void RequestsAndOffersFromTheOtherSideAreAnsweredButLendNothing()
    {
        Build(0, Roster.Footman, 1);
        Build(1, Roster.Footman, 1).Send(1, eFightEvent.AskAssist, 1, 0);
        SeenEvent ask = Assert.Single(_game.Seen(BattleEventType.AssistApply));
        Assert.Equal([1, 2, 1], ask.Args);
        // Only the player who was asked is told of the request.
        Assert.Equal([0], ask.Receivers);

        // The offer is put straight into player 0's list, without an event from player 1, so that
        // there is one request and one offer to answer.
        Seat(0).AddAssistApply(1, 1);
        _game.Send(0, eFightEvent.DealAskAssist, 1, 1).Send(0, eFightEvent.DealAssistApply, 1, 1);

        // The answers come in the order they were sent. The leading number tells the kinds apart:
        // 2 for a request, as in the AssistApply event above, and 1 for an offer.
        Assert.Equal(
            [
                [2, 0, 1, 1, 1],
                [1, 0, 1, 1, 1],
            ],
            _game.Seen(BattleEventType.DealAssistEvent).Select(answer => answer.Args.Cast<int>().ToArray())
        );
        Assert.Empty(_game.Seen(BattleEventType.SyncAssistSoilder));
        // Both entries are used up by the answer even though no soldiers were lent.
        Assert.Empty(Seat(0).AskAssistList);
        Assert.Empty(Seat(0).AssistApplyList);
    }

    [Fact]
    public void ThePursePaysForBuildingsOnTeammatesLanesOnly()
    {
        ThreePlayer builder = Seat(10);
        // A salary of 5000 leaves 600 in the assist purse, and that is the sum the checks below
        // start from. MyGold is read only afterwards, so any change the salary makes to it does
        // not count.
        builder.ChangeAssistGold(5000, eGoldChange.Salary);
        int gold = builder.MyGold;
        Assert.Equal(600, builder.AssistGold);

        // Player 1 is on the other side and 99 is no teammate either, so only target 0 may take
        // effect. It comes last, which also shows that the refused orders do not block a good one.
        foreach (int target in (int[])[1, 99, 0])
            _game.Send(10, eFightEvent.CreateAssitBuilding, target, Roster.Footman, 5);
        foreach (int target in (int[])[1, 99, 0])
            _game.Send(10, eFightEvent.UpgradeAssitBuilding, target, Roster.Footman + 1, 5);
        // Building and upgrading took 200 together from the purse, and the builder's own gold was
        // not touched.
        Assert.Equal((400, gold), (builder.AssistGold, builder.MyGold));

        foreach (int target in (int[])[1, 99, 0])
            _game.Send(10, eFightEvent.SellAssitBuilding, target, 5);
        // The sale brings back the price of the building and of its upgrade, 400 to 600.
        Assert.Equal(600, builder.AssistGold);
        // The arguments are place, card, builder and lane owner. One event of each kind for three
        // targets means the other two were refused.
        Assert.Equal([5, Roster.Footman, 10, 0], Assert.Single(_game.Seen(BattleEventType.AssitBuilding)).Args);
        Assert.Single(_game.Seen(BattleEventType.UpgradeAssitBuilding));
        Assert.Single(_game.Seen(BattleEventType.SellAssitBuilding));
    }

    [Fact]
    public void AnAllyAndTheOwnerContendingForOnePlaceInOneFrameLeaveItToTheFirstAndTheOwnersSaleRepaysTheAlly()
    {
        ThreePlayer ally = Seat(10),
            owner = Seat(0);
        ally.ChangeAssistGold(5000, eGoldChange.Salary);
        var (allyGold, ownerGold, ownerPower) = (ally.MyGold, owner.MyGold, owner.BattlePower);
        int cost = BuildingConfig.Instance.GetData(Roster.Footman)!.GoldCost;
        // Cleared so that the tips and sales found below come only from the contest for place 5.
        _game.Events.Clear();

        // No step lies between this order and the owner's, so both fall in one frame and the order
        // of sending decides who gets the place.
        _game.Send(10, eFightEvent.CreateAssitBuilding, 0, Roster.Footman, 5);
        Build(0, Roster.Footman, 5);
        Assert.Equal((int)ResouceLackType.PosError, Assert.Single(_game.Seen(BattleEventType.ShowLackTips))[0]);
        Assert.Equal([0], Assert.Single(_game.Seen(BattleEventType.ShowLackTips)).Receivers);
        // The ally's purse alone pays. The owner is charged nothing for the refused building and
        // gains no battle power from the ally's.
        Assert.Equal(
            (600 - cost, allyGold, ownerGold, ownerPower),
            (ally.AssistGold, ally.MyGold, owner.MyGold, owner.BattlePower)
        );
        // The lane owner keeps what each ally has paid, by the ally's ID; the refund on a sale
        // goes by this debt.
        Assert.Equal(cost, owner.AssistBuildMoney[10]);

        // The owner sells with the ordinary event, yet the money goes back to the ally's purse and
        // the sale is announced as that of an assist building.
        _game.Send(0, eFightEvent.SellBuilding, 5);
        Assert.Equal(
            (600, allyGold, ownerGold, ownerPower),
            (ally.AssistGold, ally.MyGold, owner.MyGold, owner.BattlePower)
        );
        // Once the building is repaid, neither the sum nor the ally's ID may stay on the owner's
        // books.
        Assert.Empty(owner.AssistBuildMoney);
        Assert.Empty(owner.AssistBuildPlayerID);
        Assert.Equal([5, 10, 0], Assert.Single(_game.Seen(BattleEventType.SellAssitBuilding)).Args);
    }

    [Fact]
    public void TheGoldRoleIsPaidDoubleForABreakout()
    {
        Actor runner = _game.Spawn(Seat(0), Roster.Footman, x: 20f, z: 23f);

        _game.StepUntil(() => Seat(0).BreakNum == 1);

        // The sum announced is 100 plus the runner's break money, and ExternBreakoutGold holds
        // only that second part, the gold role's extra.
        Assert.Equal([0, 100 + runner.GetBreakMoney()], Assert.Single(_game.Seen(BattleEventType.SyncBreakGold)).Args);
        Assert.Equal(runner.GetBreakMoney(), Seat(0).ExternBreakoutGold);
    }

    [Fact]
    public void AReleaseStopsAtAGuardNotYetProducedAndKeepsEveryGuardUntilAllAreReady()
    {
        List<string> warnings = [];
        int thread = Environment.CurrentManagedThreadId;
        // The log delegate is static and tests of other classes may log at the same time, so only
        // warnings from this test's own thread are kept, with the prefix cut off.
        LogDelegate hear = line =>
        {
            if (Environment.CurrentManagedThreadId == thread && line.StartsWith("[LOG][W]:", StringComparison.Ordinal))
                warnings.Add(line["[LOG][W]:".Length..]);
        };
        Debuger.LogDelegate += hear;
        try
        {
            // Stationed in round 1, the Footman is produced at the start of round 2 and joins the
            // guard, so player 0's own lane stays empty.
            Build(0, Roster.Footman, 1).Send(0, eFightEvent.AssistSoilder, 1, King).StepToRound(2);
            Assert.Empty(Seat(0).Line.GetActors(GroupDef.Left));
            // Stationed after round 2's production, the Archer holds a slot but has no unit until
            // round 3.
            Build(10, Roster.Archer, 1).Send(10, eFightEvent.AssistSoilder, 1, King);

            // The first guard takes the field; the second has no unit yet, and the release ends there.
            Kings.GuardAttack(GroupDef.Left);
            // A release that was cut short still uses up the side's turn for this round: the
            // second call adds neither a unit nor a second warning.
            Kings.GuardAttack(GroupDef.Left);
            Assert.Equal([Roster.Footman], Guards());
            Assert.Equal(["GuardAttackError：0"], warnings);
            Assert.Empty(_game.Seen(BattleEventType.GuardAttack));
            // Slots 1 and 2 are both still taken, the Footman's too, although its unit is already
            // out.
            Assert.Equal(3, Kings.GetEmptyPos(GroupDef.Left));
            Assert.Equal(2, GuardStates());

            // A side with no guards goes through a release all the same, once a round.
            Kings.GuardAttack(GroupDef.Right);
            Kings.GuardAttack(GroupDef.Right);
            Assert.Equal([(int)GroupDef.Right], _game.Seen(BattleEventType.GuardAttack).Select(release => release[0]));

            _game.StepToRound(3);
            // Units already on the king line are noted first, so that the check below counts just
            // what this release adds.
            List<int> before = Guards();
            Kings.GuardAttack(GroupDef.Left);
            Assert.Equal(
                [Roster.Footman, Roster.Archer],
                _game.Seen(BattleEventType.RefreshGuardEvent).Select(guard => guard[2])
            );
            // Every record is used up at once, the one released in the round before included.
            Assert.Equal(before.Append(Roster.Footman).Append(Roster.Archer).Order(), Guards().Order());
            Assert.Equal(
                [(int)GroupDef.Right, (int)GroupDef.Left],
                _game.Seen(BattleEventType.GuardAttack).Select(release => release[0])
            );
            // A complete release empties the records, so the next guard would get slot 1 again.
            Assert.Equal((1, 0), (Kings.GetEmptyPos(GroupDef.Left), GuardStates()));
            Assert.Single(warnings);
        }
        finally
        {
            // Without this the static delegate would keep calling into this test's list after it
            // has ended.
            Debuger.LogDelegate -= hear;
        }
    }

    [Fact]
    public void TheGuardHasSixSlotsAndASaleFreesItsOwn()
    {
        Seat(0).ChangeMyGold(1000, eGoldChange.Guide);
        foreach (int place in Enumerable.Range(1, 7))
            Build(0, Roster.Footman, place);

        // Seven buildings apply and the seventh is refused. Slots are handed out in order, so the
        // building at place 4 holds slot 4, the one its sale frees.
        Assert.Equal(6, Enumerable.Range(1, 7).Count(place => Kings.TryAddGuard(Seat(0), place)));
        _game.Send(0, eFightEvent.SellBuilding, 4);

        Assert.Equal(4, Kings.GetEmptyPos(GroupDef.Left));
    }

    // The guards of a side are kept by slot like any map by id: a guard stationed after a sale takes the place in the
    // order that the most recently freed guard held, and the snapshot lists them and a release lets them out so.
    [Theory]
    [InlineData(new[] { 1 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 2 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 1, 3 }, new[] { 3, 2, 1 })]
    [InlineData(new[] { 3, 1 }, new[] { 1, 2, 3 })]
    public void AGuardStationedAfterASaleTakesTheOrderOfTheGuardLastSold(int[] sold, int[] order)
    {
        // Five different cards, so that each guard can be told by its DataID when it takes the
        // field.
        int[] cards = [Roster.Footman, Roster.Archer, Roster.Shieldbearer, Roster.Ogre, Roster.Cleric];
        Seat(0).ChangeMyGold(10_000, eGoldChange.Guide);
        foreach (var (index, card) in cards.Index())
            Build(0, card, index + 1);
        foreach (int place in (int[])[1, 2, 3])
            Assert.True(Kings.TryAddGuard(Seat(0), place));
        foreach (int place in sold)
            _game.Send(0, eFightEvent.SellBuilding, place);
        // Each sold slot is taken again, the smallest first, by a building at places 4 and on.
        int[] slotCards = cards[..3];
        // With 1 then 3 sold, slot 3 was freed last: the new guard of slot 1 takes its position at
        // the end, and the new guard of slot 3 the one at the front, giving 3, 2, 1. With 3 then 1
        // sold, each new guard lands where its own slot stood, giving 1, 2, 3.
        foreach (var (index, slot) in sold.Order().Index())
        {
            Assert.True(Kings.TryAddGuard(Seat(0), 4 + index));
            // Place 4 + index was built from cards[3 + index]. After selling 1 and 3, the slots
            // hold Ogre, Archer and Cleric, so the release lets out Cleric, Archer, Ogre.
            slotCards[slot - 1] = cards[3 + index];
        }

        var snapshot = new SyncBattleState();
        Kings.GetGuardState(snapshot);
        Assert.Equal(order, snapshot.fight_event.Select(state => (int)SeenEvent.Decode(state).Args[1]));

        // The guards need their units from round 2's production, or the release would stop at the
        // first.
        _game.StepToRound(2);
        Kings.GuardAttack(GroupDef.Left);
        Assert.Equal(order.Select(slot => slotCards[slot - 1]), Guards());
    }

    [Fact]
    public void AFallenGodOpensTheWayToTheKingWhoseDeathEndsTheBattle()
    {
        Seat(11).GodArea!.GodActor.ActorDead();
        Actor king = Kings.KingList[GroupDef.Right];
        // With 1 health left, the king falls to the first hit that does damage.
        king.Attri!.Set(AttriType.curHp, 1);
        Actor ogre = _game.Spawn(Seat(10), Roster.Ogre + 2, x: 20f);

        // With the god of 11 dead, the ogre is moved from the lane to the king line, and the last
        // ForceChgPos event gives the grid place where it is set down.
        _game.StepUntil(() => ogre.MyBattleLine == Kings);
        Assert.Equal(Kings.LineMap.GetGridPosition(2, 5), _game.Seen(BattleEventType.ForceChgPos)[^1].Position(1));
        _game.StepUntil(() => _game.Battle.BattleEnd);

        // The event names the side of the fallen king, not the winner.
        Assert.Equal([(int)GroupDef.Right, king.ActorID], Assert.Single(_game.Seen(BattleEventType.BattleEnd)).Args);
        Assert.Equal(
            [(int)GroupDef.Left, (int)GroupDef.Right],
            _game.Seen(BattleEventType.GuardAttack).Select(release => release[0]).Distinct()
        );
    }

    [Theory]
    [InlineData(50.9f, 50.1f, 0)]
    [InlineData(49.9f, 50f, (int)GroupDef.Right)]
    public void AfterTheLastRoundTheKingsWholePercentsDecide(float left, float right, int winner)
    {
        // Fractions are cut before comparing: 50.9 and 50.1 both count as 50, a draw with winner
        // 0, while 49.9 counts as 49 and loses to 50.
        Kings.KingList[GroupDef.Left].Attri!.Set(AttriType.curHPRate, left);
        Kings.KingList[GroupDef.Right].Attri!.Set(AttriType.curHPRate, right);

        _game.StepUntil(() => _game.Battle.BattleEnd);

        Assert.Equal((9, winner), (_game.Battle.CurrentRound, _game.Battle.Winner));
    }

    [Fact]
    public void AGodAreasOwnMapTypeNamesNoLaneForTheSearchesOfGods()
    {
        Actor god = Seat(0).GodArea!.GodActor;
        Actor walker = _game.Spawn(Seat(0), Roster.Footman);
        Actor breaker = _game.Spawn(Seat(0), Roster.Footman);
        // Breaking out moves this Footman into the god area, while the walker stays on the lane.
        breaker.OnActorBreakoutEvent();
        Assert.NotSame(walker.MyBattleLine, breaker.MyBattleLine);

        // From the lane the god areas behind it are found; from inside a god area, whose map is no lane, none is.
        Assert.Equal([god], Found(eTargetType.MyGod, walker));
        Assert.Equal([breaker], Found(eTargetType.MyGodArea, walker));
        Assert.Empty(Found(eTargetType.MyGod, god));
        Assert.Empty(Found(eTargetType.MyGod, breaker));
        Assert.Empty(Found(eTargetType.MyGodArea, breaker));
    }

    private static List<Actor> Found(eTargetType targets, Actor caster)
    {
        var row = new DataSkill
        {
            ID = 9_000_000 + (int)targets,
            TargetType = targets,
            MaxCastCount = -1,
        };
        ((IDictionary<int, DataSkill>)SkillConfig.Instance.Rows).TryAdd(row.ID, row);
        var search = new FindTarget();
        search.Init(row.ID, caster);
        // The search is run by CheckCondition, so the target list is read only after it.
        Assert.True(search.CheckCondition());
        return search.SkillTargetList;
    }

    private ThreePlayer Seat(int playerID) => (ThreePlayer)_game.Battle.GetPlayer(playerID)!;

    /// <summary>
    /// Returns the battle, so that further orders can be chained to the build.
    /// </summary>
    private TestBattle Build(int playerID, int card, int place) =>
        _game.Send(playerID, eFightEvent.CreateBuilding, card, place);

    /// <summary>
    /// Counts a side's guard records through the snapshot, which holds one event for each guard
    /// stationed.
    /// </summary>
    private int GuardStates()
    {
        var snapshot = new SyncBattleState();
        Kings.GetGuardState(snapshot);
        return snapshot.fight_event.Count;
    }

    /// <summary>
    /// Only creatures are listed; actors of other kinds on the king line are left out.
    /// </summary>
    private List<int> Guards() =>
        [
            .. Kings
                .GetActors(GroupDef.Left)
                .Where(actor => actor.ActorType == ActorType.Creature)
                .Select(actor => actor.DataID),
        ];
}
