/*
 * Plays pointer, touch and key input into headless scenes and checks where the cameras come to
 * rest, how wide they see and which battle events are heard. Input is only queued when a test sets
 * it, so a frame has to be stepped before its effect can be read, and a press needs a frame of its
 * own before the pointer moves. Heard empties the list it returns: a call whose result is dropped
 * clears the events so far, so that the next one shows only what the gesture sent. The input
 * queue, the clock and Camera.Main are static, so each test builds and disposes its own scene.
 */
using System.Numerics;
using Lanes.Runtime;
using static BattleManager.BattleEventType;
using static Lanes.Client.Tests.BattleScene;

namespace Lanes.Client.Tests;

public sealed class BattleCameraTests
{
    private static readonly Vector2 Middle = new(600, 400);

    /// <summary>
    /// Looked up anew at each read, so it follows the scene now in play and needs one with a main
    /// camera.
    /// </summary>
    private static Vector3 Eye => Camera.Main!.Transform.Position;

    /// <summary>
    /// The camera goes 0.08 units a pixel against the pointer: -250 pixels move it 20 units, nearer
    /// to the lane at 23.2 than to the one at 0, while -80 move it 6.4 and it falls back. Lanes are
    /// numbered downwards in z, so 23.2 is lane 0. With one lane the drag moves nothing, yet its
    /// end still tells of lane 1.
    /// </summary>
    [Theory]
    [InlineData("ThreeLanes", -250, 0, 23.2f)]
    [InlineData("ThreeLanes", -80, 1, 0)]
    [InlineData("ThreeLanes", 250, 2, -23.2f)]
    [InlineData("OneLane", 250, 1, 0)]
    public void A_drag_across_the_lanes_snaps_to_the_nearest(string scene, float pixels, int lane, float z)
    {
        using var battle = new BattleScene(scene: scene);
        battle.Heard();
        battle.Client.Drag(Middle, Middle + new Vector2(0, pixels), frames: 8);
        battle.Client.Run(3);

        Assert.Equal([$"CameraMoveOver {lane}"], battle.Heard());
        // The eye stands 23 behind the lane that it looks at.
        Assert.Equal(z - 23, Eye.Z, 0.01f);
    }

    /// <summary>
    /// Neither axis is the longer, so the drag never gets a direction: its steps move z as a drag
    /// across the lanes would, but its end neither snaps nor tells of a lane.
    /// </summary>
    [Fact]
    public void A_drag_that_sets_off_exactly_diagonally_moves_across_the_lanes_and_ends_on_none()
    {
        using var battle = new BattleScene(scene: "ThreeLanes");
        Vector3 start = Eye;
        battle.Heard();
        battle.Client.Drag(Middle, Middle + new Vector2(40, 40), frames: 4);
        float dragged = Eye.Z;
        battle.Client.Run(2);

        Assert.Empty(battle.Heard());
        Assert.Equal((start.X, dragged), (Eye.X, Eye.Z));
        // Forty pixels at 0.08 are 3.2 units at the most.
        Assert.InRange(start.Z - dragged, 1, 40 * 0.08f);
    }

    // The kings' road lies one lane spacing beyond lane 0, where the overview map sends the camera. A drag that goes
    // less than half a lane from it settles on it again, either way.
    [Theory]
    [InlineData(-40)]
    [InlineData(40)]
    public void A_drag_from_the_kings_road_moves_the_camera_only_as_far_as_the_pointer_and_settles_on_it(float pixels)
    {
        const int Steps = 4;
        using var battle = new BattleScene(scene: "ThreeLanes");
        var kingsRoad = new Vector3(0, 30, 2 * 23.2f - 23);
        // Set by hand, with a frame after it so that the camera has run once at the new place
        // before the drag begins.
        Camera.Main!.Transform.Position = kingsRoad;
        battle.Client.Step();

        Input.Queue.MoveMouse(Middle);
        Input.Queue.SetButton(MouseButton.Left, down: true);
        battle.Client.Step();
        for (int step = 1; step <= Steps; step++)
        {
            Input.Queue.MoveMouse(Middle + new Vector2(0, pixels * step / Steps));
            battle.Client.Step();
            // Checked at every step, because a camera that jumped to a lane when the drag began
            // could still end in the right place. After the first step of 10 pixels it may be 0.8
            // units away.
            Assert.InRange(MathF.Abs(Eye.Z - kingsRoad.Z), 0, MathF.Abs(pixels) * step / Steps * 0.08f + 0.01f);
        }
        // Cleared before the button goes up, so the lane heard below comes from the release alone.
        battle.Heard();
        Input.Queue.SetButton(MouseButton.Left, down: false);
        battle.Client.Run(3);

        Assert.Equal(["CameraMoveOver -1"], battle.Heard());
        Assert.Equal(kingsRoad.Z, Eye.Z, 0.01f);
    }

