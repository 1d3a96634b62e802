using BattleManager;
using Engine.ThreadModule;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Client.Tests.OnlineGame;
using eGoldChange = BattleManager.eGoldChange;

namespace Lanes.Client.Tests;

public sealed class OnlineSaleTests : IDisposable
{
    private const int Place = 14;

    private const int Salvage = 50004;

    private readonly OnlineGame game = new();

    public void Dispose() => game.Dispose();

    private Dictionary<int, BuildActor> Buildings => ((NormalLine)game.Player.Line).BuildList[game.Player.MyGroup];

    private Player Player => game.Player;

    // The server's frames come in a burst that ends in the step in which the building first sends out a creature, and
    // the screen has not played that step yet: a sale at the price offered before it is not made at half. The player is
    // told the new refund, and the sale at that price goes through.
    [Fact]
    public void ASaleMeetsTheStepOfTheFirstCreatureThatABurstBrought()
    {
        game.Join(ShortDuel);
        while (game.Battle.Simulation.FrameCount <= game.Battle.Simulation.PrepareTime * 10)
            game.Host.Step();
        game.CatchUp();
        game.Client.Lua($"Actions = require('GameLogic/FightLogic/Actions'); Actions.build(State.hand[1], {Place})");
        game.Until(() => Buildings.ContainsKey(Place));
        game.Host.Step();
        game.CatchUp();
        int offered = game.Client.Eval<int>($"State.refund({Place})");
        Assert.Equal(Buildings[Place].CostGold, offered);

        while (!Buildings[Place].IsCreated)
            game.Host.Step();
        int frames = game.Battle.Simulation.FrameCount;
        game.Until(() => BattleField.Instance!.FramesTaken == frames);
        Assert.False(BattleField.Instance!.HasPlayedAll);

        int gold = game.Player.MyGold;
        Assert.False(game.Client.Eval<bool>($"Actions.sell({Place}, {offered})"));
        int half = offered / 2;
        Assert.Equal(
            $"Its refund has just changed: selling it now gives back {half} gold.",
            SceneObject.Find("hud_panel/refusal/label")!.GetComponent<Text>()!.Content
        );
        game.Client.Run(0.3f);
        Assert.True(Buildings.ContainsKey(Place));
        Assert.Equal(gold, game.Player.MyGold);

        Assert.True(game.Client.Eval<bool>($"Actions.sell({Place}, {half})"));
        game.Until(() => !Buildings.ContainsKey(Place));
        Assert.Equal(gold + half, game.Player.MyGold);
    }

    // The seats of three lanes are numbered by lane in tens: the player's teammates sit ten below and ten above, and
    // the left side's first seat is 0.
    [Theory]
    [InlineData(GroupDef.Left, -10)]
    [InlineData(GroupDef.Left, 10)]
    [InlineData(GroupDef.Right, -10)]
    [InlineData(GroupDef.Right, 10)]
    public void A_building_that_a_teammate_paid_for_on_the_players_place_is_the_teammates_to_upgrade_and_be_refunded(
        GroupDef side,
        int fromThePlayersSeat
    )
    {
        JoinAtTheFirstRound(ShortThreeLanes, side);
        Player teammate = game.Battle.Simulation.GetPlayer(Player.ID + fromThePlayersSeat)!;
        Assert.Equal(Player.MyGroup, teammate.MyGroup);
        teammate.ChangeAssistGold(1000, eGoldChange.Guide);
        int place = FreePlaces().First();
        BuildOnThePlayersPlace(teammate, place);
        game.Host.Step();
        game.CatchUp();

        string upgrade = $"require('GameLogic/FightLogic/Objections').toUpgrade({place})";
        Assert.Equal("ally_upgrades", game.Client.Eval<string>(upgrade));
        Assert.Equal(0, SellAtTheRefundOffered(place));
    }

