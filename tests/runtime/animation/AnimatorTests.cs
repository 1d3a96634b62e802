using System.Numerics;

namespace Lanes.Runtime.Tests;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessWorld world = new();
    private readonly Animator animator = new SceneObject("Figure").AddComponent<Animator>();

    [Fact]
    public void BooleansHoldTriggersAreUsedUpAndSpeedScalesTime()
    {
        var loop = new AnimationClip { Loops = true };
        animator.Controller = new()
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
            animator.Advance(seconds);
            return (animator.State!.Name, animator.Progress);
        }

        animator.SetTrigger("attack");
        Assert.Equal(("attack", 0.5f), After(0.5f));
        animator.SetTrigger("attack");
        animator.Speed = 2;
        Assert.Equal(("attack", 0.5f), After(0.25f));
        Assert.Equal(("attack", 1), After(0.25f));
        Assert.Equal(("idle", 0.5f), After(0.25f));
        animator.SetBool("dead", true);
        animator.SetTrigger("attack");
        After(1);
        Assert.Equal(("dead", 4), After(1));
        animator.Restart();
        Assert.Equal(("dead", 0), After(0));
    }

    [Fact]
    public void AClipMovesObjectsFromTheirRestAndSendsItsEventOnceARound()
    {
        var lid = new SceneObject("Lid").Transform;
        lid.SetParent(animator.Transform);
        lid.LocalPosition = new Vector3(1, 0, 0);
        var listener = animator.SceneObject.AddComponent<Listener>();
        var clip = new AnimationClip
        {
            Loops = true,
            Eased = false,
            Events = [new(0, "Hear", "start"), new(0.5f, "Hear", "half")],
        };
        animator.Controller = new() { States = [new("open", clip.Move("Lid", (0, 0, 0, 0), (1, 0, 4, 0)))] };

        for (int i = 0; i < 5; i++)
            animator.Advance(0.25f);

        Assert.Equal(new Vector3(1, 1, 0), lid.LocalPosition);
        Assert.Equal(["start", "half", "start"], listener.Heard);
    }

    [Fact]
    public void BonesCarryTheirChildrenAndArePosedOnlyWhenLookedAt()
    {
        Skeleton bones = new Skeleton().Add("body", null, default).Add("arm", "body", Vector3.UnitX);
        var skin = animator.SceneObject.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = new MeshBuilder("arm", bones) { Bone = "arm" }
            .Box(new(2, 0, 0), new(0.1f))
            .Mesh;
        var hand = new SceneObject("Hand").AddComponent<BoneAttachment>();
        hand.Transform.SetParent(animator.Transform);
        (hand.Bone, hand.Transform.LocalPosition) = ("arm", new Vector3(2, 0, 0));
        animator.Controller = new()
        {
            States = [new("wave", new AnimationClip().Move("body", (0, 0, 0, 5)).Turn("arm", (0, 0, 0, 90)))],
        };

        world.Step(3);
        Assert.Equal(new Vector3(2, 0, 0), hand.Transform.Position);
        var baked = new Mesh();
        skin.BakeInto(baked);

        Assert.InRange(Vector3.Distance(new(1, 1, 5), baked.Bounds.Center), 0, 1e-5f);
        Assert.InRange(Vector3.Distance(new(1, 1, 5), hand.Transform.Position), 0, 1e-5f);
    }

    public void Dispose() => world.Dispose();

    private sealed class Listener : Component
    {
        public List<string> Heard { get; } = [];

        public void Hear(string word) => Heard.Add(word);
    }
}
