using BattleManager;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Client.Tests.OnlineGame;

namespace Lanes.Client.Tests;

public sealed class OnlineSaleTests : IDisposable
{
    private const int Place = 14;

    private readonly OnlineGame game = new();

    public void Dispose() => game.Dispose();

    private Dictionary<int, BuildActor> Buildings => ((NormalLine)game.Player.Line).BuildList[game.Player.MyGroup];

    // The server's frames come in a burst that ends in the step in which the building first sends out a creature, and
    // the screen has not played that step yet: a sale at the price offered before it is not made at half. The player is
    // told the new refund, and the sale at that price goes through.
    [Fact]
    public void ASaleMeetsTheStepOfTheFirstCreatureThatABurstBrought()
    {
        game.Join(ShortDuel);
        while (game.Battle.Simulation.FrameCount <= game.Battle.Simulation.PrepareTime * 10)
            game.Host.Step();
        game.CatchUp();
        game.Client.Lua($"Actions = require('GameLogic/FightLogic/Actions'); Actions.build(State.hand[1], {Place})");
        game.Until(() => Buildings.ContainsKey(Place));
        game.Host.Step();
        game.CatchUp();
        int offered = game.Client.Eval<int>($"State.refund({Place})");
        Assert.Equal(Buildings[Place].CostGold, offered);

        while (!Buildings[Place].IsCreated)
            game.Host.Step();
        int frames = game.Battle.Simulation.FrameCount;
        game.Until(() => BattleField.Instance!.FramesTaken == frames);
        Assert.False(BattleField.Instance!.HasPlayedAll);

        int gold = game.Player.MyGold;
        Assert.False(game.Client.Eval<bool>($"Actions.sell({Place}, {offered})"));
        int half = offered / 2;
        Assert.Equal(
            $"Its refund has just changed: selling it now gives back {half} gold.",
            SceneObject.Find("hud_panel/refusal/label")!.GetComponent<Text>()!.Content
        );
        game.Client.Run(0.3f);
        Assert.True(Buildings.ContainsKey(Place));
        Assert.Equal(gold, game.Player.MyGold);

        Assert.True(game.Client.Eval<bool>($"Actions.sell({Place}, {half})"));
        game.Until(() => !Buildings.ContainsKey(Place));
        Assert.Equal(gold + half, game.Player.MyGold);
    }
}
