using System.Text.Json;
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
        game.Send(TestBattle.LeftID, eFightEvent.CreateBuilding, Roster.Footman);

        Assert.Empty(game.Events);
        Assert.Equal(2, game.Log.Lines.Count(line => line.Contains("Dropped the command CreateBuilding")));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomCommandsNeverThrowAndChangeNothingWhenRefused(int seed)
    {
        // Three army cards leave empty slots in the hand, and the deck names a spell that has no row.
        UserData sparse = Roster.Deck(Roster.Footman, Roster.Archer, Roster.Ogre, Roster.StormKnight);
        sparse.magic_list.Add(new() { id = 999, m_level = 1 });
        sparse.science_list.AddRange([50002, 50004, 77]);
        using var game = new TestBattle(seed: seed, users: [sparse, Roster.Deck()]).Ready();
        game.Battle.GiveUpRound = 99;

        var dice = new Random(seed);
        int[] ids =
        [
            0,
            -1,
            1,
            77,
            50002,
            50004,
            9990101,
            Roster.Meteor,
            Roster.Frost,
            Roster.Footman + 1,
            Roster.StormKnight + 1,
            Roster.Wolf,
            .. Roster.Starter,
        ];
        float[] coordinates = [0, 3, -30, 500, float.NaN, float.PositiveInfinity];
        T Any<T>(params T[] choices) => choices[dice.Next(choices.Length)];

        TextWriter console = Console.Out;
        Console.SetOut(TextWriter.Null);
        int accepted = 0;
        try
        {
            for (int i = 0; i < 2000 && !game.Battle.BattleEnd; i++)
            {
                game.Step().Events.Clear();
                string before = StateOf(game);
                int player = Any(10, 10, 11, 11, 12, -1);
                int command = dice.Next(98, 125);
                if (DataBattleMsg.Instance.GetData(command) is { } row && dice.Next(4) > 0)
                {
                    object[] args =
                    [
                        .. row.dataType.Select(type =>
                            type switch
                            {
                                Messages.DataType.Int => (object)Any(ids),
                                Messages.DataType.Byte => dice.Next(Any(12, 25, 256)),
                                _ => new Vector3(Any(coordinates), 0, Any(coordinates)),
                            }
                        ),
                    ];
                    game.Send(player, (eFightEvent)command, args);
                }
                else
                {
                    byte[] noise = new byte[dice.Next(20)];
                    dice.NextBytes(noise);
                    game.Send(
                        new FightEvent
                        {
                            player_id = player,
                            event_type = Any(command, command, dice.Next()),
                            data = Any(noise, null),
                        }
                    );
                }

                if (game.Events.TrueForAll(e => e.Type == BattleEventType.ShowLackTips))
                    Assert.Equal(before, StateOf(game));
                else
                    accepted++;
            }
        }
        finally
        {
            Console.SetOut(console);
        }

        Assert.InRange(accepted, 20, 1000);
        Assert.All(game.Log.TakeErrors(), error => Assert.StartsWith("player own magic!", error));
    }

    private static string StateOf(TestBattle game) =>
        JsonSerializer.Serialize(
            game.Battle.SeatedPlayers.Select(player =>
            {
                var snapshot = new SyncBattleState();
                game.Battle.GetBattleState(snapshot, player, isWatcher: 0);
                player.GetPlayerState(snapshot);
                return new
                {
                    snapshot,
                    player.HasBuildHero,
                    player.ScienceCoinUsed,
                    player.SellUse,
                    player.UseBaseBuilding,
                    player.UsedMagic,
                };
            })
        );
}
