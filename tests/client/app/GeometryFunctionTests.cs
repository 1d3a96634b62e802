/*
 * Asks through Lua about points, rays and rectangles, and compares the answers with worked
 * numbers. The constructor aims the scene camera first, as the expected ranges and positions
 * depend on its view, then binds the Lua names that the tests call.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Tests.Workshop;

namespace Lanes.Client.Tests;

/// <summary>What the scripts ask about places: in the scene, on the screen and in rectangles.</summary>
public sealed class GeometryFunctionTests : ShopTest
{
    public GeometryFunctionTests()
    {
        AimSceneCamera();
        client.Lua("Common, V3 = Client.CommonFunction, Client.Vector3");
    }

    [Theory]
    [InlineData("17, 9, 0", true)]
    [InlineData("18, 0, 0", false)]
    [InlineData("0, -11, 0", false)]
    [InlineData("0, 0, -50", true)]
    public void TheCameraRangeHasNoDepth(string point, bool expected) =>
        Assert.Equal(expected, client.Eval<bool>($"Common.InCameraRange(V3({point}))"));

    /// <summary>
    /// The ray starts at z = -10, so the centre of Far is 15 away: a distance of 20 reaches it, 12
    /// does not. Layer -1 takes the nearer box, 5 passes Near by, and 37 acts as 5 (37 - 32).
    /// </summary>
    [Theory]
    [InlineData(20, -1, "Near")]
    [InlineData(20, 5, "Far")]
    [InlineData(20, 37, "Far")]
    [InlineData(12, 5, null)]
    [InlineData(20, 6, null)]
    public void ARayStopsAtItsLayerWithinItsDistance(int distance, int layer, string? expected)
    {
        Template
            .Parse(
                """
                { "children": [ { "name": "Near", "BoxCollider": {} },
                                { "name": "Far", "layer": "UI", "position": [0, 0, 5], "BoxCollider": {} } ] }
                """
            )
            .Instantiate();
        client.Lua($"found, hit = Common.PhysicsRaycast(Client.Ray(V3(0, 0, -10), V3(0, 0, 1)), {distance}, {layer})");

        Assert.Equal(expected, client.Eval<string?>("found and hit.Collider.Name or nil"));
    }

    [Fact]
    public void APointOfTheSceneIsPlacedInARectangleOnceTheCameraHasItsName()
    {
        const string place = "Common.WorldToLocalPos(V3(2, 1, 0), shop:part('Slot'))";
        Assert.Equal(Vector2.Zero, client.Eval<Vector2>(place));

        // The lookup needs this camera name; until now the same call gave zero. One scene unit
        // makes 37.5 here, so x is 2 * 37.5 = 75, less 330, and y is 37.5.
        Camera.Main!.Name = "Main Camera";

        AssertNear(new Vector2(75 - 330, 37.5f), client.Eval<Vector2>(place));
    }

    [Fact]
    public void ARectangleIsInsideAnotherByItsCentreAndCanBeReset()
    {
        const string inside = "Common.CheckRectInRect(shop:part('Card'), shop:part('Slot'))";
        RectTransform card = Part("Card");
        card.AnchoredPosition = new Vector2(330 - 86, 0);
        Assert.False(client.Eval<bool>(inside));
        // At 86 to the left of 330 the card was outside; 2 back leaves 84, which is inside even at
        // 104 up.
        card.AnchoredPosition += new Vector2(2, 104);
        Assert.True(client.Eval<bool>(inside));

        card.LocalScale = new Vector3(2);
        client.Lua("Common.ResetUITransform(shop:part('Card'), shop:part('Slot'))");
        client.Lua("Common.ResetRectTransform(shop:part('Buy'))");

        Assert.Same(Part("Slot"), card.Parent);
        Assert.All(
            [card, Part("Buy")],
            rect =>
                Assert.Equal(
                    (Vector2.Zero, Vector2.Zero, Vector3.One),
                    (rect.OffsetMin, rect.OffsetMax, rect.LocalScale)
                )
        );
    }

    [Fact]
    public void TheCameraFunctionsNeedACameraButNoBattle()
    {
        Assert.Equal(
            [-2L, false],
            client.Lua("return Common.LookAtPosition(0, 0, 0, 1), Common.ActorInCameraRange(1)")
        );

        Camera.Main!.SceneObject.DestroyNow();

        // With no camera, even x = 99 counts as in range, while SetCameraDistance raises an error
        // that pcall turns into false. The extra parentheses keep that first result and drop the
        // error message.
        Assert.Equal(
            [true, false],
            client.Lua("return Common.InCameraRange(V3(99, 0, 0)), (pcall(Common.SetCameraDistance, 30))")
        );
    }
}
