using System.Numerics;

namespace Lanes.Client.Tests;

/// <summary>
/// The strip player written out once more from its rules alone: played from its last frame down to its first, one
/// change each time its progress reaches one, every routine that Play starts taking its own steps until Stop.
/// </summary>
internal sealed class StripRules(int rows, int last, float seconds, bool loop)
{
    public int State;
    public int Frame;
    public float Progress;
    public Vector2 Scale = Vector2.One;
    public Vector2 Offset;
    public float NextOffset;
    public float FramePos;
    private int routines;

    /// <summary>Starts a routine, whose first step takes the time step of the frame it is started in.</summary>
    public void Play(float delta)
    {
        // Our reading: a strip of no rows or of no seconds a frame would divide by zero, so it stands still.
        if (rows == 0 || seconds == 0)
        {
            State = 0;
            return;
        }
        Scale = new Vector2(1, 1f / rows);
        Progress = 0;
        State = 1;
        Frame = last;
        Apply();
        routines++;
        if (!Advance(delta))
            routines--;
    }

    public void Stop() => State = 0;

    /// <summary>A later frame's step of every routine still running, in the order they began.</summary>
    public void Step(float delta)
    {
        int running = routines;
        for (int i = 0; i < running; i++)
            if (!Advance(delta))
                routines--;
    }

    private bool Advance(float delta)
    {
        if (State == 0)
            return false;
        if (Progress >= 1)
        {
            Progress -= 1;
            Frame = Next(Frame);
            Apply();
        }
        Progress += delta / seconds;
        FramePos = Progress;
        return true;
    }

    private int Next(int frame)
    {
        if (frame - 1 >= 0)
            return frame - 1;
        if (loop)
            return last;
        State = 0;
        return frame - 1;
    }

    private void Apply()
    {
        Offset = new Vector2(0, (float)Frame / rows);
        NextOffset = (float)Next(Frame) / rows;
    }
}

/// <summary>
/// The grid player on the clock, written out once more: one frame at most each rendered frame. The clock is given in
/// seconds and compared in ticks of 100 ns.
/// </summary>
internal sealed class GridRules(int columns, int rows, int first, int last, int speed, bool loop)
{
    public int State;
    public int Frame;
    public Vector2 Scale = Vector2.One;
    public Vector2 Offset;
    private double lastTime;
    private int routines;

    public long Interval => (long)(1 / MathF.Max(speed, 0.1f) * 1000 * 10000);

    public void Play(double now)
    {
        // Our reading: a grid of no columns or rows would divide by zero, so it stands still.
        if (columns == 0 || rows == 0)
        {
            State = 0;
            return;
        }
        Scale = new Vector2(1f / columns, 1f / rows);
        lastTime = now;
        State = 1;
        routines++;
        if (!Advance(now))
            routines--;
    }

    public void Stop() => State = 0;

    public void Step(double now)
    {
        int running = routines;
        for (int i = 0; i < running; i++)
            if (!Advance(now))
                routines--;
    }

    private bool Advance(double now)
    {
        if (State != 1)
            return false;
        if ((now - lastTime) * TimeSpan.TicksPerSecond <= Interval)
            return true;
        lastTime = now;
        Frame++;
        if (Frame > last)
        {
            if (!loop)
            {
                State = 0;
                return false;
            }
            Frame = first;
        }
        Offset = new Vector2(0, (float)(Frame / columns) / rows);
        return true;
    }
}

/// <summary>The flowing light's offset loop, written out once more, with the seconds since its last step given.</summary>
internal static class FlowRules
{
    public static Vector2 Step(Vector2 offset, float t, float loopSecond, Vector2 min, Vector2 max)
    {
        // Our reading: a loop of no seconds would divide by zero, so the light stands still.
        if (loopSecond == 0)
            return offset;
        float x = offset.X + (max.X - min.X) * t / loopSecond;
        float y = offset.Y + (max.Y - min.Y) * t / loopSecond;
        if (x > max.X)
            x = min.X;
        if (x < min.X)
            x = max.X;
        if (y > max.Y)
            y = min.Y;
        else if (y < min.Y)
            y = max.Y;
        return new Vector2(x, y);
    }
}
