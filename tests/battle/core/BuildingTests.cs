/*
 * Plays building, upgrading and selling in a TestBattle and checks the gold, battle power, events
 * and spawns that come of them. Commands go in through Send as a player's message, while
 * TrueAddBuild and TrueUpgradeBuild are called on the lane where the builder and the owner may
 * differ. Where sums are checked, the prices are put into the TestSheets before the battle is made
 * from them, so the expected numbers follow from the costs in the test.
 */
using static BattleManager.ResouceLackType;

namespace Lanes.Battle.Tests;

public sealed class BuildingTests
{
    private const int Me = TestBattle.LeftID;
    private const string Buildings = Config.PATH.BUILDING_CONFIG;

    /// <summary>
    /// Place 1 is already taken by the Footman built first, yet the Wyvern row expects UnLocked and
    /// the 10 gold row LackGold, so both reasons are reported ahead of a bad place. Places 0 and 23
    /// are empty but still give PosError. StormKnight is turned down in silence: no event and no
    /// cost.
    /// </summary>
    [Theory]
    [InlineData(Roster.Wyvern, 1, 1000, UnLocked)]
    [InlineData(0, 2, 1000, UnLocked)]
    [InlineData(Roster.Footman, 1, 10, LackGold)]
    [InlineData(Roster.Footman, 1, 1000, PosError)]
    [InlineData(Roster.Footman, 0, 1000, PosError)]
    [InlineData(Roster.Footman, 23, 1000, PosError)]
    [InlineData(Roster.StormKnight, 2, 1000, None)]
    public void ARefusedBuildSaysWhyAndCostsNothing(int card, int place, int gold, ResouceLackType tip)
    {
        using var game = new TestBattle(
            users: [Roster.Deck(Roster.Footman, Roster.StormKnight), Roster.Deck()]
        ).Ready();
        game.Send(Me, eFightEvent.CreateBuilding, Roster.Footman, 1);
        // ChangeMyGold takes a difference, so this leaves exactly the row's amount whatever the
        // first Footman cost.
        game.Left.ChangeMyGold(gold - game.Left.MyGold, eGoldChange.Guide);
        game.Events.Clear();

        game.Send(Me, eFightEvent.CreateBuilding, card, place);

        Assert.Equal(
            tip == None ? [] : [(BattleEventType.ShowLackTips, (int)tip, Me)],
            game.Events.Select(e => (e.Type, e[0], e.Receivers.Single()))
        );
        Assert.Equal(gold, game.Left.MyGold);
    }

    [Fact]
    public void NobodyBuildsForTheEnemy()
    {
        using var game = new TestBattle().Ready();

        // The builder comes first and the owner second; for two opponents the call returns false
        // and leaves no building behind.
        Assert.False(game.Lane.TrueAddBuild(game.Left, game.Right, 1, Roster.Footman));
        Assert.All(game.Lane.BuildList.Values, Assert.Empty);
    }

    [Fact]
    public void AnUpgradeFollowsItsChainAndADiscountDoesNotLowerThePower()
    {
        var sheets = new TestSheets()
            .Const("TwiceSellRate", 80)
            .Set(Buildings, Roster.Footman, new { GoldCost = 100 })
            .Set(Buildings, Roster.Footman + 1, new { GoldCost = 250 })
            .Set(Buildings, Roster.Footman + 2, new { GoldCost = 1, BaseLock = true })
            .Set(Config.PATH.BATTLE_CONFIG, 1, new { InitialGlod = 1000 });
        using var game = new TestBattle(sheets).Ready();
        game.Left.ScienceFlags.Add(eScienceFlag.UpCutoff);
        game.Send(Me, eFightEvent.CreateBuilding, Roster.Footman, 1);

        // Only the first Footman + 1 goes through. The targets before it are no next level of a
        // Footman, the second one asks for the level already reached, and the last is next in the
        // chain but has BaseLock.
        foreach (
            int target in (int[])
                [
                    0,
                    42,
                    Roster.Archer + 1,
                    Roster.Footman + 2,
                    Roster.Footman + 1,
                    Roster.Footman + 1,
                    Roster.Footman + 2,
                ]
        )
            game.Send(Me, eFightEvent.UpgradeBuilding, target, 1);

        Assert.Equal([1, Roster.Footman + 1, Me], Assert.Single(game.Seen(BattleEventType.UpgradeBuilding)).Args);
        // 1000 − 100 for the build − 200 for the upgrade (80% of 250) leaves 700, while the power
        // counts the full prices: 100 + 250 = 350.
        Assert.Equal((700, 350), (game.Left.MyGold, game.Left.BattlePower));
    }

