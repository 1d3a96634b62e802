/*
 * Drives a LoopScrollView of 500 uneven rows by drag, by wheel or by moving its content directly,
 * on either axis, and checks after each jump which rows are laid out and where. Build assembles
 * the canvas, view, content, pool and list, and its show handler both sizes a row by LengthOf and
 * notes in shown which index the item carries. Move applies one jump, and the assertion then adds
 * up LengthOf and Spacing itself, so the expected places owe nothing to the list's own reckoning.
 * Build must run first, since it fills the fields that the other helpers use.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

// Rows of many lengths, as a list of messages has: no length measured on a few rows tells where a row far off lies.
// Moved far in one step, the list shows the rows that its own lengths put in view, where they put them, as rows passed
// one by one would, and the same move back brings it to its start.
public sealed class UnevenRecyclingListTests : IDisposable
{
    private const float Spacing = 4;
    private const float ViewLength = 300;

    private readonly HeadlessWorld world = new();
    /// <summary>
    /// Keyed by reference, with one entry per item object: an item used again for another row
    /// overwrites its entry, so the value is the last index it was shown for.
    /// </summary>
    private readonly Dictionary<ScrollItem, int> shown = new(ReferenceEqualityComparer.Instance);
    private RectTransform view = null!;
    private RectTransform content = null!;
    private LoopScrollView list = null!;

    public enum Mover
    {
        Drag,
        Wheel,
        Script,
    }

    public void Dispose() => world.Dispose();

    // From 20 to 80 long, in no order.
    private static float LengthOf(int index) => 20 + (int)((uint)(index * 2654435761u) % 7) * 10;

    [Theory]
    [InlineData(true, Mover.Drag)]
    [InlineData(true, Mover.Wheel)]
    [InlineData(true, Mover.Script)]
    [InlineData(false, Mover.Drag)]
    [InlineData(false, Mover.Wheel)]
    [InlineData(false, Mover.Script)]
    public void AFarMoveShowsTheRowsThatTheirLengthsPutInView(bool vertical, Mover mover)
    {
        Build(vertical);
        list.ShowItems(500, 0);
        world.Step(30);
        if (mover == Mover.Drag)
        {
            // One drag stays open across all three moves: it is pressed and begun once, at the
            // screen's centre, and Move only carries it on.
            list.OnDragReady(Pointer(Vector2.Zero, Vector2.Zero));
            list.OnDragBegin(Pointer(Vector2.Zero, Vector2.Zero));
        }

        // Some sixty rows on, to the middle of a row, and back to ten units short of the start.
        float scrolled = 0;
        foreach (float move in new[] { 3000f, 1200f, -4190f })
        {
            scrolled += move;
            Move(vertical, mover, move, scrolled);
            // A single step follows each jump, so the list has to swap and place its rows within
            // it.
            world.Step();
            AssertRowsLieWhereTheirLengthsPutThem(vertical, scrolled);
        }
        // The moves add up to 10, and row 0 is 20 long, since index 0 leaves remainder 0 in
        // LengthOf: its second half is still in view, so it must be the first row.
        Assert.Equal(0, list.GetVisiableStartIndex());
    }

    private void Move(bool vertical, Mover mover, float units, float scrolled)
    {
        switch (mover)
        {
            case Mover.Drag:
                // A finger going up takes a vertical list on, one going left a row.
                Vector2 way = vertical ? new(0, units) : new(-units, 0);
                // The position holds the whole way since the press, the delta this move alone: at
                // the last move a vertical drag stands at 10 with a delta of -4190.
                Vector2 at = vertical ? new(0, scrolled) : new(-scrolled, 0);
                list.OnDrag(Pointer(at, way));
                break;
            case Mover.Wheel:
                // A turn down takes a vertical list on, one to the left a row.
                list.OnWheel(new PointerEvent { Wheel = vertical ? new(0, -units) : new(-units, 0) });
                break;
            case Mover.Script:
                content.AnchoredPosition += vertical ? new Vector2(0, units) : new Vector2(-units, 0);
                break;
        }
    }

    private void AssertRowsLieWhereTheirLengthsPutThem(bool vertical, float scrolled)
    {
        Rect viewBox = view.Rect;
        int first = list.GetVisiableStartIndex();
        // Sums the lengths and gaps before the first row: with first at 2, rows of 20 and 70 give
        // 20 + 4 + 70 + 4 = 98.
        float ahead = 0;
        for (int index = 0; index < first; index++)
            ahead += LengthOf(index) + Spacing;
        Bounds all = content.BoundsIn(view);
        Assert.True(
            vertical
                ? all.Max.Y >= viewBox.YMax - 0.1f && all.Min.Y <= viewBox.Y + 0.1f
                : all.Min.X <= viewBox.X + 0.1f && all.Max.X >= viewBox.XMax - 0.1f,
            $"rows {first} to {list.GetVisiableEndIndex()} leave part of the view empty"
        );
        // By the time ahead grows, k has already gone up, so k - 1 names the row just checked.
        for (int k = 0; k < content.ChildCount; k++, ahead += LengthOf(first + k - 1) + Spacing)
        {
            var rect = (RectTransform)content.GetChild(k);
            Assert.Equal(first + k, shown[rect.RequireComponent<ScrollItem>()]);
            Bounds box = rect.BoundsIn(view);
            // Measured from the top edge or the left one, and negative for a row that starts
            // before it: scrolled by 10, row 0 begins at -10.
            float begins = vertical ? viewBox.YMax - box.Max.Y : box.Min.X - viewBox.X;
            Assert.True(
                Math.Abs(begins - (ahead - scrolled)) < 0.1f,
                $"after {scrolled}, row {first + k} begins {begins} into the view, where its rows put it at {ahead - scrolled}"
            );
        }
    }

    private void Build(bool vertical)
    {
        Screen.Resize(1000, 1000);
        var root = new SceneObject("Canvas").AddComponent<RectTransform>();
        root.SceneObject.AddComponent<Canvas>();
        root.SizeDelta = new(1000, 1000);
        view = RectTransform.Create("List", root);
        (view.Dock, view.AnchoredPosition, view.SizeDelta) = (Dock.Center, Vector2.Zero, new(ViewLength, ViewLength));
        content = RectTransform.Create("Content", view);
        (content.AnchorMin, content.AnchorMax, content.Pivot) = (Vector2.UnitY, Vector2.UnitY, Vector2.UnitY);
        content.SizeDelta = vertical ? new(ViewLength, 0) : new(0, ViewLength);
        var fitter = content.SceneObject.AddComponent<ContentFitter>();
        StackLayout stack = vertical
            ? content.SceneObject.AddComponent<VerticalLayout>()
            : content.SceneObject.AddComponent<HorizontalLayout>();
        stack.Spacing = Spacing;
        if (vertical)
            fitter.Vertical = Fit.Preferred;
        else
            fitter.Horizontal = Fit.Preferred;
        var pool = RectTransform.Create("Pool", root).SceneObject.AddComponent<ScrollItemPool>();
        RectTransform cell = RectTransform.Create("Cell", root);
        (cell.Dock, cell.SizeDelta) = (Dock.Center, new(ViewLength, ViewLength));
        pool.cell = cell.SceneObject.AddComponent<ScrollItem>();
        cell.SceneObject.SetActive(false);

        list = view.SceneObject.AddComponent<LoopScrollView>();
        (list.content, list.itemPool, list.direction, list.initInStart, list.inertia) = (
            content,
            pool,
            vertical ? ScrollDirection.Vertical : ScrollDirection.Horizontal,
            true,
            false
        );
        Axis axis = vertical ? Axis.Vertical : Axis.Horizontal;
        list.itemShowHandler = (item, index) =>
        {
            shown[item] = index;
            var rect = (RectTransform)item.Transform;
            // Only the length along the scrolling axis changes, to between 20 and 80; the size
            // across it stays as it was.
            rect.SizeDelta = rect.SizeDelta.With(axis, LengthOf(index));
        };
        world.Step();
    }

    private static PointerEvent Pointer(Vector2 at, Vector2 delta) =>
        new()
        {
            Button = MouseButton.Left,
            Position = at + Screen.Size / 2,
            Delta = delta,
        };
}
