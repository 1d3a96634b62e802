using BattleManager.Matrix2D;

namespace BattleManager;

/// <summary>Where an actor stands, which way it faces and how wide its body is.</summary>
public sealed class TransformComponent : ActorComponent
{
    private const float MinLookDistanceSquared = 0.001f;
    private const float UnnoticedTurnCosine = 0.99f;

    public Vector3 Position { get; set; }
    public Vector3 Heading { get; set; }
    public Vector3 Siding { get; set; }
    public Vector3 SmoothHeading { get; set; }
    public float Radius { get; private set; }

    /// <summary>For column vectors.</summary>
    public C2DMatrix WorldToLocal =>
        new()
        {
            _11 = Heading.X,
            _12 = Heading.Z,
            _13 = OriginAlong(Heading),
            _21 = -Heading.Z,
            _22 = Heading.X,
            _23 = OriginAlong(Siding),
            _33 = 1,
        };

    /// <summary>For column vectors; local X runs along the heading.</summary>
    public C2DMatrix LocalToWorld =>
        new()
        {
            _11 = Heading.X,
            _12 = -Heading.Z,
            _13 = Position.X,
            _21 = Heading.Z,
            _22 = Heading.X,
            _23 = Position.Z,
            _33 = 1,
        };

    /// <summary>For row vectors: the frame at the given ground point whose local Y runs along the heading.</summary>
    public C2DMatrix WorldToLocalM(float x, float y) =>
        new()
        {
            _11 = Heading.Z,
            _12 = Heading.X,
            _21 = -Heading.X,
            _22 = Heading.Z,
            _31 = Heading.X * y - Heading.Z * x,
            _32 = -(Heading.X * x) - Heading.Z * y,
            _33 = 1,
        };

    public void SetRadius(float radius) => Radius = radius;

    public void LookAt(TransformComponent other)
    {
        Vector3 offset = other.Position - Position;
        if (offset.LengthSquared() <= MinLookDistanceSquared)
            return;

        Vector3 before = Heading;
        Heading = Vector3.Normalize(offset);
        if (Vector3.Dot(before, Heading) < UnnoticedTurnCosine)
            _actor.OnActorLookAtTargetEvent(other._actor.ActorID);
    }

    private float OriginAlong(Vector3 axis) => -(Position.Y * axis.Y) - Position.X * axis.X - Position.Z * axis.Z;
}
