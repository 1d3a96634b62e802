using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

// One move may take a list thousands of rows at once: a fast drag, a turn of the wheel or a place written by a script.
// The rows in view after it are the right ones, in their places, and the rows passed on the way are not placed.
public partial class RecyclingListTests
{
    public enum Mover
    {
        Drag,
        Wheel,
        Script,
    }

    // Each list holds 5000 rows here; the grid three items to a row, the horizontal one items of 120.
    [Theory]
    [InlineData("Long", Mover.Drag, LoopScrollView.MovementType.Elastic)]
    [InlineData("Long", Mover.Wheel, LoopScrollView.MovementType.Elastic)]
    [InlineData("Long", Mover.Wheel, LoopScrollView.MovementType.Clamped)]
    [InlineData("Long", Mover.Script, LoopScrollView.MovementType.Elastic)]
    [InlineData("Grid", Mover.Drag, LoopScrollView.MovementType.Clamped)]
    [InlineData("Grid", Mover.Wheel, LoopScrollView.MovementType.Elastic)]
    [InlineData("Grid", Mover.Script, LoopScrollView.MovementType.Clamped)]
    [InlineData("Row", Mover.Drag, LoopScrollView.MovementType.Elastic)]
    [InlineData("Row", Mover.Wheel, LoopScrollView.MovementType.Clamped)]
    [InlineData("Row", Mover.Script, LoopScrollView.MovementType.Elastic)]
    public void AMoveOfThousandsOfRowsPlacesTheRowsInViewAtOnce(
        string name,
        Mover mover,
        LoopScrollView.MovementType type
    )
    {
        var list = Find<LoopScrollView>($"Lists/{name}");
        list.movementType = type;
        list.inertia = false;
        int perRow = PerRow(list);
        float pitch = Pitch(list);
        list.ShowItems(5000 * perRow, 0);
        client.Run(seconds: 1);
        int placed = 0;
        list.itemShowHandler += (_, _) => placed++;
        TakeUp(name, mover);

        // Into a row, then back to a row that lies a gap before the view's start.
        (float Move, float To)[] moves =
        [
            (3000 * pitch + 25, 3000 * pitch + 25),
            (-2500 * pitch - 35, 500 * pitch - 10),
            (4000 * pitch, 4500 * pitch - 10),
        ];
        foreach (var (move, to) in moves)
        {
            placed = 0;
            Move(list, mover, move);
            Assert.Equal(to, Scrolled(list), 0.1f);
            AssertCoversItsView(list);
            AssertShowsItsIndices(list);
            // Those in view and a row at most beyond either edge.
            float viewLength = list.direction == ScrollDirection.Vertical ? 340 : 1220;
            Assert.InRange(list.content!.ChildCount, viewLength / pitch * perRow, (viewLength / pitch + 3) * perRow);
            Assert.InRange(placed, 1, list.content.ChildCount + perRow);
        }
    }

    // The scripts' data grows and shrinks under the finger: each move goes as far as the list is long at the time.
    [Fact]
    public void AFarDragOverAListWhoseLengthChangesStopsAtItsEndOfTheMoment()
    {
        LoopScrollView list = Long;
        list.inertia = false;
        list.ShowItems(5000, 0);
        client.Run(seconds: 1);
        Grab("Long");
        Jump(list, 3000 * RowPitch);

        client.Lua("for _ = 1, 1000 do gallery.long:Remove(gallery.long.totalCount - 1) end");
        Jump(list, 2000 * RowPitch);
        float end = 4000 * RowPitch - 10 - 340;
        float over = 5000 * RowPitch - end;
        Assert.Equal(end + (1 - 1 / (over * 0.55f / 340 + 1)) * 340, Scrolled(list), 0.1f);
        Assert.Equal(4000, list.GetVisiableEndIndex());
        AssertShowsItsIndices(list);

        client.Lua("for _ = 1, 3000 do gallery.long:Add(gallery.long.totalCount) end");
        Jump(list, 1000 * RowPitch);
        Assert.Equal(6000 * RowPitch, Scrolled(list), 0.1f);
        AssertCoversItsView(list);
        Jump(list, -5500 * RowPitch);
        Assert.Equal(500 * RowPitch, Scrolled(list), 0.1f);
        AssertCoversItsView(list);
        AssertShowsItsIndices(list);

        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Run(seconds: 1);
        Assert.Equal(500 * RowPitch, Scrolled(list), 0.1f);
    }

