using BattleManager;
using eGoldChange = BattleManager.eGoldChange;

namespace Lanes.Client.Tests;

/// <summary>
/// The salvage's sales give back the whole price of a building that has fought, whoever paid for it: a sale of what a
/// teammate paid for on the player's place uses one up too, though the whole price goes back to the teammate.
/// </summary>
public sealed class SalvageTrayTests : GameTest
{
    private const int Salvage = 50004;

    private Dictionary<int, BuildActor> Built => Player.Line.BuildList[Player.MyGroup];

    [Fact]
    public void The_sales_of_what_a_teammate_paid_for_use_up_the_full_price_sales_that_the_tray_offers()
    {
        client.Lua($"require('GameLogic/Battles').defaults.sciences = {{ {Salvage} }}");
        Enter("three_lanes");
        // The seats of three lanes are numbered by lane, in tens.
        Player teammate = new[] { 0, 1, 10, 11, 20, 21 }
            .Select(id => Field.baseBattle!.GetPlayer(id))
            .First(player => player is not null && player != Player && player.MyGroup == Player.MyGroup)!;
        Assert.True(Player.onBuyScience(Salvage));
        int fullSales = Player.SellNum;

        // The teammate's buildings, and one of the player's own, all on the player's places.
        for (int place = 1; Built.Count < fullSales; place++)
        {
            teammate.ChangeAssistGold(1000, eGoldChange.Guide);
            int card = teammate.BuildCard.Values.First(id => BuildingConfig.Instance.GetData(id) is { IsHero: false });
            Player.Line.TrueAddBuild(teammate, Player, place, card);
        }
        Player.ChangeMyGold(1000, eGoldChange.Guide);
        int own = Enumerable.Range(1, 22).First(place => !Built.ContainsKey(place));
        int ownCard = Player.BuildCard.Values.First(id => BuildingConfig.Instance.GetData(id) is { IsHero: false });
        Assert.True(Player.Line.TrueAddBuild(Player, Player, own, ownCard));
        while (!Built.Values.All(building => building.IsCreated))
            client.Run(0.5f);
        Catch();

        foreach (int place in Built.Keys.Where(place => place != own).ToArray())
            Player.Line.TrueSellBuild(Player, place);
        Catch();
        Assert.Equal(Player.SellNum, Player.SellUse);

        int offered = client.Eval<int>($"State.refund({own})");
        int gold = Player.MyGold;
        Player.Line.TrueSellBuild(Player, own);
        Assert.Equal(Player.MyGold - gold, offered);
    }

    private void Catch()
    {
        client.Run(0.3f);
        Field.PlayFramesTakenIn();
        client.Run(0.1f);
    }
}
