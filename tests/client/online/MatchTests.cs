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
        while (game.Battle.Simulation.CurrentRound < game.Battle.Simulation.GiveUpRound)
            game.Host.Step();
        game.CatchUp();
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
}
