namespace Lanes.Battle.Tests;

/// <summary>
/// The sandbox's economy and building cheats, and the players' own build and sell commands in it, at random against
/// their rules written out once more: builds on credit on any free place of a side, a taken place refused with a tip,
/// a put that sells first, gold given to either side, and the round step run at once with the sandbox's own salary.
/// </summary>
public sealed class SandboxDifferentialTests
{
    private const int Sandbox = 10;
    private const int FirstPay = 160;
    private const int PayUp = 20;
    private const int HeroPower = 400;

    private static readonly int[] Buildings = [100010, 100020, 100030, 100070, 100110, 100011, 100500, 7];

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 12)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SeededSandboxCommandsAnswerAsTheRulesSay(int seed)
    {
        var random = new Random(seed);
        var sandbox = new SingleGMBattle();
        // An overtime rate that the battle core would apply from the first round: the sandbox pays none.
        var sheets = new TestSheets().Set("battle_cfg", Sandbox, new { OvertimeRound = 1, OvertimePayRate = 2f });
        using var game = new TestBattle(sheets, seed: seed, battleID: Sandbox, readyMade: sandbox).Ready();
        var model = new Dictionary<GroupDef, Side>
        {
            [GroupDef.Left] = new(game.Left, 5000),
            [GroupDef.Right] = new(game.Right, 5000 * 70 / 100),
        };
        foreach (Side side in model.Values)
            Assert.Equal(side.Gold, side.Player.MyGold);

        for (int step = 0; step < 200; step++)
        {
            GroupDef group = Pick<GroupDef>(
                random,
                [GroupDef.Left, GroupDef.Right, GroupDef.Left, GroupDef.Right, 0, (GroupDef)3]
            );
            Side side = model[group == GroupDef.Left ? GroupDef.Left : GroupDef.Right];
            int place = random.Next(0, 8) == 0 ? 23 : random.Next(1, 9);
            int building = Pick(random, Buildings);
            game.Events.Clear();
            string what;
            switch (random.Next(0, 9))
            {
                case 0:
                {
                    int amount = random.Next(-3000, 3000);
                    what = $"gold {amount} to {group}";
                    Assert.True(sandbox.AddGold(group, amount), what);
                    side.Gold += amount;
                    break;
                }
                case 1:
                case 2:
                    what = $"add {building} on {place} for {group}";
                    Assert.True(side.Build(place, building) == sandbox.AddBuilding(group, place, building), what);
                    break;
                case 3:
                case 4:
                    what = $"put {building} on {place} for {group}";
                    // An id of no building is refused before anything is sold: the build could not go on.
                    if (BuildingConfig.Instance.GetData(building) is null)
                    {
                        Assert.False(sandbox.PutBuilding(group, place, building), what);
                        break;
                    }
                    side.Sell(place);
                    Assert.True(side.Build(place, building) == sandbox.PutBuilding(group, place, building), what);
                    break;
                case 5:
                    what = $"{side.Player.ID} builds {building} on {place}";
                    side.Build(place, building);
                    game.Send(side.Player.ID, eFightEvent.CreateBuilding, building, place);
                    break;
                case 6:
                    what = $"{side.Player.ID} sells on {place}";
                    side.Sell(place);
                    game.Send(side.Player.ID, eFightEvent.SellBuilding, place);
                    break;
                case 7:
                {
                    int salary = FirstPay + PayUp * game.Battle.CurrentRound;
                    what = $"round step paying {salary}";
                    sandbox.RefreshActor();
                    model[GroupDef.Left].Gold += salary;
                    model[GroupDef.Right].Gold += salary * 65 / 100;
                    foreach (Side each in model.Values)
                        each.Spawned();
                    break;
                }
                default:
                    what = $"a game step in round {game.Battle.CurrentRound}";
                    // Only in the count-in: a round would pay, and creatures would fight and earn.
                    if (game.Battle.CurrentRound == 0 && game.Battle.FrameCount < 100)
                        game.Step();
                    break;
            }
            foreach (Side each in model.Values)
                each.Check(game, what);
        }
    }

    private static T Pick<T>(Random random, T[] from) => from[random.Next(0, from.Length)];

    private sealed class Side(Player player, int gold)
    {
        private readonly Dictionary<int, (int ID, int Paid, bool Hero, bool Spawned)> _places = [];
        private readonly List<int> _tips = [];

        public Player Player { get; } = player;

        public int Gold { get; set; } = gold;

        private int Power { get; set; } = player.BattlePower;

        public bool Build(int place, int building)
        {
            // A place that the lane does not have is as good as taken.
            if (place is < 1 or > 22 || _places.ContainsKey(place))
            {
                _tips.Add((int)ResouceLackType.PosError);
                return false;
            }
            if (BuildingConfig.Instance.GetData(building) is not { } row)
                return false;
            _places[place] = (building, row.GoldCost, row.PoBuild == 9, false);
            Gold -= row.GoldCost;
            Power += row.GoldCost;
            return true;
        }

        public void Sell(int place)
        {
            // The sandbox's own rule: a hero that has spawned is sold too, so that the editor may drop anything anywhere.
            if (!_places.TryGetValue(place, out var held))
                return;
            _places.Remove(place);
            Gold += held.Spawned ? held.Paid / 2 : held.Paid;
            Power -= held.Hero ? HeroPower : held.Paid;
        }

        public void Spawned()
        {
            foreach (var (place, held) in _places.ToList())
                _places[place] = held with { Spawned = true };
        }

        public void Check(TestBattle game, string what)
        {
            var tips = game.Seen(BattleEventType.ShowLackTips)
                .Where(tip => tip.Receivers.Contains(Player.ID))
                .Select(tip => tip[0]);
            Assert.True(_tips.SequenceEqual(tips), $"{what}: tips [{string.Join(",", tips)}] to {Player.ID}");
            _tips.Clear();
            Assert.True(Gold == Player.MyGold, $"{what}: gold {Player.MyGold} of {Player.ID}, written {Gold}");
            Assert.True(
                Power == Player.BattlePower,
                $"{what}: power {Player.BattlePower} of {Player.ID}, written {Power}"
            );
            Assert.Equal(
                _places.OrderBy(p => p.Key).Select(p => (p.Key, p.Value.ID)),
                game.Lane.GetBuildingIDs(Player).OrderBy(p => p.Key).Select(p => (p.Key, p.Value))
            );
        }
    }
}

