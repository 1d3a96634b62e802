using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>The key shortcut and the small window played beside their rules written out once more on their own.</summary>
public sealed class ShortCutBesideItsRulesTests : IDisposable
{
    private readonly HeadlessWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A shortcut clicks once for each frame in which its key went down, never while it is held.</summary>
    private static int ClicksOf(IEnumerable<bool> keyDownEachFrame)
    {
        int clicks = 0;
        bool before = false;
        foreach (bool down in keyDownEachFrame)
        {
            clicks += down && !before ? 1 : 0;
            before = down;
        }
        return clicks;
    }

    [Fact]
    public void SeededPressesAndHoldsClickOnceForEachFrameTheKeyWentDown()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            var random = new Random(seed);
            var button = new SceneObject("Button", typeof(RectTransform)).AddComponent<Button>();
            Key key = random.Next(2) == 0 ? Key.F5 : Key.Enter;
            button.SceneObject.AddComponent<ShortCut>().keyCode = key;
            int clicks = 0;
            button.Clicked.AddListener(() => clicks++);
            world.Step();

            bool[] held = [.. Enumerable.Range(0, 200).Select(_ => random.Next(3) == 0)];
            foreach (bool down in held)
            {
                // A key of another place between the frames changes nothing.
                Input.Queue.SetKey(Key.F6, down: random.Next(2) == 0);
                Input.Queue.SetKey(key, down);
                world.Step();
            }
            Input.Queue.SetKey(key, down: false);
            button.SceneObject.Destroy();
            world.Step();

            Assert.True(ClicksOf(held) == clicks, $"seed {seed}");
            Assert.Empty(world.Errors);
        }
    }

    [Fact]
    public void TheSmallWindowIs786By560AndNotFullScreen()
    {
        (int, int, bool)? asked = null;
        Action<int, int, bool> host = (width, height, fullScreen) => asked = (width, height, fullScreen);
        Screen.ResolutionRequested += host;
        try
        {
            new SceneObject("tool").AddComponent<ScreenResolution>();
            Assert.Equal((786, 560, false), asked);
        }
        finally
        {
            Screen.ResolutionRequested -= host;
        }
    }
}
