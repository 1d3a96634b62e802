using System.Numerics;
using Lanes.Runtime;
using static Lanes.Client.Tests.SheetPlayers;

namespace Lanes.Client.Tests;

/// <summary>The components that move a material's values frame by frame, on a world stepped by hand.</summary>
public sealed class MaterialDriverTests : IDisposable
{
    private const string PlaneShader = """
        shader Test/Plane
        float _ShadowPlaneZ 0.01
        float _RelativeToModel 1
        [vertex]
        void main() { gl_Position = project(worldPosition()); }
        [fragment]
        void main() { pixel = vec4(1.0); }
        """;

    private readonly HeadlessWorld world = new();

    public void Dispose() => world.Dispose();

    // Two columns and two rows, 30 frames a second: each frame of the world is just longer than the interval.
    [Fact]
    public void A_grid_sheet_moves_down_its_rows_only_and_once_finished_stays_finished_when_played_again()
    {
        var (sheet, material) = Sheet<SequenceFrameAnimation>(player =>
            (player.mSizeX, player.mSizeY, player.mMaxFrame, player.mSpeed) = (2, 2, 3, 30)
        );

        sheet.Play();
        Assert.Equal((0, 1, Vector2.Zero), (sheet.mCurrentFrameNum, sheet.mState, Offset(material)));
        Assert.Equal(new Vector2(0.5f), material.GetTextureScale(Shader.MainTexture));
        (int, int, Vector2)[] shown =
        [
            (1, 1, new(0, 0)),
            (2, 1, new(0, 0.5f)),
            (3, 1, new(0, 0.5f)),
            (4, 0, new(0, 0.5f)),
        ];
        foreach (var expected in shown)
        {
            world.Step();
            Assert.Equal(expected, (sheet.mCurrentFrameNum, sheet.mState, Offset(material)));
        }

        // The count goes on from where it ended, so the next step is past the last frame again.
        sheet.Play();
        world.Step();
        Assert.Equal((5, 0, new Vector2(0, 0.5f)), (sheet.mCurrentFrameNum, sheet.mState, Offset(material)));
    }

    [Fact]
    public void A_looping_grid_sheet_played_again_goes_on_counting_at_one_frame_a_frame()
    {
        var (sheet, _) = Sheet<SequenceFrameAnimation>(player =>
            (player.mSizeY, player.mMaxFrame, player.mMinFrame, player.mLoop) = (4, 3, 1, true)
        );

        sheet.Play();
        world.Step(2);
        sheet.Play();
        Assert.Equal(2, sheet.mCurrentFrameNum);
        List<int> counted = [];
        for (int i = 0; i < 4; i++)
        {
            world.Step();
            counted.Add(sheet.mCurrentFrameNum);
        }
        Assert.Equal([3, 1, 2, 3], counted);
    }

    // Half a frame of progress each frame: one routine changes the picture every second frame, two every frame. The
    // world takes a step first, so that the frame's time is already one frame long when the runs begin.
    [Fact]
    public void A_strip_played_while_it_plays_runs_twice_as_fast_until_stopped()
    {
        var (strip, material) = Sheet<VerticalUVAnimation>(player =>
            (player.mSizeY, player.mMaxFrame, player.mSpeed, player.mAutoPlay) = (
                2,
                1,
                2 * HeadlessWorld.FrameLength,
                false
            )
        );

        world.Step();
        strip.Play();
        strip.Play();
        List<int> shown = [];
        for (int i = 0; i < 4; i++)
        {
            world.Step();
            shown.Add(strip.mCurrentFrameNum);
        }
        Assert.Equal([0, 1, 0, 1], shown);

        strip.Stop();
        world.Step(3);
        Assert.Equal((0, 1, new Vector2(0, 0.5f)), (strip.mState, strip.mCurrentFrameNum, Offset(material)));
    }

    // Without a loop, the first frame has no next one: showing it stops the strip, and it stays there.
    [Fact]
    public void A_strip_without_a_loop_stops_at_its_first_frame()
    {
        var (strip, material) = Sheet<VerticalUVAnimation>(player =>
            (player.mSizeY, player.mMaxFrame, player.mSpeed, player.mLoop) = (4, 1, HeadlessWorld.FrameLength, false)
        );

        world.Step(6);

        Assert.Equal((0, 0, Vector2.Zero), (strip.mState, strip.mCurrentFrameNum, Offset(material)));
        Assert.Equal(-0.25f, material.GetVector("_NextOffset").W);
    }