    /// <summary>
    /// The building costs 101 + 200 = 301. After a spawn half of it comes back, rounded down to
    /// 150, unless a free sale is left, which is used up and pays the full 301.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 301)]
    [InlineData(true, 0, 150)]
    [InlineData(true, 1, 301)]
    public void ASaleRefundsEverythingBeforeTheFirstSpawnAndHalfAfterIt(bool spawned, int freeSales, int refund)
    {
        var sheets = new TestSheets()
            .Set(Buildings, Roster.Footman, new { GoldCost = 101 })
            .Set(Buildings, Roster.Footman + 1, new { GoldCost = 200 });
        using var game = new TestBattle(sheets).Ready();
        game.Left.SellNum = freeSales;
        game.Send(Me, eFightEvent.CreateBuilding, Roster.Footman, 5)
            .Send(Me, eFightEvent.UpgradeBuilding, Roster.Footman + 1, 5);
        // The gold is read after the round has come, so that only the sale can change it
        // afterwards.
        int gold = game.StepToRound(spawned ? 1 : 0).Left.MyGold;

        game.Send(TestBattle.RightID, eFightEvent.SellBuilding, 5).Send(Me, eFightEvent.SellBuilding, 5);

        Assert.Equal((gold + refund, 0, freeSales), (game.Left.MyGold, game.Left.BattlePower, game.Left.SellUse));
        // The entry stands under the first level's ID although the building was upgraded, and
        // appears only once it has spawned.
        Assert.Equal(spawned, game.Left.UseBaseBuilding.ContainsKey(Roster.Footman));
        Assert.Empty(game.Lane.GetBuildingIDs(game.Left));
    }

    [Fact]
    public void CreaturesSpawnInSlotOrderWhereANewBuildingTakesTheLastFreedPosition()
    {
        using var game = new TestBattle().Ready();
        game.Left.ChangeMyGold(5000, eGoldChange.Guide);
        game.Send(TestBattle.RightID, eFightEvent.CreateBuilding, Roster.Footman, 22);
        foreach (
            var (card, place) in new[]
            {
                (Roster.Footman, 9),
                (Roster.Footman, 3),
                (Roster.Archer, 1),
                (Roster.Footman, 20),
            }
        )
            game.Send(Me, eFightEvent.CreateBuilding, card, place);
        // The first four buildings fill the slots in order of building. Selling 9 and then 3 frees
        // the first slot and then the second; the Ogre takes the second, freed last, and the
        // Cleric the first. The places on the ground, 14 and 7, play no part in the order.
        game.Send(Me, eFightEvent.SellBuilding, 9).Send(Me, eFightEvent.SellBuilding, 3);
        game.Send(Me, eFightEvent.CreateBuilding, Roster.Ogre, 14)
            .Send(Me, eFightEvent.CreateBuilding, Roster.Cleric, 7);
        game.Events.Clear();

        var spawns = game.StepToRound(1).Seen(BattleEventType.CreateActor);

        Assert.Equal(
            [
                (Roster.Cleric, Me),
                (Roster.Ogre, Me),
                (Roster.Archer, Me),
                (Roster.Footman, Me),
                (Roster.Footman, TestBattle.RightID),
            ],
            spawns.Select(e => (e[1], e[2]))
        );
        Assert.True(Vector3.Distance(spawns[2].Position(3), new Vector3(-33.6f, 0, -4.8f)) < 0.9f);
        Assert.True(Vector3.Distance(spawns[4].Position(3), new Vector3(19.2f, 0, 4.8f)) < 0.9f);
    }

