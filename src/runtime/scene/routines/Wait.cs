namespace Lanes.Runtime;

internal enum ResumePoint
{
    Frame,
    FixedStep,
    EndOfFrame,
}

/// <summary>Work that ends in a later frame. A routine waits for it by yielding it.</summary>
public interface IPending
{
    bool IsDone { get; }
}

/// <summary>What a routine yields in order to pause. It holds no state, so one can be kept and shared.</summary>
public sealed class Wait
{
    private Wait() { }

    /// <summary>The same as yielding null.</summary>
    public static Wait NextFrame { get; } = new();
    public static Wait FixedStep { get; } = new() { Point = ResumePoint.FixedStep };
    public static Wait EndOfFrame { get; } = new() { Point = ResumePoint.EndOfFrame };

    internal ResumePoint Point { get; private init; }
    internal float Duration { get; private init; }
    internal bool Unscaled { get; private init; }
    internal Func<bool>? Condition { get; private init; }

    public static Wait Seconds(float seconds) => new() { Duration = seconds };

    public static Wait RealSeconds(float seconds) => new() { Duration = seconds, Unscaled = true };

    /// <summary>Asks once a frame, from the next frame on.</summary>
    public static Wait Until(Func<bool> condition) => new() { Condition = condition };
}