    // A loop goes back to the last frame whatever that is: a last frame below none, as a damaged template holds, loops
    // on it, where the strip stopped as one that had reached its end without a loop.
    [Fact]
    public void A_looping_strip_whose_last_frame_is_below_none_keeps_playing_it()
    {
        var (strip, material) = Sheet<VerticalUVAnimation>(player =>
            (player.mSizeY, player.mMaxFrame, player.mSpeed) = (2, -1, HeadlessWorld.FrameLength)
        );

        world.Step(4);

        Assert.Equal((1, -1, new Vector2(0, -0.5f)), (strip.mState, strip.mCurrentFrameNum, Offset(material)));
        Assert.Equal(-0.5f, material.GetVector("_NextOffset").W);
    }

    [Fact]
    public void A_shadow_looked_for_again_keeps_the_materials_found_before()
    {
        var model = new SceneObject("Model");
        Transform foot = new SceneObject("Unit").Transform;
        foot.SetParent(model.Transform);
        var body = new SceneObject("Body");
        body.Transform.SetParent(model.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Material = new Material(Shader.Parse(PlaneShader, "plane.shader"));
        var shadow = model.AddComponent<PlanarShadowController>();
        Material plane = renderer.OwnMaterial;
        Assert.Equal(0, plane.GetFloat("_RelativeToModel"));

        body.SetActive(false);
        shadow.OnInit();
        foot.Position = new Vector3(0, 2, 0);
        world.Step();

        Assert.Equal(2.01f, plane.GetFloat("_ShadowPlaneZ"));
    }

    // A range of 0.9 over 3 seconds: the product first and the division after give other bits than a share first.
    [Fact]
    public void The_flowing_light_moves_by_its_range_times_the_time_divided_by_the_loop()
    {
        var material = new Material(Material.Default);
        var flow = new SceneObject("Flow").AddComponent<liuguang>();
        (flow.mat, flow.loopSecond, flow.maxValuex, flow.minValuey, flow.maxValuey) = (material, 3, 0.9f, 0.1f, 1);

        world.Step();
        Assert.Equal(new Vector2(0, 0.1f), Offset(material));
        (float x, float y) = (0f, 0.1f);
        for (int frame = 0; frame < 40; frame++)
        {
            double before = FrameTime.PreciseUnscaledNow;
            world.Step();
            float t = (float)(FrameTime.PreciseUnscaledNow - before);
            (x, y) = (x + (0.9f - 0f) * t / 3, y + (1 - 0.1f) * t / 3);
            Assert.Equal(new Vector2(x, y), Offset(material));
        }
    }

    // A template is a file that may arrive damaged: a size or a time of 0 divided the players' values by zero, which
    // ended the grid's run with an exception while it still said it played, and wrote infinities and NaN as offsets.
    // A case of one column is a strip, with its seconds a frame.
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(1, 0, 3)]
    [InlineData(1, 2, 0)]
    public void A_player_of_no_columns_rows_or_time_says_so_once_and_leaves_its_material_alone(
        int columns,
        int rows,
        float stripSeconds
    )
    {
        (SheetPlayer player, Material material) =
            columns == 1
                ? ((SheetPlayer, Material))
                    Sheet<VerticalUVAnimation>(strip =>
                        (strip.mSizeY, strip.mSpeed, strip.mMaxFrame, strip.mAutoPlay) = (rows, stripSeconds, 1, false)
                    )
                : Sheet<SequenceFrameAnimation>(grid =>
                    (grid.mSizeX, grid.mSizeY, grid.mMaxFrame) = (columns, rows, 3)
                );

        player.Play();
        world.Step(5);

        Assert.Equal((0, Vector2.One, Vector2.Zero), (player.mState, Scale(material), Offset(material)));
        Assert.Equal(Vector4.Zero, material.GetVector("_NextOffset"));
        Assert.Equal(0, material.GetFloat("_FramePos"));
        Assert.Contains(columns == 1 ? "strip" : "grid", Assert.Single(world.Errors));
    }

    // A loop of no seconds over a range of none, as a light that sweeps across only, made the other axis NaN for good.
    [Fact]
    public void A_flowing_light_of_no_loop_says_so_once_and_stands_still()
    {
        var material = new Material(Material.Default);
        material.SetTextureOffset(Shader.MainTexture, new Vector2(0.3f, 0));
        var flow = new SceneObject("Flow").AddComponent<liuguang>();
        (flow.mat, flow.loopSecond, flow.maxValuey) = (material, 0, 0);

        world.Step(5);

        Assert.Equal(new Vector2(0.3f, 0), Offset(material));
        Assert.Contains("loop", Assert.Single(world.Errors));
    }
}
