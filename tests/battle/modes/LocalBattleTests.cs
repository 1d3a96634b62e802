/*
 * Plays whole battles step by step on a test harness and checks how the menu, skirmish, tutorial
 * and sandbox modes charge, build, hold rounds and end. Each test makes its own TestBattle,
 * usually around a scripted battle object that it keeps, so it can call that object's hooks
 * directly while reading results from the harness. Hooks change state at once, but spawns, round
 * changes and the battle's end are mostly observed after stepping. The harness calls return the
 * harness, so sends, steps and reads chain. No state is shared between tests.
 */
namespace Lanes.Battle.Tests;

public sealed class LocalBattleTests
{
    /// <summary>
    /// Battle ids as the configuration knows them. Each must go with its scripted class: the
    /// sandbox with SingleGMBattle, the tutorial with SingleNewGuideBattle, the skirmish with
    /// SingleLFBattle.
    /// </summary>
    private const int Sandbox = 10;
    private const int Tutorial = 20;
    private const int Skirmish = 500;

    [Theory]
    [InlineData(500)]
    [InlineData(501)]
    [InlineData(502)]
    [InlineData(401)]
    [InlineData(402)]
    [InlineData(801)]
    public void AnIdlePlayerLosesEveryBattleOfTheMenu(int battleID)
    {
        // Integer division picks the 500s: 502 / 100 is 5 and gets a SingleLFBattle, while 401 /
        // 100 is 4 and passes null, leaving the choice of battle to the harness.
        using var game = new TestBattle(
            battleID: battleID,
            readyMade: battleID / 100 == 5 ? new SingleLFBattle() : null
        );

        Assert.Equal((int)GroupDef.Right, game.StepUntil(() => game.Battle.BattleEnd).Battle.Winner);
    }

    [Fact]
    public void ASkirmishChecksThePriceThatItChargesAndMapsMagicToTheOwnedLevel()
    {
        // Both seats share this one deck object, so the level set on its first spell holds for
        // either side.
        var user = Roster.Deck();
        user.magic_list[0].m_level = 3;
        using var game = new TestBattle(
            battleID: Skirmish,
            users: [user, user],
            readyMade: new SingleLFBattle(newGuideDiamondID: 2)
        ).Ready();
        Assert.All(game.Battle.GetAllGodAreas(), area => Assert.Equal(2, area.DiamondData.DiamondID));

        // With the discount flag on, one gold below the opening purse is refused and the full
        // purse is accepted, so the opening gold is exactly enough and the discount doesn't lower
        // the bar for a build.
        game.Left.ScienceFlags.Add(eScienceFlag.UpCutoff);
        game.Left.ChangeMyGold(-1, eGoldChange.Guide);
        Assert.False(game.Send(10, eFightEvent.CreateBuilding, Roster.StormKnight, 1).Left.HasBuildHero);
        game.Left.ChangeMyGold(1, eGoldChange.Guide);
        Assert.True(game.Send(10, eFightEvent.CreateBuilding, Roster.StormKnight, 1).Left.HasBuildHero);

        // The build has used up the purse, so the spell needs fresh gold before it can be bought
        // and then cast.
        game.Left.ChangeMyGold(1000, eGoldChange.Guide);
        game.Send(10, eFightEvent.BuyMagic, Roster.Meteor, (int)MagicIndexDef.MagicFight1)
            .Send(10, eFightEvent.UseMagic, Roster.Meteor, Vector3.Zero);
        // The cast was asked for by the plain Meteor id, yet the recorded key is the id for the
        // level 3 that the deck owns.
        Assert.Equal([2010301], game.Left.UsedMagic.Keys);
    }

