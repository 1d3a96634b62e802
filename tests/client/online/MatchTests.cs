/*
 * Drives the sample game's menu and Lua session against a battle host, checking how an online
 * search, battle and failed setup end. Each test gets its own game, since xUnit builds a new
 * instance per test and disposes it afterwards. Client and host advance only when a test steps
 * them or waits through the game's helpers.
 */
using BattleManager;
using Lanes.Runtime;
using MsgDef;
using NetworkLib;
using static Lanes.Client.Tests.OnlineGame;

namespace Lanes.Client.Tests;

public sealed class MatchTests : IDisposable
{
    private readonly OnlineGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_menu_leads_from_a_cancelled_search_to_a_battle_in_which_commands_are_the_senders_own()
    {
        const string Duel = "online_panel/window/battles/duel";
        game.Host.LoneSide = GroupDef.Right;
        game.Click("extras/online", Duel);
        game.Until(() => Notice == "Searching");
        game.Click("notice_panel/window/button");
        Assert.Null(NetworkMgr.Instance.network);

        game.Enter(() => game.Click($"{Duel}/variant", Duel));
        // A give-up before this round is refused, so the host is stepped up to it first.
        while (game.Battle.Simulation.CurrentRound < game.Battle.Simulation.GiveUpRound)
            game.Host.Step();
        game.CatchUp();
        // The guest is player 11 but the command names 10. The guest's defeat below shows that the
        // server goes by the sender, not by this field.
        var forged = new FightEvent { event_type = (int)MsgFormat.eFightEvent.GiveUp, player_id = 10 };
        NetworkMgr.Instance.SendFightMsg(MsgFormat.eMsgID.FightEvent, forged);
        game.Until(() => game.Battle.Simulation.BattleEnd);
        game.Host.Step();

        game.Await("result_panel");
        Assert.Equal((11, "defeat"), (game.Guest.PlayerID, game.Client.Eval<string>("State.outcome")));
        Assert.True(game.Battle.Report!.is_giveup);

        game.Enter(() => game.Click("result_panel/window/again"));
        Assert.Null(SceneObject.Find("result_panel"));
    }

    [Fact]
    public void A_battle_that_cannot_be_set_up_gives_up_its_seat_on_the_server()
    {
        // As a sheet damaged after the start is read when the rules are made.
        game.Client.AllowError("the rules are broken").AllowError("could not be entered");
        game.Client.Lua("require('GameLogic/FightLogic/Rules').of = function() error('the rules are broken') end");
        // Joins directly because the game's own Join waits for a new battle and its hud_panel,
        // which a failed setup does not reach.
        game.Client.Lua(
            $$"""
            local wish = { name = "duel", battleID = {{ShortDuel}}, againstComputer = true }
            require("Online/Session").join(require("GameLogic/Battles").setup(wish))
            """
        );

        game.Until(() => Notice == "Battle not started");
        Assert.Null(NetworkMgr.Instance.network);
    }
}
