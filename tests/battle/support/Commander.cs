namespace Lanes.Battle.Tests;

/// <summary>The benchmark's scripted player, in a seat of a test's battle.</summary>
internal sealed class Commander(TestBattle game, Player player) : Autopilot(game.Holder, player)
{
    /// <summary>Plays a battle to its end, letting each commander act once a second.</summary>
    public static void PlayOut(TestBattle game, params Commander[] commanders) =>
        PlayUntil(game, () => false, commanders);

    public static void PlayUntil(TestBattle game, Func<bool> stop, params Commander[] commanders) =>
        game.Ready()
            .StepUntil(() =>
            {
                if (game.Battle.BattleEnd || stop())
                    return true;
                if (game.Battle.FrameCount % 10 == 0)
                    Array.ForEach(commanders, commander => commander.Act());
                return false;
            });
}