    [Theory]
    [InlineData(Mover.Drag)]
    [InlineData(Mover.Wheel)]
    [InlineData(Mover.Script)]
    public void AnEmptyListMovedFarPlacesNothing(Mover mover)
    {
        LoopScrollView list = Long;
        list.ShowItems(0, 0);
        client.Run(seconds: 1);
        list.itemShowHandler += (_, index) => Assert.Fail($"item {index} was placed in an empty list");
        TakeUp("Long", mover);

        Move(list, mover, 5000 * RowPitch);
        Move(list, mover, -8000 * RowPitch);
        Input.Queue.SetButton(MouseButton.Left, down: false);
        client.Run(seconds: 1);
        Assert.Equal(0, list.content!.ChildCount);
        Assert.True(float.IsFinite(list.content.AnchoredPosition.Y));
    }

    // Two thousand rows a move, back and forth; the handler only counts, as in the drag of ten rows a move.
    [Theory]
    [InlineData(Mover.Drag)]
    [InlineData(Mover.Wheel)]
    [InlineData(Mover.Script)]
    public void FarMovesToAndFroAllocateNothing(Mover mover)
    {
        LoopScrollView list = Long;
        list.inertia = false;
        client.Lua(
            """
            placed = 0
            gallery.long.itemShowHandler = function() placed = placed + 1 end
            gallery.long:ShowItems(10000, 5000)
            """
        );
        client.Run(seconds: 1);
        float rest = Scrolled(list);
        TakeUp("Long", mover);
        ToAndFro();

        client.Lua("placed = 0");
        Allocations.StartFromNothing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ToAndFro();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(rest, Scrolled(list), 0.1f);
        Assert.InRange(client.Eval<int>("placed"), 20 * 6, 20 * 9);

        void ToAndFro()
        {
            for (int move = 0; move < 20; move++)
                Move(list, mover, (move % 2 == 0 ? -2000 : 2000) * RowPitch);
        }
    }

    /// <summary>Grabs the list for a drag, or points at it for the wheel.</summary>
    private void TakeUp(string list, Mover mover)
    {
        if (mover == Mover.Drag)
            Grab(list);
        else if (mover == Mover.Wheel)
            Input.Queue.MoveMouse(TestClient.ScreenPointOf($"Lists/{list}"));
    }

    /// <summary>Moves the list by that many of its units forward, in one move of the pointer, the wheel or a script.</summary>
    private void Move(LoopScrollView list, Mover mover, float units)
    {
        bool vertical = list.direction == ScrollDirection.Vertical;
        switch (mover)
        {
            case Mover.Drag:
                Jump(list, units);
                break;
            case Mover.Wheel:
                // Along a vertical list a notch down goes forward, along a horizontal one a notch up.
                Input.Queue.Scroll(new Vector2(0, (vertical ? -units : units) / list.scrollSensitivity));
                client.Step();
                break;
            case Mover.Script:
                list.content!.AnchoredPosition += vertical ? new Vector2(0, units) : new Vector2(-units, 0);
                client.Step();
                break;
        }
    }

    private static int PerRow(LoopScrollView list) => list.content!.GetComponent<GridLayout>()?.ConstraintCount ?? 1;

    private static float Pitch(LoopScrollView list) => list.direction == ScrollDirection.Vertical ? RowPitch : 120;
}
