/*
 * Exercises the gallery's drawn widgets: tabs, progress ring, guide mask, hollow frame, edge
 * light, gradient, outline and charts. Values are set directly on the component or through Lua,
 * and the outcome is read from the mesh's vertices, where positions, texture coordinates and
 * colours can be worked out by hand. Several tests read Mesh right after writing a property,
 * without a step, so it has to reflect the current values; widgets that move over time or follow a
 * target are stepped first. AreaOf turns a mesh into one number that shows gaps and overlaps.
 */
using System.Numerics;
using Game.UI;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using UIColor;

namespace Lanes.Client.Tests;

public class PictureWidgetTests : WidgetGallery
{
    [Fact]
    public void TabsSwitchPagesTheRingFillsAndTheHintGoes()
    {
        client.Click("PicturesTab");
        Assert.False(Find<Transform>("Lists").SceneObject.ActiveSelf);
        Assert.True(Find<Engine.UIFrame.UIHiliter>("PicturesTab").IsHilited);

        // A target of 101 is refused and the earlier 30 stands: the ring passes 0.2 after five
        // frames and rests at 0.3.
        client.Lua(
            "ring = gallery.find('Pictures/Ring', 'UICircleProcessBar') ring:SetCurProcess(0) ring:SetTargetProcess(30) ring:SetTargetProcess(101)"
        );
        client.Step(5);
        Assert.Equal(0.2f, Find<Image>("Pictures/Ring").FillAmount, 0.001f);
        client.Step(20);
        Assert.Equal(0.3f, Find<Image>("Pictures/Ring").FillAmount, 0.001f);

        client.Click("Pictures/Field");
        // Clicking into the field is enough to empty its hint; nothing is typed.
        Assert.Equal("", Find<Text>("Pictures/Field/Hint").Content);
    }

    [Fact]
    public void TheGuidesHoleFollowsItsTargetAndClosesWithoutOne()
    {
        var guide = Find<GuideBlockImage>("Guide");
        var target = Find<RectTransform>("Lists/Long");
        (guide.MaskScale, guide.HeightScaleCurve) = (1.3f, Curve.Linear(0, 0, 4, 2));
        (target.SizeDelta, target.Pivot) = (new Vector2(208, 108), Vector2.Zero);
        client.Lua("gallery.pointAt('Lists/Long')");
        client.Step();

        // The target moves after the guide was pointed at it, so the hole has to be worked out
        // again in the next frame. With its pivot at the lower left, its centre is (50 + 104, 60 +
        // 54) = (154, 114).
        target.AnchoredPosition = new Vector2(50, 60);
        client.Step();

        // The sprite's borders are 4, and the centre cell is the fifth quad.
        var (center, half) = (new Vector2(154, 114), new Vector2(130, 65 * (208f / 108 / 2)));
        // Quads have four vertices, so the fifth starts at 16, and 18 is its opposite corner. Half
        // the width is (208 - 8) * 1.3 / 2 = 130. Half the height is (108 - 8) * 1.3 / 2 = 65,
        // times the curve's value at the aspect 208 / 108, which is half that aspect.
        AssertNear(center - half, guide.Mesh.Vertices[16].Position);
        AssertNear(center + half, guide.Mesh.Vertices[18].Position);

        target.SceneObject.DestroyNow();
        client.Step();
        // With its target destroyed the guide keeps its vertices but turns them fully transparent.
        Assert.All(guide.Mesh.Vertices.ToArray(), vertex => Assert.Equal(0, vertex.Color.A));
    }

