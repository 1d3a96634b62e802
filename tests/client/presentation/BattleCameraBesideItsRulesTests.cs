using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

// Seeded runs of the battle camera, driven by its drag commands and frames of any length, beside its rules written out
// once more on their own: compared after every command and frame on the camera's place, whether it moved, its field of
// view and every lane it told of. Start and step commands that carry no point, and a camera with no lanes, are left
// open by the rules; the three readings that differ from their letter are named where they are taken.
public sealed class BattleCameraBesideItsRulesTests
{
    private static readonly float[] FrameLengths = [0, 1e-6f, 1 / 120f, 1 / 60f, 1 / 30f, 1 / 30f, 0.25f, 3, 1000];

    /// <summary>The camera alone, with what it tells of lanes.</summary>
    private sealed class Bench : IDisposable
    {
        private readonly HeadlessWorld world = new();
        public readonly BattleCameraMoveCtrl Ours;
        public readonly Camera Lens;
        public readonly List<int> Lanes = [];

        public Bench(float y, float z, float fov)
        {
            var eye = new SceneObject("Main Camera");
            eye.Transform.Position = new(-7, y, z);
            Lens = eye.AddComponent<Camera>();
            Lens.FieldOfView = fov;
            Ours = eye.AddComponent<BattleCameraMoveCtrl>();
            CommandCenter.Instance.RegisterGameCommand(GameCommand.CameraMoveOver, Told);
        }

        public Vector3 Place => Ours.Transform.Position;

        public void Step(float dt) => World.Step(dt);

        public void Dispose()
        {
            CommandCenter.Instance.UnregisterGameCommand(GameCommand.CameraMoveOver, Told);
            world.Dispose();
        }

        private void Told(QuickVarList? args) => Lanes.Add(args!.ReadInt32(0));
    }

    [Fact]
    public void Drags_flicks_lane_changes_and_pinches_move_the_camera_as_its_rules_say()
    {
        for (int seed = 0; seed < 500; seed++)
            Play(seed);
    }

    private static void Play(int seed)
    {
        var random = new Random(seed);
        float fov = random.Next(4) == 0 ? 60 : 30;
        // Read apart from the letter: the pinch's goal starts at the lens's field of view. By the letter it starts at
        // 0, and the first pinch frame would throw the view to the least that it stretches to.
        var rules = new BattleCameraRules { Fov = fov, DestFov = fov };
        using var bench = new Bench(30, -23, fov);
        BattleCameraMoveCtrl ours = bench.Ours;
        rules.Wake(30, -23, FrameTime.PreciseUnscaledNow);
        Shape(random, ours, rules);

        Vector2 point = new(600, 400);
        var log = new List<string>();
        void Check(string what)
        {
            log.Add(what);
            Vector3 at = bench.Place;
            string context = $"seed {seed}: {string.Join("; ", log.TakeLast(16))}";
            Assert.True(
                at.Equals(new Vector3(rules.X, rules.Y, rules.Z)),
                $"{context}\nours {at}, rules ({rules.X}, {rules.Y}, {rules.Z})"
            );
            Assert.True(
                rules.LanesTold.SequenceEqual(bench.Lanes),
                $"{context}\nlanes {string.Join(",", bench.Lanes)}"
            );
            Assert.True(
                bench.Lens.FieldOfView.Equals(rules.Fov),
                $"{context}\nfov {bench.Lens.FieldOfView} {rules.Fov}"
            );
        }

        for (int step = 0; step < 250; step++)
        {
            int pick = random.Next(100);
            if (pick < 34)
            {
                float dt = FrameLengths[random.Next(FrameLengths.Length)];
                bench.Step(dt);
                rules.Frame(dt, FrameTime.PreciseUnscaledNow);
                Check($"frame {dt}");
                Assert.True(
                    BattleCameraMoveCtrl.IsMoveCamera == rules.IsMoveCamera,
                    $"seed {seed}: {string.Join("; ", log.TakeLast(16))}\nmoved {BattleCameraMoveCtrl.IsMoveCamera}"
                );
            }
            else if (pick < 46)
            {
                point = NextPoint(random, point);
                Send(GameCommand.StartDragBattleCamera, point);
                rules.DragStart(point.X, point.Y);
                Check($"start {point}");
            }
            else if (pick < 78)
            {
                point = NextPoint(random, point);
                Send(GameCommand.DragBattleCamera, point);
                rules.DragStep(point.X, point.Y);
                Check($"step {point}");
            }
            else if (pick < 88)
            {
                Send(GameCommand.EndDragBattleCamera, point);
                rules.DragEnd();
                Check("end");
            }
            else if (pick < 91)
            {
                // Commands that carry nothing are ignored, and so are a start and a step that carry no point (which
                // the rules leave open). An end needs no point.
                GameCommand command = (GameCommand)(28 + random.Next(3));
                bool carries = random.Next(2) == 0;
                CommandCenter.Instance.DispatchCommand(command, carries ? QuickVarList.Get().AddString("left") : null);
                if (carries && command == GameCommand.EndDragBattleCamera)
                    rules.DragEnd();
                Check($"{command} with no point");
            }
            else if (pick < 93)
            {
                ours.locked = rules.Locked = random.Next(3) == 0;
                Check($"locked {rules.Locked}");
            }
            else if (pick < 95)
            {
                Vector4 bounds = NextBounds(random);
                ours.SetCameraBounds(bounds);
                (rules.MinX, rules.MaxX, rules.MinZ, rules.MaxZ) = (bounds.X, bounds.Y, bounds.Z, bounds.W);
                Check($"bounds {bounds}");
            }
            else if (pick < 98)
            {
                // Three fingers pinch, or some other number rest on the screen.
                int fingers = random.Next(5);
                var touches = new List<(float, float)>();
                for (int id = 0; id < 6; id++)
                {
                    bool down = id < fingers;
                    Vector2 at = new(random.Next(0, 1334), random.Next(0, 750));
                    Input.Queue.SetTouch(id, at, down);
                }
                float dt = FrameLengths[random.Next(FrameLengths.Length)];
                bench.Step(dt);
                rules.Frame(dt, FrameTime.PreciseUnscaledNow);
                foreach (Touch touch in Input.Touches)
                    touches.Add((touch.Position.X, touch.Position.Y));
                ours.CameraFovScaling();
                rules.Pinch(touches, FrameTime.UnscaledDelta);
                Check($"pinch of {touches.Count} over {dt}");
            }
            else
                Travel(random, bench, rules, Check);
        }
    }

