using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>The base of tests that work on the open shop of <see cref="Workshop"/>.</summary>
public abstract class ShopTest : IDisposable
{
    private protected readonly TestClient client = new(Workshop.Content);

    protected ShopTest() => Workshop.Open(() => client.Step());

    public void Dispose()
    {
        client.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.1f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"{actual} is not {expected}");

    protected static void AssertHeard(string expected) => Assert.Equal(expected, Workshop.Heard());

    /// <summary>A click, and enough time after it for the next one to count by itself.</summary>
    protected void Tap(string part)
    {
        client.Click(Workshop.PixelOf(part));
        client.Run(0.2f);
    }

    /// <summary>Runs a chunk with "hear", "tell(text)", "object(name)" and "on(name, component)" at hand.</summary>
    protected void Script(string chunk) =>
        client.Lua(
            $"""
            local hear, Common = Screens.hear, Client.CommonFunction
            local function tell(text) return function() hear(text) end end
            local function object(name) return shop:part(name).SceneObject end
            local function on(name, component) return object(name):GetComponent(component) end
            {chunk}
            """
        );

    protected static SceneObject AddToShop(string template) =>
        Template.Parse(template).Instantiate(Workshop.Part("Node_Center"));

    /// <summary>Looks along z from 10 units before the origin, 37.5 pixels to a unit.</summary>
    protected static Transform AimSceneCamera()
    {
        Camera camera = Camera.Main!;
        (camera.Orthographic, camera.OrthographicSize, camera.Transform.Position) = (true, 10, new Vector3(0, 0, -10));
        camera.SceneObject.AddComponent<ColliderRaycaster>();
        return camera.Transform;
    }
}
