using MsgDef;

namespace Lanes.Battle.Tests;

public sealed class AfterTheEndTests
{
    private static string ReportOf(BaseBattle battle)
    {
        var report = new EndFight();
        battle.GetEndMsg(report);
        using var bytes = new MemoryStream();
        ProtoBuf.Serializer.Serialize(bytes, report);
        return Convert.ToHexString(bytes.ToArray());
    }

    [Fact]
    public void ABuildingAfterAGiveUpChangesNeitherTheFieldNorTheReport()
    {
        using var game = new TestBattle(new TestSheets().Const("GiveUpRound", 0)).Ready();
        game.Send(TestBattle.RightID, eFightEvent.GiveUp);
        Assert.True(game.Battle.BattleEnd);
        string atTheEnd = ReportOf(game.Battle);
        game.Events.Clear();

        game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, Roster.Footman, 1)
            .Send(TestBattle.LeftID, eFightEvent.UpgradeDiamond)
            .Send(TestBattle.LeftID, eFightEvent.RefreshSolider);

        Assert.Equal(atTheEnd, ReportOf(game.Battle));
        Assert.Empty(game.Events);
    }

    [Fact]
    public void ALeagueWaveStartedAfterAGiveUpIsNotFought()
    {
        using var game = new TestBattle(battleID: 600, users: [Roster.Deck(), Roster.Boss((Roster.Ogre, 3))]).Ready();
        game.Log.TakeErrors();
        game.Send(TestBattle.LeftID, eFightEvent.GiveUp);
        Assert.True(game.Battle.BattleEnd);
        string atTheEnd = ReportOf(game.Battle);
        game.Events.Clear();

        game.Send(TestBattle.LeftID, eFightEvent.ForceStartBattle).Step(5);

        Assert.Equal(atTheEnd, ReportOf(game.Battle));
        Assert.Empty(game.Events);
        Assert.Equal(0, game.Battle.CurrentRound);
    }
}