    [Fact]
    public void AScriptTurnsTheGuideIntoAFillWhoseOriginGoesWithItsMethod()
    {
        var guide = Find<GuideBlockImage>("Guide");
        // The order matters: origin 3 is set before the method, and changing the method must put
        // it back to 0.
        client.Lua(
            """
            guide = gallery.find('Guide', 'GuideBlockImage')
            local kinds = Client.Game.UI.GuideBlockImage
            guide.type, guide.fillAmount, guide.fillOrigin = kinds.Type.Filled, 0.25, 3
            guide.fillMethod = kinds.FillMethod.Horizontal
            """
        );

        Rect area = guide.RectTransform.Rect;
        Assert.Equal(0, guide.fillOrigin);
        // Filling a quarter from origin 0 starts at the left edge, so no vertex lies beyond a
        // quarter of the width.
        Assert.Equal(area.X + area.Width / 4, guide.Mesh.Vertices.ToArray().Max(vertex => vertex.Position.X), 0.1f);
    }

    /// <summary>
    /// The second release is refused with an error. Had it put the list back twice, the last two
    /// calls of Get would hand the same list to two borrowers.
    /// </summary>
    [Fact]
    public void APoolLendsEmptyListsAndTakesEachBackOnce()
    {
        List<int> list = UiEffectListPool<int>.Get();
        list.Add(1);
        client.AllowError("already released");
        UiEffectListPool<int>.Release(list);
        UiEffectListPool<int>.Release(list);

        Assert.Single(client.Errors);
        Assert.Same(list, UiEffectListPool<int>.Get());
        // The 1 added before the release is gone, so a borrower need not clear the list.
        Assert.Empty(list);
        Assert.NotSame(list, UiEffectListPool<int>.Get());
    }

    [Fact]
    public void AHollowFrameGrowsWithItsImageWhereverItsSpriteLiesInTheAtlas()
    {
        UIMesh hollow = Find<HollowImage>("Pictures/Hollow").Mesh;
        // Vertices 4 and 6 are opposite corners of the hole, which is half the image's size: 100
        // by 70 within 200 by 140.
        AssertNear(new Vector2(-50, -35), hollow.Vertices[4].Position);
        AssertNear(new Vector2(50, 35), hollow.Vertices[6].Position);
        Assert.Equal(200 * 140 - 100 * 70, AreaOf(hollow), 0.1f);
        // The sliced frame is 16 wide on every side, which leaves a hole of 168 by 108.
        Assert.Equal(200 * 140 - 168 * 108, AreaOf(Find<HollowImage>("Pictures/Sliced").Mesh), 0.1f);
    }

    /// <summary>
    /// On a rectangle of 400 by 200 the band is 0.05 * 200 = 10 wide and a bevel of 0.1 gives a
    /// corner radius of 20. The straight parts are then 360 and 160 long, and the corners run
    /// between radius 20 and 30. One segment cuts each corner with a chord, while a thousand come
    /// close to the circle, hence pi. In the _45 mode each side moves out by 10 / sqrt(2) = 7.071.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 10, 420 * 220 - 400 * 200)]
    [InlineData(1, 0.1f, false, 18, 2 * 10 * (360 + 160) + 2 * (30 * 30 - 20 * 20))]
    [InlineData(4, 0, true, 42, 414.142f * 214.142f - 400 * 200)]
    // Many steps give the mesh its full count; as many as a number holds stop at a count that a mesh can hold.
    [InlineData(1000, 0.1f, false, 8 * 1000 + 10, 2 * 10 * (360 + 160) + MathF.PI * (30 * 30 - 20 * 20))]
    [InlineData(int.MaxValue, 0.1f, false, 8 * 65536 + 10, 2 * 10 * (360 + 160) + MathF.PI * (30 * 30 - 20 * 20))]
    public void TheEdgeLightIsOneClosedBandOutsideTheRectangle(
        int segments,
        float bevel,
        bool cut,
        int vertices,
        float area
    )
    {
        var light = Find<EdgeFlowLightRawImage>("Pictures/Square");
        (light.RectTransform.SizeDelta, light.lightWidthRatio) = (new Vector2(400, 200), 0.05f);
        (light.segments, light.bevelRatio) = (segments, bevel);
        light.bevelMode = cut ? EdgeFlowLightRawImage.BevelMode._45 : EdgeFlowLightRawImage.BevelMode.Normal;

        float[] us = [.. light.Mesh.Vertices.ToArray().Where(vertex => vertex.Uv.Y == 0).Select(vertex => vertex.Uv.X)];
        // The count is 8 * segments + 10: 10 for none, 18 for one, 42 for four. Segments beyond
        // 65536 add no more.
        Assert.Equal(vertices, light.Mesh.Vertices.Length);
        Assert.Equal(area, AreaOf(light.Mesh), 1f);
        // Along one edge of the band the coordinate must never step back and must run from 0 to 1,
        // which makes it a single trip round.
        Assert.Equal(us.Order(), us);
        Assert.Equal((0, 1), (us[0], us[^1]));
    }