    // The salvage's full-price sales are the seller's, whoever paid, and the event of a sale names only the owner of the
    // place: the player's sales of what a teammate paid for use the player's up, the teammate's own sales of it do not.
    [Fact]
    public void The_sales_that_the_player_makes_of_what_a_teammate_paid_for_use_up_the_full_price_sales_offered()
    {
        Player teammate = JoinThreeLanesWithTheSalvage();
        Assert.Equal(3, Player.SellNum);

        // Three paid for by the teammate, then two of the player's own, all on the player's places.
        Player.ChangeMyGold(1000, eGoldChange.Guide);
        int[] places = [.. FreePlaces().Take(5)];
        foreach (var (index, place) in places.Index())
        {
            Player payer = index < 3 ? teammate : Player;
            teammate.ChangeAssistGold(1000, eGoldChange.Guide);
            BuildOnThePlayersPlace(payer, place);
        }
        StepUntilStanding(places);
        int[] own = [Buildings[places[3]].CostGold, Buildings[places[4]].CostGold];

        // The teammate's own sale leaves the player's three; the player's two of the teammate's leave one.
        Player.Line.TrueSellBuild(teammate, places[0]);
        game.Host.Step();
        game.CatchUp();
        int[] refunds = [.. places.Skip(1).Select(SellAtTheRefundOffered)];
        Assert.Equal(new[] { 0, 0, own[0], own[1] / 2 }, refunds);
    }

    // The teammate sells what it paid for on the player's place, and the frame that tells it has reached the client,
    // though the game has not yet read it, when the player asks to sell the same building: that sale cannot be the
    // player's, whose ask the battle then finds nothing to sell for, and leaves the player's full-price sales as they
    // were.
    [Fact]
    public void A_teammates_sale_told_in_a_frame_that_came_before_the_players_ask_is_not_the_players()
    {
        Player teammate = JoinThreeLanesWithTheSalvage();
        teammate.ChangeAssistGold(1000, eGoldChange.Guide);
        int place = FreePlaces().First();
        BuildOnThePlayersPlace(teammate, place);
        StepUntilStanding(place);
        Assert.Equal(3, game.Client.Eval<int>("State.fullSales"));

        var receiver = ThreadNetWorkEventMediator.Instance;
        long arrived = receiver.FramesArrived;
        Player.Line.TrueSellBuild(teammate, place);
        game.Host.Step();
        Assert.True(SpinWait.SpinUntil(() => receiver.FramesArrived > arrived, TimeSpan.FromSeconds(60)));
        Assert.True(game.Client.Eval<bool>($"Actions.sell({place})"));
        game.Host.Step();
        game.CatchUp();

        Assert.Equal(0, Player.SellUse);
        Assert.Equal(Player.SellNum - Player.SellUse, game.Client.Eval<int>("State.fullSales"));
    }

    // The player asks to sell what a teammate paid for, and the line is lost before the frame of the sale comes. A
    // snapshot that lists the talents alone tells nothing of the sales left: the buildings gone tell them, and the sale
    // asked for was the player's, as it would have been taken had its frame come.
    [Fact]
    public void A_sale_asked_of_what_a_teammate_paid_for_and_made_while_the_line_was_down_uses_up_a_full_price_sale()
    {
        Player teammate = JoinThreeLanesWithTheSalvage(snapshotListsPurchases: false);

        // One paid for by the teammate, then three of the player's own, all on the player's places.
        Player.ChangeMyGold(1000, eGoldChange.Guide);
        teammate.ChangeAssistGold(1000, eGoldChange.Guide);
        int[] places = [.. FreePlaces().Take(4)];
        foreach (var (index, place) in places.Index())
            BuildOnThePlayersPlace(index == 0 ? teammate : Player, place);
        StepUntilStanding(places);

        Assert.True(game.Client.Eval<bool>($"Actions.sell({places[0]})"));
        game.Until(() => !Buildings.ContainsKey(places[0]));
        game.Guest.Session.Drop();
        game.Client.StepUntil(() => Notice == "Reconnecting");
        game.Host.Step();
        game.Until(() => Notice is null);
        game.CatchUp();

        // Two full-price sales are left of three.
        int[] own = [.. places.Skip(1).Select(place => Buildings[place].CostGold)];
        int[] refunds = [.. places.Skip(1).Select(SellAtTheRefundOffered)];
        Assert.Equal(new[] { own[0], own[1], own[2] / 2 }, refunds);
    }