    // A discount on upgrades lowers what an upgrade costs, not a new building: the lane charges a build its whole
    // price, so that is what the seat must hold, or its purse would end below zero.
    [Theory]
    [InlineData(Skirmish, GroupDef.Left)]
    [InlineData(Skirmish, GroupDef.Right)]
    [InlineData(Tutorial, GroupDef.Left)]
    [InlineData(Tutorial, GroupDef.Right)]
    public void AScriptedSeatNeedsThePriceThatABuildIsChargedAlsoWithADiscountOnUpgrades(int battleID, GroupDef side)
    {
        ScriptedBattle battle = battleID == Skirmish ? new SingleLFBattle() : new SingleNewGuideBattle();
        using var game = new TestBattle(battleID: battleID, readyMade: battle).Ready();
        Player seat = game.Lane.GetGroupPlayer(side);
        seat.ScienceFlags.Add(eScienceFlag.UpCutoff);
        int price = BuildingConfig.Instance.Require(Roster.Ogre).GoldCost;
        // Guards the test itself: unless the discount really makes an upgrade cheaper than the
        // price, the checks below could not tell the two prices apart.
        Assert.InRange(seat.GetUpgradePrice(price), 1, price - 1);
        // Earlier events are dropped so that the single lack tip found below can only come from
        // the refused build.
        game.Events.Clear();

        // Adding the difference sets the purse to price - 1 whatever it held before: with 500 held
        // and a price of 120, the change is -381 and 119 remain.
        seat.ChangeMyGold(price - 1 - seat.MyGold, eGoldChange.Guide);
        Assert.False(battle.AddBuilding(side, 1, Roster.Ogre));
        Assert.Equal(price - 1, seat.MyGold);
        Assert.Equal((int)ResouceLackType.LackGold, Assert.Single(game.Seen(BattleEventType.ShowLackTips))[0]);

        // One more gold makes the purse equal to the price, the lowest amount that passes, and the
        // build then empties it to 0.
        seat.ChangeMyGold(1, eGoldChange.Guide);
        Assert.True(battle.AddBuilding(side, 1, Roster.Ogre));
        Assert.Equal(0, seat.MyGold);
    }

    [Fact]
    public void TheTutorialsScriptDealsBuildsAndEndsTheBattle()
    {
        var tutorial = new SingleNewGuideBattle();
        using var game = new TestBattle(battleID: Tutorial, readyMade: tutorial).StepToRound(1);
        Assert.Empty(game.Lane.BuildList[GroupDef.Right]);

        // Pieces that are empty or not numbers are skipped without leaving a gap, so 12 and 34
        // land under the adjacent keys 0 and 1.
        tutorial.SetCardInfo(GroupDef.Left, "12|x||34|");
        tutorial.SetMagic(GroupDef.Left, 2990101, 9);
        tutorial.SetMagic(GroupDef.Left, Roster.Meteor, 9);
        tutorial.SetMagic(GroupDef.Left, Roster.Frost, 9);
        Assert.Equal(new() { [0] = 12, [1] = 34 }, game.Left.BuildCard);
        // A hand's text starts at slot 1, so a later refresh of this hand never names the card under key 0.
        Assert.Equal("34|", game.Left.GetBuildCardString());
        // Of the three SetMagic calls just one raises a purchase event, carrying the left player's
        // id 10, the index 9 as passed, and the spell.
        Assert.Equal([10, 9, Roster.Meteor], Assert.Single(game.Seen(BattleEventType.BuyMagic)).Args);
        Assert.True(tutorial.AddBuilding(GroupDef.Right, 1, Roster.Duelist));

        // Killing the god doesn't report the end by itself; the next step raises the event, which
        // names the side whose god fell and that god's id.
        tutorial.KillRightGod();

        Assert.Equal(
            [(int)GroupDef.Right, game.Right.GodArea!.GodID],
            Assert.Single(game.Step().Seen(BattleEventType.BattleEnd)).Args
        );
    }

    [Fact]
    public void TheTutorialsScriptHoldsTheNextRoundWhileTheFightGoesOnAndReproducibly()
    {
        const int StepsPerSecond = 10;

        // Held through the count-in, whose last step is the battle's first, and 4.9 s after it, and then for 3 s of the
        // first round: each round comes as much later as it was held once the battle had begun, and the creature that
        // was put down meanwhile walks on.
        (int[] RoundSteps, int[] Expected, bool Walked, string Hash) Play()
        {
            var tutorial = new SingleNewGuideBattle();
            using var game = new TestBattle(battleID: Tutorial, readyMade: tutorial);
            DataBattle row = BattleConfig.Instance.Require(Tutorial);
            // Both configured times are in seconds, so their sum is turned into steps to give the
            // frame at which an unheld first round would come.
            int firstWave = (row.FirstTurnTime + (int)FightConst.Require("BattleStartDelay")) * StepsPerSecond;
            // The first hold costs 50 steps, the battle's first one plus the 49 stepped below. The
            // second round is counted from the delayed first, so it carries that delay and adds
            // its own 30: a turn time of 20 would put it 230 steps after the first.
            int[] expected = [firstWave + 50, firstWave + 50 + row.TurnTime * StepsPerSecond + 30];
            // Set before Ready, so that the hold already covers the count-in.
            tutorial.RoundsHeld = true;
            game.Ready().Step(49);
            tutorial.RoundsHeld = false;
            int first = game.StepToRound(1).Battle.FrameCount;
            Actor footman = game.Spawn(game.Left, Roster.Footman, -20);
            float x = footman.Transform.Position.X;
            tutorial.RoundsHeld = true;
            game.Step(30);
            bool walked = footman.Transform.Position.X != x;
            tutorial.RoundsHeld = false;
            int second = game.StepToRound(2).Battle.FrameCount;
            return ([first, second], expected, walked, game.Hash());
        }

        var (roundSteps, expected, walked, hash) = Play();
        Assert.Equal(expected, roundSteps);
        Assert.True(walked);
        // Runs the whole scenario again in a new battle; an equal hash means that holding rounds
        // leaves the outcome reproducible.
        Assert.Equal(hash, Play().Hash);
    }

