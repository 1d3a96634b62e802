/*
 * Turns ground vectors by an agent's heading and shifts points by its position, giving Y 0 in each
 * result.
 */
namespace BattleManager;

/// <summary>Converts between the ground plane and an agent's own frame, whose X runs along its heading.</summary>
public static class Transformation
{
    public static Vector3 PointToWorldSpace(Vector3 point, Vector3 heading, Vector3 siding, Vector3 agent)
    {
        Vector3 turned = DirToWorldSpace(point, heading, siding);
        return new Vector3(agent.X + turned.X, 0, agent.Z + turned.Z);
    }

    /// <summary>
    /// Siding serves only the shift; the turn takes (-heading.Z, heading.X) as its side axis, so
    /// the two must agree.
    /// </summary>
    public static Vector3 PointToLocalSpace(Vector3 point, Vector3 heading, Vector3 siding, Vector3 agent) =>
        new(
            Vector3.Dot(-agent, heading) + (heading.X * point.X + heading.Z * point.Z),
            0,
            Vector3.Dot(-agent, siding) + (heading.X * point.Z - heading.Z * point.X)
        );

    /// <summary>
    /// With heading (0, 0, 1), a local (1, 0, 0) becomes (0, 0, 1).
    /// </summary>
    public static Vector3 DirToWorldSpace(Vector3 dir, Vector3 heading, Vector3 siding) =>
        new(heading.X * dir.X - heading.Z * dir.Z, 0, heading.Z * dir.X + heading.X * dir.Z);
}
