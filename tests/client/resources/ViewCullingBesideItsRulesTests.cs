using System.Numerics;
using Engine.Optimization.ViewCulling;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class ViewCullingBesideItsRulesTests
{
    private const int Frames = 60;

    // Where a sphere lies this close to a side of some view, rounding decides, and the rules take the engine's answer.
    private const float Undecided = 1e-3f;

    /// <summary>
    /// Seeded scenes of one to three cameras, each moved, turned, given another angle, depth, size or mask, switched off
    /// or replaced on the way, some with no angle, height or depth, over objects that move in and out of view, are scaled
    /// to nothing or to a million, go to another layer, are hidden and shown and lose and regain their renderer's
    /// drawing; compared after every frame on each object's visibility and everything it told, in its order.
    /// </summary>
    [Fact]
    public void EveryReportOfEveryFrameIsTheRules()
    {
        for (int seed = 0; seed < 150; seed++)
            Play(seed);
    }

    private static void Play(int seed)
    {
        var random = new Random(seed);
        using var world = new HeadlessWorld();
        List<Camera> cameras = [];
        for (int i = random.Next(1, 4); i > 0; i--)
            cameras.Add(NewCamera(random));

        var watched = new List<(SceneObject Box, Renderer Renderer, Watcher Ours, ViewCullingRules.Watched Rules)>();
        for (int i = random.Next(1, 7); i > 0; i--)
        {
            SceneObject box = Template.Parse("""{ "MeshRenderer": { "mesh": "quad" } }""").Instantiate();
            Place(random, box);
            var ours = box.AddComponent<Watcher>();
            ours.updateVisibleEvent += seen => ours.Told.Add(seen ? "true" : "false");
            watched.Add((box, box.RequireComponent<Renderer>(), ours, new ViewCullingRules.Watched()));
        }

        // What the rules make of the drawing of the frame before, per object: seen, or undecided.
        bool?[] drawnBefore = new bool?[watched.Count];
        Array.Fill(drawnBefore, false);
        for (int frame = 0; frame < Frames; frame++)
        {
            Change(random, cameras, watched);
            bool?[] drawnNow = [.. watched.Select(entry => Seen(entry.Box, entry.Renderer, cameras))];

            world.Step();

            for (int i = 0; i < watched.Count; i++)
            {
                var (box, _, ours, rules) = watched[i];
                if (box.ActiveInHierarchy)
                    rules.LateFrame(drawnBefore[i] ?? ours.visible);
                string where =
                    $"seed {seed}, frame {frame}, object {i}: ours {ours.visible}, drawn before {drawnBefore[i]}, now {drawnNow[i]}, active {box.ActiveInHierarchy}, renderer {watched[i].Renderer.Enabled}, layer {box.Layer}, scale {box.Transform.LocalScale}, at {box.Transform.Position}, cameras {string.Join("; ", cameras.Select(c => $"{(bool)c} {(c ? c.Enabled : false)} {(c ? c.CullingMask : 0)} {(c ? c.Orthographic : false)} fov {(c ? c.FieldOfView : 0)} size {(c ? c.OrthographicSize : 0)} {(c ? c.Near : 0)}-{(c ? c.Far : 0)}"))}";
                Assert.True(rules.Visible == ours.visible, where);
                Assert.True(rules.Told.SequenceEqual(Pairs(ours.Told)), $"{where}: {string.Join(", ", ours.Told)}");
            }
            drawnBefore = drawnNow;
        }
        Assert.Empty(world.Errors);
    }

    private static void Change(
        Random random,
        List<Camera> cameras,
        List<(SceneObject Box, Renderer Renderer, Watcher Ours, ViewCullingRules.Watched Rules)> watched
    )
    {
        for (int i = random.Next(4); i > 0; i--)
        {
            Camera camera = cameras[random.Next(cameras.Count)];
            switch (random.Next(7))
            {
                case 0:
                    camera.Transform.Position = Somewhere(random, 20);
                    break;
                case 1:
                    camera.Transform.EulerAngles = Somewhere(random, 180);
                    break;
                case 2:
                    camera.FieldOfView = Angle(random);
                    break;
                case 3:
                    (camera.Near, camera.Far) = Depth(random);
                    break;
                case 4:
                    (camera.Orthographic, camera.OrthographicSize) = (!camera.Orthographic, Height(random));
                    break;
                case 5:
                    camera.Enabled = !camera.Enabled;
                    break;
                default:
                    // Replaced by a camera of its own.
                    camera.SceneObject.DestroyNow();
                    cameras[cameras.IndexOf(camera)] = NewCamera(random);
                    break;
            }
        }

        foreach (var (box, renderer, ours, rules) in watched)
        {
            switch (random.Next(12))
            {
                case 0:
                case 1:
                case 2:
                    Place(random, box);
                    break;
                case 3:
                    box.Transform.LocalScale = new Vector3(
                        random.Next(4) switch
                        {
                            0 => 0,
                            1 => 1e-6f,
                            2 => 1e6f,
                            _ => random.NextSingle() * 5,
                        }
                    );
                    break;
                case 4:
                    box.Layer = random.Next(3);
                    break;
                case 5:
                    bool shown = !box.ActiveSelf;
                    box.SetActive(shown);
                    if (!shown)
                        rules.Hidden();
                    break;
                case 6:
                    renderer.Enabled = !renderer.Enabled;
                    break;
                default:
                    // Nudged: most frames see it stay on its side of the view.
                    box.Transform.Position += Somewhere(random, 0.5f);
                    break;
            }
        }
    }

    // Seen in this frame's drawing by some camera, or null when a side of some view decides it by rounding.
    private static bool? Seen(SceneObject box, Renderer renderer, List<Camera> cameras)
    {
        if (!box.ActiveInHierarchy || !renderer.Enabled)
            return false;

        // The sphere of the mesh's bounds, at the object's place and its largest scale; an object scaled to nothing
        // draws nothing.
        Bounds bounds = ((MeshRenderer)renderer).Mesh!.Bounds;
        Vector3 scale = box.Transform.LocalScale;
        float largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (largest == 0)
            return false;
        Vector3 center = Vector3.Transform(bounds.Center, box.Transform.LocalToWorld);
        float radius = bounds.Size.Length() / 2 * largest;

        bool? seen = false;
        foreach (Camera camera in cameras.Where(camera => camera && camera.Enabled))
        {
            var view = new ViewCullingRules.View(
                camera.Transform.Position,
                camera.Transform.Forward,
                camera.Transform.Up,
                camera.Transform.Right,
                camera.Orthographic,
                camera.FieldOfView,
                camera.OrthographicSize,
                camera.Near,
                camera.Far,
                camera.Aspect,
                camera.CullingMask
            );
            if (
                (view.CullingMask & 1 << box.Layer) == 0
                || ViewCullingRules.Outside(view, center, radius) is not { } outside
            )
                continue;
            float margin = Undecided * (1 + radius + Vector3.Distance(center, view.Eye));
            if (MathF.Abs(outside) <= margin)
                seen = seen is true ? true : null;
            else if (outside < 0)
                return true;
        }
        return seen;
    }

    private static Camera NewCamera(Random random)
    {
        var camera = new SceneObject("eye").AddComponent<Camera>();
        camera.Transform.Position = Somewhere(random, 10);
        camera.Transform.EulerAngles = Somewhere(random, 60);
        camera.FieldOfView = Angle(random);
        (camera.Near, camera.Far) = Depth(random);
        camera.Orthographic = random.Next(4) == 0;
        camera.OrthographicSize = Height(random);
        camera.CullingMask = random.Next(3) == 0 ? random.Next(8) : ~0;
        return camera;
    }

    private static void Place(Random random, SceneObject box) => box.Transform.Position = Somewhere(random, 30);

    private static Vector3 Somewhere(Random random, float reach) =>
        new(
            (random.NextSingle() * 2 - 1) * reach,
            (random.NextSingle() * 2 - 1) * reach,
            (random.NextSingle() * 2 - 1) * reach
        );

    private static float Angle(Random random) =>
        random.Next(6) switch
        {
            0 => 0,
            1 => 1e-3f,
            _ => 10 + random.NextSingle() * 150,
        };

    private static (float Near, float Far) Depth(Random random)
    {
        float near = 0.05f + random.NextSingle() * 3;
        return (near, random.Next(6) == 0 ? near : near + 1 + random.NextSingle() * 60);
    }

    private static float Height(Random random) => random.Next(5) == 0 ? 0 : 0.5f + random.NextSingle() * 15;

    // Our component's tellings, each step beside what its handlers heard.
    private static IEnumerable<string> Pairs(List<string> told) => told.Chunk(2).Select(pair => string.Join(' ', pair));

    private sealed class Watcher : ViewCulling
    {
        public List<string> Told { get; } = [];

        protected override void OnEnterViewPort() => Told.Add(visible ? "enter" : "enter while not visible");

        protected override void OnLeaveViewPort() => Told.Add(visible ? "leave while visible" : "leave");
    }
}
