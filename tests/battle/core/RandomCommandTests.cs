/*
 * Plays a mode with a long run of random commands and checks that none throws and that a refused
 * one leaves the battle as it was. A round of the loop advances the battle, clears the events,
 * takes a snapshot through StateOf, sends one command through SendAny and judges it by the events
 * that follow. The random choices come from one seeded generator, so a failing run can be
 * repeated, but adding or moving a draw changes every later command.
 */
using System.Text.Json;
using MsgDef;

namespace Lanes.Battle.Tests;

public sealed class RandomCommandTests : IDisposable
{
    private const int Steps = 1200;

    /// <summary>Cards, upgrades, magic and sciences, among ids that have no row or belong to something else.</summary>
    private static readonly int[] IDs =
    [
        0,
        -1,
        1,
        77,
        int.MaxValue,
        50001,
        50002,
        50004,
        2910101,
        2920101,
        2930101,
        9990101,
        CommonDef.KingID,
        CommonDef.PlayerMagicActorID,
        Roster.Meteor,
        Roster.Frost,
        Roster.Footman + 1,
        Roster.StormKnight + 1,
        Roster.Wolf,
        .. Roster.Starter,
    ];
    /// <summary>
    /// 500 lies outside the lanes; NaN and infinity defeat ordinary range checks, since a
    /// comparison with NaN is false.
    /// </summary>
    private static readonly float[] Coordinates = [0, 3, -30, 20, -20, 45, 500, float.NaN, float.PositiveInfinity];

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real writer before it
    /// is replaced, and Dispose can put it back.
    /// </summary>
    private readonly TextWriter _console = Console.Out;
    /// <summary>
    /// xUnit builds a new instance for each case, so every mode starts from the same seed.
    /// </summary>
    private readonly Random _dice = new(1);

    // Unknown commands are reported on the console.
    public RandomCommandTests() => Console.SetOut(TextWriter.Null);

    public void Dispose() => Console.SetOut(_console);

    [Theory]
    [MemberData(nameof(EveryModeTests.Modes), MemberType = typeof(EveryModeTests))]
    public void RandomCommandsNeverThrowAndChangeNothingWhenRefused(string name)
    {
        Mode mode = Mode.All.Single(mode => mode.Class.Name == name);
        List<UserData> records = mode.Records();
        // Three army cards leave empty slots in the hand, and the deck names a spell that has no row.
        records[0] = Roster.Deck(Roster.Footman, Roster.Archer, Roster.Ogre, Roster.StormKnight);
        // Written with its level and 01, this spell is 9990101, which is among IDs, so it gets
        // asked for as an owned spell.
        records[0].magic_list.Add(new() { id = 999, m_level = 1 });
        records[0].science_list.AddRange([50001, 50002, 50004, 77]);
        using var game = new TestBattle(
            new TestSheets().Set(Config.PATH.BATTLE_CONFIG, mode.BattleID, new { InitialGlod = 3000 }),
            battleID: mode.BattleID,
            users: records,
            readyMade: mode.ReadyMade?.Invoke(),
            isAIBattle: records[1].ai_data is not null,
            battleIDExt: mode.BattleIDExt
        ).Ready();
        int[] seats = [.. game.Battle.SeatedPlayers.Select(player => player.ID)];

        int accepted = 0;
        for (int step = 0; step < Steps; step++)
        {
            // Stepping comes before the snapshot, so that what time alone changes or sends is not
            // blamed on the command.
            game.Step().Events.Clear();
            string before = StateOf(game);
            // Giving up would leave most of the battle untried.
            int command = _dice.Next(98, 125);
            if (command == (int)eFightEvent.GiveUp && step < Steps - 200)
                continue;

            // Half of the senders are a random seat, a quarter the first seat and a quarter one of
            // 12, 99 and -1.
            SendAny(game, Any(seats[0], Any(seats), Any(seats), Any(12, 99, -1)), command, seats);

            // TrueForAll also holds for an empty list, so a command ignored without a tip counts
            // as refused and must change nothing either.
            if (game.Events.TrueForAll(e => e.Type == BattleEventType.ShowLackTips))
                Assert.Equal(before, StateOf(game));
            else
                accepted++;
        }

        // Guards the test itself: with hardly any command accepted, or with most accepted, the
        // comparison above would prove little.
        Assert.InRange(accepted, 5, Steps / 2);
        Assert.All(game.Log.TakeErrors(), error => Assert.Matches("^player own magic!|cant get real magic id!", error));
    }

    /// <summary>
    /// Choices are equally likely, so naming a value twice doubles its weight; a single array is
    /// taken as the list of choices.
    /// </summary>
    private T Any<T>(params T[] choices) => choices[_dice.Next(choices.Length)];

    /// <summary>Mostly arguments of the right types, otherwise noise.</summary>
    private void SendAny(TestBattle game, int playerID, int command, int[] seats)
    {
        // Known commands get typed arguments three times in four; the rest, and unknown commands,
        // fall through to raw bytes.
        if (DataBattleMsg.Instance.GetData(command) is not null && _dice.Next(4) > 0)
        {
            game.Send(
                playerID,
                (eFightEvent)command,
                [.. DataBattleMsg.Instance.GetDataTypes(command).Select(type => AnyArgument(type, seats))]
            );
            return;
        }

        // From 0 to 19 bytes, so the data may be empty, cut short or too long, and below it may be
        // null.
        byte[] noise = new byte[_dice.Next(20)];
        _dice.NextBytes(noise);
        game.Send(
            new FightEvent
            {
                player_id = playerID,
                event_type = Any(command, command, _dice.Next()),
                data = Any(noise, null),
            }
        );
    }

    private object AnyArgument(Messages.DataType type, int[] seats) =>
        type switch
        {
            Messages.DataType.Int => Any(IDs),
            Messages.DataType.Byte => Any(
                _dice.Next(12),
                _dice.Next(12),
                _dice.Next(256),
                Any(seats),
                CommonDef.KingLinePlayerFlag + _dice.Next(9)
            ),
            _ => new Vector3(Any(Coordinates), 0, Any(Coordinates)),
        };

    /// <summary>
    /// Joins the watcher's view of the field with each player's own state and a few values added by
    /// hand. State in neither goes unnoticed by the comparison, so new player state belongs here.
    /// The serializer rejects NaN and infinity by default, so one that reaches a serialized number
    /// fails the test as well.
    /// </summary>
    private static string StateOf(TestBattle game)
    {
        var field = new SyncBattleState();
        game.Battle.GetBattleState(field, game.Battle.SeatedPlayers.First(), isWatcher: 1);
        var players = game.Battle.SeatedPlayers.Select(player =>
        {
            var own = new SyncBattleState();
            player.GetPlayerState(own);
            player.GetExtraState(own);
            return new
            {
                own,
                player.HasBuildHero,
                player.ScienceCoinUsed,
                player.SellUse,
                player.BombUse,
                player.UseBaseBuilding,
                player.UsedMagic,
            };
        });
        return JsonSerializer.Serialize(new { field, players });
    }
}
