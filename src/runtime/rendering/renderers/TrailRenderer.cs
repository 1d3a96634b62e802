namespace Lanes.Runtime;

/// <summary>A band that starts at its object and runs back along the way it came.</summary>
public sealed class TrailRenderer : RibbonRenderer
{
    // Stamped in double: once the game has been open for some days, a float of its seconds moves in steps longer than a
    // frame, and the band's tail would be let go of in lumps.
    private readonly List<(Vector3 Position, double Time)> _marks = [];

    /// <summary>How many seconds of the way it shows.</summary>
    public float Duration { get; set; } = 0.5f;

    /// <summary>The least distance between two of its points.</summary>
    public float Spacing { get; set; } = 0.1f;

    /// <summary>Forgets the way so far: call it when the object jumps.</summary>
    public void Clear() => _marks.Clear();

    protected override void OnLateFrame()
    {
        while (_marks.Count > 0 && FrameTime.PreciseNow - _marks[0].Time > Duration)
            _marks.RemoveAt(0);
        Vector3 position = Transform.Position;
        if (_marks.Count == 0 || Vector3.Distance(_marks[^1].Position, position) >= Spacing)
            _marks.Add((position, FrameTime.PreciseNow));
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Clear();
    }

    private protected override void Trace(List<Vector3> path)
    {
        path.Add(Transform.Position);
        for (int i = _marks.Count - 1; i >= 0; i--)
        {
            if (_marks[i].Position != path[^1])
                path.Add(_marks[i].Position);
        }
    }
}