    [Fact]
    public void TheSandboxBuildsOnCreditButOnlyRealBuildingsOnRealPlaces()
    {
        var sandbox = new SingleGMBattle();
        using var game = new TestBattle(battleID: Sandbox, readyMade: sandbox).Ready();
        // Empties the purse to 0, so the balance checked below consists of building charges alone.
        sandbox.AddGold(GroupDef.Left, -game.Left.MyGold);

        Assert.True(sandbox.AddBuilding(GroupDef.Left, 1, Roster.Wyvern));
        // Three refusals: place 1 is taken, 23 is not a place, and 7 is not a building.
        Assert.False(
            sandbox.AddBuilding(GroupDef.Left, 1, Roster.Ogre)
                || sandbox.AddBuilding(GroupDef.Left, 23, Roster.Ogre)
                || sandbox.PutBuilding(GroupDef.Left, 1, 7)
        );
        // Only the Wyvern was charged, below zero, and the refused calls cost nothing.
        Assert.Equal(-260, game.Left.MyGold);
        Assert.True(sandbox.PutBuilding(GroupDef.Left, 1, Roster.Ogre));

        sandbox.RefreshActor();
        Assert.Equal(Roster.Ogre, Assert.Single(game.Lane.GetActors(GroupDef.Left)).DataID);
        sandbox.AddCreatures(GroupDef.Right, Vector3.Zero, Roster.Footman);
        // Past its first update: a creature killed before it walks on without hit points.
        game.Step(1);
        sandbox.KillAllUnits();
        // The field stays empty, yet the battle runs on, since killing the units doesn't count as
        // losing it.
        Assert.False(game.Step(30).Lane.CreatureAlive() || game.Battle.BattleEnd);
    }

    // Unlike every other battle, the sandbox gives up a hero that has spawned: the editor's drop replaces what stands on
    // a place, and its parade of every building on one place goes past the heroes.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASpawnedHeroGivesWayInTheSandbox(bool put)
    {
        var sandbox = new SingleGMBattle();
        using var game = new TestBattle(battleID: Sandbox, readyMade: sandbox).Ready();
        Assert.True(sandbox.AddBuilding(GroupDef.Left, 1, Roster.StormKnight));
        sandbox.RefreshActor();
        // Read after the hero has spawned, so both values already include its cost and its power
        // and serve as the baseline for the changes below.
        var (gold, power) = (game.Left.MyGold, game.Left.BattlePower);
        // Half the hero's price, with an odd coin dropped by integer division.
        int refund = BuildingConfig.Instance.Require(Roster.StormKnight).GoldCost / 2;
        int price = BuildingConfig.Instance.Require(Roster.Ogre).GoldCost;

        if (put)
            Assert.True(sandbox.PutBuilding(GroupDef.Left, 1, Roster.Ogre));
        else
            game.Send(TestBattle.LeftID, eFightEvent.SellBuilding, 1);

        Assert.Equal(put ? Roster.Ogre : null, sandbox.BuildingOn(GroupDef.Left, 1)?.DataID);
        Assert.Equal(gold + refund - (put ? price : 0), game.Left.MyGold);
        // The hero's configured power is taken away, and a replacement adds its full price as
        // power; a plain sale adds nothing.
        Assert.Equal(power - (int)FightConst.Require("HeroPower1") + (put ? price : 0), game.Left.BattlePower);
    }

