using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// A command is lost only in the prepare time. One that arrives after the end is carried out like any other, but the
/// steps that follow run nothing and the result stays that of the end.
/// </summary>
public sealed class AfterTheEndTests
{
    [Fact]
    public void ACommandAfterAGiveUpIsCarriedOutAndTheResultStands()
    {
        using var game = new TestBattle(new TestSheets().Const("GiveUpRound", 0)).Ready();
        game.Send(TestBattle.RightID, eFightEvent.GiveUp);
        Assert.True(game.Battle.BattleEnd);
        game.Events.Clear();

        game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, Roster.Footman, 1)
            .Send(TestBattle.LeftID, eFightEvent.GiveUp);

        Assert.Equal(
            [1, Roster.Footman, TestBattle.LeftID],
            Assert.Single(game.Seen(BattleEventType.CreateBuilding)).Args
        );
        Assert.Empty(game.Seen(BattleEventType.BattleEnd));
        Assert.Equal((int)GroupDef.Left, game.Battle.Winner);
        game.Events.Clear();
        Assert.Empty(game.Step(5).Events);
    }

    [Fact]
    public void ALeagueWaveStartedAfterAGiveUpBeginsItsRoundButIsNotFought()
    {
        using var game = new TestBattle(battleID: 600, users: [Roster.Deck(), Roster.Boss((Roster.Ogre, 3))]).Ready();
        game.Log.TakeErrors();
        game.Send(TestBattle.LeftID, eFightEvent.GiveUp);
        Assert.True(game.Battle.BattleEnd);

        game.Send(TestBattle.LeftID, eFightEvent.ForceStartBattle);
        Assert.Equal(1, game.Battle.CurrentRound);
        game.Events.Clear();

        Assert.Empty(game.Step(5).Events);
        Assert.Equal((int)GroupDef.Right, game.Battle.Winner);
    }
}
