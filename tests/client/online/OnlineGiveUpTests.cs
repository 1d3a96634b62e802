using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using NetworkLib;
using static Lanes.Client.Tests.OnlineGame;

namespace Lanes.Client.Tests;

/// <summary>The give-up of an online duel, asked and confirmed with the mouse as a player does it.</summary>
public sealed class OnlineGiveUpTests : IDisposable
{
    private const string Pause = "hud_panel/pause";
    private const string GiveUp = "pause_panel/window/buttons/give_up";
    private const string Yes = "confirm_panel/window/yes";

    private readonly OnlineGame game = new();

    public void Dispose() => game.Dispose();

    private int GiveUpsHeard =>
        game.Battle.Heard.Count(command => command.event_type == (int)MsgFormat.eFightEvent.GiveUp);

    // However the yes is pressed, once the boxes have closed the server has heard one give-up, and the battle ends on it.
    [Theory]
    [InlineData("unhurried")]
    [InlineData("hurried")]
    [InlineData("released off the button")]
    [InlineData("double")]
    [InlineData("while the server lags")]
    public void A_confirmed_give_up_reaches_the_server_once_and_ends_the_battle(string way)
    {
        game.Join(ShortDuel);
        while (game.Battle.Simulation.CurrentRound < game.Battle.Simulation.GiveUpRound)
            game.Host.Step();
        game.CatchUp();

        if (way == "unhurried")
            game.Click(Pause, GiveUp, Yes);
        else
        {
            // Each press comes with the pointer's move onto its button, in one frame, right after the last release.
            game.Client.Click(Pause);
            game.Client.Click(GiveUp);
            Vector2 yes = TestClient.ScreenPointOf(Yes);
            if (way == "released off the button")
                game.Client.Drag(yes, yes + new Vector2(6, -5), frames: 1);
            else
                game.Client.Click(yes);
            if (way == "double")
                game.Client.Click(yes);
        }
        Assert.Null(SceneObject.Find("confirm_panel"));
        Assert.Null(SceneObject.Find("pause_panel"));

        if (way == "while the server lags")
            game.Client.Run(3);
        game.Until(() => GiveUpsHeard > 0);
        game.Until(() =>
        {
            game.Host.Step();
            return game.Battle.Report is not null;
        });
        game.Await("result_panel");
        Assert.Equal(1, GiveUpsHeard);
        Assert.True(game.Battle.Report!.is_giveup);
        Assert.Equal("defeat", game.Client.Eval<string>("State.outcome"));
    }

    // A give-up that cannot count yet closes the boxes too, and the battle goes on: the client holds it back in the
    // seconds before the battle begins, when the server would drop it, and the server in the first rounds. Either way
    // the player is told why, and a give-up once those rounds are over ends the battle.
    [Theory]
    [InlineData(false, 0, "The battle begins in a moment.")]
    [InlineData(true, 1, "It is too early to give up.")]
    public void A_give_up_before_it_can_count_is_told_so_and_a_later_one_ends_the_battle(
        bool hasBegun,
        int heard,
        string told
    )
    {
        game.Join(ShortDuel);
        while (hasBegun && game.Battle.Simulation.IsPrepareTime())
            game.Host.Step();
        Assert.True(game.Battle.Simulation.GiveUpRound > game.Battle.Simulation.CurrentRound);
        game.CatchUp();

        game.Click(Pause, GiveUp, Yes);
        Assert.Null(SceneObject.Find("pause_panel"));
        game.Until(() =>
        {
            // The server answers in its next frame.
            if (GiveUpsHeard > 0)
                game.Host.Step();
            return TextOf("hud_panel/refusal/label") == told;
        });
        Assert.Equal(heard, GiveUpsHeard);
        Assert.False(game.Battle.Simulation.BattleEnd);

        while (game.Battle.Simulation.CurrentRound < game.Battle.Simulation.GiveUpRound)
            game.Host.Step();
        game.CatchUp();
        game.Click(Pause, GiveUp, Yes);
        game.Until(() =>
        {
            game.Host.Step();
            return game.Battle.Report is not null;
        });
        Assert.Equal(heard + 1, GiveUpsHeard);
        Assert.True(game.Battle.Report!.is_giveup);
    }

