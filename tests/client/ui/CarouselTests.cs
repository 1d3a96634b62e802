/*
 * Drives the shop's CarouselImage strip and an added row with an ImageLoopMoveEffect through the
 * test client, then checks where cells land on screen and which items the script callbacks
 * reported. The strip tests use the shop's own strip, some after destroying cells. The row tests
 * call AddShiftingRow first and then start the row by PlayRow or a script of their own. Input is
 * queued and takes effect in the step that follows, and each AssertHeard covers only what was
 * heard since the one before.
 */
using System.Numerics;
using Lanes.Runtime;
using static Lanes.Tests.Workshop;

namespace Lanes.Client.Tests;

public sealed class CarouselTests : ShopTest
{
    /// <summary>
    /// Six advances over five cells make the last rest repeat the first, which proves the wrap in
    /// both directions.
    /// </summary>
    [Theory]
    [InlineData(CarouselImage.DirType.LeftOrDown, "centre 1, centre 2, centre 3, centre 4, centre 0, centre 1")]
    [InlineData(CarouselImage.DirType.RightOrUp, "centre 4, centre 3, centre 2, centre 1, centre 0, centre 4")]
    public void TheStripWrapsEitherWay(CarouselImage.DirType direction, string expected)
    {
        var strip = Part("Strip").RequireComponent<CarouselImage>();
        (strip.mAutoLoop, strip.mLoopDirType) = (true, direction);
        var rests = new List<string>();
        for (int advance = 0; advance < 6; advance++)
        {
            Vector2 before = PixelOf("Cell0");
            // Cell0 moving is the sign that an advance has begun. The steps after it outlast the
            // tween by two frames, so the strip is measured at rest.
            client.StepUntil(() => PixelOf("Cell0") != before);
            client.Step(strip.mTweenStepNum + 2);
            AssertNear(PixelOf("Strip"), PixelOf($"Cell{strip.CurrentIndex}"));
            rests.Add(Heard().Split(", ")[^1]);
        }
        Assert.Equal(expected, string.Join(", ", rests));
    }

    /// <summary>
    /// Cells lie 200 apart: 60 is 0.3 of a cell and falls back, 160 is 0.8 and brings in the left
    /// neighbour, Cell4 by the wrap, and -260 is 1.3 and ends one cell on.
    /// </summary>
    [Theory]
    [InlineData(60, "Cell0")]
    [InlineData(160, "Cell4")]
    [InlineData(-260, "Cell1")]
    public void ADraggedStripComesToRestOnTheNearestCell(float travel, string cell)
    {
        client.Drag(PixelOf("Strip"), PixelOf("Strip") + new Vector2(travel, 0), frames: 20);
        client.Step(12);
        AssertNear(PixelOf("Strip"), PixelOf(cell));
    }

    // The 560 wide strip shows 80 of each neighbour of a cell of 400, which two cells cannot give on both sides at once.
    [Theory]
    [InlineData(1, 600, 0, "Cell0")]
    [InlineData(1, 600, 100, "Cell0")]
    [InlineData(2, 400, 0, "Cell0")]
    [InlineData(2, 400, 260, "Cell1")]
    [InlineData(2, 400, -260, "Cell1")]
    public void TooFewCellsToFillBothSidesStandStillAndStillComeToRest(
        int cells,
        float width,
        float travel,
        string rest
    )
    {
        var strip = Part("Strip").RequireComponent<CarouselImage>();
        // Range takes a start and a count, worked out before the first cell goes: keeping two of
        // five cells yields 2, 3 and 4.
        foreach (int cell in Enumerable.Range(cells, strip.CellCount - cells))
            Part($"Cell{cell}").SceneObject.Destroy();
        client.Step();
        strip.mCellSize = new Vector2(width, 110);
        strip.resizeChildren();
        client.Step();

        if (travel != 0)
        {
            Vector2 from = PixelOf("Strip");
            Input.Queue.MoveMouse(from);
            Input.Queue.SetButton(MouseButton.Left, down: true);
            client.Step();
            // The drag is made by hand so that every frame can be checked. A travel of 260 moves
            // 13 a frame, under the limit of 30, while a cell thrown to the other end would jump
            // far beyond it.
            for (int step = 1; step <= 20; step++)
            {
                Vector2 before = PixelOf("Cell0");
                Input.Queue.MoveMouse(from + new Vector2(travel * step / 20, 0));
                client.Step();
                Assert.True(
                    Math.Abs(PixelOf("Cell0").X - before.X) < 30,
                    $"Cell0 jumped from {before} to {PixelOf("Cell0")}"
                );
            }
            Input.Queue.SetButton(MouseButton.Left, down: false);
            client.Step(strip.mTweenStepNum + 2);
        }

        AssertNear(PixelOf("Strip"), PixelOf(rest));
        // Equality is exact from here on, so even a slow drift or a flicker between two layouts
        // fails.
        Vector2[] still = [.. Enumerable.Range(0, cells).Select(cell => PixelOf($"Cell{cell}"))];
        for (int frame = 0; frame < 4; frame++)
        {
            client.Step();
            Assert.Equal(still, Enumerable.Range(0, cells).Select(cell => PixelOf($"Cell{cell}")));
        }
    }