/// <summary>The local fight's computer, armed by the fight constants of its battle row, against its rule.</summary>
public sealed class SkirmishSetUpReadingTests
{
    private const int Skirmish = 500;

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 8)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SeededConstantsGiveTheComputerItsHandLevelsAndBuildList(int seed)
    {
        var random = new Random(seed);
        int[] pool = [100010, 100020, 100070, 100110, 100011, 100500, 100501, 0, -3];
        var pairs = Enumerable
            .Range(0, random.Next(0, 7))
            .Select(_ => (Card: pool[random.Next(0, pool.Length)], Level: random.Next(-1, 4)))
            .ToList();
        var sheets = new TestSheets().Const(
            $"SingleLocalBuildList{Skirmish}",
            [.. pairs.SelectMany(pair => new float[] { pair.Card, pair.Level })]
        );
        using var game = new TestBattle(
            sheets,
            seed: seed,
            battleID: Skirmish,
            readyMade: new SingleLFBattle()
        ).Ready();

        var kept = pairs.Where(pair => pair.Card > 0 && pair.Level > 0).ToList();
        Assert.Equal(kept.Select(pair => pair.Card), game.Right.BuildLis);
        Assert.Equal(kept.Index().ToDictionary(pair => pair.Index + 1, pair => pair.Item.Card), game.Right.BuildCard);
        foreach (var group in kept.GroupBy(pair => pair.Card))
            Assert.Equal(group.Last().Level, game.Right.BuildLevelList[group.Key]);
    }
}