    // In three lanes a give-up is put to the team, here the computer on the player's two other lanes: the confirm says
    // so, the player is told once the team is asked and of each refusal, and the battle ends as a defeat when a teammate
    // agrees. Two refusals end the vote, and the battle goes on.
    [Theory]
    [InlineData(0, "", true)]
    [InlineData(1, "A teammate refuses to give up.", true)]
    [InlineData(2, "Your team refuses to give up: the battle goes on.", false)]
    public void A_give_up_in_three_lanes_is_put_to_the_team_and_the_player_is_told_how_it_goes(
        int refusals,
        string told,
        bool ends
    )
    {
        game.Join(ShortThreeLanes);
        var battle = (BattleManager.ThreeAIBattle)game.Battle.Simulation;
        while (battle.CurrentRound < battle.GiveUpRound)
            game.Host.Step();
        game.CatchUp();

        game.Click(Pause, GiveUp);
        Assert.Equal("Give up as a team?", TextOf("confirm_panel/window/ribbon/title"));
        Assert.Equal(
            "Your teammates are asked. If one agrees, the battle ends and counts as a defeat; if not, it goes on.",
            TextOf("confirm_panel/window/text")
        );
        game.Click(Yes);
        game.Until(() => GiveUpsHeard > 0);
        game.Host.Step();
        game.Until(() => TextOf("hud_panel/banner/title") == "Giving up is put to your team");
        Assert.Equal(
            "The battle ends as a defeat if a teammate agrees within 20 seconds.",
            TextOf("hud_panel/banner/subtitle")
        );
        Assert.False(battle.BattleEnd);

        // The computer agrees some seconds on, unless it has refused by then.
        foreach (int teammate in battle.AIPlayerIDDic[game.Player.MyGroup].Take(refusals))
            Assert.True(battle.OnRefuseGiveUp(teammate));
        if (refusals > 0)
        {
            game.Host.Step();
            game.Until(() => TextOf("hud_panel/refusal/label") == told);
        }
        for (int step = 0; step < 40 && !battle.BattleEnd; step++)
            game.Host.Step();
        Assert.Equal(ends, battle.BattleEnd);
        game.CatchUp();
        Assert.Equal(ends ? "defeat" : null, game.Client.Eval<string?>("State.outcome"));
    }

    // A vote that lapses tells nothing, and only one runs at a time: once the player's own has ended, a teammate's later
    // vote and its refusals are not the player's, and he is told nothing of them. Here two of the other side end his by
    // refusing it, after one teammate had.
    [Fact]
    public void The_refusals_of_a_teammates_vote_after_the_players_own_has_ended_are_not_told_as_his()
    {
        game.Join(ShortThreeLanes);
        var battle = (BattleManager.ThreeAIBattle)game.Battle.Simulation;
        while (battle.CurrentRound < battle.GiveUpRound)
            game.Host.Step();
        game.CatchUp();
        game.Client.Lua(
            """
            local Events = require("GameLogic/FightLogic/Events")
            told = {}
            Events.on(Events.Refused, function(key) table.insert(told, key) end)
            """
        );
        List<int> teammates = battle.AIPlayerIDDic[game.Player.MyGroup];
        int[] enemies = [.. battle.AIPlayerIDDic[game.Player.EnemyGroup].Take(2)];

        game.Click(Pause, GiveUp, Yes);
        game.Until(() => GiveUpsHeard > 0);
        game.Host.Step();
        Assert.True(battle.OnRefuseGiveUp(teammates[0]));
        Assert.All(enemies, enemy => Assert.True(battle.OnRefuseGiveUp(enemy)));
        Assert.True(battle.OnGiveUp(teammates[1]));
        Assert.True(battle.OnRefuseGiveUp(teammates[0]));
        game.Host.Step();
        game.CatchUp();

        Assert.False(battle.BattleEnd);
        Assert.Equal(["give_up_refused_once"], game.Client.Eval<string[]>("told"));
    }

    private static string? TextOf(string path) => SceneObject.Find(path)?.GetComponent<Text>()?.Content;
}