    // Three cells of 200 cannot fill the 560 wide strip once it leaves its rest: 180 stay bare, between the two ends. A
    // cell that moving would bare less of the strip has to move, and the strip then stands still while it is held.
    [Theory]
    [InlineData(60, 20)]
    [InlineData(150, 20)]
    [InlineData(-150, 20)]
    [InlineData(180, 20)]
    [InlineData(300, 2)]
    public void AStripOfThreeCellsBaresTheLessOfItsEnds(float travel, int frames)
    {
        var strip = Part("Strip").RequireComponent<CarouselImage>();
        foreach (int cell in Enumerable.Range(3, strip.CellCount - 3))
            Part($"Cell{cell}").SceneObject.Destroy();
        client.Step();

        Vector2 from = PixelOf("Strip");
        Input.Queue.MoveMouse(from);
        Input.Queue.SetButton(MouseButton.Left, down: true);
        client.Step();
        // A travel of 300 in two frames moves 150 at a time, against 3 for 60 in twenty.
        for (int step = 1; step <= frames; step++)
        {
            Input.Queue.MoveMouse(from + new Vector2(travel * step / frames, 0));
            client.Step();
        }
        client.Step(3);

        float[] lefts = [.. Enumerable.Range(0, 3).Select(cell => PixelOf($"Cell{cell}", x: 0).X)];
        // The larger of the two end gaps; an end that cells cover counts as negative. Moved 150 to
        // the right, the strip would be bare by 140 on the left, but with its rightmost cell taken
        // to the left end only 40 stay bare on the right. The worst case is 180 / 2 = 90, and the
        // limit of 91 leaves one for rounding.
        float bare = Math.Max(lefts.Min() - PixelOf("Strip", x: 0).X, PixelOf("Strip", x: 1).X - (lefts.Max() + 180));
        Assert.True(bare is >= 0 and <= 91, $"{bare} of the strip left bare");
        for (int frame = 0; frame < 3; frame++)
        {
            client.Step();
            Assert.Equal(lefts, Enumerable.Range(0, 3).Select(cell => PixelOf($"Cell{cell}", x: 0).X));
        }
        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Step();
    }

    [Fact]
    public void ARowShiftsByItselfAndOnASwipeAndSurvivesBeingHidden()
    {
        SceneObject row = AddShiftingRow();
        PlayRow(shiftEvery: 9);
        // One second is far less than the interval of 9, yet A3 is heard: the first shift follows
        // the filling without waiting. A has gone from the left end to the right.
        client.Run(1);
        AssertHeard("A0, B1, C2, A3");
        Assert.Equal([100, -100, 0], "ABC".Select(name => Part($"{name}").AnchoredPosition.X));

        // The travel of 9 is too short for a swipe, so three drags give two reports. Each swipe to
        // the right brings the last item to the front under the next lower index: A0, then C-1.
        // The half second before each lets the earlier shift end.
        foreach (float travel in (float[])[9, 30, 30])
        {
            client.Run(0.5f);
            client.Drag(PixelOf("Row"), PixelOf("Row") + new Vector2(travel, 0));
        }
        AssertHeard("A0, C-1");

        row.SetActive(false);
        row.SetActive(true);
        // PlayMove needs no parameters again. It numbers the items from 0 in the order they now
        // stand, with C first after the two swipes.
        Script("row:PlayMove()");
        client.Run(1);
        AssertHeard("C0, A1, B2, C3");
    }

