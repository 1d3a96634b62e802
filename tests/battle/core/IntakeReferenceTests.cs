using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// The intake of a duel written out again from the rules alone: for a command and the battle as it stands, what the
/// command should pay, place, buy and tell. Seeded commands of every kind, from seats and from nobody, are then given
/// to the battle and to this reading, and the two must agree on gold, power, places, magic slots, sciences and the
/// events of the economy, in order.
/// </summary>
public sealed class IntakeReferenceTests : IDisposable
{
    private static readonly BattleEventType[] Compared =
    [
        BattleEventType.GoldChange,
        BattleEventType.CreateBuilding,
        BattleEventType.UpgradeBuilding,
        BattleEventType.SellBuilding,
        BattleEventType.ShowLackTips,
        BattleEventType.BattleEnd,
        BattleEventType.BuyMagic,
        BattleEventType.UseMagic,
        BattleEventType.SyncMyBattlePower,
        BattleEventType.BuyScience,
    ];

    private static readonly int[] Sciences = [50001, 50002, 50004, 77];

    private readonly TextWriter _console = Console.Out;

    public IntakeReferenceTests() => Console.SetOut(TextWriter.Null);

    public void Dispose() => Console.SetOut(_console);

    [Theory]
    [InlineData(1, 3000, false)]
    [InlineData(2, 400, false)]
    [InlineData(3, 1200, false)]
    [InlineData(4, 8000, false)]
    [InlineData(5, 3000, true)]
    [InlineData(6, 600, true)]
    public void SeededCommandsFromAnySenderMeetTheWrittenChecks(int seed, int startingGold, bool againstTheAI)
    {
        var dice = new Random(seed);
        // Against the AI, a stranger may also send commands in the name of the AI's seat.
        List<UserData> records = [Roster.Deck(), againstTheAI ? Roster.Computer() : Roster.Deck()];
        records.ForEach(record => record.science_list.AddRange(Sciences));
        using var game = new TestBattle(
            new TestSheets().Set(Config.PATH.BATTLE_CONFIG, TestBattle.Duel, new { InitialGlod = startingGold }),
            seed: seed,
            users: records,
            isAIBattle: againstTheAI
        ).Ready();
        var reference = new WrittenIntake(game.Battle, records);

        for (int step = 0; step < 1500; step++)
        {
            game.Step(dice.Next(5)).Events.Clear();
            FightEvent command = AnyCommand(
                dice,
                game,
                allowGiveUp: step > 1450 || game.Battle.CurrentRound < game.Battle.GiveUpRound
            );
            Expected? expected = reference.Expect(command);
            game.Send(command);

            if (expected is null)
                continue;
            string what = $"step {step}: {(eFightEvent)command.event_type} from {command.player_id}";
            List<Said> said = [.. game.Events.Where(e => Compared.Contains(e.Type)).Select(Said.Of)];
            // What a bought science goes on to do is its own: only the purchase's own events are foretold.
            if (expected.After is null)
                said = said[Math.Max(0, said.Count - expected.Events.Count)..];
            Assert.Equal(expected.Events, said, new SaidList(what));
            if (expected.After is not null)
                Assert.Equal(expected.After, WrittenIntake.StateOf(game.Battle));
        }
    }

    [Theory]
    [InlineData(116, "unknown EventType :SyncStateInfo")]
    [InlineData(99, "unknown EventType :99")]
    [InlineData(123, "unknown EventType :123")]
    [InlineData(-1, "unknown EventType :-1")]
    public void AnUnknownCommandIsNamedOnTheConsoleAndChangesNothing(int command, string line)
    {
        using var game = new TestBattle().Ready();
        string before = WrittenIntake.StateOf(game.Battle);
        game.Events.Clear();
        var console = new StringWriter();
        Console.SetOut(console);

        game.Send(
            new FightEvent
            {
                player_id = TestBattle.LeftID,
                event_type = command,
                data = [1, 2, 3, 4, 5],
            }
        );

        Assert.Equal(line + Environment.NewLine, console.ToString());
        Assert.Empty(game.Events);
        Assert.Equal(before, WrittenIntake.StateOf(game.Battle));
    }