    [Fact]
    public void TheGradientSplitsALetterAndTheOutlineWidensTheSprite()
    {
        client.Lua("gallery.showPage(1)");
        var gradient = Find<ThreeGradientColor>("Pictures/Gradient");
        (gradient.colorTop, gradient.colorCenter, gradient.colorBottom) = (Color.White, Color.Red, Color.Blue);
        gradient.MultiplyTextColor = true;
        var text = Find<Text>("Pictures/Gradient");
        (text.Content, text.OutlineWidth) = ("H", 0);
        // The gradient splits the letter's four vertices into twelve, so that the centre colour
        // gets vertices of its own.
        Assert.Equal(12, text.Mesh.Vertices.Length);
        // Sorted by height, the distinct colours must be blue, red and white from the bottom up,
        // with no blend between them.
        Assert.Equal(
            [new(0, 0, 254, 254), new(254, 0, 0, 254), new Color32(254, 254, 254, 254)],
            text.Mesh.Vertices.ToArray().OrderBy(vertex => vertex.Position.Y).Select(vertex => vertex.Color).Distinct()
        );

        var image = RectTransform.Create("outlined", text.Transform).SceneObject.AddComponent<Image>();
        image.Sprite = new Sprite(new Texture(256, 256));
        var outline = image.SceneObject.AddComponent<UIOutlineEx>();
        // The sprite fills a texture of 256, and its coordinates reach two texels past it on each
        // side to make room for the outline.
        Assert.Equal(new Vector2(-2f / 256), image.Mesh.Vertices[0].Uv);
        Assert.Equal(new Vector2(1 + 2f / 256), image.Mesh.Vertices[2].Uv);

        // Switched off, the outline keeps its material, and so it still makes room for the outline in the mesh; the
        // gradient switched off leaves the letter alone.
        (outline.Enabled, gradient.Enabled) = (false, false);
        // Without this the old mesh might be read again, and the next two checks would prove
        // nothing about the disabled outline.
        image.MarkDirty();
        Assert.Equal(new Vector2(-2f / 256), image.Mesh.Vertices[0].Uv);
        Assert.Equal(new Vector2(1 + 2f / 256), image.Mesh.Vertices[2].Uv);
        Assert.Equal(4, text.Mesh.Vertices.Length);
    }

    [Fact]
    public void TheChartsTakeClampedValuesAndRefuseAWrongSetUp()
    {
        // The script set 1.5, -1 and 0.5.
        Vector2[] corners = [new(0, 100), new Vector2(95, 31) * 0.375f, new Vector2(59, -81) * 0.6875f];
        // Values are clamped to 1, 0 and 0.5. A corner lies at 0.375 + 0.625 * value of its axis,
        // so zero still gives 0.375 and a half gives 0.6875. The marker must stand on the same
        // point as the mesh's corner.
        foreach (var (axis, corner) in corners.Index())
        {
            AssertNear(corner, Find<RadarChart>("Pictures/Web/Radar").Mesh.Vertices[axis].Position);
            AssertNear(corner, Find<RectTransform>($"Pictures/Web/Radar/Mark{axis}").AnchoredPosition);
        }

        client.AllowError("UIPentagon");
        var pentagon = Find<UIPentagon>("Pictures/Pentagon");
        Find<Image>("Pictures/Pentagon").Material = null;
        pentagon.UpdatePoints();
        pentagon.Point = new Vector2[4];
        pentagon.UpdatePoints();
        // A missing material and an array of four points must give different messages; repeats of
        // the same message are not counted.
        Assert.Equal(2, client.Errors.Distinct().Count());
    }

