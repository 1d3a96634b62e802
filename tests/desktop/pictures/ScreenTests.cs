/*
 * Opens a scripted shop in a real window and checks it by the colour of single pixels and by the
 * text its scripts report. OpenShop builds the content, makes the Stage, prepares the client and
 * then opens the screen, in that order, and each test disposes the stage it gets. Frames pass only
 * when a test steps the window, so waiting means stepping. Two tests click through the display's
 * own mouse, as does the resize test's pair of sizes, while the drag test injects its input.
 */
using System.Diagnostics;
using Engine.UIFrame;
using Lanes.Client;
using Lanes.Runtime.UI;
using static Lanes.Tests.Workshop;
using Raylib = Raylib_cs.Raylib;

namespace Lanes.Desktop.Tests;

/// <summary>A scripted screen in a real window.</summary>
// Screens of the client in a window of this process, clicked with the display's own mouse.
[Collection(InThisProcess.Name)]
public sealed class ScreenTests : IDisposable
{
    private static readonly Color Gold = Color.FromBytes(0xf0, 0xb0, 0x40);

    private readonly TempFolder _data = new();
    /// <summary>
    /// Read while the test object is built, before OpenShop can prepare the client with other
    /// folders. The paths are static and would otherwise outlive the test.
    /// </summary>
    private readonly (string, string) _previousPaths = (App.PackagePath, App.PersistentDataPath);

    public void Dispose()
    {
        (App.PackagePath, App.PersistentDataPath) = _previousPaths;
        // Deleted only after the paths are put back, so that they never name a folder that is
        // gone.
        _data.Dispose();
    }

    [Theory]
    [InlineData(1334, 750, LanguageType.English)]
    [InlineData(1920, 1080, LanguageType.SimplifiedChinese)]
    [InlineData(2400, 1080, LanguageType.TraditionalChinese)]
    [InlineData(1024, 768, LanguageType.Janpanses)]
    public void TheShopFitsEveryScreenInEveryLanguage(int width, int height, LanguageType language)
    {
        using Stage stage = OpenShop(width, height, language);
        Texture picture = stage.Shoot($"shop-{width}x{height}-{language}");

        AssertPart(Gold, picture, "Buy");
        AssertPart(new Color(0.71f, 0.71f, 0.71f), picture, "Sold");
        AssertPart(Color.White, picture, "Tip");
        Assert.Empty(stage.Errors);
    }

    [Theory]
    [InlineData(1300, 420)]
    [InlineData(640, 740)]
    public void ARealMousePressesAButtonBeforeAndAfterTheWindowIsResized(int width, int height)
    {
        using Stage stage = OpenShop(1334, 750);
        ClickWithTheMouse(stage, "Buy");

        Raylib.SetWindowSize(width, height);
        // The new size shows only after some frames, and PixelOf and the mouse click both depend
        // on it.
        StepUntil(stage, () => Screen.Size == new Vector2(width, height));
        AssertPart(Gold, stage.Shoot($"shop-resized-{width}x{height}", frames: 20), "Buy");
        // The difference of two opposite corners is the seal's width and height in pixels. Equal
        // sides show that a very wide window (1300 by 420) and an upright one (640 by 740) scale
        // the interface without stretching it.
        Vector2 seal = PixelOf("Seal", 1, 1) - PixelOf("Seal", 0, 0);
        Assert.Equal(seal.X, seal.Y, 0.1f);
        ClickWithTheMouse(stage, "Sold");
        Assert.Empty(stage.Errors);
    }

    [Fact]
    public void ADialogOverTheShopTakesTheMouseAlone()
    {
        using Stage stage = OpenShop(1334, 750, LanguageType.SimplifiedChinese);
        Lua("Screens.openDialog()");
        Texture picture = stage.Shoot("shop-dialog", frames: 3);
        // Black at alpha 160 of 255 leaves 1 - 160/255, about 0.37, of the colour beneath: gold's
        // red falls from 0.94 to 0.35.
        AssertPart(Gold * (1 - 0xa0 / 255f), picture, "Buy");
        AssertPart(Gold, picture, "Close");

        // No report is expected, so there is nothing to wait for; twenty frames give a wrongly
        // delivered click time to be heard.
        MoveAndClick("Buy");
        for (int frame = 0; frame < 20; frame++)
            stage.Window.Step(HeadlessWorld.FrameLength);
        Assert.Equal("", Heard());
        ClickWithTheMouse(stage, "Close", "dialog Close");
        ClickWithTheMouse(stage, "Buy");
        Assert.Empty(stage.Errors);
    }