    [Fact]
    public void AnAllysBuildingIsBookedAsHelpAndSharesInBreakouts()
    {
        var sheets = new TestSheets()
            .Const("TalentRoundGold", 200)
            .Const("MvpGoldNumberConstant1", 100, 500)
            .Const("MvpGoldNumberConstant2", 1, 1.5f, 2)
            .Set(Buildings, Roster.Footman, new { GoldCost = 100 });
        using var game = new TestBattle(
            sheets,
            battleID: 6,
            users: [Roster.Deck(), Roster.Deck(), Roster.Deck(), Roster.Deck()]
        ).Ready();
        Player ally = game.Battle.GetPlayer(12)!;

        Assert.True(game.Lane.TrueAddBuild(ally, game.Left, 1, Roster.Footman));
        // The owner may not upgrade what the ally has built.
        Assert.False(game.Lane.TrueUpgradeBuild(game.Left, Roster.Footman + 1, 1));
        game.Lane.AddBreakoutGolds(game.Spawn(game.Left, Roster.Footman), 100);
        game.Lane.AddSpareBreakoutGolds(game.Left);

        Assert.Equal(
            (100, 100),
            (game.Left.PlayerStatist.BeAssistedBuildGold, game.Right.PlayerStatist.EnemyBeAssistedBuildGold)
        );
        // The ally's share is 75, half of the 150 booked as the owner's breakout gold.
        Assert.Equal(
            (150, 150, 75),
            (
                game.Left.PlayerStatist.BreakGold,
                game.Right.PlayerStatist.BeBreakedGold,
                ally.PlayerStatist.GetBeAssistBreakoutGold()
            )
        );

        int gold = game.Left.MyGold;
        game.Send(Me, eFightEvent.SellBuilding, 1);
        // The owner gets no gold for a building the ally paid for, and its power and the ally's
        // count go back to 0.
        Assert.Equal((gold, 0, 0), (game.Left.MyGold, game.Left.BattlePower, ally.AssitBuildNum));
        Assert.Empty(game.Left.AssistBuildMoney);
    }

    /// <summary>
    /// The refund is the full price before a spawn and half after it. Only the first 100 is booked
    /// as help, not the 60 of the upgrade, so the last row leaves 100 − 80 = 20, and a refund of
    /// 160 leaves 0 rather than a negative amount.
    /// </summary>
    [Theory]
    [InlineData(false, false, 100, 0)]
    [InlineData(false, true, 160, 0)]
    [InlineData(true, false, 50, 50)]
    [InlineData(true, true, 80, 20)]
    public void AnOwnerWhoSellsAnAllysBuildingRefundsTheAllyAndLowersTheBookedHelpByTheRefund(
        bool spawned,
        bool upgraded,
        int refund,
        int helpLeft
    )
    {
        var sheets = new TestSheets()
            .Const("ExtraMaxGold", 5000)
            .Set(Buildings, Roster.Footman, new { GoldCost = 100 })
            .Set(Buildings, Roster.Footman + 1, new { GoldCost = 60 });
        using var game = new TestBattle(
            sheets,
            battleID: Mode.ThreeLanesID,
            users: Roster.Teams(() => Roster.Deck())
        ).Ready();
        var ally = (ThreePlayer)game.Battle.GetPlayer(0)!;
        ally.ChangeAssistGold(1000, eGoldChange.Guide);
        Assert.True(game.Lane.TrueAddBuild(ally, game.Left, 1, Roster.Footman));
        // Without an upgrade the target is 0, which must be refused, so the same call serves both
        // kinds of row.
        Assert.Equal(!upgraded, !game.Lane.TrueUpgradeBuild(ally, upgraded ? Roster.Footman + 1 : 0, 1));
        game.StepToRound(spawned ? 1 : 0);
        var (purse, power) = (ally.AssistGold, game.Left.BattlePower);
        game.Events.Clear();

        game.Send(Me, eFightEvent.SellBuilding, 1);

        Assert.Equal((purse + refund, power), (ally.AssistGold, game.Left.BattlePower));
        Assert.Equal(helpLeft, game.Left.AssistBuildMoney.GetValueOrDefault(ally.ID));
        Assert.False(game.Left.AssistBuildPlayerID.ContainsKey(ally.ID));
        // Selling an ally's building is announced by an event of its own in place of the usual
        // one.
        Assert.Single(game.Seen(BattleEventType.SellAssitBuilding));
        Assert.Empty(game.Seen(BattleEventType.SellBuilding));
    }
}
