namespace Lanes.Battle.Tests;

/// <summary>
/// What a three-lane AI builds on a teammate's lane at a round start. The draws are part of the rules, so each case
/// shows the upper bounds of the draws it made, in order.
/// </summary>
public sealed class TeamAIBuildingTests : IDisposable
{
    private const int UnknownRow = 987_654;

    private readonly TestBattle _game = new TestBattle(
        seed: 1,
        battleID: Mode.ThreeLanesID,
        users: Roster.Teams(() => Roster.Computer()),
        isAIBattle: true
    ).Ready();

    private readonly LowestDice _dice = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The centre lane's left AI; with the lowest draws it builds on the top lane.</summary>
    private Player AI => _game.Left;

    private NormalLine TopLane => _game.Battle.GetAllNormalLines()[0];

    private int[] OwnHand => [.. AI.BuildCard.Values.Where(card => card > 0)];

    public static TheoryData<string> LanesWithoutTheSide => ["no player of the side", "no buildings of the side"];

    // The lane is drawn, and then nothing more: neither an upgrade, nor a card, nor a place.
    [Theory]
    [MemberData(nameof(LanesWithoutTheSide))]
    public void OnALaneWithoutItsSideTheAIBuildsNothingAndDrawsNoCard(string lack)
    {
        foreach (NormalLine lane in _game.Battle.GetAllNormalLines().Where(lane => lane != _game.Lane))
        {
            if (lack == "no player of the side")
                lane.PlayersOf(AI.MyGroup).Clear();
            else
                lane.BuildList.Remove(AI.MyGroup);
        }
        GiveGold(AI);
        _game.Events.Clear();

        RoundBuild();

        Assert.Equal([2], _dice.Bounds);
        Assert.Empty(_game.Seen(BattleEventType.AssitBuilding));
    }

    // A card without a row is one of the candidates: drawn, it is reported, and no place is drawn for it.
    [Fact]
    public void ACardWithoutARowIsDrawnAmongTheOthersAndReported()
    {
        int[] hand = OwnHand;
        AI.BuildCard[AI.BuildCard.First(slot => slot.Value > 0).Key] = UnknownRow;
        GiveGold(AI);
        int before = TopLane.BuildList[AI.MyGroup].Count;

        RoundBuild();

        Assert.Equal([2, hand.Length], _dice.Bounds);
        Assert.Equal([$"ai add friend build error!build id={UnknownRow}"], _game.Log.TakeErrors());
        Assert.Equal(before, TopLane.BuildList[AI.MyGroup].Count);
    }

    // The first card of the hand on the first free place of its first group, for the first player of the side there,
    // paid from the AI's purse.
    [Fact]
    public void TheAIBuildsTheDrawnCardForTheTeammateOfTheDrawnLane()
    {
        int card = OwnHand[0];
        DataBuilding row = BuildingConfig.Instance.Require(card);
        int group = row.PoBuild is (int)eBuildingRoleType.RemoteOut or (int)eBuildingRoleType.Hero ? 1 : 2;
        int[] places = [.. GroupPlaces[group].Except(TopLane.BuildList[AI.MyGroup].Keys)];
        GiveGold(AI);

        RoundBuild();

        Assert.Equal([2, OwnHand.Length, places.Length], _dice.Bounds);
        BuildActor built = TopLane.BuildList[AI.MyGroup][places[0]];
        Assert.Equal((card, AI), (built.DataID, built.PayPlayer));
        Assert.Same(TopLane.PlayersOf(AI.MyGroup)[0], built.Player);
    }

    private static readonly Dictionary<int, int[]> GroupPlaces = new() { [1] = [1, 9, 16], [2] = [2, 10, 17] };

    private static void GiveGold(Player player)
    {
        player.ChangeMyGold(100_000, eGoldChange.Guide);
        player.ChangeAssistGold(100_000, eGoldChange.Salary);
    }

    private void RoundBuild()
    {
        CommonDef.Random = _dice;
        try
        {
            ((ThreeAIAtkMoudle)AI.AIAtkModule!).RoundBuild();
        }
        finally
        {
            CommonDef.Seed(1);
        }
    }

    /// <summary>Always rolls the lowest number, and remembers the upper bound of each roll.</summary>
    private sealed class LowestDice : Random
    {
        public List<int> Bounds { get; } = [];

        public override int Next(int minValue, int maxValue)
        {
            Bounds.Add(maxValue);
            return minValue;
        }
    }
}