    // At 30 frames a second a step of 2 pixels a frame leaves 2.4 units a second against the pointer, and 40 pixels 48.
    // The battle's camera brakes at 200 units a second²: each frame of the glide adds its time times the speed and
    // ½ × 200 × its time² (1/9 of a unit), whichever way the camera goes, and takes 200 × its time (6 2/3) off the
    // speed until it is 0. So a short flick to the left swings the camera back to the right, and a long one takes
    // eight frames: (48 + 41 1/3 + … + 1 1/3) / 30 = 6.578 against the pointer and 8/9 to the right.
    [Theory]
    [InlineData(2, 1 / 9f - 0.08f)]
    [InlineData(-2, 1 / 9f + 0.08f)]
    [InlineData(40, 8 / 9f - 6.578f)]
    [InlineData(-40, 8 / 9f + 6.578f)]
    public void A_flick_glides_on_with_a_pull_to_the_right_and_stops(float pixelsAFrame, float glide)
    {
        using var battle = new BattleScene();
        Input.Queue.MoveMouse(Middle);
        Input.Queue.SetButton(MouseButton.Left, down: true);
        battle.Client.Step();
        // Equal steps keep the speed the same in every frame, so the speed at release does not
        // hang on which frame measured it.
        for (int step = 1; step <= 10; step++)
        {
            Input.Queue.MoveMouse(Middle + new Vector2(pixelsAFrame * step, 0));
            battle.Client.Step();
        }
        float released = Eye.X;
        Input.Queue.SetButton(MouseButton.Left, down: false);
        battle.Client.Run(1);
        float rest = Eye.X;
        // A second run after the glide should be over: the exact comparison below shows that the
        // camera stands still and is not merely slow.
        battle.Client.Run(1);

        Assert.Equal(glide, rest - released, 0.01f);
        Assert.Equal(rest, Eye.X);
    }

    [Fact]
    public void A_flick_glides_as_far_after_weeks_of_the_game_open()
    {
        static float GlideAfter(float secondsOpen)
        {
            using var battle = new BattleScene();
            // The clock jumps and a frame passes before the drag, so the long gap is no part of
            // the flick's measured speed.
            FrameTime.Advance(secondsOpen);
            battle.Client.Step();
            battle.Client.Drag(Middle, Middle + new Vector2(-200, 0), frames: 10);
            float released = Eye.X;
            battle.Client.Run(2);
            return Eye.X - released;
        }

        float fresh = GlideAfter(0);
        // Guards the comparison below, which two flicks that did not glide would also pass.
        Assert.True(fresh > 0.5f, $"The flick glides on by {fresh}.");
        // Four weeks are 2,419,200 seconds, where neighbouring floats lie a quarter of a second
        // apart. A frame of 1/30 would vanish in a float clock, and with it the measured speed.
        Assert.Equal(fresh, GlideAfter(28 * 24 * 3600), fresh * 0.05f);
    }

