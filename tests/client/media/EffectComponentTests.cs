/*
 * Checks the components that effects, surfaces and input fields carry, by opening gallery content
 * in a running client, stepping its frames and reading back the resulting state. Nothing moves
 * between steps, so the expected values are worked out from the number of frames or seconds run
 * before each assertion. Callbacks are counted in local variables or, when a script sets them,
 * noted in the gallery and read through Heard.
 */
using System.Numerics;
using Game.Component;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

public sealed class EffectComponentTests : GalleryTest
{
    /// <summary>
    /// Takes rates below and between the levels: 14 is under the lowest, 15, and shows nothing,
    /// while 27.5 has passed 27 but not 28 and so lacks "three".
    /// </summary>
    [Fact]
    public void An_effect_shows_what_the_frame_rate_allows()
    {
        foreach (
            var (fps, shown) in new[] { (14, ""), (25.5f, "base"), (27.5f, "base one two"), (30, "base one two three") }
        )
            Assert.Equal(shown, ShownAt(fps));
    }

    /// <summary>
    /// The limits are inclusive: each row sits exactly on the rate at which one more part appears.
    /// </summary>
    [Theory]
    [InlineData(15, "base")]
    [InlineData(26, "base one")]
    [InlineData(27, "base one two")]
    [InlineData(28, "base one two three")]
    public void A_level_is_shown_from_its_very_frame_rate(float fps, string shown) => Assert.Equal(shown, ShownAt(fps));

    /// <summary>The parts of an effect opened after a second of frames at the rate.</summary>
    private string ShownAt(float fps)
    {
        // Sixty frames last 60 / fps seconds, so 4 at a rate of 15 and 2 at 30. They run before
        // the effect is opened, so that the rate is already established when its parts are chosen.
        for (int frame = 0; frame < 60; frame++)
            World.Step(1 / fps);
        Transform[] parts = [.. Open("media_effect").Transform.Children];
        return string.Join(' ', parts.Where(part => part.SceneObject.ActiveSelf).Select(part => part.Name));
    }

    [Fact]
    public void An_effect_is_handed_over_when_its_time_is_up_and_destroyed_if_nobody_wants_it()
    {
        var effect = Open("media_effect").RequireComponent<DestroyForTime>();
        int handedOver = 0;
        effect.timeMultiplier = 1.5f;
        effect.SetDestroyCallBack(_ => handedOver++);
        // A second action joins the first instead of replacing it, otherwise the count below would
        // stay at 0.
        effect.SetDestroyCallBack(go => go.SetActive(false));

        client.Run(2.9f);
        Assert.Equal(0, handedOver);
        client.Run(0.5f);
        Assert.Equal(1, handedOver);

        // The second action hid the effect when its time was up, so it is shown again before it is
        // reset.
        effect.SceneObject.SetActive(true);
        effect.Reset();
        client.Run(2.1f);
        // The count stays at 1 because the reset dropped both actions, and with nobody to take it
        // the effect is destroyed. It also ends within 2.1 seconds, though it outlasted 2.9
        // before: the multiplier of 1.5 no longer holds.
        Assert.Equal((1, true), (handedOver, effect.IsDestroyed));
    }

    // A pooled effect that starts again is handed to the pool's action only, however many were added before.
    [Fact]
    public void A_reset_effect_goes_to_the_pools_action_alone()
    {
        var effect = Open("media_effect").RequireComponent<DestroyForTime>();
        List<string> heard = [];
        effect.SetDestroyCallBack(_ => heard.Add("screen"));
        DestroyForTime.SetCallBack(go => heard.Add($"pool:{go.Name}"), forceDistroy: true);

        // The reset discards the "screen" action, then Suicide ends the effect without waiting for
        // its time, so no frame has to run before the check.
        effect.Reset();
        effect.Suicide();

        Assert.Equal([$"pool:{effect.Name}"], heard);
    }

