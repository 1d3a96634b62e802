/*
 * Feeds a LoopScrollView extreme settings, events and frame lengths, and checks limits that must
 * hold whatever happens, with no model of the right result. Build makes the scene for both tests,
 * after World.Reset has been called, so runs on the one shared world do not mix. Play runs a long
 * random sequence, with the checks after each step and a resting check at the end; the theory
 * makes a single impossible move, then an ordinary wheel turn to see that the list still answers.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded lists of none to twenty thousand rows under what a stranger may hand them: elasticities, decelerations and
/// wheel factors of none, below none, above one and huge, flings up to 1e30 units a second, drags a million units past
/// either end, bars dragged and positions written past their ends, and frames of no length to a minute. After every
/// event and frame the content's place, its velocity and its bar must be numbers, the bar's share and value within
/// none and one, nothing thrown and nothing logged; and a list of ordinary settings, left alone, comes to rest within
/// its ends.
/// </summary>
public sealed class StrangerScrollMovementTests : IDisposable
{
    /// <summary>
    /// Pick draws by position, so 1/30, standing twice among eight, comes up twice as often as the
    /// others.
    /// </summary>
    private static readonly float[] Frames = [1f / 30, 1f / 30, 1f / 60, 0, 1e-4f, 0.5f, 3, 60];

    private readonly HeadlessWorld world = new();

    public void Dispose() => world.Dispose();

    private static T Pick<T>(Random random, T[] from) => from[random.Next(from.Length)];

    [Fact]
    public void AListUnderAnyInputStaysANumberWithinItsBarAndComesToRest()
    {
        for (int seed = 0; seed < 150; seed++)
            Play(seed);
    }

    // A wheel factor, or a position written by a script, that takes the content past the largest float or to no number
    // would lose it for good with every row and its bar: the content stays where it was, and later turns still move it.
    [Theory]
    [InlineData("wheel", float.PositiveInfinity, 10f)]
    [InlineData("wheel", float.PositiveInfinity, 0f)]
    [InlineData("wheel", 1e38f, 10f)]
    [InlineData("wheel", float.NaN, 1f)]
    [InlineData("position", float.PositiveInfinity, 0f)]
    [InlineData("position", float.NegativeInfinity, 0f)]
    [InlineData("bar", float.PositiveInfinity, 0f)]
    public void AMoveBeyondAnyFloatLeavesTheContentWhereItWas(string how, float value, float turn)
    {
        foreach (var movement in Enum.GetValues<LoopScrollView.MovementType>())
        foreach (bool vertical in new[] { true, false })
        {
            World.Reset();
            var (_, content, bar, _, list) = Build(vertical, new(300, 300));
            list.movementType = movement;
            list.ShowItems(200, 0);
            // Rows come a few at a time, as the bounds are measured.
            for (int frame = 0; frame < 5; frame++)
                world.Step();
            // The reference for the exact comparisons below: not the least drift is allowed,
            // neither right after the move nor a frame later.
            Vector2 before = content.AnchoredPosition;

            if (how == "wheel")
            {
                // A float ends near 3.4e38, so a factor of 1e38 times a turn of 10 overflows to
                // infinity, and infinity times 0 is no number. The factor goes back to 1
                // afterwards, for the ordinary turn at the end.
                list.scrollSensitivity = value;
                list.OnWheel(new PointerEvent { Wheel = new(turn, turn) });
                list.scrollSensitivity = 1;
            }
            else if (how == "position")
                list.normalizedPosition = new(value, value);
            else
                bar.Value = value;
            string seen = $"{movement} {(vertical ? "vertical" : "horizontal")}";
            Assert.Equal(before, content.AnchoredPosition);
            World.Step(1f / 30);
            Assert.True(
                content.AnchoredPosition == before && bar.Value is >= 0 and <= 1 && world.Errors.Count == 0,
                $"{seen}: at {content.AnchoredPosition}, bar {bar.Value}, errors {string.Join("; ", world.Errors)}"
            );

            // Rows of 40 with gaps of 4 make 200 of them 8,796 units long, far beyond the view's
            // 300, so even a clamped list has room to move. Both components are set, so the turn
            // works on either axis.
            list.OnWheel(new PointerEvent { Wheel = new(-30, -30) });
            World.Step(1f / 30);
            Assert.True(content.AnchoredPosition != before, $"{seen}: stuck at {content.AnchoredPosition}");
        }
    }

    /// <summary>A list of rows 40 units long, 4 apart, filled through its pool, with a bar on its axis and one across.</summary>
    private static (
        RectTransform View,
        RectTransform Content,
        ScrollBar Bar,
        ScrollBar Other,
        LoopScrollView List
    ) Build(bool vertical, Vector2 viewSize)
    {
        // Screen and canvas have the same size, so one pixel is one unit; At in Play relies on it
        // when it turns a local point into a screen position.
        Screen.Resize(1000, 1000);
        var root = new SceneObject("Canvas").AddComponent<RectTransform>();
        root.SceneObject.AddComponent<Canvas>();
        root.SizeDelta = new(1000, 1000);
        RectTransform view = RectTransform.Create("List", root);
        (view.Dock, view.AnchoredPosition, view.SizeDelta) = (Dock.Center, Vector2.Zero, viewSize);
        RectTransform content = RectTransform.Create("Content", view);
        (content.AnchorMin, content.AnchorMax, content.Pivot) = (Vector2.UnitY, Vector2.UnitY, Vector2.UnitY);
        content.SizeDelta = vertical ? new(viewSize.X, 0) : new(0, viewSize.Y);
        var fitter = content.SceneObject.AddComponent<ContentFitter>();
        StackLayout stack = vertical
            ? content.SceneObject.AddComponent<VerticalLayout>()
            : content.SceneObject.AddComponent<HorizontalLayout>();
        stack.Spacing = 4;
        if (vertical)
            fitter.Vertical = Fit.Preferred;
        else
            fitter.Horizontal = Fit.Preferred;
        var pool = RectTransform.Create("Pool", root).SceneObject.AddComponent<ScrollItemPool>();
        RectTransform cell = RectTransform.Create("Cell", root);
        (cell.Dock, cell.SizeDelta) = (Dock.Center, vertical ? new(viewSize.X, 40) : new(40, viewSize.Y));
        pool.cell = cell.SceneObject.AddComponent<ScrollItem>();
        cell.SceneObject.SetActive(false);
        // The bars are returned without being tied to the list; Play assigns them by axis.
        var bar = RectTransform.Create("Bar", root).SceneObject.AddComponent<ScrollBar>();
        var other = RectTransform.Create("Other", root).SceneObject.AddComponent<ScrollBar>();

        var list = view.SceneObject.AddComponent<LoopScrollView>();
        (list.content, list.itemPool, list.direction, list.initInStart) = (
            content,
            pool,
            vertical ? ScrollDirection.Vertical : ScrollDirection.Horizontal,
            true
        );
        return (view, content, bar, other, list);
    }

    private void Play(int seed)
    {
        World.Reset();
        var random = new Random(seed);
        bool vertical = random.Next(2) == 0;
        Vector2 viewSize = new(random.Next(1, 10) * 50, random.Next(1, 10) * 50);
        var (view, content, bar, other, list) = Build(vertical, viewSize);
        var visibility = (LoopScrollView.ScrollbarVisibility)random.Next(3);
        if (vertical)
            (list.verticalScrollbar, list.horizontalScrollbar, list.verticalScrollbarVisibility) = (
                bar,
                other,
                visibility
            );
        else
            (list.horizontalScrollbar, list.verticalScrollbar, list.horizontalScrollbarVisibility) = (
                bar,
                other,
                visibility
            );
        var movement = (LoopScrollView.MovementType)random.Next(3);
        list.movementType = movement;
        // Turns false for about a third of the seeds, which get odd settings. For them the
        // velocity may lose its finite value and the resting check is left out, while the place
        // and the bar must still hold.
        bool ordinary = true;
        if (random.Next(3) == 0)
        {
            list.elasticity = Pick(random, [0f, -1, 1e6f, 1e-6f]);
            list.decelerationRate = Pick(random, [0f, 1, 2, -1]);
            list.scrollSensitivity = Pick(random, [0f, -3, 1e6f]);
            ordinary = false;
        }
        list.inertia = random.Next(4) != 0;
        int count = Pick(random, [0, 1, 3, 30, 200, 20000]);
        // count - 1 is the last row, count + 5 lies past the end and -3 before the start; with no
        // rows, count - 1 is -1.
        list.ShowItems(count, Pick(random, [0, 0, 5, count - 1, count + 5, -3]));
        world.Step();

        var history = new List<string>();
        Vector2 pointer = Vector2.Zero;
        bool dragging = false;
        for (int step = 0; step < 200; step++)
        {
            // Branch order decides: during a drag 0 to 39 moves, 40 to 47 releases and the rest
            // runs a frame. Otherwise 0 to 9 grabs, 10 to 15 flings, 16 to 19 turns the wheel, 20
            // to 24 sets the bar or position, and 25 to 99 runs a frame.
            int roll = random.Next(100);
            if (!dragging && roll < 10)
            {
                dragging = true;
                pointer = new(random.Next(-50, 51), random.Next(-50, 51));
                list.OnDragReady(At(pointer, Vector2.Zero));
                list.OnDragBegin(At(pointer, Vector2.Zero));
                history.Add($"grab {pointer}");
            }
            else if (dragging && roll < 40)
            {
                float far = Pick(random, [30f, -30, 300, -300, 1e6f, -1e6f]);
                // The large step goes along the list's axis, with a tremor of up to 5 across it.
                // The pointer adds them up, so it may end millions of units away.
                Vector2 move = vertical ? new(random.Next(-5, 6), far) : new(far, random.Next(-5, 6));
                pointer += move;
                list.OnDrag(At(pointer, move));
                history.Add($"drag {move}");
            }
            else if (dragging && roll < 48)
            {
                dragging = false;
                list.OnDragEnd(At(pointer, Vector2.Zero));
                history.Add("release");
            }
            else if (!dragging && roll < 16)
            {
                // 1e30 is finite, but its square is not, so a formula that squares the speed would
                // fail here.
                float speed = Pick(random, [0f, 3000, -3000, 1e7f, -1e7f, 1e30f, -1e30f]);
                list.velocity = vertical ? new(0, speed) : new(speed, 0);
                history.Add($"fling {speed}");
            }
            else if (roll < 20)
            {
                Vector2 turn = new(Pick(random, [0f, 1, -3, 1e6f]), Pick(random, [0f, 1, -3, 1e6f]));
                list.OnWheel(new PointerEvent { Wheel = turn });
                history.Add($"wheel {turn}");
            }
            else if (roll < 25)
            {
                // Drawn for both paths, the bar's own setter and the list's position. -2, 3 and
                // 1e9 lie outside the range of 0 to 1.
                float value = Pick(random, [0f, 1, 0.5f, -2, 3, 1e9f]);
                if (random.Next(2) == 0)
                    bar.Value = value;
                else
                    list.normalizedPosition = new(value, value);
                history.Add($"bar {value}");
            }
            else
            {
                float length = Pick(random, Frames);
                World.Step(length);
                history.Add($"{length}s");
            }
            Vector2 place = content.AnchoredPosition,
                speedNow = list.velocity;
            // A sum is finite only if both parts are, so one test covers X and Y. The range
            // patterns are false for NaN, so they reject it too.
            Assert.True(
                float.IsFinite(place.X + place.Y)
                    && (float.IsFinite(speedNow.X + speedNow.Y) || !ordinary)
                    && bar.Value is >= 0 and <= 1
                    && bar.Size is >= 0 and <= 1
                    && world.Errors.Count == 0,
                $"seed {seed} ({(vertical ? "vertical" : "horizontal")} {movement}, {count} rows in {viewSize}, elasticity "
                    + $"{list.elasticity}, deceleration {list.decelerationRate}, wheel {list.scrollSensitivity}) after "
                    + $"{string.Join("; ", history.TakeLast(10))}: at {place} going {speedNow}, bar {bar.Value} of "
                    + $"{bar.Size}, errors {string.Join("; ", world.Errors)}"
            );
        }
        if (dragging)
            list.OnDragEnd(At(pointer, Vector2.Zero));
        // A drag left open would hold the list; once it is ended, a single frame of 600 seconds is
        // all the time the list gets to settle.
        world.Step(600);
        // An unrestricted list has no ends to return to, and an empty one has no edges to compare.
        if (!ordinary || movement == LoopScrollView.MovementType.Unrestricted || count == 0)
            return;
        Bounds shown = view.BoundsIn(view),
            held = content.BoundsIn(view);
        // How far the content's start edge, and its end edge, reach beyond the view's: at rest neither falls short.
        float start = vertical ? held.Max.Y - shown.Max.Y : shown.Min.X - held.Min.X;
        // Three rows are 128 long; in a view 300 high, from -150 to 150, with the content's top at
        // 150 its bottom is at 22, so start is 0 and end is -150 - 22 = -172. That passes, as a
        // list shorter than its view may fall short at the end as long as it rests at its start.
        float end = vertical ? shown.Min.Y - held.Min.Y : held.Max.X - shown.Max.X;
        Assert.True(
            list.velocity == Vector2.Zero && start > -0.5f && (Math.Abs(start) < 0.5f || end > -0.5f),
            $"seed {seed} ({(vertical ? "vertical" : "horizontal")} {movement}, {count} rows in {viewSize}) after "
                + $"{string.Join("; ", history.TakeLast(10))} rests at {content.AnchoredPosition} going {list.velocity}: "
                + $"its start edge {start} and its end edge {end} beyond the view's"
        );

        PointerEvent At(Vector2 local, Vector2 delta) =>
            new()
            {
                Button = MouseButton.Left,
                Position = local + Screen.Size / 2,
                Delta = delta,
            };
    }
}