    [Fact]
    public void A_tap_reaches_the_script_and_a_focus_move_takes_the_camera_from_the_player()
    {
        using var battle = new BattleScene();
        battle.Heard();
        // A release up to 8 pixels from the press is a tap, and 9 are too many, so the two drags
        // give one click. Both run sideways, which tells of no lane.
        battle.Client.Drag(Middle, Middle + new Vector2(8, 0), frames: 1);
        battle.Client.Drag(Middle, Middle + new Vector2(9, 0), frames: 1);
        Assert.Equal(["OnClickBattleInput"], battle.Heard());

        CommonFunction.SetCameraLookAtPos(20, 0, 0);
        battle.Client.Drag(Middle, Middle + new Vector2(0, 200));
        // Just longer than the 3 seconds of a focus move. Had the drag counted, it would have told
        // of a lane.
        battle.Client.Run(3.2f);
        Assert.Equal(new Vector3(20, 30, -23), Eye);
        Assert.Empty(battle.Heard());

        // The x of -99 is held at the bound of -40, and the z of 30 goes to the lane at 0, which
        // is lane 1 and puts the eye at -23.
        Assert.Equal(1, CommonFunction.LookAtPosition(-99, 0, 30, 0.5f));
        battle.Client.Run(1);
        Assert.Equal(new Vector3(-40, 30, -23), Eye);
    }

    // The player who pressed on the field and went to another window never let go on it: a tap would play a card there.
    [Fact]
    public void A_press_on_the_field_that_is_lost_to_another_window_is_no_tap()
    {
        using var battle = new BattleScene();
        battle.Heard();
        Input.Queue.MoveMouse(Middle);
        Input.Queue.SetButton(MouseButton.Left, down: true);
        battle.Client.Step();

        // The pointer has not moved, so by distance alone the release would be a tap: only the
        // lost focus rules it out.
        World.NotifyFocus(false);
        battle.Client.Step();
        Input.Queue.SetButton(MouseButton.Left, down: false);
        World.NotifyFocus(true);
        battle.Client.Run(1);

        Assert.Empty(battle.Heard());
    }

    // A drag that another window took never ended in a flick: the camera stays where the player last had it.
    [Fact]
    public void A_drag_lost_to_another_window_does_not_glide_on()
    {
        using var battle = new BattleScene();
        Input.Queue.MoveMouse(Middle);
        Input.Queue.SetButton(MouseButton.Left, down: true);
        battle.Client.Step();
        for (int step = 1; step <= 4; step++)
        {
            // 100 pixels are 4 units a frame, a speed of 120 units a second, so a glide would show
            // plainly.
            Input.Queue.MoveMouse(Middle + new Vector2(100 * step, 0));
            battle.Client.Step();
        }
        float held = Eye.X;

        World.NotifyFocus(false);
        battle.Client.Run(1);
        Input.Queue.SetButton(MouseButton.Left, down: false);
        World.NotifyFocus(true);
        battle.Client.Run(1);

        Assert.Equal(held, Eye.X);
    }

    [Fact]
    public void The_scene_rig_keeps_the_ground_under_the_mouse_and_zooms_within_its_limits()
    {
        using var world = new HeadlessWorld();
        TypeCatalog.Register(typeof(ControllerObject).Assembly);
        Camera camera = Template
            .Parse(
                """
                { "children": [
                  { "position": [0, 30, 0], "rotation": [90, 0, 0], "Camera": { "fieldOfView": 36 }, "MouseController": {},
                    "ControllerObject": { "platformController": "." },
                    "CameraBounds": { "paddingLeft": -9, "paddingRight": 9, "paddingTop": 9, "paddingBttom": -9 } },
                  { "layer": "terrain", "BoxCollider": { "size": [200, 0.01, 200] } } ] }
                """
            )
            .Instantiate()
            .GetComponentInChildren<Camera>()!;
        // The eye is 30 above the ground and looks straight down, so a depth of 30 gives the
        // ground point under the mouse.
        Vector3 grabbed = camera.ScreenToWorld(new(Middle, 30));
        Input.Queue.MoveMouse(Middle);
        Input.Queue.SetButton(MouseButton.Left, down: true);
        for (int step = 0; step <= 4; step++)
        {
            Input.Queue.MoveMouse(Middle + new Vector2(50 * step, 0));
            world.Step(10);
        }
        Assert.Equal(Middle.X + 200, camera.WorldToScreen(grabbed).X, 2f);

        Input.Queue.Scroll(new(0, -5));
        world.Run(3);
        Assert.Equal(42, camera.FieldOfView, 0.02f);
    }

