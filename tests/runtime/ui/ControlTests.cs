/*
 * Drives buttons, toggles, sliders, scroll views, dropdowns and input fields through queued mouse
 * and keyboard input, as a player would, and checks their values and events. The helpers put a
 * control on the stage's canvas, queue input and step the world, since a control sees the input
 * only when a frame runs. Coordinates are canvas units from the middle, so a control 100 wide at 0
 * reaches from -50 to 50. Events are gathered in lists, which show their order and any extra one.
 */
using System.Numerics;
using System.Text;
using Lanes.Runtime.UI;

namespace Lanes.Runtime.Tests;

public class ControlTests : Stage
{
    /// <summary>
    /// The pointer finds graphics, so each control sits on an Image that gives it an area to be
    /// pressed.
    /// </summary>
    private T AddControl<T>(float x, float y, float width, float height, Component? parent = null)
        where T : Component => Add<Image>(x, y, width, height, parent).SceneObject.AddComponent<T>();

    /// <summary>
    /// Rows of 800 in a view of 200 leave 600 to scroll. The bar takes the right 20 units, x from
    /// 80 to 100, and the rows carry a button so that a drag can be told from a click.
    /// </summary>
    private ScrollView AddList() =>
        Add(
                """
                { "RectTransform": { "sizeDelta": 200 }, "Image": {}, "ScrollView": { "content": "Rows", "verticalBar": "Bar" },
                  "children": [
                    { "name": "Rows", "RectTransform": { "dock": "TopEdge", "sizeDelta": [0, 800] }, "Image": {}, "Button": {} },
                    { "name": "Bar", "RectTransform": { "dock": "RightEdge", "sizeDelta": [20, 0] }, "Image": {},
                      "ScrollBar": { "axis": "Vertical", "handle": "Handle" },
                      "children": [ { "name": "Handle", "RectTransform": { "dock": "Fill", "sizeDelta": 0 } } ] } ] }
                """
            )
            .RequireComponent<ScrollView>();

    private InputField AddField()
    {
        var field = AddControl<InputField>(0, 0, 100, 40);
        field.Label = Add<Text>(0, 0, 100, 40, field);
        // The click gives the field the keyboard; without it, typed text would not reach it.
        Click(0, 0);
        return field;
    }

    private void Type(string text)
    {
        Input.Queue.Type(text);
        World.Step();
    }

    private void Tap(Key key, Key held = Key.None)
    {
        // The held key goes down before the tap and up after it, so the tap is read as a chord
        // such as Ctrl+X.
        Input.Queue.SetKey(held, true);
        Input.Queue.Tap(key);
        Input.Queue.SetKey(held, false);
        World.Step(3);
    }

