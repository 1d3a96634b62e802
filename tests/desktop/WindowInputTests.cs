using System.Diagnostics;
using Raylib_cs;
using MouseButton = Lanes.Runtime.MouseButton;

namespace Lanes.Desktop.Tests;

// A window of this process, clicked with the display's own mouse.
[Collection(InThisProcess.Name)]
public class WindowInputTests
{
    [Fact]
    public void AClickBetweenTwoFramesArrivesAsAWholeTouch()
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();

        Process.Start("xdotool", $"mousemove {corner.X + 300} {corner.Y + 200} click 1").WaitForExit();
        List<(TouchPhase, Vector2)> seen = [];
        Eventually.Holds(() =>
        {
            stage.Window.Step(HeadlessWorld.FrameLength);
            seen.AddRange(Input.Touches.ToArray().Select(touch => (touch.Phase, touch.Position)));
            return seen.Exists(touch => touch.Item1 == TouchPhase.Ended);
        });

        Assert.Equal((TouchPhase.Began, new Vector2(300, 39)), seen[0]);
        Assert.Equal((TouchPhase.Ended, new Vector2(300, 39)), seen[^1]);
    }

    [Fact]
    public void EveryLetterTypedBetweenTwoFramesArrives()
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        // The keys go to the window under the mouse.
        Process.Start("xdotool", $"mousemove {corner.X + 100} {corner.Y + 100}").WaitForExit();
        const string Typed = "the quick brown fox jumps over the lazy dog";

        Process.Start("xdotool", ["type", "--delay", "0", Typed]).WaitForExit();
        // Until the last letter, or a long while after the latest.
        var seen = new System.Text.StringBuilder();
        for (int idle = 0; idle < 200 && !seen.ToString().EndsWith("dog", StringComparison.Ordinal); idle++)
        {
            stage.Window.Step(HeadlessWorld.FrameLength);
            seen.Append(Input.TypedText);
            if (Input.TypedText != "")
                idle = 0;
        }

        Assert.Equal(Typed, seen.ToString());
    }

    // What the key did as each frame saw it: D when it went down, U when it came up. The library keeps 16 presses a poll.
    [Theory]
    [InlineData("", "key BackSpace BackSpace BackSpace", "DUDUDU")]
    [InlineData("", "key BackSpace keydown BackSpace", "DUD")]
    [InlineData(
        "",
        "key Left Right Left Right Left Right Left Right Left Right Left Right Left Right Left Right BackSpace",
        "DU"
    )]
    [InlineData("keydown BackSpace", "keyup BackSpace keydown BackSpace keyup BackSpace", "UDU")]
    public void EveryPressAndReleaseBetweenTwoFramesArrivesInOrder(string before, string keys, string seenAfter)
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        Process.Start("xdotool", $"mousemove {corner.X + 100} {corner.Y + 100} {before}").WaitForExit();
        stage.Shoot(frames: 2);

        Process.Start("xdotool", keys).WaitForExit();
        var seen = new System.Text.StringBuilder();
        for (int frame = 0; frame < 60; frame++)
        {
            stage.Window.Step(HeadlessWorld.FrameLength);
            seen.Append(
                Input.WentDown(Key.Backspace) ? "D"
                : Input.WentUp(Key.Backspace) ? "U"
                : ""
            );
        }
        Process.Start("xdotool", "keyup BackSpace").WaitForExit();

        Assert.Equal(seenAfter, seen.ToString());
    }

    [Fact]
    public void KeysAndLettersBetweenTwoFramesArriveInTheOrderTheyWereTyped()
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        Process.Start("xdotool", $"mousemove {corner.X + 100} {corner.Y + 100}").WaitForExit();
        stage.Shoot(frames: 2);

        Process.Start("xdotool", "key ctrl+a x").WaitForExit();
        (bool aWithControl, bool xWithControl, bool typedWithControl, string typed) = (false, false, false, "");
        for (int frame = 0; frame < 30; frame++)
        {
            stage.Window.Step(HeadlessWorld.FrameLength);
            bool control = Input.IsDown(Key.LeftControl);
            aWithControl |= Input.WentDown(Key.A) && control;
            xWithControl |= Input.WentDown(Key.X) && control;
            if (Input.TypedText != "")
                (typed, typedWithControl) = (typed + Input.TypedText, control);
        }

        Assert.Equal((true, false, "x", false), (aWithControl, xWithControl, typed, typedWithControl));
    }

    // Keys are named by where they lie on an English keyboard, whatever the layout prints on them; letters are what the
    // layout types. On a French one the key that types "q" is A, and the one that types "a" is Q.
    [Fact]
    public void KeysGoByTheirPlaceAndLettersByTheLayout()
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        Process.Start("xdotool", $"mousemove {corner.X + 100} {corner.Y + 100}").WaitForExit();
        var query = Process.Start(new ProcessStartInfo("setxkbmap", "-query") { RedirectStandardOutput = true })!;
        string layout =
            query
                .StandardOutput.ReadToEnd()
                .Split('\n')
                .FirstOrDefault(line => line.StartsWith("layout:", StringComparison.Ordinal))
                ?[7..].Trim()
            ?? "";
        query.WaitForExit();
        try
        {
            Process.Start("setxkbmap", "fr").WaitForExit();
            stage.Shoot(frames: 2);

            Process.Start("xdotool", "key --delay 20 q a ampersand").WaitForExit();
            (List<Key> keys, string typed) = ([], "");
            for (int frame = 0; frame < 30; frame++)
            {
                stage.Window.Step(HeadlessWorld.FrameLength);
                keys.AddRange(new[] { Key.A, Key.Q, Key.Digit1 }.Where(Input.WentDown));
                typed += Input.TypedText;
            }

            Assert.Equal(("A Q Digit1", "qa&"), (string.Join(' ', keys), typed));
        }
        finally
        {
            Process.Start("setxkbmap", layout is "" ? "us" : layout).WaitForExit();
        }
    }

    [Fact]
    public void APointerThatLeftTheWindowIsNoLongerOverIt()
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        Process.Start("xdotool", $"mousemove {corner.X + 300} {corner.Y + 100}").WaitForExit();
        Eventually.Holds(() => stage.Window.Step(HeadlessWorld.FrameLength), () => Input.MousePosition.X == 300);

        Process.Start("xdotool", $"mousemove {corner.X + 400} {corner.Y + 100}").WaitForExit();
        stage.Shoot(frames: 10);

        Assert.False(IsOnScreen(Input.MousePosition), $"The pointer is at {Input.MousePosition}");
    }

    [Fact]
    public void AButtonHeldAsThePointerLeavesAndLetGoOutsideIsUp()
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        Process.Start("xdotool", $"mousemove {corner.X + 300} {corner.Y + 100} mousedown 1").WaitForExit();
        Eventually.Holds(() => stage.Window.Step(HeadlessWorld.FrameLength), () => Input.IsDown(MouseButton.Left));

        Process.Start("xdotool", $"mousemove {corner.X + 400} {corner.Y + 100} mouseup 1").WaitForExit();
        stage.Shoot(frames: 10);

        Assert.False(Input.IsDown(MouseButton.Left) || Input.Touches.Length > 0);
        Assert.False(IsOnScreen(Input.MousePosition), $"The pointer is at {Input.MousePosition}");
    }

    // Unmapped, the window loses the pointer's grab and the focus, and the release goes to whatever lies beneath it.
    [Fact]
    public void AButtonHeldAsTheWindowIsUnmappedAndLetGoElsewhereIsUpWhenItComesBack()
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        string window = Xdotool("search --name \"Lanes test\"");
        Xdotool($"mousemove {corner.X + 300} {corner.Y + 100} mousedown 1");
        Eventually.Holds(() => stage.Window.Step(HeadlessWorld.FrameLength), () => Input.IsDown(MouseButton.Left));

        Xdotool($"windowunmap --sync {window}");
        stage.Shoot(frames: 5);
        Xdotool($"mouseup 1 windowmap --sync {window}");
        stage.Shoot(frames: 5);
        bool upOnReturn = !Input.IsDown(MouseButton.Left) && Input.Touches.Length == 0;
        Xdotool($"mousemove {corner.X + 200} {corner.Y + 100} click 1");
        List<TouchPhase> seen = [];
        for (int frame = 0; frame < 30; frame++)
        {
            stage.Window.Step(HeadlessWorld.FrameLength);
            seen.AddRange(Input.Touches.ToArray().Select(touch => touch.Phase));
        }

        Assert.True(upOnReturn);
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], seen.Distinct());
    }

    // The library lets go of its buttons when the focus leaves, but the window keeps the pointer's grab, and the release
    // comes back to it: a focus that has come back by the next frame has not let go of the button.
    [Fact]
    public void AButtonHeldWhileTheFocusLeavesAndComesBackBetweenTwoFramesStaysHeld()
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        string window = Xdotool("search --name \"Lanes test\"");
        string root = Xdotool("search --maxdepth 0 \"\"");
        Xdotool($"mousemove {corner.X + 300} {corner.Y + 100} mousedown 1");
        Eventually.Holds(() => stage.Window.Step(HeadlessWorld.FrameLength), () => Input.IsDown(MouseButton.Left));

        Xdotool($"windowfocus --sync {root} windowfocus --sync {window}");
        List<TouchPhase> seen = [];
        for (int frame = 0; frame < 10; frame++)
        {
            stage.Window.Step(HeadlessWorld.FrameLength);
            seen.AddRange(Input.Touches.ToArray().Select(touch => touch.Phase));
        }
        Xdotool("mouseup 1");
        stage.Shoot(frames: 3);

        Assert.Equal([TouchPhase.Stationary], seen.Distinct());
    }

    // Xlib may decode a press after the library's poll of a frame, as when the window is asked whether it is minimized:
    // the library takes it in only at the next frame. Two such presses in a row, a release between them, are both held.
    [Fact]
    public void APressThatTheLibraryTakesInAFrameLateTwiceInARowIsHeld()
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        Xdotool($"mousemove {corner.X + 300} {corner.Y + 100}");
        stage.Shoot(frames: 3);
        nint display = X11Clicks.Display();

        Xdotool("mousedown 1");
        XSync(display, discard: 0);
        World.Step(HeadlessWorld.FrameLength);
        Xdotool("mouseup 1");
        XSync(display, discard: 0);
        Raylib.PollInputEvents();
        Xdotool("mousedown 1");
        XSync(display, discard: 0);
        World.Step(HeadlessWorld.FrameLength);
        List<bool> held = [];
        for (int frame = 0; frame < 10; frame++)
        {
            stage.Window.Step(HeadlessWorld.FrameLength);
            held.Add(Input.IsDown(MouseButton.Left));
        }
        Xdotool("mouseup 1");
        stage.Shoot(frames: 3);

        Assert.All(held, Assert.True);
    }

    // Xlib decodes the events that wait on the wire whenever the game asks the display something, and a click decoded
    // there is known at once, while the keys before it are taken in only at the library's next poll. Letters typed into
    // a field and a click on another are seen in the order in which they came, wherever Xlib decoded them, and also in a
    // window that its manager put deeper than the game looks for it, before any key has shown which window is the game's.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void KeysTypedBeforeAClickArriveBeforeIt(bool decodedBetweenPolls, bool wrapped)
    {
        using var manager = wrapped ? new WrappingManager(x: 100, y: 100) : null;
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        Xdotool($"mousemove {corner.X + 100} {corner.Y + 100}");
        stage.Shoot(frames: 3);
        nint display = X11Clicks.Display();

        Xdotool("type ab");
        Xdotool($"mousemove {corner.X + 200} {corner.Y + 100} click 1");
        Xdotool("type cd");
        var seen = new System.Text.StringBuilder();
        for (int frame = 0; frame < 30; frame++)
        {
            // Or the events are decoded, but not taken in by the library, before the first frame's poll.
            if (frame > 0 || !decodedBetweenPolls)
                Raylib.PollInputEvents();
            else
                XSync(display, discard: 0);
            World.Step(HeadlessWorld.FrameLength);
            // A field takes the letters of a frame after its press.
            foreach (Touch touch in Input.Touches)
                seen.Append(
                    touch.Phase is TouchPhase.Began ? $"[{touch.Position.X}"
                    : touch.IsLifted ? "]"
                    : ""
                );
            seen.Append(Input.TypedText);
        }

        Assert.Equal("ab[200]cd", seen.ToString());
    }

    // The display sends each notch of the wheel as a click of a button of its own: 4 away from the player, 5 towards,
    // 6 and 7 sideways. However many come between two frames, the frames' deltas add up to one a notch.
    [Theory]
    [InlineData("click 4", 0, 1)]
    [InlineData("click --repeat 8 --delay 1 5", 0, -8)]
    [InlineData("click --repeat 3 --delay 1 4 click --repeat 5 --delay 1 5", 0, -2)]
    [InlineData("click --repeat 4 --delay 1 6", 4, 0)]
    [InlineData("click --repeat 2 --delay 1 7 click --repeat 3 --delay 1 4", -2, 3)]
    public void EveryNotchOfTheWheelBetweenTwoFramesArrives(string notches, float sideways, float upwards)
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        Xdotool($"mousemove {corner.X + 150} {corner.Y + 100}");
        stage.Shoot(frames: 3);

        Xdotool(notches);
        Vector2 turned = default;
        for (int frame = 0; frame < 30; frame++)
        {
            stage.Window.Step(HeadlessWorld.FrameLength);
            turned += Input.ScrollDelta;
        }

        Assert.Equal(new Vector2(sideways, upwards), turned);
    }

    // Some window managers put the window inside a frame and a wrapper of their own, deeper than the game looks for its
    // window when it opens: the notches are counted all the same, before any key has shown which window is the game's.
    [Fact]
    public void EveryNotchArrivesInAWindowThatItsManagerWrappedTwice()
    {
        using var manager = new WrappingManager(x: 100, y: 100);
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        Xdotool($"mousemove {corner.X + 150} {corner.Y + 100}");
        stage.Shoot(frames: 3);

        Xdotool("click --repeat 8 --delay 1 5");
        Vector2 turned = default;
        for (int frame = 0; frame < 30; frame++)
        {
            stage.Window.Step(HeadlessWorld.FrameLength);
            turned += Input.ScrollDelta;
        }

        Assert.Equal((new Vector2(100, 100), new Vector2(0, -8)), (corner, turned));
    }

    // A frame's scroll goes to what is under the pointer in that frame. The pointer moved onto another spot and the wheel
    // turned there: however Xlib came to decode the notches, they arrive with the pointer at the spot where they turned.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWheelTurnsWhereThePointerIs(bool decodedBetweenPolls)
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        Xdotool($"mousemove {corner.X + 50} {corner.Y + 50}");
        stage.Shoot(frames: 3);
        nint display = X11Clicks.Display();

        Xdotool($"mousemove {corner.X + 250} {corner.Y + 150} click --repeat 3 --delay 1 5");
        List<(Vector2 Pointer, Vector2 Turned)> seen = [];
        for (int frame = 0; frame < 30; frame++)
        {
            // Or the events are decoded, but not taken in by the library, before the first frame's poll.
            if (frame > 0 || !decodedBetweenPolls)
                Raylib.PollInputEvents();
            else
                XSync(display, discard: 0);
            World.Step(HeadlessWorld.FrameLength);
            seen.Add((Input.MousePosition, Input.ScrollDelta));
        }

        Assert.Equal(-3, seen.Sum(frame => frame.Turned.Y));
        Assert.All(seen.Where(frame => frame.Turned != default), frame => Assert.Equal(new(250, 89), frame.Pointer));
    }

    // The library does not hear of the pointer moving onto the top-left pixel, and kept the pointer where it was before.
    [Fact]
    public void APressOnTheTopLeftPixelStaysThereWhileItIsHeld()
    {
        using var stage = new Stage();
        stage.Shoot(frames: 2);
        Vector2 corner = Raylib.GetWindowPosition();
        Process.Start("xdotool", $"mousemove {corner.X + 160} {corner.Y + 120}").WaitForExit();
        Eventually.Holds(() => stage.Window.Step(HeadlessWorld.FrameLength), () => Input.MousePosition.X == 160);

        Process.Start("xdotool", $"mousemove {corner.X} {corner.Y} mousedown 1").WaitForExit();
        Eventually.Holds(() => stage.Window.Step(HeadlessWorld.FrameLength), () => Input.IsDown(MouseButton.Left));
        List<Vector2> seen = [];
        for (int frame = 0; frame < 10; frame++)
        {
            seen.AddRange(Input.Touches.ToArray().Select(touch => touch.Position));
            stage.Window.Step(HeadlessWorld.FrameLength);
        }
        Process.Start("xdotool", "mouseup 1").WaitForExit();
        stage.Shoot(frames: 5);

        Assert.All(seen, position => Assert.Equal(new Vector2(0, 239), position));
        Assert.Equal(new Vector2(0, 239), Input.MousePosition);
    }

    private static string Xdotool(string arguments)
    {
        var xdotool = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true })!;
        string said = xdotool.StandardOutput.ReadToEnd();
        xdotool.WaitForExit();
        return said.Trim();
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    private static bool IsOnScreen(Vector2 pixel) =>
        pixel.X >= 0 && pixel.Y >= 0 && pixel.X < Screen.Width && pixel.Y < Screen.Height;
}
