using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

// A pointer may cross many rows between two frames. The row under the finger stays under it all the same: every row
// that one move passes is placed in that move.
public partial class RecyclingListTests
{
    // Of the gallery's lists, the grid holds 34 rows of 60 (its last of one item), the horizontal one 40 items of 120
    // in a view 1220 wide.
    private const float GridEnd = 34 * RowPitch - 10 - 340;
    private const float RowEnd = 40 * 120 - 10 - 1220;

    [Theory]
    [InlineData("Long", false, 1500, -1200)]
    [InlineData("Long", true, 1500, -1200)]
    [InlineData("Long", true, 20000, -19000)]
    [InlineData("Grid", false, 900, -600)]
    [InlineData("Grid", true, 1600, -1500)]
    [InlineData("Row", false, 2000, -1500)]
    [InlineData("Row", true, 3000, -2900)]
    public void AFastDragKeepsTheRowsUnderTheFinger(string name, bool justShown, float forth, float back)
    {
        var list = Find<LoopScrollView>($"Lists/{name}");
        if (justShown)
            client.Lua($"local list = gallery.{name.ToLowerInvariant()} list:ShowItems(list.totalCount, 0)");
        Grab(name);

        Jump(list, forth);
        Assert.Equal(forth, Scrolled(list), 0.1f);
        AssertCoversItsView(list);
        client.Step();
        Jump(list, back);
        Assert.Equal(forth + back, Scrolled(list), 0.1f);
        AssertCoversItsView(list);
        AssertShowsItsIndices(list);

        // Held still, and then moved on at 10 a frame, the finger lets go: the glide takes up its speed from there.
        client.Step(30);
        for (int frame = 0; frame < 30; frame++)
            Jump(list, 10);
        Assert.Equal(forth + back + 300, Scrolled(list), 0.1f);
        Input.Queue.SetButton(MouseButton.Left, down: false);
        float step = 10 * MathF.Pow(list.decelerationRate, HeadlessWorld.FrameLength);
        for (int frame = 0; frame < 30; frame++)
        {
            float before = Scrolled(list);
            client.Step();
            float glided = Scrolled(list) - before;
            Assert.InRange(glided, step * 0.9f, step + 0.01f);
            step = glided;
        }
        AssertShowsItsIndices(list);
    }

    // An endless list has rows beyond either end, below index 0 too, and no per-frame step that would place them later.
    [Fact]
    public void AFastDragOverAnEndlessListKeepsTheRowsUnderTheFinger()
    {
        LoopScrollView list = Long;
        list.ShowItems(-1, 0);
        Grab("Long");

        Jump(list, 1500);
        Assert.Equal(1500, Scrolled(list), 0.1f);
        AssertCoversItsView(list);
        Jump(list, -4000);
        Assert.Equal(-2500, Scrolled(list), 0.1f);
        AssertCoversItsView(list);
        AssertShowsItsIndices(list);
    }

    // Past an end a drag stretches by the rubber rule over the whole overshoot, or stops at the end, and springs back
    // to the end when let go. The short list holds three rows in a view of 340.
    [Theory]
    [InlineData("Grid", LoopScrollView.MovementType.Elastic, 3000, GridEnd)]
    [InlineData("Grid", LoopScrollView.MovementType.Clamped, 3000, GridEnd)]
    [InlineData("Row", LoopScrollView.MovementType.Elastic, 5000, RowEnd)]
    [InlineData("Row", LoopScrollView.MovementType.Clamped, 5000, RowEnd)]
    [InlineData("Long", LoopScrollView.MovementType.Elastic, -1500, 0)]
    [InlineData("Long", LoopScrollView.MovementType.Clamped, -1500, 0)]
    [InlineData("Short", LoopScrollView.MovementType.Elastic, 500, 0)]
    [InlineData("Short", LoopScrollView.MovementType.Clamped, -500, 0)]
    public void ADragPastAnEndStretchesOrStopsThere(
        string name,
        LoopScrollView.MovementType type,
        float pull,
        float end
    )
    {
        var list = Find<LoopScrollView>($"Lists/{name}");
        list.movementType = type;
        float viewLength = list.direction == ScrollDirection.Vertical ? 340 : 1220;
        Grab(name);

        Jump(list, pull);
        float over = pull - end;
        float stretch = (1 - 1 / (Math.Abs(over) * 0.55f / viewLength + 1)) * viewLength * Math.Sign(over);
        Assert.Equal(type == LoopScrollView.MovementType.Elastic ? end + stretch : end, Scrolled(list), 0.1f);
        AssertShowsItsRows();

        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Run(seconds: 2);
        Assert.Equal(end, Scrolled(list), 0.1f);
        AssertShowsItsRows();

        void AssertShowsItsRows()
        {
            if (name == "Short")
                Assert.Equal(["Archer", "Knight", "Mage"], Labels(list));
            else
                AssertShowsItsIndices(list);
        }
    }

