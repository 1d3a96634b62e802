/*
 * Drives the developer tools through a TestClient and keeps pictures of them drawn in a window of
 * the same process. The client advances the game, and Shoot then has the window draw the state
 * reached. Most pictures are only kept to be looked at; the rest are compared pixel by pixel
 * around a point of the world, to see that a model appeared or turned and that the grid marks the
 * cell a creature holds.
 */
using Lanes.Client;
using Lanes.Client.Tests;
using static Lanes.Client.Tests.EditorHands;

namespace Lanes.Desktop.Tests;

/// <summary>The developer tools as they are drawn. The pictures are kept in artifacts/screenshots/tools, to be looked at.</summary>
// The client and a window of this process.
[Collection(InThisProcess.Name)]
public sealed class ToolPictureTests : IDisposable
{
    private readonly TestClient client = TestClient.Start();
    /// <summary>
    /// Made after the client, as fields are initialised in their written order, and before the
    /// constructor's body, which therefore has the last word on Input.Source.
    /// </summary>
    private readonly Window window = new("Lanes test");

    // The test moves the mouse itself.
    public ToolPictureTests() => Input.Source = null;

    [Fact]
    public void The_preview_shows_a_model_from_either_side()
    {
        client.OpenEditor();
        client.Click(Page + "models");
        client.Run(1);
        Texture empty = Shoot("preview-empty");
        client.Click("100032");
        Texture left = Shoot("preview-left");
        client.Click("sides/right");
        Texture right = Shoot("preview-right");

        Vector3 chest = Vector3.UnitY * 1.5f;
        // Two changes are needed: from the empty stand to the model, and from one side to the
        // other. A model that ignored the button would pass only the first.
        Assert.True(ChangedShare(empty, left, chest) > 0.5f && ChangedShare(left, right, chest) > 0.5f);
        client.Click("Preview/back");
        client.Step(3);
        client.Click(Page + "back");
        client.StepUntil(() => SceneObject.Find("menu_panel"));
        Shoot("menu");
    }

    [Fact]
    public void A_board_is_played_and_the_grid_shows_its_creatures_on_the_move()
    {
        client.OpenEditor();
        foreach (var (building, slot) in new[] { ("Ogre", 20), ("Cleric", 0), ("Archer", 14), ("Footman", 34) })
            client.Place(building, slot);
        client.Click(Page + "profiles/save");
        client.Pick(Page + "buildings/search", "er");
        Input.Queue.MoveMouse(TestClient.ScreenPointOf(Slot(16)));
        Shoot("editor");
        client.Click(Slot(16));

        client.StartSandbox();
        client.Click(Cheats + "profile/build");
        client.Click(Cheats + "endless");
        client.LookAt(new Vector3(-28, 0, 0));
        client.Pick(Panel + "search", "Wyvern");
        Input.Queue.MoveMouse(new Vector2(500, 400));
        Shoot("holding");
        client.Click(client.LookAt(new Vector3(-12, 0, 0)));
        // The sum is 24 on the X axis.
        client.Drop("Ogre", new Vector3(21.6f + 2.4f, 0, 0));
        Shoot("enemy-place");

        client.Drop("Bulwark", new Vector3(-4, 0, 2));
        var bulwark = Assert.Single(
            Sandbox.Lane.GetActors(BattleManager.GroupDef.Left),
            actor => actor.DataID == Bulwark
        );
        Transform figure = BattleField.Instance!.GetUnitRole(bulwark.ActorID)!.Transform;
        client.Click(Camera.Main!.WorldToScreen(figure.Position + Vector3.UnitY).XY);
        client.Click(Cheats + "unit/stun");
        client.Run(0.5f);
        // Read once the stun has had half a second's run, then compared exactly after a further
        // run: the slightest step fails the test.
        float stoodAt = bulwark.Position.X;
        Shoot("stunned");
        client.Run(1);
        Assert.Equal(($"{bulwark.ActorID}:Bulwark", stoodAt), (TextAt(Cheats + "current"), bulwark.Position.X));

        // HeldCell takes the first held cell in the grid's order, so creatures left from before
        // could be followed instead of the Champion.
        client.Click(Cheats + "round/kill");
        client.Run(0.5f);
        client.Drop("Champion", new Vector3(-10, 0, 2));
        client.Click("cheat_panel/fold");
        client.Press(Key.F1);
        client.Press(Key.F2);
        client.Press(Key.F3);
        Vector3 first = HeldCell();
        // No frames are run, so the picture shows the same moment at which the cell was read.
        Texture before = Shoot("grid-1", frames: 0);
        client.Run(2);
        Vector3 second = HeldCell();
        Texture after = Shoot("grid-2", frames: 0);

        // The distance keeps the two places apart in the pictures; otherwise one box could count
        // for both cells in the cross-check below.
        Assert.True(second.X > first.X + 3);
        Assert.Equal((true, false), (IsBoxed(before, first), IsBoxed(before, second)));
        Assert.Equal((false, true), (IsBoxed(after, first), IsBoxed(after, second)));
    }

    public void Dispose()
    {
        client.Dispose();
        window.Dispose();
    }

    private const int Bulwark = 100031;

    /// <summary>
    /// Looked up at each use, and fails the test when there is no battle or it is of another type,
    /// derived ones included.
    /// </summary>
    private static BattleManager.SingleGMBattle Sandbox =>
        Assert.IsType<BattleManager.SingleGMBattle>(BattleField.Instance?.baseBattle);

    private static Vector3 HeldCell()
    {
        var cell = BattleField
            .Instance!.baseBattle!.GetAllLines()[0]
            .LineMap.Grids.First(cell => cell.HoldingCount > 0);
        return new Vector3(cell.Position.X, 0, cell.Position.Z);
    }

    /// <summary>
    /// Counts pixels that are exactly black, whatever their alpha. More than 100 are needed, so a
    /// few dark specks don't pass for a box.
    /// </summary>
    private static bool IsBoxed(Texture picture, Vector3 cell) =>
        picture.Around(cell).Count(pixel => pixel is { R: 0, G: 0, B: 0 }) > 100;

    /// <summary>
    /// Pairs the pixels by their order and averages 0 for equal and 1 for different: 30 changed of
    /// 40 gives 0.75. Any difference in colour counts, however small.
    /// </summary>
    private static float ChangedShare(Texture one, Texture other, Vector3 point) =>
        one.Around(point).Zip(other.Around(point)).Average(pair => pair.First == pair.Second ? 0f : 1f);

    private Texture Shoot(string name, int frames = 4)
    {
        client.Step(frames);
        // A step of zero length draws without moving time on.
        window.Step(0);
        return window.Keep($"tools/{name}");
    }
}
