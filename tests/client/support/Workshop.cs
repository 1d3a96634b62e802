using System.Numerics;
using Engine;
using Game.Launcher;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Tests;

/// <summary>The screens of tests/content/interface, opened by their script under the real UI root.</summary>
internal static class Workshop
{
    public static TestContent Content => new TestContent("interface").WithMain("Screens = require 'Screens'");

    /// <summary>Starts a prepared application, and opens the shop as the global "shop".</summary>
    public static void Open(Action step, LanguageType language = LanguageType.English)
    {
        ClientApplication.MountBuiltIn();
        Scene.Load(ClientApplication.FirstScene);
        Eventually.Holds(step, () => GameEngine.Instance.mIsRunning);
        VerDataManager.Instance.SetLanguageType(language);
        Lua("shop = Screens.openShop()");

        // Buttons take the first moments of a run for the tail of a click.
        for (int frame = 0; frame < 15; frame++)
            step();
    }

    public static object?[] Lua(string chunk) => LuaHostManager.Instance.GetLuaEnv()!.DoString(chunk);

    /// <summary>What the scripts have heard since the last call.</summary>
    public static string Heard() =>
        (string)Lua("local all = table.concat(Screens.heard, ', '); Screens.heard = {}; return all")[0]!;

    public static RectTransform Part(string name) => (RectTransform)Root().FindChildRecursive(name)!;

    /// <summary>The screen pixel at a share of a part's rectangle; by default its middle.</summary>
    public static Vector2 PixelOf(string name, float x = 0.5f, float y = 0.5f)
    {
        RectTransform rect = Part(name);
        Vector3 world = rect.TransformPoint((rect.Rect.Min + rect.Size * new Vector2(x, y)).WithZ(0));
        return rect.GetComponentInParent<Canvas>()!.ViewCamera!.WorldToScreen(world).XY;
    }

    public static void Hold(Vector2 pixel)
    {
        Input.Queue.MoveMouse(pixel);
        Input.Queue.SetButton(MouseButton.Left, down: true);
    }

    public static void LetGo() => Input.Queue.SetButton(MouseButton.Left, down: false);

    private static Transform Root() => SceneObject.Find("UIRoot")!.Transform;
}
