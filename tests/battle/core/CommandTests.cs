/*
 * Each test builds a TestBattle, sends commands through Send and reads the outcome from the
 * events, the log or the battle itself. A command passes a chain of checks on the way: the prepare
 * time, the sender's seat, then the payload against the layout in the message sheet. The tests
 * break one link at a time. Those that count events or log lines clear them after Ready, so the
 * start-up's own output does not count.
 */
using System.Buffers.Binary;
using MsgDef;

namespace Lanes.Battle.Tests;

public sealed class CommandTests
{
    [Fact]
    public void ACommandInThePrepareTimeIsLost()
    {
        using var game = new TestBattle().Step(30);
        game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, Roster.Footman, 1);
        Assert.Empty(game.Seen(BattleEventType.BattleUpdateEnd));

        // One more step ends the prepare time, so the same command now goes through. The place
        // differs, 2 instead of 1, so the event below also proves that the first command was not
        // kept for later.
        game.Step().Send(TestBattle.LeftID, eFightEvent.CreateBuilding, Roster.Footman, 2);

        Assert.Single(game.Seen(BattleEventType.BattleUpdateEnd));
        Assert.Equal(2, Assert.Single(game.Seen(BattleEventType.CreateBuilding))[0]);
    }

    [Fact]
    public void AnUnknownPlayerOrAShortPayloadIsLoggedAndDropped()
    {
        using var game = new TestBattle().Ready();
        game.Events.Clear();
        game.Log.Lines.Clear();

        game.Send(99, eFightEvent.CreateBuilding, Roster.Footman, 1);
        // The card is given but the place is missing, so the payload ends before its layout does.
        game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, Roster.Footman);

        Assert.Empty(game.Events);
        Assert.Equal(2, game.Log.Lines.Count(line => line.Contains("Dropped the command CreateBuilding")));
    }

    // Only a lane's or a player's operation needs the sender's seat; the battle's and an actor's are carried out for
    // whoever sent them, as a watcher who follows a unit or a starter of the wave.
    [Fact]
    public void ACommandForTheBattleOrAnActorIsCarriedOutForASenderWithoutASeat()
    {
        const int watcher = 99;
        using var game = new TestBattle(new TestSheets().Const("GiveUpRound", 1)).Ready();
        Actor unit = game.Spawn(game.Left, Roster.Footman);
        game.Events.Clear();

        game.Send(watcher, eFightEvent.ForceActor, unit.ActorID);
        Assert.True(unit.isPlayerNotice);
        Assert.Contains(game.Seen(BattleEventType.AttriChangeEvent), e => e[0] == unit.ActorID);
        game.Send(watcher, eFightEvent.UnforceActor, unit.ActorID);
        Assert.False(unit.isPlayerNotice);

        // With GiveUpRound at 1 the give-up is refused by a tip, and only its sender receives it,
        // seated or not.
        game.Events.Clear();
        game.Send(watcher, eFightEvent.GiveUp);
        var tip = Assert.Single(game.Seen(BattleEventType.ShowLackTips));
        Assert.Equal([watcher], tip.Receivers);
        Assert.Equal((int)ResouceLackType.GiveUpRound, tip[0]);

        using var league = new TestBattle(battleID: 600, users: [Roster.Deck(), Roster.Boss((Roster.Ogre, 3))]).Ready();
        league.Send(watcher, eFightEvent.ForceStartBattle);
        Assert.Equal(1, league.Battle.CurrentRound);
    }

    // A code that carries nothing takes no bytes and gives no field: the fields after it are read in their order, as
    // the presentation reads those of an event.
    [Fact]
    public void ACodeThatCarriesNothingInACommandsLayoutLeavesTheFieldsInTheirOrder()
    {
        var sheets = new TestSheets().Set(
            Config.PATH.BATTLE_MSG_CFG,
            (int)eFightEvent.CreateBuilding,
            new { ArgCount = 3, ArgsType = new[] { 3, 0, 1 } }
        );
        using var game = new TestBattle(sheets).Ready();
        game.Events.Clear();
        // Four bytes hold the card and one the place; the 0 in the middle of the layout takes
        // none, though ArgCount counts it.
        byte[] payload = new byte[5];
        BinaryPrimitives.WriteInt32LittleEndian(payload, Roster.Footman);
        payload[4] = 2;

        game.Send(
            new FightEvent
            {
                player_id = TestBattle.LeftID,
                event_type = (int)eFightEvent.CreateBuilding,
                data = payload,
            }
        );

        Assert.Equal(2, Assert.Single(game.Seen(BattleEventType.CreateBuilding))[0]);
    }

    [Fact]
    public void ACommandWithoutArgumentsLooksNeitherAtItsPayloadNorForItsLayout()
    {
        // A limit of 0 lets the give-up through in the first round, where 1 would answer with a
        // tip.
        var sheets = new TestSheets().Const("GiveUpRound", 0).Remove(Config.PATH.BATTLE_MSG_CFG, 109);
        using var game = new TestBattle(sheets).Ready();
        game.Log.Lines.Clear();

        game.Send(
            new FightEvent
            {
                player_id = TestBattle.RightID,
                event_type = (int)eFightEvent.GiveUp,
                data = [0xFF, 0x00, 0x7F],
            }
        );

        Assert.True(game.Battle.BattleEnd);
        // The event carries the group of the player who gave up.
        Assert.Equal((int)GroupDef.Right, Assert.Single(game.Seen(BattleEventType.BattleEnd))[0]);
        Assert.DoesNotContain(game.Log.Lines, line => line.Contains("Dropped"));
    }
}