    [Fact]
    public void AChartValueThatIsNotANumberCountsAsNothing()
    {
        client.Lua("gallery.find('Pictures/Web/Radar', 'RadarChart'):SetCurrentProValues(0/0, 0.5, 0.5, 0.5, 0.5)");
        client.Step();

        var radar = Find<RadarChart>("Pictures/Web/Radar");
        // The value is stored as 0 and not as NaN, and the corner then stands at 100 * 0.375 =
        // 37.5 like that of any zero.
        Assert.Equal(0, radar._break);
        AssertNear(new Vector2(0, 37.5f), radar.Mesh.Vertices[0].Position);
        AssertNear(new Vector2(0, 37.5f), Find<RectTransform>("Pictures/Web/Radar/Mark0").AnchoredPosition);
    }

    [Fact]
    public void AChartWithMoreAxesOrFewerMarkersThanItsFiveValuesDrawsWhatItCan()
    {
        var radar = Find<RadarChart>("Pictures/Web/Radar");
        // The ends are copied before the arrays are changed, so the expected corners do not depend
        // on the altered set-up.
        Vector2[] ends = [.. radar.maxPoints.Select(end => end.AnchoredPosition)];
        radar.maxPoints = [.. radar.maxPoints, radar.maxPoints[0]];
        radar.curPoints = radar.curPoints[..2];
        client.Lua("gallery.find('Pictures/Web/Radar', 'RadarChart'):SetCurrentProValues(1, 1, 1, 1, 0)");
        client.Step();

        Assert.Empty(client.Errors);
        // Six axes meet five values, and the mesh stops at five corners. Only two markers are
        // left, so the others must be passed over without an error.
        Assert.Equal(5, radar.Mesh.Vertices.Length);
        AssertNear(ends[4] * 0.375f, radar.Mesh.Vertices[4].Position);
        AssertNear(ends[1], Find<RectTransform>("Pictures/Web/Radar/Mark1").AnchoredPosition);
    }

    // An empty slot on a template, for an axis end or a marker: that corner stays at the centre, that marker is skipped.
    [Fact]
    public void AChartWithAnEmptySlotDrawsTheOtherCorners()
    {
        var radar = Find<RadarChart>("Pictures/Web/Radar");
        // The positions must be read before the slots are emptied, because this query would fail
        // on a null end.
        Vector2[] ends = [.. radar.maxPoints.Select(end => end.AnchoredPosition)];
        radar.maxPoints[2] = null!;
        radar.curPoints[4] = null!;
        client.Lua("gallery.find('Pictures/Web/Radar', 'RadarChart'):SetCurrentProValues(1, 1, 1, 1, 1)");
        client.Step();

        Assert.Empty(client.Errors);
        AssertNear(Vector2.Zero, radar.Mesh.Vertices[2].Position);
        // Axis 4 has lost only its marker, so its corner is still drawn at the full length.
        AssertNear(ends[4], radar.Mesh.Vertices[4].Position);
        AssertNear(ends[3], Find<RectTransform>("Pictures/Web/Radar/Mark3").AnchoredPosition);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{actual} is not {expected}");

    /// <summary>
    /// The area of each triangle is half the absolute cross product of two sides. Since nothing
    /// cancels out, overlapping triangles make the sum too large and gaps make it too small.
    /// </summary>
    private static float AreaOf(UIMesh mesh)
    {
        List<UIVertex> stream = [];
        mesh.ReadTriangles(stream);
        return stream
            .Select(vertex => vertex.Position)
            .Chunk(3)
            .Sum(corners => Math.Abs(Vector2.Cross(corners[1] - corners[0], corners[2] - corners[0])) / 2);
    }
}
