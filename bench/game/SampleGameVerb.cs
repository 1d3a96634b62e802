/*
 * Drives one headless client through the chosen menu battles, seed by seed, and prints the results
 * as JSON lines. Create declares the options, Run owns the client and the loops, and Play takes
 * the client from the menu through a battle and back, so the next call finds the menu again. Two
 * Lua globals carry what Play reads at the end: Run sets State once, and Play sets lastRound
 * afresh for a battle.
 */
using System.CommandLine;
using Lanes.Client.Tests;
using Lanes.Runtime;
using CommonDef = BattleManager.CommonDef;

namespace Lanes.Bench;

/// <summary>
/// The sample game's battles as the client's tests play them: by clicks, headless, with the sensible player of the
/// tests' content at the controls, one line a battle and a summary a battle of the menu. The god's health as the last
/// round began tells whether a defeat came late.
/// </summary>
internal static class SampleGameVerb
{
    /// <summary>
    /// The limit given to the waits for a panel; the wait for State.hasBegun passes none.
    /// </summary>
    private const int Patience = 900;

    // The battles of the menu that the game's page tells how to win, each at the variant that the menu offers first:
    // a Normal skirmish and the first stage.
    private static readonly string[] Battles = ["skirmish", "stage"];

    // Kept by the scripts: each round's start, with both gods' health then.
    private const string Watch = """
        local Events, Field = require('GameLogic/FightLogic/Events'), require('GameLogic/FightLogic/Field')
        local function health(side) local god = State.gods[side] return god and god.health or 1 end
        lastRound = { 0, 1, 1 }
        Events.on(Events.Round, function()
            lastRound = { State.round, health(State.side), health(Field.opposite(State.side)) }
        end)
        require('Autoplayer').start()
        """;

    public static Command Create()
    {
        Option<int> seeds = Verbs.Number("--seeds", "The battles to play of each.", fallback: 30, least: 1);
        Option<int> firstSeed = Verbs.Number("--first-seed", "The seed of the first.", fallback: 1, least: 0);
        var battle = new Option<string[]>("--battle")
        {
            Description = $"The battles of the menu to play: {string.Join(", ", Battles)}.",
            DefaultValueFactory = _ => Battles,
            AllowMultipleArgumentsPerToken = true,
        };
        // Other names are refused while parsing, because Play clicks the name itself in the menu.
        battle.AcceptOnlyFromAmong(Battles);
        var verb = new Command("sample", "The sample game's battles, played by the tests' player.")
        {
            seeds,
            firstSeed,
            battle,
        };
        verb.SetAction(given => Run(given.GetValue(battle)!, given.GetValue(firstSeed), given.GetValue(seeds)));
        return verb;
    }

    private static void Run(string[] battles, int firstSeed, int seeds)
    {
        using TestClient client = TestClient.Start(new TestContent("game"));
        // Must come before the first Play: the Watch script and the expressions that Play
        // evaluates use State as a global.
        client.Lua("State = require('GameLogic/FightLogic/State')");
        foreach (string battle in battles)
        {
            List<Outcome> outcomes = [];
            foreach (int seed in Enumerable.Range(firstSeed, seeds))
            {
                Outcome outcome = Play(client, battle, seed);
                outcomes.Add(outcome);
                Verbs.Print(outcome);
            }
            // The median needs at least one outcome, which the lower bound of 1 on --seeds
            // ensures. The seeds listed are those without a victory, so a result that is neither
            // victory nor defeat is in that list but in neither count.
            Verbs.Print(
                new Summary(
                    battle,
                    outcomes.Count,
                    outcomes.Count(outcome => outcome.Result == "victory"),
                    outcomes.Count(outcome => outcome.Result == "defeat"),
                    Math.Round(Verbs.Median(outcomes.Select(outcome => outcome.Minutes)), 2),
                    [.. outcomes.Where(outcome => outcome.Result != "victory").Select(outcome => outcome.Seed)],
                    Load.Now()
                )
            );
        }
    }

    private static Outcome Play(TestClient client, string battle, int seed)
    {
        // Waits for the client's start the first time, and later for the return that the click at
        // the end of Play asks for.
        client.StepUntil(() => SceneObject.Find("menu_panel") is not null, Patience);
        client.Run(0.5f);
        // Seeded after the menu has settled and right before the click, so that draws made while
        // waiting do not shift the battle's sequence.
        CommonDef.Seed(seed);
        client.Click(battle);
        client.StepUntil(() => SceneObject.Find("hud_panel") is not null, Patience);
        client.StepUntil("State.hasBegun");
        // Run again for each battle, which puts lastRound back to { 0, 1, 1 }. If no round starts
        // afterwards, the outcome therefore tells round 0 and 100 percent for both gods.
        client.Lua(Watch);
        // Faster game time only while the battle is played; the menu and the loading run at scale
        // 1.
        FrameTime.Scale = 3;
        client.StepUntil(() => SceneObject.Find("result_panel") is not null, Patience);
        FrameTime.Scale = 1;

        // Read while the result is still shown, before the click that leaves for the menu. Time is
        // divided by 60, so 150 becomes 2.5 minutes. A god that is absent now counts as 0, whereas
        // the Watch script counts an absent one as 1.
        var outcome = new Outcome(
            battle,
            seed,
            client.Eval<string>("State.outcome"),
            client.Eval<int>("State.round"),
            Math.Round(client.Eval<double>("State.time") / 60, 2),
            client.Eval<int>("lastRound[1]"),
            Percent(client.Eval<double>("lastRound[2]")),
            Percent(client.Eval<double>("lastRound[3]")),
            Percent(client.Eval<double>("(State.gods[State.side] or { health = 0 }).health")),
            Percent(
                client.Eval<double>(
                    "(State.gods[require('GameLogic/FightLogic/Field').opposite(State.side)] or { health = 0 }).health"
                )
            )
        );
        client.Click("window/menu");
        return outcome;
    }

    /// <summary>
    /// A share of 0.5 gives 50. Halves go to the even number, so 0.125 gives 12.
    /// </summary>
    private static int Percent(double share) => (int)Math.Round(share * 100);

    /// <summary>
    /// The property names become the output's keys in snake case, OwnGodThen as own_god_then, so
    /// renaming one changes the output.
    /// </summary>
    private sealed record Outcome(
        string Battle,
        int Seed,
        string Result,
        int Round,
        double Minutes,
        int LastRound,
        int OwnGodThen,
        int EnemyGodThen,
        int OwnGod,
        int EnemyGod
    );

    private sealed record Summary(
        string Battle,
        int Battles,
        int Won,
        int Lost,
        double MedianMinutes,
        int[] NotWon,
        double? Load
    );
}
