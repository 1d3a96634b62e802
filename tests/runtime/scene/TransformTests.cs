/*
 * Checks how transforms in a tree pass position, rotation, scale and change flags from parent to
 * child, and how the tree itself may be changed. Each test starts with two separate root objects,
 * _parent and _child, in a headless world, and joins them as it needs. World values are read back
 * after a change to an ancestor, so they show what the child works out from its local values.
 */
using System.Numerics;

namespace Lanes.Runtime.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly Transform _parent = new SceneObject("parent").Transform;
    private readonly Transform _child = new SceneObject("child").Transform;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ReparentingKeepsWorldOrLocalValues()
    {
        (_parent.Position, _parent.EulerAngles, _parent.LocalScale) = (new(10, 0, 0), new(0, 90, 0), new(2));
        _child.Position = new(14, 0, 0);

        _child.SetParent(_parent);
        // The child stands 4 along world X from the parent, whose forward points there after the
        // turn of 90; divided by the scale of 2, that is 2 along local Z. Its unturned rotation
        // becomes -90, read as 270.
        Near.Equal(new(0, 0, 2), _child.LocalPosition);
        Near.Equal(new(0, 270, 0), _child.LocalEulerAngles);
        Near.Equal(new(0.5f), _child.LocalScale);
        Assert.Throws<InvalidOperationException>(() => _parent.SetParent(_child));

        _child.SetParent(null, keepWorld: false);
        Near.Equal(new(0, 0, 2), _child.Position);
        Assert.Equal(2, Scene.Active.Roots.Count);
    }

    // Teardown and copying go down a tree one call a level: a script's chain of 60,000 objects used up the stack
    // when it was destroyed, and one of 10,000 when it was copied on a stack of 1 MB, ending the program.
    [Fact]
    public void ATreeGrowsNoDeeperThanItsLimitByAnyRoad()
    {
        var deepest = _parent;
        for (int level = 1; level < Transform.MaxDepth; level++)
        {
            var next = new SceneObject($"level {level}").Transform;
            next.SetParent(deepest);
            deepest = next;
        }
        // The chain under _parent now reaches level MaxDepth, the last one allowed. One object
        // more under _child fails, and so does pair under deepest, because its own child would
        // pass the limit.
        _child.SetParent(deepest);
        var pair = new SceneObject("pair").Transform;
        new SceneObject("below").Transform.SetParent(pair);

        Assert.Contains(
            "more than 1000 levels",
            Assert.Throws<InvalidOperationException>(() => new SceneObject("over").Transform.SetParent(_child)).Message
        );
        Assert.Throws<InvalidOperationException>(() => pair.SetParent(deepest));
        Assert.Throws<InvalidOperationException>(() => _parent.SceneObject.Instantiate(pair));
        // A refused move or copy must leave both trees as they were, with no half-made children.
        Assert.Null(pair.Parent);
        Assert.Equal(1, pair.ChildCount);
        Assert.Equal(1, deepest.ChildCount);

        _parent.SceneObject.DestroyNow();
        Assert.True(_child == null);
    }

    [Fact]
    public void AMovedAncestorMovesAndFlagsItsDescendantsEachTime()
    {
        _child.SetParent(_parent);
        // Nothing reads the child's world position between the two moves, so the second must raise
        // the flag again without such a read.
        for (var x = 1; x <= 2; x++)
        {
            _child.HasChanged = false;
            _parent.LocalPosition = new(x, 0, 0);
            Assert.True(_child.HasChanged);
        }
        Near.Equal(new(2, 0, 0), _child.Position);
    }

    [Fact]
    public void AKindOfTransformTakesThePlaceOfThePlainOne()
    {
        _child.SetParent(_parent);
        _parent.Position = Vector3.One;
        var replacement = _parent.SceneObject.AddComponent<SpecialTransform>();
        // This gives 2 only if the replacement took over the position of 1 from the plain
        // transform.
        replacement.Position += Vector3.One;
        Assert.Same(replacement, _child.Parent);
        Assert.Same(_child, replacement.Find("child"));
        Near.Equal(new(2), _child.Position);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 40, 0, 0, -1, 0)]
    [InlineData(30, 180, 70, 0, -0.5f, -0.866f)]
    public void EulerAnglesAreLeftHandedAndAgreeWithLooking(float x, float y, float z, float dx, float dy, float dz)
    {
        _parent.EulerAngles = new(x, y, z);
        Near.Equal(new(dx, dy, dz), _parent.Forward);
        Near.Equal(new(x, y, z), _parent.EulerAngles);
        _child.LookAt(_parent.Forward, _parent.Up);
        // LookAt is given Forward and Up, so Right is the axis it has to work out, and a wrong
        // handedness would turn it round.
        Near.Equal(_parent.Right, _child.Right);
    }

    private sealed class SpecialTransform : Transform;
}
