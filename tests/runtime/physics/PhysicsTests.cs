/*
 * Checks ray casts and trigger messages against colliders placed in a headless world. The ray test
 * asks Physics directly, without stepping a frame, so changes to a collider must count at once.
 * The trigger test steps frames and reads what a Sentry on each side has heard.
 */
using System.Numerics;

namespace Lanes.Runtime.Tests;

public sealed class PhysicsTests : IDisposable
{
    private readonly HeadlessWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ARayFindsTheNearestEnabledColliderOfItsLayersWithinReach()
    {
        var floor = Place<BoxCollider>(Vector3.Zero);
        (floor.Size, floor.SceneObject.Layer) = (new(10, 0, 10), 9);
        var ball = Place<SphereCollider>(new(0, 4, 0));
        // Scaled by 2 the ball's top is at 5, so the ray from 10 meets it after 5 and the floor
        // after 10.
        ball.Transform.LocalScale = new(2);
        var down = new Ray(new(0, 10, 0), -Vector3.UnitY);

        Assert.True(Physics.Raycast(down, out var hit));
        Assert.Equal(new RayHit(ball, new(0, 5, 0), Vector3.UnitY, 5), hit);
        Assert.True(Physics.Raycast(down, out hit, mask: 1 << 9));
        Assert.Equal(new RayHit(floor, Vector3.Zero, Vector3.UnitY, 10), hit);
        Assert.False(Physics.Raycast(new(down.Origin, Vector3.UnitY), out _));
        ball.Enabled = false;
        // With the ball disabled only the floor is left, 10 away and so beyond the reach of 9.
        Assert.False(Physics.Raycast(down, out _, maxDistance: 9));

        var pastTheEdge = new Ray(new(6, 1, 0), -Vector3.UnitY);
        Assert.False(Physics.Raycast(pastTheEdge, out _));
        // The floor's edge is at 5, short of the ray at 6, but turned by 45 degrees its corner
        // reaches about 7.07.
        floor.Transform.EulerAngles = new(0, 45, 0);
        Assert.True(Physics.Raycast(pastTheEdge, out _));
    }

    [Fact]
    public void ATriggerTellsBothSidesOnceOnEntryAndOnceOnExit()
    {
        var gate = Place<BoxCollider>(Vector3.Zero);
        gate.IsTrigger = true;
        // Turned, it clears the gate's corner although their upright bounds overlap.
        var crate = Place<BoxCollider>(new(1, 0, 1));
        crate.Transform.EulerAngles = new(0, 45, 0);
        var (atGate, atCrate) = (gate.SceneObject.AddComponent<Sentry>(), crate.SceneObject.AddComponent<Sentry>());
        _world.Step(3);
        Assert.Equal("", atGate.Heard);

        // Three frames of overlap must still give a single entry.
        crate.Transform.Position = new(0.8f, 0, 0.8f);
        _world.Step(3);
        Assert.Equal(("+", "+"), (atGate.Heard, atCrate.Heard));
        crate.SceneObject.Destroy();
        _world.Step(3);
        Assert.Equal("+-", atGate.Heard);
    }

    /// <summary>
    /// The position is set before the collider is added, so the collider never stands at the origin
    /// first.
    /// </summary>
    private static T Place<T>(Vector3 position)
        where T : Collider => new SceneObject { Transform = { Position = position } }.AddComponent<T>();

    private sealed class Sentry : Component, ITriggerListener
    {
        /// <summary>
        /// One sign a message, so the text shows both their number and their order.
        /// </summary>
        public string Heard { get; private set; } = "";

        public void OnTriggerEnter(Collider other) => Heard += "+";

        public void OnTriggerExit(Collider other) => Heard += "-";
    }
}
