/*
 * Checks where rectangles land and how large they come out under anchors, reparenting, canvas
 * scaling, rotation and automatic layout. The tests build small trees with helpers inherited from
 * Stage, change them, and compare corners or sizes with figures worked out by hand. Places on the
 * canvas count from its centre, so 1000 x 500 units run from (-500, -250) to (500, 250). Sizes
 * that a layout works out are read only after Layout.UpdateNow.
 */
using System.Numerics;
using Lanes.Runtime.UI;

namespace Lanes.Runtime.Tests;

public class LayoutTests : Stage
{
    private sealed class SizeWatcher : UIComponent, IResized
    {
        public int Count;

        public void OnResized() => Count++;
    }

    [Fact]
    public void AnchoredRectanglesFollowTheirParentAndSaySoWhenResized()
    {
        var parent = Add<RectTransform>(0, 0, 400, 200);
        var corner = Add<SizeWatcher>(-10, -10, 50, 20, parent);
        corner.RectTransform.Dock = Dock.TopRight;
        var inset = Add<SizeWatcher>(0, 0, 0, 0, parent);
        inset.RectTransform.Stretch();
        (inset.RectTransform.OffsetMin, inset.RectTransform.OffsetMax) = (new(10, 20), new(-30, -40));
        // The parent's top right is (200, 100), and the offset of -10 on both axes counts from
        // there to the box's own top right, since the dock moves the pivot too.
        Near(190, 90, corner.RectTransform.BoundsIn(Canvas.Transform).Max.XY);
        corner.Count = inset.Count = 0;

        parent.SizeDelta = new(600, 300);

        Near(290, 140, corner.RectTransform.BoundsIn(Canvas.Transform).Max.XY);
        Near(-290, -130, Canvas.Transform.InverseTransformPoint(inset.RectTransform.WorldCorner(0)).XY);
        Near(270, 110, Canvas.Transform.InverseTransformPoint(inset.RectTransform.WorldCorner(2)).XY);
        // The corner box only moved and kept its 50 x 20, so it hears nothing; the stretched one
        // grew with the parent and hears it once.
        Assert.Equal((0, 1), (corner.Count, inset.Count));
    }

    [Fact]
    public void ReparentingKeepsEitherThePlaceOrTheAnchoredPositionAndCopiesKeepTheShape()
    {
        var shelf = Add<RectTransform>(100, 0, 200, 200);
        RectTransform card = Add(
            """{ "RectTransform": { "dock": "BottomLeft", "anchoredPosition": [5, 5], "sizeDelta": 40 } }"""
        );

        card.SetParent(shelf);
        Near(-495, -245, card.BoundsIn(Canvas.Transform).Min.XY);
        // Counted from the shelf's bottom left at (0, -100), this puts the card at (5, -95). The
        // move back then keeps the offset and not the place, which lands the card in the canvas's
        // corner again.
        card.AnchoredPosition = new(5, 5);
        card.SetParent(Canvas.Transform, keepWorld: false);
        Near(-495, -245, card.BoundsIn(Canvas.Transform).Min.XY);
        // The copy takes dock, offset and size along: 5 + 40 across and -95 + 40 up.
        Near(45, -55, card.Instantiate(shelf).BoundsIn(Canvas.Transform).Max.XY);
    }

    [Theory]
    [InlineData(1334, 750, true, 1000, 562.22f)]
    [InlineData(2400, 1080, true, 1111.11f, 500)]
    [InlineData(2400, 1080, false, 1111.11f, 500)]
    public void TheCanvasFillsAnyViewAndScreenPointsComeBackTrue(
        int width,
        int height,
        bool orthographic,
        float across,
        float up
    )
    {
        Screen.Resize(width, height);
        Camera.Orthographic = orthographic;
        Camera.Transform.Position = new(3, 22, -7);
        Camera.Transform.EulerAngles = new(20, 30, 0);
        var box = Add<RectTransform>(100, 50, 80, 40);
        World.Step();

        // The scale is the smaller of width / 1000 and height / 500, and the other axis gains
        // units: 1334 x 750 gives 1.334 and a height of 750 / 1.334, while 2400 x 1080 gives 2.16
        // and a width of 2400 / 2.16.
        Near(across, up, Canvas.RectTransform.Size);
        Near(width, height, Camera.WorldToScreen(Canvas.RectTransform.WorldCorner(2)).XY, 0.1f);
        Assert.True(box.ScreenToLocal(Pixel(130, 60), Camera, out Vector2 local));
        Near(30, 10, local, 0.1f);
        Assert.False(box.ContainsScreenPoint(Pixel(141, 60), Camera));
    }

