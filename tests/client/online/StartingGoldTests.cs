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

        // Half a second with no frame, the first one, however long the line takes to bring it, and then the length of
        // a pop.
        List<string> shown = Frames(30);
        while (game.Battle.Simulation.FrameCount == 0)
            game.Host.Step();
        shown = [.. shown, .. UntilShown(), .. Frames(60)];

        Assert.Equal(1, game.Battle.Simulation.FrameCount);
        Assert.Equal(["", $"{game.Player.MyGold}"], Changes(shown));
    }

    // A battle that grants no gold at its start tells none: its first frame has no gold event, and the 0 that the player
    // holds is known once that frame is played. The first salary is then a rise like any other.
    [Fact]
    public void A_battle_that_starts_with_no_gold_shows_0_from_its_first_frame_and_pops_at_the_first_salary()
    {
        Ask(PennilessDuel);
        game.Until(() => Tray.Gold is not null);

        // Half a second with no frame, the first one, half a second of the prepare time, then the first salary, however
        // long the line takes to bring it, and the length of its pop.
        List<string> shown = Frames(30);
        while (game.Battle.Simulation.FrameCount == 0)
            game.Host.Step();
        shown = [.. shown, .. Frames(30)];
        while (game.Battle.Simulation.CurrentRound < 1)
            game.Host.Step();
        string paid = $"{game.Player.MyGold}";
        shown = [.. shown, .. UntilShown(() => Tray.Gold == paid), .. Frames(60)];

        int salary = game.Player.MyGold;
        Assert.Equal(game.Battle.Simulation.BattleData.FirstPay, salary);
        Assert.Equal(["", "0", $"{salary} (pop)", $"{salary}"], Changes(shown));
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

    /// <summary>The gold that the tray shows over so many of the client's frames, while the host hears the line.</summary>
    private List<string> Frames(int count)
    {
        int frames = 0;
        return Tray.GoldWhile(game.Client, () => ++frames <= count, game.Host.Listen);
    }

    /// <summary>
    /// The gold shown until the tray shows some, or until the condition holds: a frame that the host has sent comes over
    /// a real line, which on a busy machine takes longer than any count of the client's frames, so the wait is real time.
    /// </summary>
    private List<string> UntilShown(Func<bool>? shows = null)
    {
        shows ??= () => Tray.Gold != "";
        var patience = System.Diagnostics.Stopwatch.StartNew();
        List<string> shown = Tray.GoldWhile(
            game.Client,
            () => !shows() && patience.Elapsed < TimeSpan.FromSeconds(30),
            () =>
            {
                game.Host.Listen();
                Thread.Sleep(1);
            }
        );
        Assert.True(
            shows(),
            $"The tray did not change within 30 seconds of the frames that the host sent: {string.Join(", ", shown)}."
        );
        return shown;
    }

    /// <summary>What the tray showed, each change once.</summary>
    private static List<string> Changes(List<string> shown) =>
        [.. shown.Where((frame, i) => i == 0 || shown[i - 1] != frame)];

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
