using System.Numerics;

namespace Lanes.Client.Tests;

/// <summary>
/// The battle camera and the battle's touch surface written out once more from their rules alone: plain numbers that a
/// test steps by hand, frame by frame and command by command. Nothing here reads the camera's code.
/// </summary>
internal sealed class BattleCameraRules
{
    public enum Dir
    {
        None,
        BeginDrag,
        Vertical,
        Horizontal,
        Focus,
    }

    public float X,
        Y,
        Z;
    public float MinX = -75,
        MaxX = 75,
        MinZ = -300,
        MaxZ = 300;
    public float OffX = 0,
        OffY = 30,
        OffZ = -23;
    public float Distance = 23.2f;
    public int Lines = 3;
    public bool Locked;
    public float HorizontalAcc = 600;
    public float VerticalFlipSpeed = 5;
    public Dir Movement;
    public bool IsMoveCamera;
    public float HorizontalSpeed;
    public bool Gliding;
    public bool Flipping;
    public readonly List<int> LanesTold = [];

    // No frame has been seen yet: the first one finds the camera moved from the origin.
    float lastX,
        lastY,
        lastZ;
    float speedX;
    double speedTime;
    float flipX,
        flipY,
        flipZ;
    float pointX,
        pointY;
    float startZ;

    /// <summary>What the camera does when it wakes at this place and time (its x is then the rule's 1).</summary>
    public void Wake(float y, float z, double now)
    {
        X = 1;
        Y = y;
        Z = z;
        speedX = X;
        speedTime = now;
    }

    public void Frame(float dt, double now)
    {
        IsMoveCamera = X != lastX || Y != lastY || Z != lastZ;
        (lastX, lastY, lastZ) = (X, Y, Z);
        if (Movement == Dir.Focus)
            return;
        // Read apart from the letter, which samples the place only when not gliding and the time not even then: a
        // flick that catches a glide would have its speed taken as one frame's path over the whole glide's time.
        // Here the place and time are sampled every frame, after the glide's step.
        if (!Gliding)
        {
            // Nor does a frame of no length measure a speed, where 0 / 0 would send the camera to no place at all.
            if (now > speedTime)
                HorizontalSpeed = (X - speedX) / (float)(now - speedTime);
        }
        else if (Approximately(HorizontalSpeed, 0))
            Gliding = false;
        else
        {
            float a = HorizontalAcc;
            X = Clamp(X + dt * HorizontalSpeed + 0.5f * a * dt * dt, MinX, MaxX);
            HorizontalSpeed = MoveTowards(HorizontalSpeed, 0, a * dt);
        }
        (speedX, speedTime) = (X, now);
        if (Flipping)
        {
            // The rules leave the form of the interpolation open: this is the framework's.
            float t = Clamp(VerticalFlipSpeed * dt, 0, 1);
            Vector3 at = Vector3.Lerp(new(X, Y, Z), new(flipX, flipY, flipZ), t);
            (X, Y, Z) = (at.X, at.Y, at.Z);
            float dx = flipX - X,
                dy = flipY - Y,
                dz = flipZ - Z;
            if (MathF.Sqrt(dx * dx + dy * dy + dz * dz) < 0.001f)
                Flipping = false;
        }
    }

    public void DragStart(float px, float py)
    {
        if (Locked || Movement == Dir.Focus)
            return;
        Gliding = false;
        Flipping = false;
        (pointX, pointY) = (px, py);
        startZ = Z;
        Movement = Dir.BeginDrag;
    }

    public void DragStep(float px, float py)
    {
        if (Locked || Movement == Dir.Focus)
            return;
        float dx = px - pointX,
            dy = py - pointY;
        (pointX, pointY) = (px, py);
        if (Movement == Dir.BeginDrag && MathF.Abs(dx) > MathF.Abs(dy))
            Movement = Dir.Horizontal;
        else if (Movement == Dir.BeginDrag && MathF.Abs(dx) < MathF.Abs(dy))
            Movement = Dir.Vertical;
        if (Movement == Dir.Horizontal)
            X = Clamp(X - dx * 0.04f, MinX, MaxX);
        else if (Lines >= 2 && MathF.Abs(startZ - Z) < Distance)
            Z = Clamp(Z - dy * 0.08f, MinZ, MaxZ);
    }

