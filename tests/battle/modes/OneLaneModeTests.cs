/*
 * Plays whole battles and short staged scenes in the one-lane modes and checks the events told to
 * players, the winner and the gold. Each test builds its own game, changes config rows through
 * test sheets where it needs to, drives the battle by commands or by acting on gods and creatures
 * directly, then reads the recorded events. Seated players have IDs counting up from 10, and in
 * the four-seat battle 10 and 12 stand against 11 and 13.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

public sealed class OneLaneModeTests
{
    /// <summary>
    /// The third seat of the four-seat battle, on the same side as player 10.
    /// </summary>
    private const int Teammate = 12;

    private static List<UserData> Seats(int count) => [.. Enumerable.Range(0, count).Select(_ => Roster.Deck())];

    private static TestBattle TwoAgainstTwo(TestSheets sheets) =>
        new TestBattle(sheets, battleID: 6, users: Seats(4)).Ready();

    [Theory]
    [InlineData(1, typeof(SingleBattle), 2)]
    [InlineData(3, typeof(RandomCardBattle), 2)]
    [InlineData(4, typeof(SportsWarriorBattle), 2)]
    [InlineData(5, typeof(ChooseCardBattle), 2)]
    [InlineData(6, typeof(MidBattle), 4)]
    [InlineData(7, typeof(BloodArenaBattle), 2)]
    public void EveryShippedModeIsPlayedToItsEnd(int battleID, Type mode, int seats)
    {
        using var game = new TestBattle(battleID: battleID, users: Seats(seats));

        Commander.PlayOut(game, [.. game.Battle.SeatedPlayers.Select(player => new Commander(game, player))]);

        Assert.IsType(mode, game.Battle);
        // The end is told once, to all seats together: four seats expect receivers 10 to 13.
        Assert.Equal(Enumerable.Range(10, seats), Assert.Single(game.Seen(BattleEventType.BattleEnd)).Receivers);
    }

    /// <summary>
    /// Fractions are dropped before comparing: 33.9 against 33 is 33 each, a draw, while 32.99
    /// becomes 32 and loses to 33.
    /// </summary>
    [Theory]
    [InlineData(33.9f, 33f, GroupDef.MaxCount, 0)]
    [InlineData(32.99f, 33f, GroupDef.Left, 2)]
    [InlineData(100f, 99.9f, GroupDef.Right, 1)]
    public void AfterTheLastCreatureWholePercentsOfTheGodsDecide(float left, float right, GroupDef loser, int winner)
    {
        using var game = new TestBattle(
            new TestSheets().Set(Config.PATH.BATTLE_CONFIG, 1, new { FinalRound = 1, TurnTime = 1 })
        ).StepToRound(1);
        game.Left.GodArea!.GodActor.Attri!.Set(AttriType.curHPRate, left);
        game.Right.GodArea!.GodActor.Attri!.Set(AttriType.curHPRate, right);
        // A living creature holds the end back past the final round, so the health set above is
        // judged only after its death is reported.
        Actor straggler = game.Spawn(game.Left, Roster.Footman, x: -30);

        Assert.False(game.Step(30).Battle.BattleEnd);
        straggler.OnActorDeadEvent(straggler);
        game.Step(3);

        // A draw has no losing god, so the lookup falls back to 0 and the event carries MaxCount
        // with 0.
        int god = game.Battle.GetGodArea(loser, MapType.CenterMap)?.GodID ?? 0;
        Assert.Equal([(int)loser, god], Assert.Single(game.Seen(BattleEventType.BattleEnd)).Args);
        Assert.Equal(winner, game.Battle.Winner);
    }

    [Fact]
    public void TwoGodsFallingInOneStepIsADraw()
    {
        using var game = new TestBattle().Ready();
        // Both deaths are reported before the next step, so neither god is judged alone.
        foreach (GodArea area in game.Battle.GetAllGodAreas())
            area.GodActor.OnActorDeadEvent(area.GodActor);

        Assert.Equal([3, 0], Assert.Single(game.Step(2).Seen(BattleEventType.BattleEnd)).Args);
        Assert.Equal(0, game.Battle.Winner);
    }

    [Fact]
    public void TeammatesShareTheirKillsRoundedUpAndBuyEachMagicOnce()
    {
        using var game = TwoAgainstTwo(
            new TestSheets()
                .Const("MagicFight1", 0)
                .Set(Config.PATH.BUILDING_CONFIG, Roster.Archer, new { KilledGold = 15 })
        );
        int start = game.Left.MyGold;

        game.Battle.OnActorKilledReward(
            game.Spawn(game.Left, Roster.Footman),
            game.Spawn(game.Right, Roster.Archer),
            rate: 0.5f
        );
        // 15 gold at rate 0.5 is 7.5, counted as 7 in the kill total; half a share is rounded up,
        // so both teammates get 4, together more than the total.
        Assert.Equal([4, 0, 4, 0], game.Battle.SeatedPlayers.Select(player => player.MyGold - start));
        Assert.Equal(7, game.Left.TotalKillGold);

        foreach (Player player in game.Battle.SeatedPlayers)
        {
            player.ChangeMyGold(1000, eGoldChange.Guide);
            game.Send(player.ID, eFightEvent.BuyMagic, Roster.Meteor, (int)MagicIndexDef.MagicFight1);
        }
        // Four orders give two events, one per side and told to both teammates; the second
        // teammate's order yields none.
        Assert.Equal(
            [
                [10, 12],
                [11, 13],
            ],
            game.Seen(BattleEventType.BuyMagic).Select(e => e.Receivers)
        );
    }

    [Fact]
    public void ATeammatesLateHeroIsUpgradedAsItIsPlaced()
    {
        using var game = TwoAgainstTwo(new TestSheets().Set(Config.PATH.BATTLE_CONFIG, 6, new { InitialGlod = 5000 }));
        // The grade is raised before the hero is ordered, so the upgrade event must come from the
        // placing itself.
        game.Left.GodArea!.DiamondData.UpgradeDiamond();
        game.Left.GodArea.DiamondData.UpgradeDiamond();

        game.Send(Teammate, eFightEvent.CreateBuilding, Roster.StormKnight, 3);

        Assert.Equal(
            [3, Roster.StormKnight + 1, Teammate],
            Assert.Single(game.Seen(BattleEventType.UpgradeBuilding)).Args
        );
    }

    [Fact]
    public void ARandomCardHandComesFromTheRecordAsFarAsItsCardsAreOwned()
    {
        List<UserData> seats = Seats(2);
        seats[0].hand_card.AddRange([Roster.Cleric, Roster.Wyvern, Roster.Ogre]);
        using var game = new TestBattle(battleID: 3, users: seats);

        // Wyvern is not in the deck, so Footman takes its position while Cleric and Ogre keep
        // theirs; the rest of the hand is left open.
        Assert.StartsWith(
            $"{Roster.Cleric}|{Roster.Footman}|{Roster.Ogre}|",
            game.Seen(BattleEventType.RefreshCard)[0].Text(0)
        );
    }
}
