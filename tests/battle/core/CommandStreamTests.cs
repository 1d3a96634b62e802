/*
 * Plays battles of several modes under a stream of generated commands and boils each down to one
 * line of text. CsCheck makes the orders from a fixed seed; Play lets a Commander act for each
 * human seat and slips the orders in as they fall due, and Send turns an order's numbers into a
 * command. One test plays the same battle twice and compares the lines. The other compares the
 * lines from Streams with those another process prints.
 */
using System.Diagnostics;
using CsCheck;
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// Whole battles in which the seats' players send, among their own sensible commands, generated ones: wrong seats,
/// ids and places, noise for arguments, and more after the end.
/// </summary>
public sealed class CommandStreamTests : IDisposable
{
    /// <summary>
    /// Fixed, so that this process and the child generate the same orders.
    /// </summary>
    private const string Seed = "000000000001";

    /// <summary>
    /// Numbers no card should have stand beside real IDs, so that a command can fail early or get
    /// far into the battle.
    /// </summary>
    private static readonly int[] IDs =
    [
        0,
        -1,
        77,
        int.MaxValue,
        50001,
        50004,
        2910101,
        CommonDef.KingID,
        Roster.Meteor,
        Roster.Frost,
        Roster.Footman + 1,
        Roster.Wolf,
        .. Roster.Starter,
    ];
    private static readonly float[] Coordinates = [0, 3, -30, 45, 500, float.NaN, float.NegativeInfinity];

    /// <summary>A mode of each kind: one lane, three lanes, diamonds, a stage, a mine and a boss.</summary>
    private static readonly string[] Streamed =
    [
        nameof(SingleBattle),
        nameof(RandomCardBattle),
        nameof(ThreeBattle),
        nameof(SingleDiamondBattle),
        nameof(PVEBattle),
        nameof(MineBattle),
        nameof(LeagueBattle),
    ];

    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the real writer before
    /// it is replaced.
    /// </summary>
    private readonly TextWriter _console = Console.Out;

    // Unknown commands are reported on the console.
    public CommandStreamTests() => Console.SetOut(TextWriter.Null);

    public void Dispose() => Console.SetOut(_console);

    /// <summary>Waits a number of steps, then has someone send a command whose arguments are picked by the numbers.</summary>
    internal sealed record Order(int Wait, int Who, int Command, int[] Picks);

    /// <summary>
    /// Who goes up to 7, past the seats of a small battle, which Send turns into senders without a
    /// seat.
    /// </summary>
    private static readonly Gen<Order[]> Orders = Gen.Select(
        Gen.Int[0, 60],
        Gen.Int[0, 7],
        Gen.Int[98, 124],
        Gen.Int[0, int.MaxValue].Array[4],
        (wait, who, command, picks) => new Order(wait, who, command, picks)
    ).Array[10, 60];

    [Fact]
    public void GeneratedCommandsNeitherThrowNorKeepABattleFromItsEndAndReplayExactly() =>
        Gen.Select(Gen.Int[0, Streamed.Length - 1].Select(i => Streamed[i]), Orders)
            .Sample(
                (name, orders) =>
                {
                    Mode mode = Mode.All.Single(mode => mode.Class.Name == name);
                    // Any state left over from the first battle that changes the second one makes
                    // the two lines differ.
                    Assert.Equal(Play(mode, orders), Play(mode, orders));
                },
                seed: Seed,
                iter: 20,
                threads: 1
            );