    public void DragEnd()
    {
        if (Locked || Movement is Dir.None or Dir.Focus)
            return;
        if (Movement == Dir.Horizontal)
        {
            Gliding = true;
            Movement = Dir.None;
        }
        else if (Movement == Dir.Vertical)
        {
            float laneZ = NearestLane(Z - OffZ, out int line);
            (flipX, flipY, flipZ) = (X - OffX + OffX, Y - OffY + OffY, laneZ + OffZ);
            Movement = Dir.None;
            Flipping = true;
            LanesTold.Add(line);
        }
    }

    public float Fov;
    public float Sensitivity = 2,
        MinFov = 28,
        MaxFov = 32,
        ElasticZone = 3,
        ElasticSpeed = 2;
    public float DestFov;
    float twoTouchDis = -1;

    /// <summary>One call of the pinch, with the touches listed in this frame.</summary>
    public void Pinch(IReadOnlyList<(float X, float Y)> touches, float dt)
    {
        if (Locked || Movement == Dir.Focus)
            return;
        if (touches.Count == 3)
        {
            float dx = touches[0].X - touches[1].X,
                dy = touches[0].Y - touches[1].Y;
            float m = MathF.Sqrt(dx * dx + dy * dy);
            if (twoTouchDis > 0)
                DestFov = Fov - Sensitivity * (m - twoTouchDis);
            twoTouchDis = m;
        }
        else
            twoTouchDis = -1;
        DestFov = Clamp(DestFov, MinFov - ElasticZone, MaxFov + ElasticZone);
        Fov = DestFov;
        DestFov = Clamp(Fov, MinFov, MaxFov);
        Fov += (DestFov - Fov) * Clamp(ElasticSpeed * dt, 0, 1);
    }

    /// <summary>The z of the lane nearest to a z and its index; the lower lane wins a tie.</summary>
    public float NearestLane(float z, out int line)
    {
        int first = -Lines / 2 + (Lines % 2 == 0 ? 1 : 0);
        float best = 0;
        float bestGap = float.PositiveInfinity;
        line = 0;
        for (int i = first; i <= Lines / 2; i++)
        {
            float laneZ = i * Distance;
            float gap = MathF.Abs(laneZ - z);
            if (gap < bestGap)
            {
                (best, bestGap, line) = (laneZ, gap, 1 - i);
            }
        }
        return best;
    }

    /// <summary>Where a look at a point ends, and the lane it gives; z is not held to the bounds.</summary>
    public (float X, float Y, float Z, int Line) LookAt(float x, float y, float z)
    {
        Gliding = false;
        Flipping = false;
        float laneZ = NearestLane(z, out int line);
        return (Clamp(x + OffX, MinX, MaxX), OffY, laneZ + OffZ, line);
    }

    // The rules say only "approximately": within a millionth, of the larger of the two or of 1.
    static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) <= 1e-6f * MathF.Max(1, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    // Limits the wrong way round give the lower one below it and the upper one otherwise.
    static float Clamp(float value, float min, float max) =>
        value < min ? min
        : value > max ? max
        : value;

    static float MoveTowards(float current, float target, float step) =>
        MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
}

/// <summary>The battle's touch surface from its rules alone: what it sends for each pointer event.</summary>
internal sealed class BattleSurfaceRules
{
    public float DownX,
        DownY,
        UpX,
        UpY;
    public readonly List<(int Command, float X, float Y)> Sent = [];

    public void DragBegin(float x, float y) => Sent.Add((28, x, y));

    public void Drag(float x, float y) => Sent.Add((29, x, y));

    public void DragEnd(float x, float y)
    {
        (UpX, UpY) = (x, y);
        Sent.Add((30, x, y));
    }

    public void Press(float x, float y) => (DownX, DownY) = (x, y);

    public void Release(float x, float y)
    {
        (UpX, UpY) = (x, y);
        float dx = x - DownX,
            dy = y - DownY;
        if (MathF.Sqrt(dx * dx + dy * dy) <= 8)
            Sent.Add((32, 0, 0));
    }
}
