// The bus, argument lists and values as their rules read, written without the code beside them.
namespace Lanes.Client.Tests;

/// <summary>
/// The order of the members is part of the rules: RefValue tests kinds by range, Bool to UInt64 for
/// whole numbers and Int8 to UInt64 for plain integers, so a member put in between changes those
/// tests. The names also appear in the warning text.
/// </summary>
internal enum RefTag
{
    Unknown,
    Bool,
    Int8,
    Int16,
    Int32,
    Int64,
    UInt8,
    UInt16,
    UInt32,
    UInt64,
    Float,
    Double,
    String,
    Object,
}

/// <summary>
/// Only the slot that belongs to the tag carries the value: L for integers, D for Float and Double,
/// S for text, O for an object. A Bool fills both L (1 or 0) and S. A UInt64 is kept as its bit
/// pattern, so ulong.MaxValue is stored as L = -1.
/// </summary>
internal readonly record struct RefValue(RefTag Tag, long L, double D, string S, object? O)
{
    /// <summary>
    /// The raw object must be boxed as exactly the type the tag names, because unboxing does not
    /// convert: an int boxed for Int64 throws. Null is accepted for String, where it becomes "",
    /// and for Object and Unknown.
    /// </summary>
    public static RefValue Of(RefTag tag, object? raw) =>
        tag switch
        {
            RefTag.Bool => new(tag, (bool)raw! ? 1 : 0, 0, (bool)raw! ? "true" : "false", null),
            RefTag.Int8 => new(tag, (sbyte)raw!, 0, "", null),
            RefTag.Int16 => new(tag, (short)raw!, 0, "", null),
            RefTag.Int32 => new(tag, (int)raw!, 0, "", null),
            RefTag.Int64 => new(tag, (long)raw!, 0, "", null),
            RefTag.UInt8 => new(tag, (byte)raw!, 0, "", null),
            RefTag.UInt16 => new(tag, (ushort)raw!, 0, "", null),
            RefTag.UInt32 => new(tag, (uint)raw!, 0, "", null),
            RefTag.UInt64 => new(tag, unchecked((long)(ulong)raw!), 0, "", null),
            RefTag.Float => new(tag, 0, (float)raw!, "", null),
            RefTag.Double => new(tag, 0, (double)raw!, "", null),
            RefTag.String => new(tag, 0, 0, (string?)raw ?? "", null),
            RefTag.Object => new(tag, 0, 0, "", raw),
            _ => new(RefTag.Unknown, 0, 0, "", null),
        };

    /// <summary>The value's text without a warning.</summary>
    public string ToText() =>
        Tag is >= RefTag.Int8 and <= RefTag.UInt64 ? L.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : Tag is RefTag.Bool or RefTag.String ? S
        : Floating ? D.ToString("G15", System.Globalization.CultureInfo.InvariantCulture)
        : "";

    /// <summary>
    /// Bool counts as integral, which is how a stored true reads as 1 in any numeric type.
    /// </summary>
    private bool Integral => Tag is >= RefTag.Bool and <= RefTag.UInt64;
    private bool Floating => Tag is RefTag.Float or RefTag.Double;

    /// <summary>A typed read: the value, and the warning it logs (null when the tag matches).</summary>
    public (object Value, string? Warning) Read(RefTag getter)
    {
        string? warning =
            Tag == getter ? null : $"[LOG][W]:the data type is {Tag} rather than {getter}, will be forcibly converted";
        // Both paths box the result in the getter's own type, so it equals only a value of that
        // same type: a byte 44 is not equal to an int 44.
        return (Tag == getter ? Exact(getter) : Convert(getter), warning);
    }

    /// <summary>
    /// Float and Double share the slot D; a float widened to double narrows back to the same float,
    /// so nothing is lost here.
    /// </summary>
    private object Exact(RefTag getter) =>
        getter switch
        {
            RefTag.Bool => L != 0,
            RefTag.Float => (float)D,
            RefTag.Double => D,
            RefTag.String => S,
            _ => Cut(L, getter),
        };

    private object Convert(RefTag getter)
    {
        switch (getter)
        {
            case RefTag.Bool:
                return Integral ? L != 0
                    : Floating ? D != 0
                    : Tag == RefTag.String && BoolText(S);
            // The 64-bit targets stand apart because a floating value is limited to the 64-bit
            // range here, but to a 32-bit range for the narrower integers below.
            case RefTag.Int64 or RefTag.UInt64:
            {
                // Text still goes through the 32-bit parser: "5000000000" gives 0, while "-1" read
                // as UInt64 gives -1 and is then cut to ulong.MaxValue.
                long wide =
                    Integral ? L
                    : Floating ? (getter == RefTag.UInt64 ? ToUInt64Bits(D) : Saturate64(D))
                    : Tag == RefTag.String ? IntText(S)
                    : 0;
                return Cut(wide, getter);
            }
            case RefTag.Float:
                return Integral ? (float)L
                    : Floating ? (float)D
                    : Tag == RefTag.String ? FloatText(S)
                    : 0f;
            case RefTag.Double:
                return Integral ? (double)L
                    : Floating ? D
                    : Tag == RefTag.String ? DoubleText(S)
                    : 0d;
            case RefTag.String:
                return Tag == RefTag.Bool ? S
                    : Integral ? L.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : Floating ? D.ToString("G15", System.Globalization.CultureInfo.InvariantCulture)
                    : Tag == RefTag.String ? S
                    : "";
            default:
            {
                // Narrow integers take two steps: first limit to 32 bits, then keep the low bits.
                // A double 300 read as UInt8 is 300, then 44; 3e9 read as Int16 is int.MaxValue,
                // then -1.
                long narrow =
                    Integral ? L
                    : Floating ? (getter == RefTag.UInt32 ? ToUInt32Bits(D) : Saturate32(D))
                    : Tag == RefTag.String ? IntText(S)
                    : 0;
                return Cut(narrow, getter);
            }
        }
    }

    /// <summary>
    /// Keeps the low bits and wraps without an error. A width that is not an integer tag throws, so
    /// reading with Object or Unknown as the getter ends here in an exception.
    /// </summary>
    private static object Cut(long value, RefTag width) =>
        width switch
        {
            RefTag.Int8 => unchecked((sbyte)value),
            RefTag.Int16 => unchecked((short)value),
            RefTag.Int32 => unchecked((int)value),
            RefTag.Int64 => value,
            RefTag.UInt8 => unchecked((byte)value),
            RefTag.UInt16 => unchecked((ushort)value),
            RefTag.UInt32 => unchecked((uint)value),
            RefTag.UInt64 => unchecked((ulong)value),
            _ => throw new ArgumentOutOfRangeException(nameof(width)),
        };

    /// <summary>
    /// NaN is tested first since every comparison with it is false and it would fall through to the
    /// cast. Fractions are dropped toward zero: -1.5 gives -1.
    /// </summary>
    private static long Saturate32(double value) =>
        double.IsNaN(value) ? 0
        : value >= int.MaxValue ? int.MaxValue
        : value <= int.MinValue ? int.MinValue
        : (long)Math.Truncate(value);

    /// <summary>
    /// As a double the upper literal rounds to 2^63, one past long.MaxValue, so the &gt;= test
    /// keeps the cast below within range.
    /// </summary>
    private static long Saturate64(double value) =>
        double.IsNaN(value) ? 0
        : value >= 9223372036854775807d ? long.MaxValue
        : value <= long.MinValue ? long.MinValue
        : (long)Math.Truncate(value);

    /// <summary>
    /// Negative values take the signed route and wrap only later in Cut: -1.5 becomes -1, then
    /// 4294967295. Positive ones may use the whole unsigned range, so 3e9 stays 3000000000.
    /// </summary>
    private static long ToUInt32Bits(double value) =>
        value < 0 ? Saturate32(value)
        : double.IsNaN(value) ? 0
        : value >= uint.MaxValue ? uint.MaxValue
        : (long)Math.Truncate(value);

    /// <summary>
    /// The result is a bit pattern, not a number to compare: -1L stands for ulong.MaxValue, which
    /// Cut turns back into the unsigned value.
    /// </summary>
    private static long ToUInt64Bits(double value) =>
        value < 0 ? Saturate64(value)
        : double.IsNaN(value) ? 0
        : value >= 18446744073709551615d ? -1L
        : unchecked((long)(ulong)Math.Truncate(value));

    /// <summary>
    /// Nothing is trimmed and no other number counts, so " true" and "2" are both false.
    /// </summary>
    private static bool BoolText(string text) =>
        text == "1" || string.Equals(text, "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Surrounding spaces and a sign are allowed, but the whole text must fit an int: " -5 " gives
    /// -5, while "12abc" gives 0.
    /// </summary>
    private static long IntText(string text) =>
        int.TryParse(
            text,
            System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.CurrentCulture,
            out int parsed
        )
            ? parsed
            : 0;

    // A number beyond the type's range is text that does not parse.
    private static float FloatText(string text) =>
        float.TryParse(
            text,
            System.Globalization.NumberStyles.Float | System.Globalization.NumberStyles.AllowThousands,
            System.Globalization.CultureInfo.CurrentCulture,
            out float parsed
        ) && float.IsFinite(parsed)
            ? parsed
            : 0f;

    /// <summary>
    /// Parsing may succeed with infinity for a number such as "1e999", so the finite test is needed
    /// to make it 0. "1e39" is a number here but 0 in FloatText.
    /// </summary>
    private static double DoubleText(string text) =>
        double.TryParse(
            text,
            System.Globalization.NumberStyles.Float | System.Globalization.NumberStyles.AllowThousands,
            System.Globalization.CultureInfo.CurrentCulture,
            out double parsed
        ) && double.IsFinite(parsed)
            ? parsed
            : 0d;
}

/// <summary>
/// The bus as its rules read: a map from id to a live list of handler numbers, looked up once per dispatch,
/// walked by index while the index is below the list's current count.
/// </summary>
internal sealed class RefBus
{
    /// <summary>
    /// A list stays in the map after its last handler leaves, so the id remains known and later
    /// unregistrations do not warn.
    /// </summary>
    private readonly Dictionary<int, List<int>> container = [];

    public required Action<int, int, RefArgs?> Invoke { get; init; }
    public required Action<string> Log { get; init; }

    /// <summary>
    /// Handlers are not checked for duplicates: one registered twice runs twice per dispatch and
    /// needs two removals. Id 0 is ignored here as in Unregister and Dispatch.
    /// </summary>
    public void Register(int id, int handler)
    {
        if (id == 0)
            return;
        if (!container.TryGetValue(id, out List<int>? list))
            container[id] = list = [];
        list.Add(handler);
    }

    public void Unregister(int id, int handler, string name)
    {
        if (id == 0)
            return;
        if (!container.TryGetValue(id, out List<int>? list))
        {
            Log($"[LOG][W]:Unregister Command Error ----> Command '{name}' not be registered");
            return;
        }
        // Takes out the first match only; a handler missing from a known id's list is passed over
        // silently.
        list.Remove(handler);
    }

    /// <summary>
    /// Only the map is emptied, not the lists, so a dispatch under way walks its own list to the
    /// end while later registrations start a new one.
    /// </summary>
    public void Release() => container.Clear();

    public void Dispatch(int id, RefArgs? args)
    {
        if (id == 0)
            return;
        // Count is read again at each step. If A in [A, B, C] removes itself and adds D, the list
        // becomes [B, C, D] and index 1 is C: the calls are A, C, D, and B is skipped.
        if (container.TryGetValue(id, out List<int>? list))
            for (int index = 0; index < list.Count; index++)
                Invoke(list[index], id, args);
        // Runs after the last handler, and also when the id has no list. Id 0 returned earlier, so
        // its arguments stay with the caller.
        args?.Recycle();
    }
}

/// <summary>An argument list as its rules read: values in order, and whether it has gone back to the pool.</summary>
internal sealed class RefArgs
{
    public List<RefValue> Values { get; } = [];
    public bool Recycled { get; private set; }

    public void Recycle()
    {
        Values.Clear();
        Recycled = true;
    }
}

/// <summary>
/// The frame timers as their rules read. Each timer is advanced by the manager's walk from its last live position
/// down to the first; a finished timer is taken out in the pass that finds it so.
/// </summary>
internal sealed class RefTimer(int name)
{
    public int Name { get; } = name;
    public float Delay;
    public float Duration;
    public bool HasHandler;
    public bool Loop;
    public bool Paused;
    public bool Killed;
    /// <summary>
    /// Elapsed is measured against Delay or Duration and carries the overshoot on; Accumulated is
    /// the time since the last call, handed to the handler and then zeroed.
    /// </summary>
    public float Elapsed;
    public float Accumulated;

    public void Reset(float duration, bool hasHandler, bool loop, float delay)
    {
        Duration = duration;
        HasHandler = hasHandler;
        Loop = loop;
        Delay = delay;
        Paused = false;
        Killed = false;
        Elapsed = 0;
        Accumulated = 0;
    }

    public void Update(float deltaTime, Action<RefTimer, float> call)
    {
        if (Paused)
            return;
        Elapsed += deltaTime;
        Accumulated += deltaTime;
        // The end of the delay is itself a call. The overshoot counts toward Duration, but
        // Duration is not tested until the next update.
        if (Delay > 0)
        {
            if (Elapsed >= Delay)
            {
                if (HasHandler)
                    call(this, Accumulated);
                Elapsed -= Delay;
                Delay = 0;
                Accumulated = 0;
            }
            return;
        }
        if (Elapsed >= Duration)
        {
            // The call comes before the counters are settled, so a handler that kills its own
            // timer on the last call still finds Killed false and gets the warning.
            if (HasHandler)
                call(this, Accumulated);
            Accumulated = 0;
            // Just one Duration is taken off per update. With Duration 0.0625 and a frame of 0.25,
            // one call is made and 0.1875 is left to set off calls in the next frames.
            if (Loop)
                Elapsed -= Duration;
            else
                Killed = true;
        }
    }
}

/// <summary>
/// The manager as its rules read, with one choice where they leave it open: a timer killed by a handler during a
/// pass is not advanced after that in the pass, and every other timer that was live when the pass began is
/// advanced once, from the last to the first.
/// </summary>
internal sealed class RefTimerManager
{
    public List<RefTimer> Live { get; } = [];

    public RefTimer Add(int name, float duration, bool hasHandler, bool loop, float delay)
    {
        var timer = new RefTimer(name);
        timer.Reset(duration, hasHandler, loop, delay);
        Live.Add(timer);
        return timer;
    }

    /// <summary>Gives whether the kill warns.</summary>
    public bool Kill(RefTimer timer)
    {
        // Killed is not set here, only when a timer runs out, so it tells a finished timer (no
        // warning) from one stopped early.
        Live.Remove(timer);
        return !timer.Killed;
    }

    public void Update(float deltaTime, Action<RefTimer, float> call)
    {
        // Walking a copy keeps positions steady while handlers change Live, and makes a timer
        // added by a handler wait for the next pass.
        RefTimer[] walked = [.. Live];
        for (int position = walked.Length - 1; position >= 0; position--)
        {
            RefTimer timer = walked[position];
            if (!Live.Contains(timer))
                continue;
            timer.Update(deltaTime, call);
            if (timer.Killed)
                Live.Remove(timer);
        }
    }
}