    // Only the snapshot of a rejoin tells who paid for what was built while the line was down, and it names every payer:
    // the left side's first seat is 0, the player's own in a duel and a teammate's in three lanes.
    [Theory]
    [InlineData(ShortThreeLanes, GroupDef.Left, -10)]
    [InlineData(ShortThreeLanes, GroupDef.Right, -10)]
    [InlineData(ShortThreeLanes, GroupDef.Left, 0)]
    [InlineData(ShortDuel, GroupDef.Left, 0)]
    [InlineData(ShortDuel, GroupDef.Right, 0)]
    public void After_a_rejoin_a_building_on_the_players_place_is_its_payers_to_upgrade_and_be_refunded(
        int battle,
        GroupDef side,
        int payerFromThePlayersSeat
    )
    {
        JoinAtTheFirstRound(battle, side);
        game.CatchUp();
        Player payer = game.Battle.Simulation.GetPlayer(Player.ID + payerFromThePlayersSeat)!;
        Assert.Equal(Player.MyGroup, payer.MyGroup);
        payer.ChangeAssistGold(1000, eGoldChange.Guide);
        payer.ChangeMyGold(1000, eGoldChange.Guide);
        int place = FreePlaces().First();

        game.Guest.Session.Drop();
        game.Client.StepUntil(() => Notice == "Reconnecting");
        BuildOnThePlayersPlace(payer, place);
        game.Host.Step();
        game.Until(() => Notice is null);
        game.CatchUp();

        bool byTeammate = payer != Player;
        string? upgrade = game.Client.Eval<string?>($"require('GameLogic/FightLogic/Objections').toUpgrade({place})");
        Assert.True(
            byTeammate == (upgrade == "ally_upgrades"),
            $"The upgrade at {place} is met with {upgrade ?? "nothing"}."
        );
        Assert.Equal(byTeammate ? 0 : Buildings[place].CostGold, SellAtTheRefundOffered(place));
    }

    /// <summary>Joins the battle, with the tray's actions at hand, and plays the host on to its first round.</summary>
    private void JoinAtTheFirstRound(int battle, GroupDef side)
    {
        game.Client.Lua("Actions = require('GameLogic/FightLogic/Actions')");
        game.Host.LoneSide = side;
        game.Join(battle);
        StepToTheFirstRound();
    }

    /// <summary>
    /// Joins three lanes with the salvage among the player's talents, bought at the first round, and gives the
    /// teammate above the player.
    /// </summary>
    private Player JoinThreeLanesWithTheSalvage(bool snapshotListsPurchases = true)
    {
        game.Client.Lua(
            $"require('GameLogic/Battles').defaults.sciences = {{ {Salvage} }} "
                + "Actions = require('GameLogic/FightLogic/Actions')"
        );
        game.Join(ShortThreeLanes);
        game.Battle.SnapshotListsPurchases = snapshotListsPurchases;
        StepToTheFirstRound();
        Player teammate = game.Battle.Simulation.GetPlayer(Player.ID + 10)!;
        Player.ScienceCoinUsed = -ScienceConfig.Instance.GetData(Salvage)!.Unlock_Cost;
        Assert.True(Player.onBuyScience(Salvage));
        return teammate;
    }

    private void StepToTheFirstRound()
    {
        while (game.Battle.Simulation.CurrentRound < 1)
            game.Host.Step();
    }

    /// <summary>Builds the payer's first card that is no hero on a place of the player's, as the payer's purchase.</summary>
    private void BuildOnThePlayersPlace(Player payer, int place)
    {
        int card = payer.BuildCard.Values.First(id => BuildingConfig.Instance.GetData(id) is { IsHero: false });
        Assert.True(Player.Line.TrueAddBuild(payer, Player, place, card));
    }

    /// <summary>Steps the host until every building on the places stands, one step more, and lets the client catch up.</summary>
    private void StepUntilStanding(params int[] places)
    {
        while (!places.All(place => Buildings[place].IsCreated))
            game.Host.Step();
        game.Host.Step();
        game.CatchUp();
    }

    private IEnumerable<int> FreePlaces() => Enumerable.Range(1, 22).Where(place => !Buildings.ContainsKey(place));

    /// <summary>Sells through the tray at the refund that it offers, which is what the battle must give.</summary>
    private int SellAtTheRefundOffered(int place)
    {
        int offered = game.Client.Eval<int>($"State.refund({place})");
        int gold = Player.MyGold;
        Assert.True(game.Client.Eval<bool>($"Actions.sell({place}, {offered})"));
        game.Until(() => !Buildings.ContainsKey(place));
        int given = Player.MyGold - gold;
        Assert.True(given == offered, $"At {place} the tray offers {offered}, the battle gives {given}.");
        game.Host.Step();
        game.CatchUp();
        return offered;
    }
}
