using Lanes.Runtime;
using eGoldChange = BattleManager.eGoldChange;

namespace Lanes.Client.Tests;

/// <summary>What the player's own camp shows of its buildings.</summary>
public class CampLookTests : GameTest
{
    private const int Place14 = 14;

    [Fact]
    public void ABuildingShowsItsLevelThroughUpgradesAndAsItIsBuiltAgainFromThePool()
    {
        Enter("skirmish");
        Player.ChangeMyGold(5000, eGoldChange.Guide);
        int card = client.Eval<int>("State.hand[1]");
        List<(int, int)> seen = [];
        void Note() => seen.Add((Player.Line.GetBuildingIDs(Player)[Place14] - card, LevelShownOn(Place14)));

        Click("card1");
        Click(Place(Place14));
        Note();
        // The building's panel stays open while it is upgraded.
        Click(Place(Place14));
        for (int upgrade = 0; upgrade < 2; upgrade++)
        {
            Click("card/upgrade");
            Note();
        }
        Click("card/sell");
        Assert.DoesNotContain(Place14, Player.Line.GetBuildingIDs(Player).Keys);
        Assert.Equal(card, client.Eval<int>("State.hand[1]"));
        Click("card1");
        Click(Place(Place14));
        Note();

        // Each upgrade is the next row, one level up; a new building starts at the first.
        Assert.Equal([(0, 1), (1, 2), (2, 3), (0, 1)], seen);
    }

    private static int LevelShownOn(int place) =>
        Scene
            .FindAll<UnitBuild>()
            .Single(building =>
                building.SceneObject.ActiveInHierarchy && building.IsFirend() && building.battleID == place
            )
            .BuildingObject!.ShownLevel;
}