    // The player pressed on the row, went to another window and let go there: that is no swipe.
    [Fact]
    public void ASwipeThatAnotherWindowTookIsNoSwipe()
    {
        AddShiftingRow();
        PlayRow(shiftEvery: 99);
        client.Run(1);
        AssertHeard("A0, B1, C2, A3");

        Vector2 from = PixelOf("Row");
        Input.Queue.MoveMouse(from);
        Input.Queue.SetButton(MouseButton.Left, down: true);
        client.Step();
        Input.Queue.MoveMouse(from + new Vector2(30, 0));
        client.Step();
        World.NotifyFocus(false);
        client.Step();
        // The button comes up while the focus is away, so the 30 already travelled must not count
        // once it returns.
        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Step();
        World.NotifyFocus(true);
        client.Run(1);
        AssertHeard("");

        // A plain swipe still works, which shows that the silence above was not a row gone deaf.
        client.Drag(from, from + new Vector2(30, 0));
        AssertHeard("A0");
    }

    // The scripts' function fails once while the row is filled and once while it shifts.
    [Fact]
    public void ARowWhoseFunctionFailsForAnItemGoesOnShifting()
    {
        AddShiftingRow();
        client.AllowError("no such picture");
        // The callback reports before it asserts, so failing items are heard too. Index 1 fails
        // during the filling and index 4 during a shift; C2 and C5 prove that the row went on
        // after each.
        Script(
            """
            row = on("Row", "ImageLoopMoveEffect")
            row:SetParamsAndPlay(shop:part("Row"), function(item, index)
                hear(item.Name .. index)
                assert(index ~= 1 and index ~= 4, "no such picture")
            end, 0.5, 0.2)
            """
        );
        client.Run(1.8f);
        AssertHeard("A0, B1, C2, A3, B4, C5");
    }

    // The function stops the row as the first shift hands it an item; the row must be free to play again.
    [Fact]
    public void ARowStoppedByItsOwnFunctionDuringAShiftPlaysAgain()
    {
        AddShiftingRow();
        // The global stopped lets the callback stop the row only once, so index 3 passes in the
        // second round.
        Script(
            """
            row = on("Row", "ImageLoopMoveEffect")
            row:SetParamsAndPlay(shop:part("Row"), function(item, index)
                hear(item.Name .. index)
                if index == 3 and not stopped then stopped = true row:Stop() end
            end, 9, 0.2)
            """
        );
        client.Run(1);
        AssertHeard("A0, B1, C2, A3");
        Assert.False(Part("Row").RequireComponent<ImageLoopMoveEffect>()._moving);

        Script("row:PlayMove()");
        client.Run(1);
        AssertHeard("B0, C1, A2, B3");
    }

    // A row of three that shifts by itself, and on a swipe across its click area.
    private SceneObject AddShiftingRow() =>
        AddToShop(
            """
            { "name": "Row", "RectTransform": {}, "ImageLoopMoveEffect": { "clickArea": "." }, "children": [
              { "name": "A", "RectTransform": { "anchoredPosition": [-100, 0] } },
              { "name": "B", "RectTransform": {} },
              { "name": "C", "RectTransform": { "anchoredPosition": [100, 0] } } ] }
            """
        );

    /// <summary>
    /// The row must have been added before. The script leaves it in the global row, which later
    /// scripts use to call PlayMove.
    /// </summary>
    private void PlayRow(int shiftEvery) =>
        Script(
            $$"""
            row = on("Row", "ImageLoopMoveEffect")
            row:SetParamsAndPlay(shop:part("Row"), function(item, index) hear(item.Name .. index) end, {{shiftEvery}}, 0.2)
            """
        );
}
