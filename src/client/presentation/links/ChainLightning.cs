using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Redraws its line renderer every frame as a jagged bolt between two transforms.</summary>
public sealed class ChainLightning : Component
{
    /// <summary>Keeps a detail of zero from splitting without end.</summary>
    private const int MaxSplits = 10;

    /// <summary>The bolt is halved until its displacement, which halves with it, is no more than this.</summary>
    public float detail = 3;
    public float displacement = 15;
    public float lineWidth = 0.2f;
    public Transform? emitter;
    public Transform? target;

    private LineRenderer? line;

    protected override void OnWake() => line = GetComponent<LineRenderer>();

    protected override void OnLateFrame()
    {
        if (FrameTime.Scale == 0 || !line || !line.Enabled || !emitter || !target)
            return;

        line.StartWidth = line.EndWidth = lineWidth;
        line.Points.Clear();
        Collect(line.Points, emitter.Position, target.Position, displacement, MaxSplits);
        line.Points.Add(target.Position);
    }

    private static float Jitter() => Random.Shared.NextSingle() - 0.5f;

    private void Collect(List<Vector3> points, Vector3 from, Vector3 to, float displace, int splitsLeft)
    {
        if (displace <= detail || splitsLeft == 0)
        {
            points.Add(from);
            return;
        }

        Vector3 middle = (from + to) / 2 + new Vector3(Jitter(), Jitter(), Jitter()) * displace;
        Collect(points, from, middle, displace / 2, splitsLeft - 1);
        Collect(points, middle, to, displace / 2, splitsLeft - 1);
    }
}
