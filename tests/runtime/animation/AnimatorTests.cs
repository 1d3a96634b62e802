using System.Numerics;

namespace Lanes.Runtime.Tests;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly Animator _animator = new SceneObject("Figure").AddComponent<Animator>();

    [Fact]
    public void BooleansHoldTriggersAreUsedUpAndSpeedScalesTime()
    {
        var loop = new AnimationClip { Loops = true };
        _animator.Controller = new()
        {
            Booleans = ["dead"],
            Triggers = ["attack"],
            States = [new("idle", loop), new("attack", new AnimationClip()), new("dead", new AnimationClip())],
            Transitions =
            [
                new("*", "dead", "dead"),
                new("*", "attack", "attack", "!dead"),
                new("attack", "idle") { AtEnd = true },
            ],
        };
        (string, float) After(float seconds)
        {
            _animator.Advance(seconds);
            return (_animator.State!.Name, _animator.Progress);
        }

        _animator.SetTrigger("attack");
        Assert.Equal(("attack", 0.5f), After(0.5f));
        _animator.SetTrigger("attack");
        _animator.Speed = 2;
        Assert.Equal(("attack", 0.5f), After(0.25f));
        Assert.Equal(("attack", 1), After(0.25f));
        Assert.Equal(("idle", 0.5f), After(0.25f));
        _animator.SetBool("dead", true);
        _animator.SetTrigger("attack");
        After(1);
        Assert.Equal(("dead", 4), After(1));
        _animator.Restart();
        Assert.Equal(("dead", 0), After(0));
    }

    [Fact]
    public void AClipMovesObjectsFromTheirRestAndSendsItsEventOnceARound()
    {
        var lid = new SceneObject("Lid").Transform;
        lid.SetParent(_animator.Transform);
        lid.LocalPosition = new Vector3(1, 0, 0);
        var listener = _animator.SceneObject.AddComponent<Listener>();
        var clip = new AnimationClip
        {
            Loops = true,
            Eased = false,
            Events = [new(0, "Hear", "start"), new(0.5f, "Hear", "half")],
        };
        _animator.Controller = new() { States = [new("open", clip.Move("Lid", (0, 0, 0, 0), (1, 0, 4, 0)))] };

        for (int i = 0; i < 5; i++)
            _animator.Advance(0.25f);

        Assert.Equal(new Vector3(1, 1, 0), lid.LocalPosition);
        Assert.Equal(["start", "half", "start"], listener.Heard);
    }

    [Fact]
    public void AFigureSwayingForAWeekStillMovesAndSendsItsEvents()
    {
        // A figure on a menu left open all week: its looping state has gone round some 600,000 times.
        const float week = 7 * 24 * 3600;
        var lid = new SceneObject("Lid").Transform;
        lid.SetParent(_animator.Transform);
        var listener = _animator.SceneObject.AddComponent<Listener>();
        var clip = new AnimationClip
        {
            Loops = true,
            Eased = false,
            Events = [new(0, "Hear", "start"), new(0.5f, "Hear", "half")],
        };
        _animator.Controller = new() { States = [new("sway", clip.Move("Lid", (0, 0, 0, 0), (1, 0, 4, 0)))] };
        _animator.Play("sway", progress: week);

        var heights = new List<float>();
        for (int quarter = 0; quarter < 3; quarter++)
        {
            for (int frame = 0; frame < 16; frame++)
                _animator.Advance(1f / 64);
            heights.Add(MathF.Round(lid.LocalPosition.Y, 3));
        }

        Assert.Equal([1f, 2f, 3f], heights);
        Assert.Equal(["start", "half"], listener.Heard);
        Assert.InRange(_animator.Progress, week, week + 1);
    }

    [Theory]
    [InlineData(1f / 30, 30)]
    [InlineData(1f / 50, 51)]
    [InlineData(0.1f, 10)]
    public void AStateLeftAtItsEndSendsTheEventsOfItsClipsEndFirst(float frame, int frames)
    {
        // Fifty frames of a fiftieth come just short of the end, by less than a float of the progress can tell.
        var listener = _animator.SceneObject.AddComponent<Listener>();
        var swing = new AnimationClip { Loops = true, Events = [new(1, "Hear", "end")] };
        _animator.Controller = new()
        {
            States = [new("swing", swing), new("rest", new AnimationClip())],
            Transitions = [new("swing", "rest") { AtEnd = true }],
        };

        for (int i = 0; i < frames; i++)
            _animator.Advance(frame);
        string before = _animator.State!.Name;
        _animator.Advance(frame);

        Assert.Equal(("end", "swing", "rest"), (string.Join(" ", listener.Heard), before, _animator.State.Name));
    }

    [Fact]
    public void BonesCarryTheirChildrenAndArePosedOnlyWhenLookedAt()
    {
        SkinnedMeshRenderer skin = GiveAnArm();
        var hand = new SceneObject("Hand").AddComponent<BoneAttachment>();
        hand.Transform.SetParent(_animator.Transform);
        (hand.Bone, hand.Transform.LocalPosition) = ("arm", new Vector3(2, 0, 0));
        _animator.Controller = new()
        {
            States = [new("wave", new AnimationClip().Move("body", (0, 0, 0, 5)).Turn("arm", (0, 0, 0, 90)))],
        };

        _world.Step(3);
        Assert.Equal(new Vector3(2, 0, 0), hand.Transform.Position);
        var baked = new Mesh();
        skin.BakeInto(baked);

        Assert.InRange(Vector3.Distance(new(1, 1, 5), baked.Bounds.Center), 0, 1e-5f);
        Assert.InRange(Vector3.Distance(new(1, 1, 5), hand.Transform.Position), 0, 1e-5f);
    }

    [Fact]
    public void AFiguresFirstSwingAllocatesNothing()
    {
        // A crowd's copies first swing, fall or cheer in the middle of a fight, each in a frame of its own.
        GiveAnArm();
        string[] states = ["idle", "walk", "attack", "hit", "dead", "cheer"];
        _animator.Controller = new()
        {
            Triggers = [.. states],
            States =
            [
                .. states.Select(name => new AnimatorState(
                    name,
                    new AnimationClip { Loops = true }
                        .Move("body", (0, 0, 0, 1))
                        .Turn("arm", (0, 0, 0, 90))
                )),
            ],
            Transitions = [.. states.Select(name => new AnimatorTransition("*", name, name))],
        };
        _animator.Advance(0.1f);

        foreach (string state in states.Skip(1))
        {
            _animator.SetTrigger(state);
            Allocations.StartFromNothing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            _animator.Advance(0.1f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal((state, 0L), (_animator.State!.Name, bytes));
        }
    }

    // A body bone and an arm bone, which carries a box from 2 units out along it.
    private SkinnedMeshRenderer GiveAnArm()
    {
        Skeleton bones = new Skeleton().Add("body", null, default).Add("arm", "body", Vector3.UnitX);
        var skin = _animator.SceneObject.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = new MeshBuilder("arm", bones) { Bone = "arm" }
            .Box(new(2, 0, 0), new(0.1f))
            .Mesh;
        return skin;
    }

    public void Dispose() => _world.Dispose();

    private sealed class Listener : Component
    {
        public List<string> Heard { get; } = [];

        public void Hear(string word) => Heard.Add(word);
    }
}