    /// <summary>
    /// The figures follow from a view of 32 that narrows by 2 for each pixel of spread: 1 pixel
    /// gives 30, and 50 pixels are stopped at 25, which is 3 past the limit of 28.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 30, 30)]
    [InlineData(3, 50, 25, 28)]
    [InlineData(3, -50, 35, 32)]
    [InlineData(2, 50, 32, 32)]
    public void Three_fingers_zoom_a_little_past_the_limits_and_the_zoom_springs_back(
        int fingers,
        float spread,
        float stretched,
        float settled
    )
    {
        using var battle = new BattleScene();
        Camera lens = Camera.Main!;
        void Pinch(float apart, bool down)
        {
            for (int finger = 0; finger < fingers; finger++)
                Input.Queue.SetTouch(finger, Middle + new Vector2(finger * apart, 0), down);
            battle.Client.Step();
            // Called after the step, so that it reads the touches of this frame. The first call
            // only notes the distance between the fingers; the second measures the spread from it.
            lens.RequireComponent<BattleCameraMoveCtrl>().CameraFovScaling();
        }

        Pinch(100, down: true);
        Pinch(100 + spread, down: true);
        // The same call already springs back a fifteenth of the way, from 25 to 25.2, hence the
        // wide tolerance.
        Assert.Equal(stretched, lens.FieldOfView, 0.25f);
        // A lifted finger is listed for one more frame.
        Pinch(100 + spread, down: false);
        // With no touches left, the view takes the goal held within the limits at once.
        Pinch(100 + spread, down: false);
        Assert.Equal(settled, lens.FieldOfView, 0.01f);
    }

    [Fact]
    public void The_main_scenes_camera_pans_against_a_drag_on_the_axes_that_have_a_range()
    {
        using var battle = new BattleScene();
        var panner = new SceneObject().AddComponent<MainSceneMoveCamera>();
        (panner._cameraTrans, panner.horizontal, panner.coefficient) = (panner.Transform, new(-20, 5), 0.1f);

        battle.Client.Drag(Middle, Middle + new Vector2(100, 100), frames: 4);
        // 100 pixels at 0.1 are 10 units. The near end allows for the first of the four steps, 2.5
        // units, being spent on starting the drag.
        Assert.InRange(panner.Transform.Position.X, -10.01f, -7.49f);
        Assert.Equal(0, panner.Transform.Position.Y);

        panner.vertical = new(-3, 3);
        battle.Client.Drag(Middle, Middle + new Vector2(-400, 200), frames: 4);
        // Both moves overshoot, so each axis ends on its limit.
        Assert.Equal(new Vector3(5, -3, 0), panner.Transform.Position);
    }

    [Fact]
    public void The_free_camera_turns_with_the_mouse_within_its_limits_and_flies_the_way_it_looks()
    {
        using var world = new HeadlessWorld();
        Input.Queue.MoveMouse(Middle);
        // The mouse rests at its place before the camera exists, so the first turn is measured
        // from there.
        world.Step(2);
        Transform eye = new SceneObject().AddComponent<CameraControl>().Transform;

        Input.Queue.MoveMouse(Middle + new Vector2(90, -200));
        world.Step();
        Input.Queue.SetKey(Key.W, down: true);
        Input.Queue.SetKey(Key.D, down: true);
        // The turn had its own frame, so this flight uses the finished direction: 10 × cos 60° = 5
        // along x and 10 × sin 60° = 8.66 down.
        world.Step();

        // Ten ahead, which is along +x and 60 degrees down, and ten to the right, which is -z.
        Assert.True(Vector3.Distance(new(5, -8.66f, -10), eye.Position) < 0.01f, $"{eye.Position}");
    }
}