    // A look at a point or a focus move tweens the camera; both are compared where they end, two frames after.
    private static void Travel(Random random, Bench bench, BattleCameraRules rules, Action<string> check)
    {
        var target = new Vector3(random.Next(-200, 200), random.Next(-5, 5), random.Next(-120, 120));
        float seconds;
        Vector3 end;
        if (random.Next(2) == 0)
        {
            seconds = random.Next(4) * 0.5f;
            var (x, y, z, line) = rules.LookAt(target.X, target.Y, target.Z);
            Assert.Equal(line, bench.Ours.LookAtPosition(target, seconds));
            end = new(x, y, z);
        }
        else
        {
            seconds = 3;
            bench.Ours.StartCameraFocus(target);
            rules.Movement = BattleCameraRules.Dir.Focus;
            end = target + new Vector3(rules.OffX, rules.OffY, rules.OffZ);
        }
        int frames = (int)(seconds * 30) + 3;
        for (int i = 0; i < frames; i++)
        {
            // Drags come to nothing during a focus move.
            if (rules.Movement == BattleCameraRules.Dir.Focus && i % 7 == 3)
            {
                Send(GameCommand.StartDragBattleCamera, new(100, 100));
                Send(GameCommand.DragBattleCamera, new(300, 100));
                Send(GameCommand.EndDragBattleCamera, new(300, 100));
            }
            bench.Step(1 / 30f);
        }
        // Read apart from the letter: a focus move stops both glides too, as a look does. By the letter they only
        // pause, and a lane glide would take the camera off the point that the script showed once the move is over.
        if (rules.Movement == BattleCameraRules.Dir.Focus)
            rules.Movement = BattleCameraRules.Dir.None;
        (rules.X, rules.Y, rules.Z) = (end.X, end.Y, end.Z);
        rules.Gliding = rules.Flipping = false;
        for (int i = 0; i < 2; i++)
        {
            bench.Step(1 / 30f);
            rules.Frame(1 / 30f, FrameTime.PreciseUnscaledNow);
        }
        check($"travel to {target} over {seconds}");
    }

    private static void Send(GameCommand command, Vector2 point) =>
        CommandCenter.Instance.DispatchCommand(command, QuickVarList.Get().AddObject(point));

    private static Vector2 NextPoint(Random random, Vector2 last) =>
        random.Next(10) switch
        {
            0 => last,
            1 => last + new Vector2(1, random.Next(2) == 0 ? 1 : -1) * random.Next(1, 40),
            2 => new(random.Next(-1_000_000, 1_000_000), random.Next(-1_000_000, 1_000_000)),
            3 or 4 => last + new Vector2(random.Next(-60, 60), random.Next(-4, 4)),
            5 or 6 => last + new Vector2(random.Next(-4, 4), random.Next(-120, 120)),
            _ => new(random.Next(-50, 1400) + random.NextSingle(), random.Next(-50, 800) + random.NextSingle()),
        };

    private static Vector4 NextBounds(Random random) =>
        random.Next(5) switch
        {
            0 => new(-75, 75, -300, 300),
            1 => new(-40, 40, -50, 27.2f),
            2 => new(5, -5, 10, -10),
            3 => new(0, 0, -23, -23),
            _ => new(random.Next(-100, 0), random.Next(0, 100), random.Next(-100, 0), random.Next(0, 100)),
        };

    private static void Shape(Random random, BattleCameraMoveCtrl ours, BattleCameraRules rules)
    {
        // No lanes at all is no geometry: the rules name no nearest lane then.
        int lines = random.Next(1, 6);
        float distance = random.Next(3) == 0 ? random.Next(1, 60) : 23.2f;
        ours.SetLineData(lines, distance);
        (rules.Lines, rules.Distance) = (lines, distance);
        Vector4 bounds = NextBounds(random);
        ours.SetCameraBounds(bounds);
        (rules.MinX, rules.MaxX, rules.MinZ, rules.MaxZ) = (bounds.X, bounds.Y, bounds.Z, bounds.W);
        float[] brakes = [0, 200, 600, 1e6f];
        ours.horizontalAcc = rules.HorizontalAcc = brakes[random.Next(brakes.Length)];
        float[] flips = [0.5f, 5, 100, 1e6f];
        ours.verticalFlipSpeed = rules.VerticalFlipSpeed = flips[random.Next(flips.Length)];
        if (random.Next(4) == 0)
        {
            ours.DefaultPos = new(random.Next(-3, 3), random.Next(10, 40), random.Next(-30, 0));
            (rules.OffX, rules.OffY, rules.OffZ) = (ours.DefaultPos.X, ours.DefaultPos.Y, ours.DefaultPos.Z);
        }
    }
}
