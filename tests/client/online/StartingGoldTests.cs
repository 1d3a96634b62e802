using Lanes.Peers;
using Lanes.Runtime;
using static Lanes.Client.Tests.OnlineGame;

namespace Lanes.Client.Tests;

// The match names only the battle and the seat: what the player holds comes with the battle's first frame, or with a
// snapshot of the battle where it has gone on without him.
public sealed class StartingGoldTests : IDisposable
{
    private readonly OnlineGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_tray_names_no_gold_until_the_first_frame_tells_it_and_then_shows_it_without_a_pop()
    {
        Ask(ShortDuel);
        game.Until(() => Tray.Gold is not null);

        // Half a second with no frame, the first one, and then the length of a pop.
        int frames = 0;
        List<string> shown = Tray.GoldWhile(
            game.Client,
            () => ++frames <= 90,
            () =>
            {
                game.Host.Listen();
                if (frames == 30)
                    while (game.Battle.Simulation.FrameCount == 0)
                        game.Host.Step();
            }
        );

        Assert.Equal(1, game.Battle.Simulation.FrameCount);
        Assert.Equal(["", $"{game.Player.MyGold}"], shown);
    }

    // A battle that grants no gold at its start tells none: its first frame has no gold event, and the 0 that the player
    // holds is known once that frame is played. The first salary is then a rise like any other.
    [Fact]
    public void A_battle_that_starts_with_no_gold_shows_0_from_its_first_frame_and_pops_at_the_first_salary()
    {
        Ask(PennilessDuel);
        game.Until(() => Tray.Gold is not null);

        // Half a second with no frame, the first one, half a second of the prepare time, then the first salary.
        int frames = 0;
        List<string> shown = Tray.GoldWhile(
            game.Client,
            () => ++frames <= 120,
            () =>
            {
                game.Host.Listen();
                if (frames == 30)
                    while (game.Battle.Simulation.FrameCount == 0)
                        game.Host.Step();
                if (frames == 60)
                    while (game.Battle.Simulation.CurrentRound < 1)
                        game.Host.Step();
            }
        );

        int salary = game.Player.MyGold;
        Assert.Equal(game.Battle.Simulation.BattleData.FirstPay, salary);
        Assert.Equal(["", "0", $"{salary} (pop)", $"{salary}"], shown);
    }

    // The line was lost as the battle's scene loaded, and the battle went on into its first round: the scene is made
    // from the snapshot, whose gold is the first that the tray shows, and not that of the start.
    [Fact]
    public void A_battle_first_shown_from_a_snapshot_shows_the_snapshots_gold_first()
    {
        Ask(ShortDuel);
        game.Guest.Session.Drop();
        while (game.Battle.Simulation.CurrentRound < 1)
            game.Host.Step();
        int salaried = game.Player.MyGold;
        Assert.NotEqual(game.Battle.Simulation.BattleData.InitialGlod, salaried);

        game.Until(() => Tray.Gold is not null);
        List<string> shown = Tray.GoldWhile(
            game.Client,
            () => Notice is not null || !game.Client.Eval<bool>("State.hasBegun"),
            game.Host.Listen
        );
        int frames = 0;
        shown.AddRange(Tray.GoldWhile(game.Client, () => ++frames <= 60, game.Host.Listen));

        Assert.Equal(["", $"{salaried}"], shown.Distinct());
    }

    private void Ask(int battleID)
    {
        HostedBattle? before = game.Host.Latest;
        game.Client.Lua(
            $$"""
            local wish = { name = "duel", battleID = {{battleID}}, againstComputer = true }
            require("Online/Session").join(require("GameLogic/Battles").setup(wish))
            """
        );
        game.Until(() => game.Host.Latest != before);
    }
}
