/*
 * Drives the gallery's recycling scroll lists through pointer, wheel, velocity, scroll bar and
 * script calls, and checks that the few row objects they keep stand for the right items in the
 * right places. A test typically finds a list, refills or edits it, queues input or sets a speed,
 * and then steps the client, as the placing of rows goes on over the steps that follow. The
 * results are read back through Labels, AssertShowsItsIndices and Scrolled, which compare the row
 * texts, the index window and the position. The client and the input queue are shared with the
 * helpers: Pull needs a Grab before it, and the button stays down until the test itself releases
 * it.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

// The gallery's vertical lists are 340 high, with a row every 60.
public partial class RecyclingListTests : WidgetGallery
{
    /// <summary>
    /// From one row's start to the next, 10 of it the gap. The last row has no gap after it, so n
    /// rows are n * 60 - 10 long: six make 350.
    /// </summary>
    private const float RowPitch = 60;

    private LoopScrollView Long => Find<LoopScrollView>("Lists/Long");

    [Fact]
    public void TenThousandItemsPassThroughADozenObjectsWithoutAllocating()
    {
        LoopScrollView list = Long;
        // Rows 0 to 5 already fill the view of 340 when the handler is set, so the first item it
        // may see is 6. An index out of turn fails the assert before the count goes up.
        client.Lua(
            """
            shown = 0
            gallery.long.itemShowHandler = function(item, index)
                assert(index == shown + 6, "an item was skipped or shown twice")
                shown = shown + 1
            end
            """
        );
        Drag("Long", new Vector2(0, 150), frames: 3);
        // The drag has let go by now, so this is the speed that real pointer input leaves the list
        // with.
        Assert.True(list.velocity.Y > 500);

        // A warm-up outside the measurement: what is allocated once, on first use, must not count
        // against the frames measured below.
        Fling(frames: 100);
        Allocations.StartFromNothing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fling(frames: 500);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // At 5000 a second, 600,000 units take about two minutes of the world's time. The bound on
        // the rounds makes a list that never gets to its end fail below instead of hanging the
        // run.
        for (int round = 0; round < 100 && !list.IsFull; round++)
            Fling(frames: 100);
        client.Run(seconds: 3);
        Assert.Equal(10000, client.Eval<int>("shown + 6"));
        // The end is where the last row meets the view's bottom: 600,000 less one gap and one
        // view, 599,650.
        Assert.Equal(10000 * RowPitch - 10 - 340, Scrolled(list), 0.5f);
        // Inactive items count too, so this bounds the objects in the list as a whole and not just
        // those in view.
        Assert.InRange(list.GetComponentsInChildren<ScrollItem>(includeInactive: true).Length, 7, 13);

        void Fling(int frames)
        {
            for (int frame = 0; frame < frames; frame++)
            {
                // Set anew before each step, since the list slows its own velocity from frame to
                // frame.
                list.velocity = new Vector2(0, 5000);
                World.Step(HeadlessWorld.FrameLength);
            }
        }
    }

    [Fact]
    public void RowsFollowTheFingerAndSpringBackFromTheEnds()
    {
        LoopScrollView list = Long;
        // Without inertia the position comes from the pointer alone, and after the release from
        // the spring alone, so exact places can be expected.
        list.inertia = false;
        Grab("Long");
        Pull(300);
        Assert.Equal(300, Scrolled(list), 0.1f);
        Assert.True(list.GetVisiableStartIndex() > 0);
        AssertShowsItsIndices(list);

        // The filter is given each step of the drag and refuses those going back, so the pull of
        // -100 leaves the list at 300.
        client.Lua("gallery.long.canDrag = function(step) return step.Y > 0 end");
        Pull(-100);
        Assert.Equal(300, Scrolled(list), 0.1f);
        list.canDrag = null;
        Pull(-500);
        // The refused 100 is not made up for later: from 300, a pull of -500 ends 200 before the
        // start. The rubber rule turns that into (1 - 1 / 1.3235) * 340, about 83.
        Assert.Equal(-(1 - 1 / (200 * 0.55f / 340 + 1)) * 340, Scrolled(list), 0.1f);

        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Run(seconds: 2);
        Assert.Equal(0, Scrolled(list), 0.1f);
        // Exactly zero: the spring has to come to an end and not creep on at a tiny speed.
        Assert.Equal(Vector2.Zero, list.velocity);
        AssertShowsItsIndices(list);
    }

    /// <summary>
    /// Each case turns ten notches, at 60 units for a notch of 1, so -3 gives 180 a notch and 1800
    /// in all. A sideways notch moves a vertical list as well, and an upward one takes the
    /// horizontal list forward. Clamped at its start, a list turned backwards stays at 0.
    /// </summary>
    [Theory]
    [InlineData("Long", LoopScrollView.MovementType.Elastic, 0, -1, 600)]
    [InlineData("Grid", LoopScrollView.MovementType.Elastic, 1, 0, 600)]
    [InlineData("Row", LoopScrollView.MovementType.Elastic, 0, 1, 600)]
    [InlineData("Long", LoopScrollView.MovementType.Clamped, 0, 1, 0)]
    [InlineData("Long", LoopScrollView.MovementType.Clamped, 0, -1, 600)]
    [InlineData("Long", LoopScrollView.MovementType.Clamped, 0, -3, 1800)]
    [InlineData("Grid", LoopScrollView.MovementType.Clamped, 0, -2, 1200)]
    public void TheWheelScrollsAlongTheListsAxis(
        string name,
        LoopScrollView.MovementType type,
        int x,
        int y,
        float distance
    )
    {
        var list = Find<LoopScrollView>($"Lists/{name}");
        list.movementType = type;
        // The wheel acts on what lies under the pointer, so the pointer has to be over the list
        // before the first notch.
        Input.Queue.MoveMouse(TestClient.ScreenPointOf($"Lists/{name}"));
        for (int notch = 0; notch < 10; notch++)
        {
            Input.Queue.Scroll(new Vector2(x, y));
            client.Step();
        }

        // A clamped list holds rows only as far as its view's edge, and goes as far all the same.
        Assert.Equal(distance, Scrolled(list), 0.1f);
        AssertShowsItsIndices(list);
    }

    [Fact]
    public void ABarShowsOnlyWhenNeededTakesItsRoomAndMovesTheList()
    {
        var list = Find<LoopScrollView>("Lists/Short");
        ScrollBar bar = list.verticalScrollbar!;
        // Three rows are 170 long and fit into 340, so the bar is off and the view has the full
        // width of 380.
        Assert.Equal((false, 380), (bar.SceneObject.ActiveSelf, list.viewRect.Size.X));

        client.Lua(
            "gallery.short:ShowItems(6, 0) gallery.short.onValueChanged:AddListener(function(at) place = at.Y end)"
        );
        client.Step(10);
        // Six rows are 350 long, 10 more than the view, so the bar comes on and takes 20 of the
        // width.
        Assert.Equal((true, 360), (bar.SceneObject.ActiveSelf, list.viewRect.Size.X));
        Assert.Equal(340f / 350, bar.Size, 0.001f);
        // The bar's value runs from 1 at the list's start down to 0 at its end.
        Assert.Equal(1, bar.Value, 0.01f);

        // Written from outside, the value moves the list to its end, 350 - 340 = 10 down, and the
        // listener hears of the new place too.
        bar.Value = 0;
        client.Step();
        Assert.Equal(10, Scrolled(list), 0.1f);
        Assert.Equal(0, client.Eval<float>("place"), 0.01f);
    }

    // The list rests, so only the layout pass that follows the new bar can tell it where the list is.
    [Fact]
    public void ABarGivenToAListAtRestShowsItsPlaceAtOnce()
    {
        var list = Find<LoopScrollView>("Lists/Short");
        ScrollBar bar = list.verticalScrollbar!;
        client.Lua("gallery.short:ShowItems(6, 0) gallery.short.verticalScrollbar = nil");
        client.Step(10);
        // Plants values that do not fit the list, so that the checks below pass only if the list
        // has written its own over them.
        bar.Show(0.3f, 0.5f);

        client.Lua("gallery.short.verticalScrollbar = gallery.find('Lists/Short/Bar', 'ScrollBar')");
        client.Step();
        Assert.Equal(1, bar.Value, 0.001f);
        Assert.Equal(340f / 350, bar.Size, 0.001f);
    }

    [Fact]
    public void EditsKeepTheRowsInStepWithTheScriptsData()
    {
        // Each edit changes the script's table and tells the list, in that order, since the list's
        // handler reads the table by index. The table counts from 1 and the list from 0: an insert
        // at 2 goes with Add(1). Change fills the one item anew, so 'a' and 'c' stay unseen;
        // Refresh(1) fills those from index 1 on, so 'c' appears and 'a' still does not.
        var list = Find<LoopScrollView>("Lists/Short");
        (string Edit, string Shown)[] steps =
        [
            ("table.insert(heroes, 2, 'Rogue') list:Add(1)", "Archer Rogue Knight Mage"),
            ("table.insert(heroes, 'Monk') list:Add(4)", "Archer Rogue Knight Mage Monk"),
            ("table.remove(heroes, 1) list:Remove(0)", "Rogue Knight Mage Monk"),
            // An index before the window, a negative one too, stands for the first item there; one past the end for none.
            ("table.remove(heroes, 1) list:Remove(-1) list:Remove(3)", "Knight Mage Monk"),
            ("heroes[1], heroes[2], heroes[3] = 'a', 'b', 'c' list:Change(1)", "Knight b Monk"),
            ("list:Refresh(1)", "Knight b c"),
            ("list:ClearCells()", ""),
            ("list:Remove(-1)", ""),
        ];
        foreach (var (edit, shown) in steps)
        {
            client.Lua($"local heroes, list = gallery.heroes, gallery.short {edit}");
            client.Step(3);
            Assert.Equal(shown, string.Join(' ', Labels(list)));
            // At most five rows, 290 long, are held here, so all of them fit and every item has
            // its object.
            Assert.Equal(list.content!.ChildCount, list.totalCount);
        }
    }

    // Rows are only dropped at the end once the first row has gone, so each insertion has to drop what it pushes out.
    [Theory]
    [InlineData(1)]
    [InlineData(1000)]
    public void ItemsInsertedAtTheTopKeepOnlyAViewfulOfRows(int perFrame)
    {
        var list = Find<LoopScrollView>("Lists/Short");
        // With 1 a frame the list gets a step after each insertion; with 1000 they all come before
        // a single step.
        for (int added = 0; added < 1000; added += perFrame)
        {
            for (int item = 0; item < perFrame; item++)
                list.Add(0);
            client.Step();
        }
        client.Step(5);

        Assert.Equal(1003, list.totalCount);
        // The list was never scrolled, so its window still starts at 0, and its end must equal the
        // number of row objects: no row is left over outside the window.
        Assert.Equal((0, list.content!.ChildCount), (list.GetVisiableStartIndex(), list.GetVisiableEndIndex()));
        Assert.InRange(list.content.ChildCount, 6, 8);
    }

    // The row list shows ten items and a bit; scrolled by less than an item, its first item stays in place.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(50, 1)]
    [InlineData(50, 1000)]
    [InlineData(1200, 1000)]
    public void ItemsInsertedIntoAScrolledRowKeepOnlyAViewful(float scrolled, int perFrame)
    {
        var list = Find<LoopScrollView>("Lists/Row");
        list.inertia = false;
        // Moves at most one item's length a step: 1200 takes ten steps, 50 takes one and 0 none.
        // Forward is towards negative X.
        for (float left = scrolled; left > 0; left -= 120)
        {
            list.content!.AnchoredPosition -= new Vector2(Math.Min(left, 120), 0);
            client.Step();
        }
        client.Step(5);
        // How many items are held depends on where the list is scrolled to, so the count before
        // the insertions serves as the measure.
        int kept = list.content!.ChildCount;
        for (int added = 0; added < 1000; added += perFrame)
        {
            // The new item takes the index of the window's first one, so the start index, and with
            // it the scrolled distance checked below, stays the same.
            for (int item = 0; item < perFrame; item++)
                list.Add(list.GetVisiableStartIndex());
            client.Step();
        }
        client.Step(5);

        Assert.Equal(1040, list.totalCount);
        Assert.InRange(list.content.ChildCount, kept - 1, kept + 1);
        Assert.Equal(scrolled, Scrolled(list), 0.5f);
    }

    /// <summary>
    /// Ten items make four rows of three, the last of one item, 230 long in all. They fit the view,
    /// so each must appear whether the start lies within a row, far past the end or below zero.
    /// </summary>
    [Theory]
    [InlineData(10, 4)]
    [InlineData(10, 500)]
    [InlineData(10, -5)]
    [InlineData(0, 3)]
    public void AnyStartIndexGivesAGridAllItsItemsAndNoOthers(int count, int start)
    {
        var grid = Find<LoopScrollView>("Lists/Grid");

        // With no room in the pool the old items are destroyed, which must not hold up the refill.
        grid.itemPool!.maxCount = 1;
        grid.ShowItems(count, start);
        client.Run(seconds: 2);
        Assert.Equal(Enumerable.Range(0, count).Select(index => $"{index}"), Labels(grid));
        // One spare is left in the pool, as many as its limit allows.
        Assert.Equal(1, grid.itemPool.Transform.ChildCount);
    }

    // The content stays where it was scrolled to, so the rows come back only through the passes and the movement.
    [Theory]
    [InlineData("Long", LoopScrollView.MovementType.Elastic, 3)]
    [InlineData("Long", LoopScrollView.MovementType.Clamped, 3)]
    [InlineData("Grid", LoopScrollView.MovementType.Elastic, 4)]
    [InlineData("Row", LoopScrollView.MovementType.Clamped, 2)]
    public void AScrolledListRefilledWithFewerItemsThanFitShowsThemFromItsStart(
        string name,
        LoopScrollView.MovementType type,
        int count
    )
    {
        var list = Find<LoopScrollView>($"Lists/{name}");
        list.movementType = type;
        // Forward is positive Y in a vertical list and negative X in a horizontal one.
        list.velocity = list.direction == ScrollDirection.Vertical ? new Vector2(0, 3000) : new Vector2(-3000, 0);
        client.Run(seconds: 2);
        // Makes sure that the first rows have left the window; otherwise the refill would not have
        // to bring them back.
        Assert.True(list.GetVisiableStartIndex() > 3);

        list.ShowItems(count, 0);
        client.Run(seconds: 3);
        Assert.Equal(Enumerable.Range(0, count).Select(index => $"{index}"), Labels(list));
        Assert.Equal(0, Scrolled(list), 0.5f);
    }

    [Theory]
    [InlineData("Long", 0)]
    [InlineData("Grid", 19)]
    public void RemovingMoreThanExistsAtTheEndShowsOnlyWhatIsLeft(string name, int index)
    {
        var list = Find<LoopScrollView>($"Lists/{name}");
        list.ShowItems(100, 99);
        client.Run(seconds: 2);
        // Checked at each placement, so an index past the shrunken end is caught even if its row
        // is gone again by the time the list rests.
        list.itemShowHandler += (_, shown) => Assert.InRange(shown, 0, list.totalCount - 1);

        // Eighty removals come with no step between them, while the window lies near index 99.
        // Index 0 is before that window and takes its first item; 19 is the last index that
        // remains once 20 are left.
        while (list.totalCount > 20)
            list.Remove(index);
        client.Run(seconds: 3);

        Assert.Equal(20, list.GetVisiableEndIndex());
        AssertShowsItsIndices(list);
    }

    // Scrolled by ten rows and a little more, the grid's last row lies across the view's bottom edge.
    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    [InlineData(40)]
    public void RemovingFromAScrolledGridLeavesNoHoleInItsLastRow(float beyondTenRows)
    {
        var grid = Find<LoopScrollView>("Lists/Grid");
        for (int row = 0; row < 10; row++)
        {
            // One row a step, which brings the window's start along with the content.
            grid.content!.AnchoredPosition += new Vector2(0, RowPitch);
            client.Step();
        }
        grid.content!.AnchoredPosition += new Vector2(0, beyondTenRows);
        client.Step(5);
        var last = (RectTransform)grid.content.GetChild(grid.content.ChildCount - 1);
        // A precondition: the last row's top must be above the view's bottom edge, or a hole in it
        // could not be seen.
        Assert.True(last.BoundsIn(grid.viewRect).Max.Y > grid.viewRect.Rect.Y, "the last row is out of sight");

        // An item of the window's second row goes, and all items after it move up by one place,
        // which leaves the last row one short.
        grid.Remove(grid.GetVisiableStartIndex() + 4);
        client.Step(5);

        int shown = grid.GetVisiableEndIndex() - grid.GetVisiableStartIndex();
        // The window must end on a full row. If it ran from 30 to 51, the removal alone would end
        // it at 50, and 50 % 3 is 2, so one more item has to be fetched.
        Assert.Equal((0, shown), (grid.GetVisiableEndIndex() % 3, grid.content.ChildCount));
    }

    [Fact]
    public void AnEndlessListGoesBelowZeroAndDisablingAListEndsItsDrag()
    {
        LoopScrollView list = Long;
        // A count of -1 makes the list endless.
        list.ShowItems(-1, 0);
        Grab("Long");
        Pull(-200);
        // 200 units are 3.3 rows, so four rows, -1 to -4, are needed to cover the view's top.
        Assert.True(list.GetVisiableStartIndex() <= -4);
        AssertShowsItsIndices(list);

        // The finger is still down: the drag goes on over the refilled list, which now has a start
        // to stretch past, by about 83.
        list.ShowItems(100, 0);
        Pull(-200);
        Assert.True(Scrolled(list) < -50);
        // The button is released while the list is disabled. Were the drag still on after that,
        // the list would stay stretched once enabled and not spring back to 0.
        list.Enabled = false;
        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Step();
        list.Enabled = true;
        client.Run(seconds: 2);
        Assert.Equal(0, Scrolled(list), 0.1f);
    }

    // A handler may ask for the window: an item placed before it already counts, one placed after it not yet, and an
    // inserted one counts from before it is filled.
    [Fact]
    public void AHandlerSeesTheWindowAsEachPlacementLeavesIt()
    {
        LoopScrollView list = Long;
        var seen = new List<(int Index, int Start, int End)>();
        list.itemShowHandler += (_, index) =>
            seen.Add((index, list.GetVisiableStartIndex(), list.GetVisiableEndIndex()));
        list.ShowItems(100, 10);
        client.Run(seconds: 2);
        Assert.Contains(seen, call => call.Index < 10);
        // The window's end is exclusive. Item 10, placed at the end, sees an end of 10, as it does
        // not count yet; item 9, placed before it, already sees a start of 9.
        Assert.All(seen, call => Assert.Equal(call.Index, call.Index < 10 ? call.Start : call.End));

        int end = list.GetVisiableEndIndex();
        seen.Clear();
        list.Add(list.GetVisiableStartIndex() + 2);
        // Single also checks that one insertion calls the handler just once, for the new item and
        // not for those it moves.
        Assert.Equal(end + 1, seen.Single().End);
    }

    [Fact]
    public void AScriptFindsItemsByIndexAndMeasuresARow()
    {
        var row = Find<LoopScrollView>("Lists/Row");
        row.velocity = new Vector2(-1500, 0);
        client.Run(seconds: 5);
        client.Lua("row = gallery.row first, last = row:GetVisiableStartIndex(), row:GetVisiableEndIndex()");

        Assert.True(client.Eval<bool>("first > 0 and row:GetItemIndex(row:GetItemRect(first + 2)) == first + 2"));
        // The end index stands for no item in the window, so there is no cell for it, although
        // IsVisiable takes it as visible.
        Assert.True(client.Eval<bool>("row:IsVisiable(last) and not row:GetLoopCell(last)"));
        // X is the place of the list's very first item relative to the view's start, negative once
        // scrolled past.
        Assert.Equal(-Scrolled(row), client.Eval<float>("row:GetLoopCellSize().X"), 0.1f);
        Assert.Equal(Scrolled(row) + 40 * 120 - 10, client.Eval<float>("row:GetLoopCellSize().Y"), 0.1f);
    }

    [Fact]
    public void AHandlerThatFailsOrAsksForThePositionLeavesTheListWhole()
    {
        client.AllowError("no such hero");
        // The label is written before the assert, so item 1 has its text although its handler
        // fails. Reading normalizedPosition there asks the list about itself in the middle of a
        // placement.
        client.Lua(
            """
            gallery.short.itemShowHandler = function(item, index)
                gallery.labelOf(item).Content = tostring(index)
                assert(gallery.short.normalizedPosition and index ~= 1, "no such hero")
            end
            gallery.short:ShowItems(4, 0)
            """
        );
        client.Step(10);
        // Items 2 and 3 come after the failure, so one failed call must not end the filling.
        Assert.Equal(["0", "1", "2", "3"], Labels(Find<LoopScrollView>("Lists/Short")));
    }

    // Ten rows of 60 less the last gap: the list rests with its last item at the view's bottom, 250 down.
    [Theory]
    [InlineData(0, false)]
    [InlineData(29, false)]
    [InlineData(0, true)]
    [InlineData(29, true)]
    public void ItemsRemovedWhileTheListMovesLeaveItResting(int fromEnd, bool dragged)
    {
        LoopScrollView list = Long;
        client.Lua(
            """
            names = {}
            for i = 1, 40 do names[i] = "hero " .. i end
            gallery.long.itemShowHandler = function(item, index) gallery.labelOf(item).Content = names[index + 1] end
            gallery.long:ShowItems(#names, 0)
            """
        );
        client.Step(20);
        if (dragged)
            Grab("Long");
        list.velocity = new Vector2(0, 4000);
        while (list.totalCount > 10)
        {
            // With 29 from the end, the first to go is index 10 of 40; at 30 left it is index 0,
            // and the maximum keeps it there. The table loses its entry before the list does, so
            // that a row filled by Remove reads the right name.
            client.Lua(
                $"local at = math.max(0, #names - 1 - {fromEnd}) table.remove(names, at + 1) gallery.long:Remove(at)"
            );
            if (dragged)
                Pull(20);
            else
                client.Step();
        }
        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Run(seconds: 3);

        int first = list.GetVisiableStartIndex();
        // Which rows are in view at rest is left open, but each must show the name that the
        // script's table now has for its index.
        var names = Enumerable.Range(first, 10 - first).Select(i => client.Eval<string>($"names[{i + 1}]"));
        Assert.Equal(10, list.GetVisiableEndIndex());
        Assert.Equal(names, Labels(list));
        Assert.InRange(Scrolled(list), 0, 250.5f);
    }

    // A list places a row at each end a pass, so one just shown holds none of its rows, and the scripts may count
    // rows in a few at a time as their data comes. A fling over it glides as far as over the full list: as far as
    // its speed, slowed by the deceleration rate each frame and stopped below one unit a second, takes it, also where
    // a frame passes several rows.
    [Theory]
    [InlineData(0, 0, 3000)]
    [InlineData(1, 0, 3000)]
    [InlineData(20, 0, 3000)]
    [InlineData(0, 0, 12000)]
    [InlineData(20, 0, 12000)]
    [InlineData(20, 4, 6000)]
    [InlineData(20, 0, 3000, LoopScrollView.MovementType.Clamped)]
    [InlineData(20, 0, 12000, LoopScrollView.MovementType.Clamped)]
    [InlineData(0, 4, 6000, LoopScrollView.MovementType.Clamped)]
    public void AFlingGlidesAsFarOverAListStillFillingAsOverAFullOne(
        int framesShown,
        int addedAFrame,
        float speed,
        LoopScrollView.MovementType type = LoopScrollView.MovementType.Elastic
    )
    {
        LoopScrollView list = Long;
        list.movementType = type;
        // A list that grows starts from eight rows, 470 long, just over a viewful, so its end is
        // near when the fling begins.
        client.Lua(addedAFrame > 0 ? "gallery.long:ShowItems(8, 0)" : "gallery.long:ShowItems(10000, 0)");
        client.Step(framesShown);
        list.velocity = new Vector2(0, speed);
        for (int frame = 0; frame < 200; frame++)
        {
            // Appends at the end, ahead of the step, so each frame's glide finds the new rows
            // counted in.
            for (int added = 0; added < addedAFrame; added++)
                list.Add(list.totalCount);
            client.Step();
        }

        float glided = 0;
        // The sum is added after the body has slowed the velocity, so each frame moves at its
        // already reduced speed. Once below 1 the velocity becomes 0, adds nothing and ends the
        // loop.
        for (float velocity = speed; velocity != 0; glided += velocity * HeadlessWorld.FrameLength)
        {
            velocity *= MathF.Pow(list.decelerationRate, HeadlessWorld.FrameLength);
            velocity = velocity < 1 ? 0 : velocity;
        }
        Assert.Equal(glided, Scrolled(list), 1f);
        Assert.Equal(Vector2.Zero, list.velocity);
        AssertShowsItsIndices(list);
    }

    // A reset function belongs to the scripts, and may fail or look at the list as a handler may. The second one asks
    // from within a pass that is taking its item back, and would ask again from each pass that its question started.
    [Theory]
    [InlineData("assert(index ~= 2, 'the old hero is gone')")]
    [InlineData(
        "depth = depth + 1 deepest = math.max(deepest, depth) if depth < 3 then local _ = gallery.long.normalizedPosition end depth = depth - 1"
    )]
    public void AResetFunctionThatFailsOrAsksForThePositionLeavesTheListScrolling(string reset)
    {
        LoopScrollView list = Long;
        client.AllowError("the old hero is gone");
        // The earlier handler is kept and called first, so the labels still show indices. The
        // depth counter tells how far reset functions nest, and its limit of 3 lets an endless
        // nesting end in a failed check and not a stack overflow.
        client.Lua(
            $$"""
            local show = gallery.long.itemShowHandler
            depth, deepest = 0, 0
            gallery.long.itemShowHandler = function(item, index)
                show(item, index)
                item:SetResetFunc(function() {{reset}} end)
            end
            gallery.long:ShowItems(10000, 0)
            """
        );
        client.Step(20);
        list.velocity = new Vector2(0, 3000);
        client.Run(seconds: 2);

        Assert.True(Scrolled(list) > 1000, $"the list stopped after {Scrolled(list)}");
        AssertShowsItsIndices(list);
        // Rows whose reset function failed must leave the content all the same, or they would pile
        // up here.
        Assert.InRange(list.content!.ChildCount, 6, 9);
        // At most 1, not exactly 1, as the case that only fails never touches the counter.
        Assert.True(client.Eval<int>("deepest") <= 1, "a reset function ran inside another");
    }

    [Fact]
    public void AnItemTakesItsCellsBackToThePool()
    {
        var pool = Find<ScrollItemPool>("Lists/Short/Pool");
        client.Lua("resets = 0 gallery.short.itemPool:RegisterItemResetFunc(function() resets = resets + 1 end)");
        var (item, cell) = (pool.FetchItem<ScrollItem>(), pool.FetchChild<ScrollItem>(0));
        (cell.childindex, cell.Transform.LocalScale) = (0, new Vector3(2));
        item.childcells.Add(cell);

        pool.RecyleItem<ScrollItem>(item.SceneObject);

        // The pool's reset function runs once, for the item and not for its cell. The item lets go
        // of its cells, and the cell is switched off.
        Assert.Equal((1, 0, false), (client.Eval<int>("resets"), item.childcells.Count, cell.SceneObject.ActiveSelf));
        // The cell is filed under its childindex, so asking for child 0 gives the same object,
        // with its scale of 2 back at 1.
        Assert.Same(cell, pool.FetchChild<ScrollItem>(0));
        Assert.Equal(Vector3.One, cell.Transform.LocalScale);
        // An index that the pool has no child for is an error and not a null.
        Assert.Throws<InvalidOperationException>(() => pool.FetchChild<ScrollItem>(1));
    }

    /// <summary>
    /// In the order of the content's children, so a comparison with a list of names also checks the
    /// order of the rows.
    /// </summary>
    private static IEnumerable<string> Labels(LoopScrollView list) =>
        list.content!.GetComponentsInChildren<Text>().Select(label => label.Content);

    private static void AssertShowsItsIndices(LoopScrollView list)
    {
        // Fits lists whose handler writes the item's index as its label. The end is exclusive, and
        // an empty window expects no labels.
        int first = list.GetVisiableStartIndex();
        Assert.Equal(Enumerable.Range(first, list.GetVisiableEndIndex() - first).Select(i => $"{i}"), Labels(list));
    }

    /// <summary>How far the list's very first row would lie beyond the view's start.</summary>
    private static float Scrolled(LoopScrollView list)
    {
        // The content holds only the window's rows, so its position counts from the window's first
        // row, and the rows before that are added. A grid starting at item 30 with three to a row
        // has 10 rows gone, or 600 units.
        int perRow = list.content!.GetComponent<GridLayout>()?.ConstraintCount ?? 1;
        int rowsGone = list.GetVisiableStartIndex() / perRow;
        Vector2 position = list.content.AnchoredPosition;
        return list.direction == ScrollDirection.Vertical
            ? rowsGone * RowPitch + position.Y
            : rowsGone * 120 - position.X;
    }

    /// <summary>
    /// The move is in screen pixels, unlike the distance that Pull takes.
    /// </summary>
    private void Drag(string list, Vector2 move, int frames)
    {
        Vector2 middle = TestClient.ScreenPointOf($"Lists/{list}");
        client.Drag(middle, middle + move, frames);
    }

    // Presses, and moves far enough for the drag to begin.
    private void Grab(string list)
    {
        Input.Queue.MoveMouse(TestClient.ScreenPointOf($"Lists/{list}"));
        Input.Queue.SetButton(MouseButton.Left, down: true);
        client.Step();
        // Sideways, so a vertical list is taken up without being scrolled, and a pull of 300 then
        // lands at 300.
        Input.Queue.MoveMouse(Input.MousePosition + new Vector2(30, 0));
        client.Step();
    }

    /// <summary>
    /// Goes in ten equal moves with a step after each, so 300 is 30 units a step. Positive is
    /// forward in a vertical list. The distance is in list units, turned into pixels by the scale
    /// of the canvas that Long is on.
    /// </summary>
    private void Pull(float distance)
    {
        float pixelsPerUnit = Long.OwningCanvas!.ScaleFactor;
        for (int step = 0; step < 10; step++)
        {
            Input.Queue.MoveMouse(Input.MousePosition + new Vector2(0, distance / 10 * pixelsPerUnit));
            client.Step();
        }
    }
}