    // As on the lane, every group but the left one names the right side; the god's attribute, for a group that has no
    // god, is left as it is; nothing throws.
    [Theory]
    [InlineData(GroupDef.MaxCount)]
    [InlineData((GroupDef)0)]
    [InlineData((GroupDef)(-1))]
    public void ASandboxCheatForAGroupThatNamesNeitherSideGoesToTheRightSide(GroupDef other)
    {
        var sandbox = new SingleGMBattle();
        using var game = new TestBattle(battleID: Sandbox, readyMade: sandbox).Ready();
        var gold = (game.Left.MyGold, game.Right.MyGold);

        Assert.True(sandbox.AddGold(other, 500));
        Assert.Equal((gold.Item1, gold.Item2 + 500), (game.Left.MyGold, game.Right.MyGold));
        Assert.True(sandbox.AddBuilding(other, 1, Roster.Ogre));
        Assert.True(sandbox.PutBuilding(other, 1, Roster.Wyvern));
        Assert.Equal(Roster.Wyvern, sandbox.BuildingOn(other, 1)?.DataID);
        Assert.Same(game.Right, sandbox.AddCreatures(other, Vector3.Zero, Roster.Footman)?.Player);

        Assert.Equal(gold.Item1, game.Left.MyGold);
        Assert.Empty(game.Lane.BuildList[GroupDef.Left]);
        // One entry after both an add and a put shows that the put replaced the Ogre instead of
        // standing beside it.
        Assert.Equal(Roster.Wyvern, Assert.Single(game.Lane.BuildList[GroupDef.Right]).Value.DataID);
    }

    [Theory]
    [InlineData(GroupDef.MaxCount)]
    [InlineData((GroupDef)0)]
    public void ATutorialHookForAGroupThatNamesNeitherSideGoesToTheRightSide(GroupDef other)
    {
        var tutorial = new SingleNewGuideBattle();
        using var game = new TestBattle(battleID: Tutorial, readyMade: tutorial).Ready();
        tutorial.SetCardInfo(GroupDef.Left, "12|34");
        // Copied into an array now, because a lazy query would read the hit points only at the
        // comparison and always match.
        float[] godHp = [.. game.Battle.GetAllGodAreas().Select(area => area.GodActor.Attri!.Get(AttriType.curHp))];

        Assert.True(tutorial.AddBuilding(other, 1, Roster.Footman));
        tutorial.SetCardInfo(other, "56");
        // A null text leaves the hand as it was, which is why the left hand was filled beforehand.
        tutorial.SetCardInfo(GroupDef.Left, null);
        tutorial.SetGodData(other, AttriType.curHp, 1);

        Assert.Equal(new() { [0] = 12, [1] = 34 }, game.Left.BuildCard);
        // A hand's text starts at slot 1, so a later refresh of this hand never names the card under key 0.
        Assert.Equal("34|", game.Left.GetBuildCardString());
        Assert.Equal(new() { [0] = 56 }, game.Right.BuildCard);
        Assert.Empty(game.Lane.BuildList[GroupDef.Left]);
        Assert.Single(game.Lane.BuildList[GroupDef.Right]);
        Assert.Equal(godHp, game.Battle.GetAllGodAreas().Select(area => area.GodActor.Attri!.Get(AttriType.curHp)));
    }

    [Fact]
    public void LiftingTheRoundLimitRevivesTheSandboxUntilItIsRestored()
    {
        var sandbox = new SingleGMBattle();
        using var game = new TestBattle(
            new TestSheets().Set("battle_cfg", Sandbox, new { FinalRound = 1 }),
            battleID: Sandbox,
            readyMade: sandbox
        );
        int lastFrame = game.StepUntil(() => sandbox.BattleEnd).Battle.FrameCount;

        // Called twice on purpose: the single restoring call below must undo both, so the switch
        // is not counted.
        sandbox.EnableCheckBattleRound();
        sandbox.EnableCheckBattleRound();
        // All five steps advance the frame count, so the ended battle is running again.
        Assert.Equal(lastFrame + 5, game.Step(5).Battle.FrameCount);
        sandbox.DisableCheckBattleRound();

        // With the limit back and already passed, one step is enough to end the battle again.
        Assert.True(game.Step().Battle.BattleEnd);
    }
}
