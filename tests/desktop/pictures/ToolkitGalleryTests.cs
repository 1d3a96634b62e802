/*
 * Builds the toolkit's gallery from its sources in memory, instantiates it in a Stage and works
 * its controls with queued input. Each action is followed by World.Step, as queued input takes
 * effect only when frames run. One picture at the end, together with the controls' own values,
 * shows whether they answered. A debug view is drawn over the same frames through DebugGui.Pass.
 */
using Lanes.Builder;
using Lanes.Runtime.UI;

namespace Lanes.Desktop.Tests;

// A gallery in a window of this process, and the builder in it.
[Collection(InThisProcess.Name)]
public class ToolkitGalleryTests
{
    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1920, 1080)]
    public void EveryControlAnswersThePointerAndShowsIt(int width, int height)
    {
        using var stage = new Stage(width, height);
        byte[] bundle = BundleFiles
            .Build(Checkout.PathOf("tests/content/toolkit"))
            .Single(file => file.Path == "UI/gallery")
            .Bytes;
        SceneObject gallery = new Bundle(BundleFile.FromBytes(bundle)!).Load<Template>("gallery")!.Instantiate();
        DebugGui.Pass += DrawDebugViews;
        Input.Source = null;
        Step(1);

        Vector3 PixelOf(string path, float across = 0.5f)
        {
            var rect = (RectTransform)gallery.Transform.Find($"Canvas/{path}")!;
            // Goes from the rectangle's own space to the world and then through the gallery's
            // camera. With a left edge at -100 and a width of 200, an across of 0.7 gives 40.
            Vector3 point = rect.TransformPoint((rect.Rect.Min + rect.Size * new Vector2(across, 0.5f)).WithZ(0));
            return gallery.RequireComponent<Camera>().WorldToScreen(point);
        }
        void Click(string path, float across = 0.5f)
        {
            Input.Queue.Click(PixelOf(path, across).XY);
            Step(3);
        }

        Click("Controls/Toggle");
        Click("Controls/Slider", 0.7f);
        Click("Pictures/List");
        // The click before has left the pointer over the list, which is what the wheel is to turn.
        Input.Queue.Scroll(-Vector2.UnitY);
        Step(1);
        Click("Controls/Field");
        Input.Queue.Type("Typed 文字");
        // Shift with two steps left is to select the last two characters; the value checked at the
        // end must still hold them.
        Input.Queue.SetKey(Key.LeftShift, true);
        Input.Queue.Tap(Key.Left);
        Input.Queue.Tap(Key.Left);
        Step(5);
        gallery.GetComponentInChildren<Dropdown>()!.Open();
        Step(5);
        Texture picture = stage.Shoot($"toolkit-{width}x{height}", frames: 0);

        // The slider was clicked at 0.7, so 0.6 must show the filled colour and 0.8 the empty one.
        Stage.AssertShows(Color.FromBytes(0x00, 0xc0, 0x60), picture, PixelOf("Controls/Slider", 0.6f));
        Stage.AssertShows(Color.FromBytes(0x16, 0x1c, 0x2b), picture, PixelOf("Controls/Slider", 0.8f));
        Assert.True(gallery.GetComponentInChildren<Toggle>()!.IsOn);
        Assert.Equal("Typed 文字", gallery.GetComponentInChildren<InputField>()!.Value);
        // Bounds the drawing work too: a control that adds many items to the first pass fails here
        // even if the picture looks right.
        Assert.InRange(Graphics.Frame.Passes[0].Items.Length, 1, 8);
        Assert.Empty(stage.Errors);
    }

    // Without the window's own events: its real mouse and its focus stay out of this.
    private static void Step(int frames)
    {
        for (int frame = 0; frame < frames; frame++)
            World.Step(HeadlessWorld.FrameLength);
    }

    private static void DrawDebugViews()
    {
        // The tallest view is 70 high and fits in the strip of 120, which starts at 630 on a
        // screen of 750.
        float top = Screen.Height - 120;
        DebugGui.Button(new Rect(32, top, 100, 50), "Debug 按钮");
        DebugGui.TextBox(new Rect(142, top, 150, 54), "frames 30\ndraws 5");
        DebugGui.BeginScroll(new Rect(302, top, 260, 70), new Vector2(0, 8), new Rect(0, 0, 300, 200));
        DebugGui.Label(
            new Rect(0, 0, 300, 200),
            "first line\n<color=lime>second line</color>\nthird line\nfourth line"
        );
        DebugGui.EndScroll();

        // Colour and matrix come last because they'd also apply to views drawn after them. The
        // rotation is applied before the translation, so the line turns about its own corner; the
        // other way round it would swing about the origin.
        DebugGui.Color = Color.Red;
        DebugGui.Matrix = Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(580, top);
        DebugGui.DrawTexture(new Rect(0, 0, 160, 3), Texture.White);
    }
}
