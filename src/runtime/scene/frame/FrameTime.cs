namespace Lanes.Runtime;

/// <summary>The engine's clocks, in seconds. They move only when the world is stepped.</summary>
public static class FrameTime
{
    private const float DefaultFixedDelta = 0.02f;

    // A long hitch must not make the game leap, nor pile up fixed steps.
    private const float LongestDelta = 1f / 3;

    // The share of the latest frame in the smoothed length.
    private const float Smoothing = 0.2f;

    /// <summary>
    /// How far a span of frames may fall short of a length, or run past it, and still be that length: frame times are
    /// sums of floats, and thirty steps of 1/30 must make one second, neither less nor more.
    /// </summary>
    public const double Tolerance = 1e-6;

    // Shaders see the time within this round of seconds: four hours, longer than most evenings' play, in which a float
    // still tells a thousandth of a second.
    private const double ShaderTimeRound = 4 * 3600;

    private static double _fixedNow;
    private static float _scaledDelta;
    private static bool _inFixedStep;

    public static int FrameCount { get; private set; }

    /// <summary>
    /// The fastest that scaled time may run: the longest frame then holds some 1,700 fixed steps of the usual length.
    /// </summary>
    public const float MostScale = 100;

    /// <summary>
    /// How fast scaled time runs; 0 pauses it, and less is taken as 0. Faster than <see cref="MostScale"/>, or not a
    /// number, is refused: each frame would go round its fixed steps for ever.
    /// </summary>
    public static float Scale
    {
        get;
        set =>
            field =
                value <= MostScale
                    ? MathF.Max(0, value)
                    : throw new ArgumentOutOfRangeException(
                        nameof(value),
                        value,
                        $"Time runs at most {MostScale} times as fast as real time."
                    );
    } = 1;

    public static float FixedDelta
    {
        get;
        set => field = MathF.Max(0.001f, value);
    } = DefaultFixedDelta;

    /// <summary>The scaled length of this frame, or of the fixed step while one runs.</summary>
    public static float Delta => _inFixedStep ? FixedDelta : _scaledDelta;
    public static float UnscaledDelta { get; private set; }

    /// <summary>The unscaled frame length, evened out over the last few frames. 0 before the first.</summary>
    public static float SmoothDelta { get; private set; }
    public static float Now => (float)PreciseNow;
    public static float UnscaledNow => (float)PreciseUnscaledNow;

    /// <summary>Unscaled time, plus what the host's clock has run since this frame began.</summary>
    public static float RealNow => (float)PreciseRealNow;

    /// <summary>
    /// <see cref="RealNow"/> to the full: a span between two readings of it is measured here. A float of the seconds
    /// since start-up tells two moments a day into the run apart only to 1/128 s, and a month into it only to 1/4 s.
    /// </summary>
    public static double PreciseRealNow => PreciseUnscaledNow + (SinceFrameBegan?.Invoke() ?? 0);

    /// <summary>Set by a host that runs in real time; without it real time stands still inside a frame.</summary>
    public static Func<double>? SinceFrameBegan { get; set; }

    /// <summary>
    /// Set by a host that can tell how long the machine has been asleep since it began: the frame clocks stand still
    /// then, while every clock elsewhere, a server's, runs on.
    /// </summary>
    public static Func<double>? Slept { get; set; }

    /// <summary>Seconds that the machine has slept since the host began; 0 where the host cannot tell.</summary>
    public static double SleptSeconds => Slept?.Invoke() ?? 0;

    /// <summary>
    /// The scaled time that shaders see: the seconds into the present round of four hours. A float of all the seconds
    /// would move in sixteenths after a week, and the picture would step; the price is one jump of a moving pattern
    /// every four hours.
    /// </summary>
    public static float ShaderNow => (float)(PreciseNow % ShaderTimeRound);

    public static double PreciseNow { get; private set; }
    public static double PreciseUnscaledNow { get; private set; }

    internal static bool HasReached(double moment, bool unscaled = false) =>
        (unscaled ? PreciseUnscaledNow : PreciseNow) + Tolerance >= moment;

    internal static void Advance(float deltaTime)
    {
        FrameCount++;
        UnscaledDelta = deltaTime;
        SmoothDelta = Maths.Lerp(SmoothDelta, MathF.Min(deltaTime, LongestDelta), FrameCount == 1 ? 1 : Smoothing);
        PreciseUnscaledNow += deltaTime;
        _scaledDelta = MathF.Min(deltaTime, LongestDelta) * Scale;
        PreciseNow += _scaledDelta;
    }

    /// <summary>
    /// Moves every clock on by that many seconds at once, fixed steps with them, as a run that has gone on so long would
    /// have: a scaled clock a month into the run is otherwise reached only by millions of frames.
    /// </summary>
    internal static void RunOn(double seconds)
    {
        PreciseNow += seconds;
        PreciseUnscaledNow += seconds;
        _fixedNow += seconds;
    }

    internal static bool NextFixedStep()
    {
        _inFixedStep = HasReached(_fixedNow + FixedDelta);
        if (_inFixedStep)
            _fixedNow += FixedDelta;
        return _inFixedStep;
    }

    internal static void Reset()
    {
        PreciseNow = PreciseUnscaledNow = _fixedNow = UnscaledDelta = SmoothDelta = _scaledDelta = FrameCount = 0;
        Scale = 1;
        FixedDelta = DefaultFixedDelta;
        SinceFrameBegan = null;
        Slept = null;
    }
}