    [Fact]
    public void AButtonClicksOnlyWhenUsableAndReleasedOnIt()
    {
        var group = Add<CanvasGroup>(0, 0, 100, 100);
        var button = AddControl<Button>(0, 0, 100, 100, group);
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        Press(0, 0);
        // The button ends at x = 50, so the release falls outside it and must not count as a
        // click.
        MoveTo(200, 0);
        Release();
        group.Interactable = false;
        Click(0, 0);
        Assert.Equal(0, clicks);

        group.Interactable = true;
        Click(0, 0);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void GroupedTogglesKeepExactlyOneOn()
    {
        var group = Canvas.SceneObject.AddComponent<ToggleGroup>();
        Toggle[] toggles = [AddControl<Toggle>(0, 0, 50, 50), AddControl<Toggle>(100, 0, 50, 50)];
        List<string> changes = [];
        foreach ((int number, Toggle toggle) in toggles.Index())
        {
            toggle.Group = group;
            toggle.Changed.AddListener(on => changes.Add($"{number} {on}"));
        }

        Click(0, 0);
        Click(0, 0);
        Click(100, 0);
        // The second click on the first toggle changes nothing, as it would leave none on. The
        // third turns the old one off before the new one reports that it is on.
        Assert.Equal(["0 True", "0 False", "1 True"], changes);
    }

    [Fact]
    public void ASliderJumpsToAPressAndFollowsTheDragWithinItsRange()
    {
        var slider = AddControl<Slider>(0, 0, 200, 20);
        (slider.Min, slider.Max, slider.WholeNumbers) = (10, 20, true);
        slider.Fill = RectTransform.Create("Fill", slider.Transform);
        List<float> values = [];
        slider.Changed.AddListener(values.Add);

        Press(-42, 0);
        // The press lies 58 of 200 units along, which gives 12.9 in the range 10 to 20 and rounds
        // to 13; the fill covers 3/10 of 200.
        Assert.Equal(60, slider.Fill.Size.X, 0.01f);
        MoveTo(-41, 0);
        MoveTo(400, 100);
        // At -41 the value is 12.95, still 13 when rounded, so no event comes. The last move
        // leaves the slider's rectangle, yet it is followed and held at 20.
        Assert.Equal([13, 20], values);
    }

    [Fact]
    public void ADraggedListCancelsTheClickGlidesOnAndSpringsBack()
    {
        ScrollView list = AddList();
        RectTransform rows = list.Content!;
        rows.RequireComponent<Button>().Clicked.AddListener(() => Assert.Fail("A drag is no click."));

        Press(0, -80);
        for (int y = -60; y <= 0; y += 20)
            MoveTo(0, y);
        // The pointer went 80 up, but the first move of 20 only starts the drag, so the rows
        // follow the other 60.
        Near(0, 60, rows.AnchoredPosition);
        Release();
        World.Run(4);
        // Let go at 60, the list glides on by itself and comes to rest within its 600 of travel.
        Assert.InRange(rows.AnchoredPosition.Y, 150, 600);
        Assert.Equal(Vector2.Zero, list.Velocity);

        // One is the top of the list, so the pull downwards that follows goes past its end.
        list.NormalizedPosition = Vector2.One;
        Press(0, 80);
        MoveTo(0, 70);
        MoveTo(0, -130);
        // Past the end the list gives way less and less: a pull of 200 moves the rows by only
        // about 71.
        Near(0, -200 * (1 - 1 / 1.55f), rows.AnchoredPosition);
        Release();
        World.Run(2);
        Near(0, 0, rows.AnchoredPosition);
    }

    [Fact]
    public void WheelAndBarMoveAListAndTheBarHidesWhenAllFits()
    {
        ScrollView list = AddList();
        var (rows, bar) = (list.Content!, list.VerticalBar!);
        MoveTo(0, 0);
        Input.Queue.Scroll(new(0, -5));
        World.Step();
        Near(0, 300, rows.AnchoredPosition);
        // Five notches moved 300 of the 600 units, so the value is 0.5; the view shows 200 of 800,
        // so the size is 0.25.
        Near(0.5f, 0.25f, new(bar.Value, bar.Size), 0.001f);

        Press(90, 10);
        // The handle is pulled beyond the end of its track, and the list stops at its last
        // position, 600.
        MoveTo(90, -200);
        Release();
        Near(0, 600, rows.AnchoredPosition);

        // Rows of 100 fit into the view of 200, so nothing is left to scroll and the old offset of
        // 600 must go.
        rows.SetSize(Axis.Vertical, 100);
        World.Run(2);
        Near(0, 0, rows.AnchoredPosition);
        Assert.False(bar.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The second of three rows is the middle one, so it lies 84 units from the dropdown's centre
    /// whichever way the list opens: 0 - 84 or -200 + 84.
    /// </summary>
    [Theory]
    [InlineData(0, -84)]
    [InlineData(-200, -116)] // No room below, so the list opens upwards.
    public void ADropdownChoosesARowAndAClickElsewhereOnlyClosesIt(float y, float secondRow)
    {
        AddControl<Button>(300, 0, 100, 100).Clicked.AddListener(() => Assert.Fail("The list covers it."));
        var dropdown = AddControl<Dropdown>(0, y, 200, 40);
        (dropdown.Options, dropdown.Caption) = (["a", "b", "c"], Add<Text>(0, 0, 200, 40, dropdown));
        List<int> chosen = [];
        dropdown.Changed.AddListener(chosen.Add);

        Click(0, y);
        // The button lies under this click, but an open list takes it: the list closes, the button
        // stays unclicked and no choice is reported.
        Click(300, 0);
        Assert.False(dropdown.IsOpen);
        Click(0, y);
        Click(0, secondRow);
        Assert.Equal((1, "b", false), (Assert.Single(chosen), dropdown.Caption.Content, dropdown.IsOpen));
    }

    [Fact]
    public void AFieldEditsAtTheCaretAndReportsTheEnd()
    {
        InputField field = AddField();
        List<string> log = [];
        field.Changed.AddListener(log.Add);
        field.EditEnded.AddListener(text => log.Add($"end {text}"));

        Type("a😀中");
        Tap(Key.Left);
        Tap(Key.Backspace);
        Tap(Key.Home, Key.LeftShift);
        Tap(Key.X, Key.LeftControl);
        Tap(Key.End);
        Tap(Key.V, Key.LeftControl);
        Tap(Key.Enter);
        Type("ignored");
        // Text typed in one frame makes one change. Left steps over 中, Backspace takes both halves
        // of the emoji, Shift+Home selects the "a" for Ctrl+X, and Ctrl+V puts it back at the end.
        // Enter ends the edit, so "ignored" goes nowhere.
        Assert.Equal(["a😀中", "a中", "中", "中a", "end 中a"], log);

        // A drag selects, typing replaces the selection, and Escape takes it all back.
        Press(-49, 0);
        MoveTo(-29, 0);
        Release();
        Type("b");
        Tap(Key.Escape);
        // Escape restores the text that the field had when the press began this edit, and reports
        // it both as a change and as the end.
        Assert.Equal(["ba", "中a", "end 中a"], log[5..]);
    }

    // Also once the game has been open for four weeks, when a float of its seconds moves in quarters.
    [Theory]
    [InlineData(0)]
    [InlineData(28 * 24 * 3600)]
    public void AHeldKeyRepeatsAtItsOwnRateWhateverTheFrameRate(float secondsOpen)
    {
        // The time passes before the field exists, so only the clock's size can affect the
        // repeats.
        FrameTime.Advance(secondsOpen);
        World.Step();
        InputField field = AddField();
        // Forty letters are more than the held key can delete, so the count never stops at an
        // empty field.
        Type(new string('a', 40));

        // Once as it goes down, then after 0.4 s once every 40 ms: 26 times in the 42 frames of 1.4 s.
        Input.Queue.SetKey(Key.Backspace, true);
        World.Step(42);
        Input.Queue.SetKey(Key.Backspace, false);
        World.Step(3);

        Assert.InRange(40 - field.Value.Length, 25, 27);
    }

    // The caret shows for the first half of each 1.06 s from its last move, a day and a month into the run as well.
    [Theory]
    [InlineData(0)]
    [InlineData(24 * 3600)]
    [InlineData(30 * 24 * 3600)]
    public void TheCaretBlinksFromItsLastMoveHoweverLongTheGameHasRun(float secondsOpen)
    {
        FrameTime.Advance(secondsOpen);
        World.Step();
        InputField field = AddField();
        Type("ab");
        Image caret = field.Label!.Transform.Find("Caret")!.RequireComponent<Image>();

        double moved = FrameTime.PreciseUnscaledNow;
        // Seventy frames of 1/30 s cover two full blinks. Frame 15, at 0.5 s, is still lit, frame
        // 16, at 0.533 s, is dark, and frame 32, at 1.067 s, is lit again.
        for (int frame = 0; frame < 70; frame++)
        {
            bool lit = (FrameTime.PreciseUnscaledNow - moved) % 1.06 < 0.53;
            Assert.True(lit == (caret.Color == field.Label.Color), $"{frame} frames after the move");
            World.Step();
        }
    }

    /// <summary>
    /// An integer keeps only a leading minus and digits, and a decimal only its first point. With a
    /// limit of 3, the emoji needs two places where one is left, so it is dropped whole and the "c"
    /// still fits. A line break is dropped, while tags are shown as typed. The last text is too
    /// wide for the label, which shows its end, where the caret is.
    /// </summary>
    [Theory]
    [InlineData(InputKind.Integer, 0, "-1a-2.5", "-125", "-125")]
    [InlineData(InputKind.Decimal, 0, "1.2.3", "1.23", "1.23")]
    [InlineData(InputKind.Password, 3, "secret", "sec", "•••")]
    [InlineData(InputKind.Any, 3, "ab😀c", "abc", "abc")]
    [InlineData(InputKind.Any, 0, "<b>\n", "<b>", "<b>")]
    [InlineData(InputKind.Any, 0, "甲乙丙丁戊己", "甲乙丙丁戊己", "丙丁戊己")]
    public void AFieldTakesAndShowsWhatItsKindAllows(
        InputKind kind,
        int limit,
        string typed,
        string value,
        string shown
    )
    {
        InputField field = AddField();
        (field.Kind, field.CharacterLimit) = (kind, limit);
        Type(typed);
        Assert.Equal((value, shown), (field.Value, field.Label!.Content));
    }

    [Fact]
    public void AValidatorChangesOrDropsCharactersAndAClickElsewhereEndsTheEdit()
    {
        InputField field = AddField();
        // The validator gets one UTF-16 unit at a time, so it sees the emoji as two surrogates and
        // drops each by returning '\0'.
        field.Validate = (_, _, typed) => char.IsSurrogate(typed) ? '\0' : char.ToUpperInvariant(typed);
        Type("a😀b");
        Click(300, 0);
        Assert.Equal(("AB", false), (field.Value, field.IsFocused));
    }

    [Fact]
    public void APasteOfAMegabyteGoesInWhole()
    {
        InputField field = AddField();
        // Five UTF-16 units, repeated 262,144 times, make 1,310,720. The text ends in 中, a single
        // unit, so the Backspace below shortens it by exactly one.
        string pasted = string.Concat(Enumerable.Repeat("ab😀中", 1 << 18));
        Input.Clipboard = pasted;
        Tap(Key.V, Key.LeftControl);
        Tap(Key.Backspace);
        Assert.Equal(pasted[..^1], field.Value);
    }

    [Fact]
    public void APressAnywhereOnAHiddenCharacterKeepsItWhole()
    {
        // A password shows a dot for each half of a character outside the basic plane, so a press can fall between them.
        InputField field = AddField();
        field.Kind = InputKind.Password;
        for (int x = -50; x < 50; x += 2)
        {
            field.Value = "😀😀";
            Click(x, 0);
            // A caret between two halves would let the letter split them and Delete remove just
            // one. EnumerateRunes gives the replacement character for a half left alone.
            Type("a");
            Tap(Key.Backspace);
            Tap(Key.Delete);
            Assert.DoesNotContain(Rune.ReplacementChar, field.Value.EnumerateRunes());
        }
    }

    // Whatever a frame takes in, a field reads its letters and keys before a press gives the keyboard to another field.
    // The letters come with their keys or alone, as an input method gives them, and the press is let go of at once or
    // held while the player types on.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void LettersTypedJustBeforeAndAfterAPressOnAnotherFieldStayWhereTheyWereTyped(bool withKeys, bool isHeld)
    {
        InputField first = AddField();
        var second = AddControl<InputField>(200, 0, 100, 40);
        second.Label = Add<Text>(0, 0, 100, 40, second);
        void Strike(char letter)
        {
            // This counts on the letter keys following one another in Key as the letters do.
            Key key = Key.A + (letter - 'a');
            if (withKeys)
                Input.Queue.SetKey(key, true);
            Input.Queue.Type([letter]);
            if (withKeys && !isHeld)
                Input.Queue.SetKey(key, false);
        }

        // All at once, as a slow frame takes them in.
        Strike('a');
        Strike('b');
        Input.Queue.MoveMouse(Pixel(200, 0));
        Input.Queue.SetButton(MouseButton.Left, true);
        if (!isHeld)
            Input.Queue.SetButton(MouseButton.Left, false);
        Strike('c');
        Strike('d');
        // All the input above is taken in by the first of these frames. The others let held keys
        // pass the repeat delay of 0.4 s, and they must not add letters.
        World.Step(20);

        Assert.Equal(("ab", "cd"), (first.Value, second.Value));
    }
}
