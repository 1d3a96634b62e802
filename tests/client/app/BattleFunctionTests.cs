/*
 * Runs Lua against a battle scene and checks what the pools hand out and where the camera goes.
 * The constructor stores the Lua globals Common and V3 before a test body runs, since the test
 * scripts call through them. A global set in one script, such as made, stays for the scripts after
 * it.
 */
using System.Numerics;
using Lanes.Runtime;
using static Lanes.Client.Tests.BattleScene;

namespace Lanes.Client.Tests;

/// <summary>What the battle script does to the scene through <see cref="CommonFunction"/>.</summary>
public sealed class BattleFunctionTests : IDisposable
{
    private readonly BattleScene battle = new();

    public BattleFunctionTests() => Client.Lua("Common, V3 = Client.CommonFunction, Client.Vector3");

    private TestClient Client => battle.Client;

    [Theory]
    [InlineData("CreateBuilding(100010, 10, 3)", "RecycleBuilding(made.gameObject)")]
    [InlineData("CreateDiamond(100010, 10, 3)", "RecycleDiamond(made)")]
    [InlineData("CreateMinimap(Client.Camera.Main.Transform, V3(1, 1, 1))", "RecycleMinimap(made)")]
    public void AnObjectComesFromItsPoolAndGoesBack(string create, string recycle)
    {
        Client.Lua($"OpenMaps() made = Common.{create}");
        Assert.True(Client.Eval<bool>("made.activeSelf"));

        Client.Lua($"Common.{recycle}");

        Assert.False(Client.Eval<bool>("made.activeSelf"));
        // Creating again must give the recycled object itself; a pool that built a new one would
        // fail only here.
        Assert.True(Client.Eval<bool>($"Common.{create} == made"));
    }

    [Fact]
    public void TheCameraTravelsWithinTheBoundsThatItIsGiven()
    {
        battle.Spawn(1, Us, x: -60);
        Assert.Equal([false, false], Client.Lua("return Common.ActorInCameraRange(1), Common.ActorInCameraRange(2)"));

        Client.Lua("Common.SetCameraBounds(-55, 5, -300, 300) Common.SetCameraDistance(41)");
        // The target x of -99 lies past the lower bound, so the camera stops at -55. The actor at
        // -60 is then 5 away and in range.
        Assert.Equal(1, Client.Eval<int>("Common.LookAtPosition(-99, 0, 0, 0.5)"));
        Client.Run(1);
        Assert.Equal((-55, 41), (Camera.Main!.Transform.Position.X, Camera.Main.FieldOfView));
        Assert.True(Client.Eval<bool>("Common.ActorInCameraRange(1)"));

        Client.Lua("Common.SetCameraLookAtPos(3, 0, 0)");
        Client.Run(3.2f);
        Assert.Equal(new Vector3(3, 30, -23), Camera.Main.Transform.Position);
    }

    public void Dispose() => battle.Dispose();
}