    // Over the screen the pointer meets a rectangle straight along the view, however far the rectangle's turn takes the
    // point from its pivot's depth, and misses only a rectangle seen edge on.
    [Fact]
    public void ARectangleOverTheScreenTakesBackEveryPointOfItsPlaneWhenTurned()
    {
        var box = new SceneObject("Tilted").AddComponent<RectTransform>();
        (box.SizeDelta, box.Position) = (new(400, 100), new(300, 200, 0));
        box.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, -0.6f, 0.3f);
        foreach (Vector2 point in new Vector2[] { new(0, 0), new(190, 40), new(-190, -45), new(150, -30) })
        {
            Vector3 placed = box.TransformPoint(point.WithZ(0));
            Assert.True(box.ScreenToLocal(placed.XY, null, out Vector2 local), $"{point} is lost");
            Near(point.X, point.Y, local, 0.01f);
        }

        // A quarter turn about Y lays the view line within the plane, so even the pivot's own
        // pixel has no single point to answer with.
        box.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.False(box.ScreenToLocal(new(300, 200), null, out _));
    }

    /// <summary>
    /// Padding and the one gap take 30 units, as the inactive child and the ignored one claim
    /// neither width nor spacing. Of 180 that leaves 150, halfway between the minimums' 100 and the
    /// preferred 200, so both get 75. Of 430 it leaves 400, and the 200 over the preferred sizes go
    /// 50 and 150.
    /// </summary>
    [Theory]
    [InlineData(130, 50, 50)] // Only the minimums fit.
    [InlineData(180, 75, 75)]
    [InlineData(430, 150, 250)] // 200 spare units, shared 1 : 3.
    public void ARowSharesItsWidthByMinimumPreferenceAndWeight(float width, float first, float second)
    {
        RectTransform row = Add(
            """
            { "RectTransform": {}, "HorizontalLayout": { "padding": 10, "spacing": 10, "controlWidth": true, "alignment": "Left" },
              "children": [
                { "RectTransform": { "sizeDelta": 20 }, "LayoutElement": { "min": 50, "preferred": 100, "flexible": 1 } },
                { "RectTransform": {}, "active": false },
                { "RectTransform": {}, "LayoutElement": { "ignoreLayout": true } },
                { "RectTransform": { "sizeDelta": 20 }, "LayoutElement": { "min": 50, "preferred": 100, "flexible": 3 } } ] }
            """
        );
        row.SizeDelta = new(width, 100);
        Layout.UpdateNow();

        var (left, right) = (
            ((RectTransform)row.GetChild(0)).BoundsIn(row),
            ((RectTransform)row.GetChild(3)).BoundsIn(row)
        );
        Near(first, second, new(left.Size.X, right.Size.X));
        Near(10 - width / 2, -10, left.Min.XY);
        Near(width / 2 - 10, 10, right.Max.XY);
    }

    [Fact]
    public void APanelKeepsItsShapeWhileItHasNoParent()
    {
        SceneObject panel = Template
            .Parse("""{ "RectTransform": { "dock": "Fill", "sizeDelta": 0 }, "Canvas": { "overrideSorting": true } }""")
            .Instantiate();
        // The step runs while the panel is a root with a canvas of its own; a size written over
        // its anchors there would still show once it has a parent.
        World.Step();
        panel.Transform.SetParent(Canvas.Transform, keepWorld: false);

        Near(500, 250, ((RectTransform)panel.Transform).BoundsIn(Canvas.Transform).Max.XY);
    }

    [Fact]
    public void NestedFittersSettleInOneForcedUpdate()
    {
        RectTransform tip = Add(
            """
            { "RectTransform": { "sizeDelta": [120, 0] }, "ContentFitter": { "vertical": "Preferred" },
              "VerticalLayout": { "padding": 10, "spacing": 5, "expandWidth": true },
              "children": [
                { "RectTransform": {}, "Text": { "content": "甲乙丙丁戊己庚辛", "fontSize": 20 }, "ContentFitter": { "vertical": "Preferred" } },
                { "RectTransform": {}, "GridLayout": { "cellSize": 30, "spacing": 4, "constraint": "Columns", "constraintCount": 2 },
                  "ContentFitter": { "vertical": "Preferred" },
                  "children": [ { "RectTransform": {} }, { "RectTransform": {} }, { "RectTransform": {} } ] } ] }
            """
        );
        Layout.UpdateNow();

        // Eight characters at size 20 wrap to two lines of 24, and three cells in two columns make
        // two rows, 30 + 4 + 30. The tip's height rests on both, so the children must settle
        // before it does.
        const float TwoLines = 48,
            TwoRows = 64;
        Near(120, 10 + TwoLines + 5 + TwoRows + 10, tip.Size);
        Near(10, 10, ((RectTransform)tip.GetChild(1).GetChild(2)).BoundsIn(tip).Min.XY - tip.Rect.Min);
    }
}
