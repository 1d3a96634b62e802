// The two shakes and the effect controller as their rules read, written without the code beside them.
using System.Numerics;

namespace Lanes.Client.Tests;

/// <summary>
/// A curve shake: its offset is the curve at the time since its stamp, times its direction, added each fixed step
/// on top of wherever else the object was put; while its stamp is below its start time it waits and the stamp grows.
/// </summary>
internal sealed class CurveShakeRules
{
    // The curve that a new shake has: six keys, level at each.
    public static readonly (float Time, float Value)[] DefaultKeys =
    [
        (0, 0),
        (0.13f, 0.4f),
        (0.33f, -0.33f),
        (0.5f, 0.17f),
        (0.71f, -0.12f),
        (1, 0),
    ];

    public (float Time, float Value)[] Keys = DefaultKeys;
    public float StartTime = 1;
    public Vector3 Direction = Vector3.UnitY;
    public float Speed = 1;
    public bool EnableReset = true;

    /// <summary>Where the object stands in the world; the parent stays at the origin, so it is its local place too.</summary>
    public Vector3 World;
    public double Timer;

    // Read differently from the letter: what is taken off before the next offset is the offset last shown. The letter
    // takes off the one last reckoned, which while the shake waits was never shown, and the object would stay that far
    // from its place for good once it starts.
    private Vector3 shown;

    public float Evaluate(float time)
    {
        if (Keys.Length == 0)
            return 0;
        if (time <= Keys[0].Time)
            return Keys[0].Value;
        for (int i = 1; i < Keys.Length; i++)
            if (time < Keys[i].Time)
            {
                (float t0, float v0) = Keys[i - 1];
                (float t1, float v1) = Keys[i];
                float s = (time - t0) / (t1 - t0);
                // Level at both keys: a cubic ease from one value to the next.
                return v0 + (v1 - v0) * s * s * (3 - 2 * s);
            }
        return Keys[^1].Value;
    }

    public void Wake(double now)
    {
        World = Vector3.Zero;
        shown = Vector3.Zero;
        Timer = now;
    }

    public void Enabled(double now, bool active)
    {
        if (!EnableReset || !active)
            return;
        Timer = now;
        World = Vector3.Zero;
        shown = Vector3.Zero;
    }

    public void FixedStep(double now, float step)
    {
        Vector3 rest = World - shown;
        float v = Evaluate((float)(now - Timer) * Speed);
        Vector3 offset = new(v * Direction.X, v * Direction.Y, v * Direction.Z);
        if (Timer >= StartTime)
        {
            World = rest + offset;
            shown = offset;
        }
        else
            Timer += step;
    }

    // Read beyond the letter, which says nothing of it: a shake taken off its object takes its offset with it, since
    // nothing would take it off later and the object would stay that far from its place for good.
    public void TakenOff() => World -= shown;

    /// <summary>Someone else moves the object.</summary>
    public void Move(Vector3 by) => World += by;
}

/// <summary>
/// A jitter of a UI element: each frame each run moves the element a share of the way, the frame's time times its speed
/// held between none and one, towards a random point within its amount of the origin, until its time is over; then the
/// element is put back at the origin and the script is told. The points are drawn by the code, so the rules take each
/// place it reached and check that it is one that such a point gives.
/// </summary>
internal sealed class JitterRules
{
    public float Time = 2,
        Amount = 3,
        Speed = 2;

    /// <summary>Where the element is, as far as the rules know; the runs' seconds so far, in the order they began.</summary>
    public Vector3 Place;
    public Vector3 Origin;
    public readonly List<float> Runs = [];
    public int Told;
    public bool Tells = true;

    // Read differently from the letter, which gives each run the place where it began as its own origin, so that a
    // shake begun during another ends wherever the jitter had taken the element then: an element shaken at every hit
    // would wander off its place. Overlapping runs share the origin of the first, and every end puts the element there.
    /// <summary>The first step runs within the call, with the frame time that the engine holds at that moment.</summary>
    public void Call(float frame, Vector3 seen, List<string> faults)
    {
        if (Runs.Count == 0)
            Origin = Place;
        Runs.Add(0);
        Steps(frame, seen, faults, [Runs.Count - 1], first: true);
    }

    public void Frame(float frame, Vector3 seen, List<string> faults) =>
        Steps(frame, seen, faults, [.. Enumerable.Range(0, Runs.Count)], first: false);

    /// <summary>Hidden or taken off: the runs stop where they are, and the element goes back to the origin untold.</summary>
    public void Stopped(Vector3 seen, List<string> faults)
    {
        if (Runs.Count > 0)
            Place = Origin;
        Runs.Clear();
        Expect(seen, faults, "stopped");
    }

    private void Steps(float frame, Vector3 seen, List<string> faults, int[] which, bool first)
    {
        int jitters = 0;
        bool ended = false;
        var over = new List<int>();
        foreach (int run in which)
        {
            if (!first)
                Runs[run] += frame;
            if (Runs[run] < Time)
            {
                jitters++;
                continue;
            }
            over.Add(run);
            Told += Tells ? 1 : 0;
            ended = true;
        }
        for (int k = over.Count - 1; k >= 0; k--)
            Runs.RemoveAt(over[k]);
        float share = Math.Clamp(frame * Speed, 0, 1);
        Vector3 from = ended ? Origin : Place;
        if (jitters == 0)
        {
            if (ended)
                Place = Origin;
            Expect(seen, faults, "end");
            return;
        }
        // One step: from the element's place a share of the way to origin + (x, y, 0) × amount, x² + y² at most 1.
        // Read back only where floats can: from a place a billion times the amount away the point is lost in rounding.
        if (jitters == 1 && !ended && share > 0 && Amount != 0 && Flat(from - Origin) < 1e6 && MathF.Abs(Amount) < 1e6f)
        {
            Vector3 point = ((seen - from) / share + from - Origin) / Amount;
            if (float.IsFinite(point.X) && Flat(point) > 1.0001)
                faults.Add($"stepped towards {point} times the amount, outside the unit circle");
        }
        if (share == 0 || Amount == 0 && !ended && jitters == 1)
        {
            Vector3 exact = from + (Origin - from) * share;
            if (Vector3.Distance(exact, seen) > 1e-3f * MathF.Max(1, exact.Length()))
                faults.Add($"a step towards the origin alone took it from {from} to {seen}");
        }
        // Any number of steps stay in the circle about the origin that holds the start and every target.
        double reach = Math.Max(Flat(from - Origin), Math.Abs((double)Amount));
        if (double.IsFinite(reach) && Flat(seen - Origin) > reach * 1.0001 + 1e-3)
            faults.Add($"went {Flat(seen - Origin)} from the origin, beyond {reach}");
        // Only the element's place in its plane is jittered; its depth stays.
        if (seen.Z != Origin.Z && from.Z == Origin.Z)
            faults.Add($"moved in depth from {from.Z} to {seen.Z}");
        Place = seen;
    }

    private void Expect(Vector3 seen, List<string> faults, string what)
    {
        if (seen != Place && !(float.IsNaN(seen.X) && float.IsNaN(Place.X)))
            faults.Add($"{what}: at {seen} where the rules have {Place}");
    }

    // In double: a jitter of 1e30 would overflow the square of its length.
    private static double Flat(Vector3 v) => Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y);
}