    [Fact]
    public async Task ABattleGivesTheSameEventsInAProcessThatRunsItsCodeUnoptimizedFirst()
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host, [typeof(Replay).Assembly.Location, "streams"])
        {
            RedirectStandardOutput = true,
        };
        // Against the tests' own setting: quick code first, optimized once it is hot, as a client that just started.
        start.Environment["DOTNET_TieredCompilation"] = "1";
        // Started before this process plays its own battles, so the two run at the same time.
        using var other = Process.Start(start)!;

        string[] here = Streams();

        // The child must print the lines joined by a single line feed with none at the end, or
        // Split gives an extra entry.
        Assert.Equal(here, (await other.StandardOutput.ReadToEndAsync()).Split('\n'));
    }

    /// <summary>The events of a few battles with generated commands, one line a battle.</summary>
    internal static string[] Streams()
    {
        new TestSheets().Install();
        Order[][] orders = [];
        // Sample serves only as a generator here: its single run hands one array of orders per
        // mode to the local variable.
        Orders.Array[Streamed.Length].Sample(generated => orders = generated, seed: Seed, iter: 1, threads: 1);
        return
        [
            .. Streamed.Zip(orders, (name, commands) => Play(Mode.All.Single(m => m.Class.Name == name), commands)),
        ];
    }

    /// <summary>Gives the digest of every event, the winner and the frame of the end.</summary>
    private static string Play(Mode mode, Order[] orders)
    {
        List<UserData> records = mode.Records();
        using var game = new TestBattle(
            battleID: mode.BattleID,
            users: records,
            readyMade: mode.ReadyMade?.Invoke(),
            isAIBattle: records.Exists(record => record.ai_data is not null),
            battleIDExt: mode.BattleIDExt
        );
        // Seats played by the battle's own AI get no Commander, but the generated orders may still
        // speak for them.
        Commander[] pilots =
        [
            .. game
                .Battle.SeatedPlayers.Where(player => !player.IsAIPayer)
                .Select(player => new Commander(game, player)),
        ];
        int[] seats = [.. game.Battle.SeatedPlayers.Select(player => player.ID)];
        var queue = new Queue<Order>(orders);
        // The first order goes out at once, as its own Wait is not read.
        int due = 0;

        Commander.PlayUntil(
            game,
            () =>
            {
                // A battle that never ends fails with its mode's name instead of hanging the test.
                if (game.Battle.FrameCount >= 36_000)
                    Assert.Fail($"{mode.Class.Name} does not end.");
                // Counts one down per call: an order with Wait 2 goes out two calls after the one
                // before it, and with Wait 0 in the same call. Once the queue is empty the
                // countdown stops.
                while (queue.Count > 0 && due-- <= 0)
                {
                    Order order = queue.Dequeue();
                    Send(game, order, seats);
                    due = queue.TryPeek(out Order? next) ? next.Wait : 0;
                }
                // Never asks to stop, so only the end of the battle ends the loop.
                return false;
            },
            pilots
        );

        Assert.True(game.Battle.BattleEnd);
        Assert.InRange(game.Battle.Winner, 0, 2);
        (int frame, int winner) = (game.Battle.FrameCount, game.Battle.Winner);
        int ends = game.Seen(BattleEventType.BattleEnd).Count;

        // A server may still pass on what was under way when the battle ended: none of it starts the battle again.
        foreach (Order order in orders)
            Send(game, order, seats);
        game.Step(3);
        Assert.Equal((frame, winner), (game.Battle.FrameCount, game.Battle.Winner));
        Assert.Equal(ends, game.Seen(BattleEventType.BattleEnd).Count);

        // These two messages are the only errors the commands may cause.
        Assert.All(game.Log.TakeErrors(), error => Assert.Matches("^player own magic!|cant get real magic id!", error));
        return $"{mode.Class.Name} {winner} {frame} {game.Hash()}";
    }

    private static void Send(TestBattle game, Order order, int[] seats)
    {
        // With two seats, Who 2, 3 and 4 give LeftID + 2, 99 and −1, and 5 starts again at the
        // first seat.
        int[] others = [.. seats, TestBattle.LeftID + 2, 99, -1];
        int playerID = order.Who < seats.Length ? seats[order.Who] : others[order.Who % others.Length];
        // The four numbers give eight picks, the second four divided by 7. After that a pick is 0,
        // so a command with many arguments still gets them all.
        var picks = new Queue<int>(order.Picks.Concat(order.Picks.Select(pick => pick / 7)));
        int Pick(int count) => (picks.TryDequeue(out int pick) ? pick : 0) % count;

        // A known command gets arguments of the right types in four of five cases. The fifth, and
        // any unknown command, is sent as raw bytes.
        if (DataBattleMsg.Instance.GetData(order.Command) is not null && order.Picks[0] % 5 > 0)
        {
            object[] args =
            [
                .. DataBattleMsg
                    .Instance.GetDataTypes(order.Command)
                    .Select(type =>
                        type switch
                        {
                            Messages.DataType.Int => IDs[Pick(IDs.Length)],
                            Messages.DataType.Byte => (object)(
                                Pick(3) switch
                                {
                                    0 => Pick(12),
                                    1 => seats[Pick(seats.Length)],
                                    _ => Pick(256),
                                }
                            ),
                            _ => new Vector3(
                                Coordinates[Pick(Coordinates.Length)],
                                0,
                                Coordinates[Pick(Coordinates.Length)]
                            ),
                        }
                    ),
            ];
            game.Send(playerID, (eFightEvent)order.Command, args);
            return;
        }

        // The four numbers make 16 bytes, of which 0 to 16 are kept, so the data may be empty or
        // break off inside an argument.
        game.Send(
            new FightEvent
            {
                player_id = playerID,
                event_type = order.Command,
                data = [.. order.Picks.SelectMany(BitConverter.GetBytes).Take(Pick(17))],
            }
        );
    }
}
