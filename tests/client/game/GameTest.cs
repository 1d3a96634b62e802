using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Tests;
using CommonDef = BattleManager.CommonDef;
using Player = BattleManager.Player;

namespace Lanes.Client.Tests;

/// <summary>The sample game at its menu, and a player's hand on the mouse.</summary>
public abstract class GameTest : IDisposable
{
    private protected readonly TestClient client;
    private readonly Random previousRandom = CommonDef.Random;

    protected GameTest()
        : this(new TestContent("game")) { }

    /// <param name="content">The game's content with the test's own files laid over it.</param>
    private protected GameTest(TestContent content)
    {
        client = TestClient.Start(content);
        client.Lua("State = require('GameLogic/FightLogic/State')");
        Await("menu_panel");
    }

    /// <summary>The player as the simulation has it.</summary>
    private protected static Player Player => Field.baseBattle!.GetPlayer(Field.PlayerBattleID)!;

    private protected static BattleField Field => BattleField.Instance!;

    public void Dispose()
    {
        CommonDef.Random = previousRandom;
        client.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static string TextOf(string path) => SceneObject.Find(path)!.GetComponent<Text>()!.Content;

    protected static Vector2 Ground(float x, float z, float height = 0) =>
        Camera.Main!.WorldToScreen(new Vector3(x, height, z)).XY;

    /// <summary>Where the simulation has one of the player's places, or a point so high above it.</summary>
    protected static Vector2 Place(int place, float height = 0)
    {
        BattleManager.Vector2 spot = Player.Line.GetPointByPlaceID(Player.MyGroup, place);
        return Ground(spot.X, spot.Y, height);
    }

    /// <summary>Waits until an object is there, and has come to rest.</summary>
    protected void Await(string path)
    {
        client.StepUntil(() => SceneObject.Find(path) is not null, timeoutSeconds: 300);
        client.Run(0.5f);
    }

    protected void Click(params string[] paths)
    {
        foreach (string path in paths)
            Click(TestClient.ScreenPointOf(path));
    }

    protected void Click(Vector2 point)
    {
        client.Click(point);
        client.Run(0.6f);
    }

    /// <summary>Chooses a battle of the menu, and waits until it takes commands.</summary>
    protected void Enter(string entry, int seed = 1)
    {
        CommonDef.Seed(seed);
        Click(entry);
        Await("hud_panel");
        client.StepUntil("State.hasBegun");
        client.Run(2);
    }

    /// <summary>From the tutorial's lesson that says to take a card, does what each says, up to the meteor's.</summary>
    protected void FollowTheLessonsUpToTheMeteor()
    {
        FollowTheLessonsUpToTheUpgrade();
        Click(Place(12));
        Click("card/upgrade");
        Await("step/spell");
    }

    /// <summary>From the tutorial's lesson that says to take a card, does what each says, up to the upgrade's.</summary>
    protected void FollowTheLessonsUpToTheUpgrade()
    {
        FollowTheLessonsUpToTheMarch();
        Click("next");
        Await("step/upgrade");
    }

    /// <summary>From the tutorial's lesson that says to take a card, does what each says, up to the first wave's.</summary>
    protected void FollowTheLessonsUpToTheMarch()
    {
        Click("card1");
        Await("step/place");
        Click(Place(14));
        Await("step/more");
        Click("card2");
        Click(Place(12));
        Await("step/march");
    }

    /// <summary>Raises the player's god a grade in this step, as the simulation's own quick rise does.</summary>
    protected void RiseAtOnce()
    {
        Player.FastUpgrade = true;
        Player.onUpgradeDiamond();
        client.Run(1);
    }

    /// <summary>The god's button as it is drawn: its sprite, and the icon and amount of its tag, if it shows one.</summary>
    protected static (string Sprite, string? Icon, string? Amount) GodsButton()
    {
        const string Button = "hud_panel/tray/ascend";
        string sprite = SceneObject.Find(Button)!.GetComponent<Image>()!.Sprite!.Name;
        if (SceneObject.Find($"{Button}/price") is null)
            return (sprite, null, null);
        return (
            sprite,
            SceneObject.Find($"{Button}/price/icon")!.GetComponent<Image>()!.Sprite!.Name,
            TextOf($"{Button}/price/amount")
        );
    }

    /// <summary>Lets the battle run to its result, and gives that.</summary>
    protected string PlayOut()
    {
        FrameTime.Scale = 3;
        Await("result_panel");
        FrameTime.Scale = 1;
        return client.Eval<string>("State.outcome");
    }
}
