namespace BattleManager;

/// <summary>A half line, with what a box test needs worked out once.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 dir)
    {
        Origin = origin;
        Dir = dir;
        InverDir = new Vector3(1 / dir.X, 1 / dir.Y, 1 / dir.Z);
        Sign = (InverDir.X < 0 ? 1 : 0, InverDir.Y < 0 ? 1 : 0, InverDir.Z < 0 ? 1 : 0);
    }

    public Vector3 Origin { get; }
    public Vector3 Dir { get; }
    public Vector3 InverDir { get; }

    /// <summary>1 on each axis along which the ray runs backwards, else 0.</summary>
    public (int X, int Y, int Z) Sign { get; }
}