    // A lifetime that is no number, as one that a script worked out from nothing, compared as shorter than no time at
    // all: the effect stayed on the screen for good, and its pool never had it back.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(2f, float.NaN)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void An_effect_given_no_lifetime_ends_at_its_first_frame(float time, float multiplier)
    {
        // Time multiplied by multiplier gives 0, then -2, then NaN three times, since infinity
        // times 0 is NaN too. A comparison such as less-than with NaN is false, so NaN needs care
        // of its own.
        var effect = Open("media_effect").RequireComponent<DestroyForTime>();
        (effect.time, effect.timeMultiplier) = (time, multiplier);

        client.Run(0.1f);

        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void An_effect_given_an_endless_lifetime_stays()
    {
        var effect = Open("media_effect").RequireComponent<DestroyForTime>();
        // Infinity is a valid lifetime here, unlike in the row above where a multiplier of 0 turns
        // it into NaN.
        effect.time = float.PositiveInfinity;

        client.Run(5);

        Assert.False(effect.IsDestroyed);
    }

    [Fact]
    public void Effects_are_sorted_from_their_panels_depth()
    {
        SceneObject effect = Open("media_effect");
        UIEffectDepth.Get(effect).SetValue(100);

        // The parts lie 2 and 3 above the depth of 100 that was set, so they keep their order
        // among themselves.
        Assert.Equal(102, Part<Renderer>(effect, "base").SortingOrder);
        Assert.Equal(103, Part<GraphicRaycaster>(effect, "one").RequireComponent<Canvas>().SortingOrder);
    }

    [Fact]
    public void A_script_spins_an_object_and_hears_when_it_is_hidden_and_shown()
    {
        client.Lua(
            """
            local parts = Client.Game.Component
            wheel = Client.SceneObject("wheel")
            parts.UIRotate.Get(wheel).RotateSpeed = 90
            local watch = parts.CheckGoEnable.Get(wheel)
            watch:SetEnableFunc(function(object) Gallery.note("on:" .. object.Name) end)
            watch:SetDisable(function(object) Gallery.note("off:" .. object.Name) end)
            """
        );
        client.Step(30);
        // Both changes happen in one call with no step after it, so the notes must be made at once
        // and in this order, not at the next frame.
        client.Lua("wheel:SetActive(false) wheel:SetActive(true)");

        // Thirty steps of a thirtieth of a second at 90 degrees a second make a quarter turn,
        // which brings the right-hand axis to point up.
        Assert.Equal(0, client.Eval<Transform>("wheel.Transform").Right.AngleTo(Vector3.UnitY), 0.1f);
        Assert.Equal("off:wheel on:wheel", Heard);
    }

    [Fact]
    public void A_field_refuses_emoji()
    {
        SceneObject screen = Open("media_screen");
        Assert.Equal("Dawn", Part<Text>(screen, "Name/Echo").Content);
        client.Click("Name");
        // The two emoji differ in kind: the first takes a surrogate pair in UTF-16, the second a
        // single unit like the Chinese character that must stay. Refusing surrogates alone would
        // let the second through.
        Input.Queue.Type("a😀✅龙");
        client.Step(2);

        Assert.Equal("a龙", Part<Text>(screen, "Name/Echo").Content);
    }

    // Two columns and two rows: only the row follows the frame, and a sheet that has ended stays at its end.
    [Fact]
    public void The_grid_player_walks_down_its_rows_and_once_finished_stays_finished()
    {
        SceneObject surfaces = client.Eval<SceneObject>("Gallery.make('media_surfaces')");
        var grid = Part<SequenceFrameAnimation>(surfaces, "Grid");
        foreach (Vector2 cell in new Vector2[] { new(0, 0), new(0, 0), new(0, 0.5f), new(0, 0.5f), new(0, 0.5f) })
        {
            // Read before the step, so the first cell is that of the grid as made, and five steps
            // have run when the loop ends. With two rows, one row is 0.5 of the texture.
            Assert.Equal(cell, OffsetOf(surfaces, "Grid"));
            client.Step();
        }
        Assert.Equal((0, 4), (grid.mState, grid.mCurrentFrameNum));

        grid.Play();
        grid.Play();
        client.Step(3);
        // Two calls of Play and three more steps move the count only from 4 to 5, and the offset
        // stays on the last row.
        Assert.Equal((0, 5), (grid.mState, grid.mCurrentFrameNum));
        Assert.Equal(new Vector2(0, 0.5f), OffsetOf(surfaces, "Grid"));
    }

    [Fact]
    public void Materials_move_at_their_speeds_and_a_mirror_leaves_no_camera_behind()
    {
        SceneObject surfaces = client.Eval<SceneObject>("Gallery.make('media_surfaces')");
        var strip = Part<VerticalUVAnimation>(surfaces, "Strip");
        // Played again while it plays, it runs twice: 1/28.5 of a frame's progress each, so frame 0 comes at the 15th
        // step and frame 1 again at the 29th.
        strip.Play();
        surfaces.Transform.Position = new Vector3(0, 2, 0);
        client.Step(31);

        // After 31 steps the two runs have made 62 / 28.5, about 2.18 frames of progress, which
        // reaches frame 1. A single run would have made 1.09 and still be at frame 0.
        Assert.Equal(1, strip.mCurrentFrameNum);
        Assert.Equal(0, strip.RequireComponent<Renderer>().OwnMaterial.GetVector("_NextOffset").W);
        Assert.Equal(0.5f * 31 / 30, OffsetOf(surfaces, "Scroll").X, 0.001f);
        Assert.Equal(0.25f, OffsetOf(surfaces, "Flow").Y, 0.001f);
        // The plane follows the height of 2 set before the steps, raised by 0.01.
        Assert.Equal(2.01f, Part<Renderer>(surfaces, "Flat/Shadow").OwnMaterial.GetFloat("_ShadowPlaneZ"), 0.001f);

        Assert.NotNull(SceneObject.Find("CubemapCamera"));
        surfaces.SetActive(false);
        // No step comes between, so the camera must be gone as soon as the mirror is hidden.
        Assert.Null(SceneObject.Find("CubemapCamera"));
    }

    private static Vector2 OffsetOf(SceneObject root, string path) =>
        Part<Renderer>(root, path).Material!.GetTextureOffset(Shader.MainTexture);
}