    // The scripts count rows in as their data comes, and take some out, while the finger is held.
    [Fact]
    public void ADragOverAListThatChangesKeepsUpWithIt()
    {
        LoopScrollView list = Long;
        client.Lua(
            """
            names = {}
            for i = 1, 8 do names[i] = "hero " .. i end
            gallery.long.itemShowHandler = function(item, index) gallery.labelOf(item).Content = names[index + 1] end
            gallery.long:ShowItems(#names, 0)
            """
        );
        Grab("Long");
        for (int move = 1; move <= 5; move++)
        {
            client.Lua("for _ = 1, 4 do names[#names + 1] = 'hero ' .. (#names + 1) gallery.long:Add(#names - 1) end");
            Jump(list, 200);
            Assert.Equal(200 * move, Scrolled(list), 0.1f);
            AssertCoversItsView(list);
        }

        // Three go from the top: the rows keep their indices, and the end comes three rows nearer.
        client.Lua("for _ = 1, 3 do table.remove(names, 1) gallery.long:Remove(0) end");
        Jump(list, -200);
        Assert.Equal(800, Scrolled(list), 0.1f);
        AssertCoversItsView(list);
        Jump(list, 1000);
        float end = 25 * RowPitch - 10 - 340;
        Assert.Equal(end + (1 - 1 / ((1800 - end) * 0.55f / 340 + 1)) * 340, Scrolled(list), 0.1f);

        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Run(seconds: 2);
        Assert.Equal(end, Scrolled(list), 0.1f);
        int first = list.GetVisiableStartIndex();
        Assert.Equal(25, list.GetVisiableEndIndex());
        Assert.Equal(
            Enumerable.Range(first + 1, 25 - first).Select(i => client.Eval<string>($"names[{i}]")),
            Labels(list)
        );
    }

    // Ten rows a move, back and forth, the pointer staying on the screen. The handler only counts: it is the list's own
    // garbage that is measured, not that of a script's look-ups.
    [Fact]
    public void AFastDragToAndFroOverAFullListAllocatesNothing()
    {
        LoopScrollView list = Long;
        client.Lua(
            """
            placed = 0
            gallery.long.itemShowHandler = function() placed = placed + 1 end
            gallery.long:ShowItems(10000, 500)
            """
        );
        client.Run(seconds: 2);
        float rest = Scrolled(list);
        Grab("Long");
        Jump(list, 250);
        ToAndFro();

        client.Lua("placed = 0");
        Allocations.StartFromNothing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ToAndFro();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(rest + 250, Scrolled(list), 0.1f);
        // Each move passes ten rows, more than the window holds: only the six or seven that the view lands on are placed.
        Assert.InRange(client.Eval<int>("placed"), 20 * 6, 20 * 7);

        void ToAndFro()
        {
            for (int move = 0; move < 20; move++)
                Jump(list, move % 2 == 0 ? -600 : 600);
        }
    }

    /// <summary>Moves the held pointer by that many of the list's units along its axis, forward, in one move.</summary>
    private void Jump(LoopScrollView list, float units)
    {
        float pixels = units * list.OwningCanvas!.ScaleFactor;
        bool vertical = list.direction == ScrollDirection.Vertical;
        Input.Queue.MoveMouse(Input.MousePosition + (vertical ? new Vector2(0, pixels) : new Vector2(-pixels, 0)));
        client.Step();
    }

    private static void AssertCoversItsView(LoopScrollView list)
    {
        Bounds content = list.content!.BoundsIn(list.viewRect);
        Rect view = list.viewRect.Rect;
        Axis axis = list.direction == ScrollDirection.Vertical ? Axis.Vertical : Axis.Horizontal;
        Assert.True(
            content.Min.XY.Along(axis) <= view.Min.Along(axis) + 0.1f
                && content.Max.XY.Along(axis) >= view.Max.Along(axis) - 0.1f,
            $"rows {list.GetVisiableStartIndex()} to {list.GetVisiableEndIndex()} leave part of the view empty"
        );
    }
}
