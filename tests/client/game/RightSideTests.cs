/*
 * Runs a server battle beside the client and shows it to the client as the player with id 11,
 * seated on the right, would see it. The client learns of a change in the battle only through the
 * frames that Stream hands over, so each action on the battle is followed by a call to Stream
 * before the screen is read. The cards that both seats bring come from Seat.
 */
using BattleManager;
using MsgDef;

namespace Lanes.Client.Tests;

public class RightSideTests : GameTest
{
    private const int RightPlayer = 11;
    private const int Footman = 100010;

    [Fact]
    public void ABattleThatIsStreamedToTheRightSeatIsShownFromThere()
    {
        client.Lua(
            """
            local setup = { battleID = 1, mode = Client.eBatteModeType.PVP, playerID = 11 }
            require("Flow").toBattle(require("GameLogic/Battles").setup(setup))
            """
        );
        Await("hud_panel");
        var server = new Battle();
        server.InitBattle(1, [Seat(), Seat()], fightID: 0, fight_type: 1, isAIBattle: false);
        BaseBattle battle = server.BattleManage;
        NormalLine lane = battle.GetAllNormalLines()[0];
        Stream(battle, steps: 40);

        lane.onPlayerAddBuild(RightPlayer, Footman, placeID: 7);
        Stream(battle, steps: 30);
        var spot = lane.GetPointByPlaceID(GroupDef.Right, 7);
        Click(Ground(spot.X, spot.Y));

        Assert.Equal(("Footman", "300"), (TextOf("building/card/title"), TextOf("tray/gold/amount")));
        Assert.StartsWith("Your god", TextOf("gods/right/title"));

        battle.GiveUpRound = 0;
        // The opponent of player 11 is the one who gives up, so the right seat must see a victory.
        battle.OnGiveUp(battle.GetPlayer(RightPlayer)!.Opponent.ID);
        Stream(battle, steps: 5);
        Assert.Equal("victory", PlayOut());
    }

    private static UserData Seat()
    {
        var seat = new UserData();
        // Six cards, 100010 to 100060 in steps of ten.
        for (int card = Footman; card <= Footman + 50; card += 10)
            seat.building_list.Add(
                new()
                {
                    id = card,
                    m_cur_skin = card,
                    m_level = 1,
                }
            );
        return seat;
    }

    private void Stream(BaseBattle battle, int steps)
    {
        for (int step = 0; step < steps; step++)
        {
            battle.Update(0.1f);
            var frame = new SyncFrameEventData();
            frame.events.AddRange(
                battle.SyncSystem.GetBattleEvents().Where(e => e.player_id_list.Contains(RightPlayer))
            );
            // Cleared once copied, or the next step would send the same events again.
            battle.SyncSystem.ClearBattleEvent();
            Field.OnReceiveFrameEvent(frame);
            client.Run(0.1f);
        }
    }
}