    private static FightEvent AnyCommand(Random dice, TestBattle game, bool allowGiveUp)
    {
        int[] senders = [TestBattle.LeftID, TestBattle.LeftID, TestBattle.LeftID, TestBattle.RightID, 12, -1];
        int command;
        do command = dice.Next(98, 124);
        while (!allowGiveUp && command == (int)eFightEvent.GiveUp);
        int[] ids =
        [
            0,
            -1,
            int.MaxValue,
            77,
            .. Roster.Starter,
            Roster.Footman + 1,
            Roster.Archer + 1,
            Roster.StormKnight + 1,
            Roster.Wyvern,
            Roster.Meteor,
            Roster.Frost,
            Roster.Renewal,
            9990101,
            .. Sciences,
        ];
        int sender = senders[dice.Next(senders.Length)];
        if (dice.Next(2) == 0 && Sensible(dice, game, sender, command) is { } sensible)
            return new FightEvent
            {
                player_id = sender,
                event_type = command,
                data = sensible,
            };

        using var payload = new MemoryStream();
        using var writer = new BinaryWriter(payload);
        var types = DataBattleMsg.Instance.GetData(command) is null ? [] : DataBattleMsg.Instance.GetDataTypes(command);
        foreach (var type in types)
        {
            switch (type)
            {
                case Messages.DataType.Byte:
                    writer.Write((byte)(dice.Next(3) == 0 ? dice.Next(256) : dice.Next(24)));
                    break;
                case Messages.DataType.Int:
                    writer.Write(ids[dice.Next(ids.Length)]);
                    break;
                default:
                    Array.ForEach([dice.Next(-40, 40), 0f, dice.Next(-40, 40)], writer.Write);
                    break;
            }
        }
        byte[] data = payload.ToArray();
        // A stranger's client: now and then a payload cut short or with bytes to spare.
        data = dice.Next(8) switch
        {
            0 when data.Length > 0 => data[..dice.Next(data.Length)],
            1 => [.. data, (byte)dice.Next(256)],
            _ => data,
        };
        return new FightEvent
        {
            player_id = sender,
            event_type = command,
            data = data,
        };
    }

    /// <summary>
    /// What a client of a seat would send: a card of its hand on any place, the next level of one of its buildings,
    /// the sale of one, a spell into a slot, a science. The seat may be another's than the sender's.
    /// </summary>
    private static byte[]? Sensible(Random dice, TestBattle game, int sender, int command)
    {
        Player player = game.Battle.GetPlayer(sender) is { } seated && dice.Next(4) > 0 ? seated : game.Left;
        var buildings = player.Line.GetBuildActors(player)!.ToList();
        using var payload = new MemoryStream();
        using var writer = new BinaryWriter(payload);
        switch (command)
        {
            case (int)eFightEvent.CreateBuilding:
                writer.Write(player.BuildCard.Values.ElementAt(dice.Next(player.BuildCard.Count)));
                writer.Write((byte)dice.Next(1, 23));
                break;
            case (int)eFightEvent.UpgradeBuilding or (int)eFightEvent.SellBuilding when buildings.Count > 0:
                var (place, building) = buildings[dice.Next(buildings.Count)];
                if (command == (int)eFightEvent.UpgradeBuilding)
                {
                    int[] next =
                    [
                        .. BuildingConfig
                            .Instance.Rows.Values.Where(row => row.FrontBuilding == building.DataID)
                            .Select(row => row.ID),
                        Roster.Ogre,
                    ];
                    writer.Write(next[dice.Next(next.Length)]);
                }
                writer.Write((byte)place);
                break;
            case (int)eFightEvent.BuyMagic or (int)eFightEvent.UseMagic:
                writer.Write(((int[])[Roster.Meteor, Roster.Renewal, Roster.Frost])[dice.Next(3)]);
                if (command == (int)eFightEvent.BuyMagic)
                    writer.Write((byte)dice.Next(5, 12));
                else
                    Array.ForEach([dice.Next(-30, 30), 0f, dice.Next(-30, 30)], writer.Write);
                break;
            case (int)eFightEvent.BuyScience:
                writer.Write(Sciences[dice.Next(Sciences.Length)]);
                break;
            default:
                return null;
        }
        return payload.ToArray();
    }

    /// <summary>An event as the comparison sees it: its type, receivers and values.</summary>
    internal sealed record Said(BattleEventType Type, string Receivers, string Args)
    {
        public static Said Of(SeenEvent e) => new(e.Type, string.Join(",", e.Receivers), string.Join(",", e.Args));

        public override string ToString() => $"{Type}[{Receivers}]({Args})";
    }

    private sealed class SaidList(string what) : IEqualityComparer<IEnumerable<Said>>
    {
        public bool Equals(IEnumerable<Said>? x, IEnumerable<Said>? y) =>
            x!.SequenceEqual(y!)
                ? true
                : throw new Xunit.Sdk.XunitException(
                    $"{what}\nwritten: {string.Join(" ", x!)}\nbattle:  {string.Join(" ", y!)}"
                );

        public int GetHashCode(IEnumerable<Said> obj) => 0;
    }

    /// <param name="After">What the command leaves, or null when what it goes on to do is not foretold.</param>
    internal sealed record Expected(List<Said> Events, string? After);
}