    [Fact]
    public void TheGuideDimsAllButItsTarget()
    {
        using Stage stage = OpenShop(1334, 750);
        Color dimmed = Gold * (1 - 0xa0 / 255f);
        // Kept in a Lua global, because the target is set by a later, separate chunk.
        Lua("guide = Screens.open('Guide', {}).object:GetComponent('UIMaskBoard')");
        AssertPart(dimmed, stage.Shoot(frames: 3), "Buy");

        Lua(
            "guide:SetTarget(shop:part('Buy').SceneObject, Client.Engine.Asset.AssetManager.Instance:LoadSprite('UI', 'disc'))"
        );
        Texture picture = stage.Shoot("shop-guide", frames: 3);
        AssertPart(Gold, picture, "Buy");
        AssertPart(dimmed, picture, "Plain");
        // This point lies in the button's rectangle but near its corner. For an ellipse filling
        // the rectangle it is outside (0.84² + 0.7² is about 1.2), while AssertPart's point is
        // inside (0.76² is about 0.58). A rectangular hole would fail here.
        Stage.AssertShows(dimmed, picture, PixelOf("Buy", 0.08f, 0.85f).WithZ(0));
        Assert.Empty(stage.Errors);
    }

    [Fact]
    public void ABarStaysOverItsUnitAsTheCameraMovesAndACardLandsInItsSlot()
    {
        using Stage stage = OpenShop(1334, 750);
        // These two pictures would cover the ball and its bar.
        Part("Shop").RequireComponent<Image>().Enabled = Part("Node_Center").RequireComponent<Image>().Enabled = false;
        Transform unit = Stage.AddMesh("ball", Stage.Paint(Color.Red), new Vector3(0, 0, 10)).Transform;
        RectTransform bar = RectTransform.Create("Bar", UIHelper.RectCanvas3D);
        (bar.Dock, bar.SizeDelta) = (Dock.Center, new Vector2(80, 12));
        bar.SceneObject.AddComponent<Image>().Color = Color.Green;
        UIFollow3DTarget.Get(bar.SceneObject).SetFollowObject(unit, Vector3.UnitY);

        // The drag is injected, so the display's own mouse must keep out of it.
        Input.Source = null;
        Camera camera = Camera.Main!;
        Hold(PixelOf("Card"));
        (Vector2 from, Vector2 to) = (PixelOf("Card"), PixelOf("Slot"));
        // The last step gives 20/20, so the pointer ends exactly on the slot. Camera and pointer
        // move after the frame is stepped, so each move is seen by the next one; the final move is
        // left to the frames that Shoot runs.
        for (int step = 1; step <= 20; step++)
        {
            stage.Window.Step(HeadlessWorld.FrameLength);
            camera.Transform.Position += new Vector3(0.1f, 0.02f, 0);
            BattleCameraMoveCtrl.IsMoveCamera = true;
            Input.Queue.MoveMouse(Vector2.Lerp(from, to, step / 20f));
        }
        LetGo();
        Texture picture = stage.Shoot("battle-bar-and-card", frames: 2);
        // A static flag, cleared before the assertions so that a failing one can't leave it set
        // for other tests.
        BattleCameraMoveCtrl.IsMoveCamera = false;

        Stage.AssertShows(Color.Green, picture, camera.WorldToScreen(unit.Position + Vector3.UnitY));
        Assert.Equal("card true", Heard());
        Assert.Empty(stage.Errors);
    }

    /// <summary>
    /// Samples one pixel, at half the part's width and 88% of its height. Anything drawn over that
    /// spot, such as a long caption, fails the check.
    /// </summary>
    private static void AssertPart(Color expected, Texture picture, string part) =>
        Stage.AssertShows(expected, picture, PixelOf(part, 0.5f, 0.88f).WithZ(0));

    private static void StepUntil(Stage stage, Func<bool> condition) =>
        Eventually.Holds(() => stage.Window.Step(HeadlessWorld.FrameLength), condition);

    /// <summary>Clicks the part with the display's own mouse, and waits until a script has heard of it.</summary>
    private static void ClickWithTheMouse(Stage stage, string part, string? expected = null)
    {
        // Heard must be empty by now, or an older report would end the wait below at once.
        MoveAndClick(part);
        string heard = "";
        StepUntil(stage, () => (heard = Heard()) != "");
        Assert.Equal(expected ?? $"shop {part}", heard);
    }

    private static void MoveAndClick(string part)
    {
        Vector2 pixel = PixelOf(part);
        // Screen points count upwards and the display counts downwards: in a window 750 high, 200
        // becomes 550. The "with" binds before the plus, so the flip comes before the window's
        // position is added.
        Vector2 onDisplay = Raylib.GetWindowPosition() + pixel with { Y = Screen.Height - pixel.Y };
        Process.Start("xdotool", $"mousemove {(int)onDisplay.X} {(int)onDisplay.Y} click 1").WaitForExit();
    }

    private Stage OpenShop(int width, int height, LanguageType language = LanguageType.English)
    {
        string package = Content.Build();
        var stage = new Stage(width, height);
        ClientApplication.Prepare(package, _data.Root);
        Open(() => stage.Window.Step(HeadlessWorld.FrameLength), language);
        return stage;
    }
}
