/*
 * Puts the real code and a model of its rules through the same random choices, writes what happens
 * on either side as lines of text and asserts that the lines match. PlayBus drives any IBus from a
 * seed, so a ReferenceBus and an OurBus are played one after the other and their whole traces
 * compared. TimerPlay instead moves both timer managers on together and is checked after every
 * step. A choice made inside a handler comes from a generator seeded with the number of that call,
 * so it does not disturb the choices made outside. Log lines go into the real side's trace, which
 * checks their order as well.
 */
using System.Globalization;
using Engine;
using Lanes.Client;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// The bus, its argument lists and the frame timers played on seeded random sequences beside their rules written out
/// once more on their own (<see cref="RefBus"/>, <see cref="RefValue"/>, <see cref="RefTimerManager"/>), and compared
/// on every handler call with its arguments, every warning, every timer's call with its frame and time, and what is
/// left after each step.
/// </summary>
public sealed class StrangerBusAndTimerTests : IDisposable
{
    private const int Handlers = 5;
    /// <summary>
    /// A handler may dispatch one of Ids from depths 0 to 2, so chains of such dispatches end at
    /// depth 3.
    /// </summary>
    private const int DeepestDispatch = 3;

    // Named ids, one without a handler ever, and ids that have no name.
    private static readonly int[] Ids = [3, 25, 31, 39, 77, -5];

    /// <summary>
    /// Texts on which parsers tend to differ: blank, padded, trailing letters, one past
    /// int.MaxValue, fractions, exponents, an exponent beyond double, hex and several spellings of
    /// a boolean.
    /// </summary>
    private static readonly string[] Texts =
    [
        "",
        "7",
        "-5",
        " 12 ",
        "12abc",
        "300",
        "2147483648",
        "-2147483648",
        "1.5",
        "-0.5",
        "1e3",
        "true",
        "TRUE",
        "1",
        "yes",
        " true",
        "1e400",
        "0x10",
    ];

    /// <summary>
    /// Object is left out because ReadObject has a rule of its own, checked apart from these.
    /// </summary>
    private static readonly RefTag[] Getters =
    [
        RefTag.Bool,
        RefTag.Int8,
        RefTag.Int16,
        RefTag.Int32,
        RefTag.Int64,
        RefTag.UInt8,
        RefTag.UInt16,
        RefTag.UInt32,
        RefTag.UInt64,
        RefTag.Float,
        RefTag.Double,
        RefTag.String,
    ];

    private readonly LogCapture log = new();
    /// <summary>
    /// Read by the field initializer, which runs before the constructor's body replaces the
    /// culture, so Dispose can put the old one back.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Numbers are parsed and printed by the current culture unless told otherwise; a fixed one
    /// keeps "1.5" and the traces alike on every machine.
    /// </summary>
    public StrangerBusAndTimerTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        log.Dispose();
    }

    [Fact]
    public void EveryValueReadWithEveryGetterAgreesWithTheConversionRules()
    {
        // The fixed seed repeats the same 4000 values on each run, so a failure can be reproduced.
        var random = new Random(1106);
        for (int round = 0; round < 4000; round++)
        {
            (RefTag tag, object? raw) = RandomValue(random);
            RefValue expected = RefValue.Of(tag, raw);
            using QuickVarList list = QuickVarList.Get();
            Append(list, tag, raw);

            foreach (RefTag getter in Getters)
            {
                // Emptied before each read so that the comparison below sees the warnings of this
                // getter alone.
                log.Heard.Clear();
                object read = Read(list, 0, getter);
                (object value, string? warning) = expected.Read(getter);
                // Equals on boxed values compares the type as well as the number, so an int 1
                // where the rules give a long 1 fails. It also takes NaN as equal to NaN, which ==
                // would not. The rules give at most one warning, and with none the log must be
                // empty.
                Assert.True(
                    Equals(value, read) && log.Heard.SequenceEqual(warning is null ? [] : [warning]),
                    $"{tag} {Describe(raw)} read as {getter}: {Describe(read)} {string.Join("|", log.Heard)}, "
                        + $"where the rules give {Describe(value)} {warning}"
                );
            }
            log.Heard.Clear();
            // ReadObject gives back the object for an object value and null for every other tag,
            // and neither it nor ToString may log; the log was cleared just above to show that.
            Assert.Equal(tag == RefTag.Object ? raw : null, list.ReadObject(0));
            Assert.Equal(expected.ToText(), list.GetVariant(0).ToString());
            Assert.Empty(log.Heard);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void RandomRegistrationsAndDispatchesFromInsideHandlersAgreeWithTheBusRules(int seed)
    {
        List<string> expected = PlayBus(seed, new ReferenceBus());
        // OurBus writes its trace into the log's own list, so anything heard earlier would
        // otherwise stand at its start.
        log.Heard.Clear();
        List<string> actual = PlayBus(seed, new OurBus(log.Heard));

        // Finds the first line that differs. When one trace is the beginning of the other, the
        // default gives the shorter length: 10 lines against 12 give 10, and the message then
        // shows "(nothing)" for the side that ended.
        int first = Enumerable
            .Range(0, Math.Min(expected.Count, actual.Count))
            .FirstOrDefault(i => expected[i] != actual[i], Math.Min(expected.Count, actual.Count));
        Assert.True(
            expected.Count == actual.Count && first == expected.Count,
            $"seed {seed}, line {first}: the rules give {At(expected, first)}, ours {At(actual, first)}"
        );
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void RandomTimersOverRandomFramesAgreeWithTheTimerRules(int seed)
    {
        // Declared before the play, so it is disposed after it: the play takes its log handler off
        // while the world still stands.
        using var world = new HeadlessWorld();
        using var play = new TimerPlay(seed, world);
        for (int step = 0; step < 600; step++)
        {
            play.Step();
            Assert.True(play.Agree(out string difference), $"seed {seed}, step {step}: {difference}");
        }
    }

    private static string At(List<string> lines, int index) => index < lines.Count ? lines[index] : "(nothing)";

    // A bus run as one sequence of operations; handlers act by the count of calls made so far, so both runs act alike
    // for as long as they agree.
    private static List<string> PlayBus(int seed, IBus bus)
    {
        // Drawn from in the step loop alone. If handlers drew from it too, one extra handler call
        // on one side would change every later step and hide where the runs parted.
        var random = new Random(seed);
        int calls = 0;
        bus.Handle = (handler, id, depth, args) =>
        {
            // The generator depends on the seed and on how many calls came before, whichever
            // handler is called. With seed 2 the first call uses 2 * 7919 + 1 = 15839. The count
            // goes up before the handler acts, so a nested call gets the next number.
            var act = new Random(seed * 7919 + ++calls);
            // Written before the handler acts, so lines from a nested dispatch follow the call
            // that caused them.
            bus.Line($"{depth}: {handler} on {id} with {args}");
            // The bands change the registrations while a dispatch is running: add to any id or to
            // the one being dispatched, remove another handler or the running one, dispatch
            // deeper, release, throw. At depth 3 and beyond, rolls 36 to 51 fail the depth test
            // and go on to the release branch. Rolls from 60 up do nothing.
            int roll = act.Next(100);
            if (roll < 12)
                bus.Register(Ids[act.Next(Ids.Length)], act.Next(Handlers));
            else if (roll < 20)
                bus.Register(id, act.Next(Handlers));
            else if (roll < 32)
                bus.Unregister(act.Next(2) == 0 ? id : Ids[act.Next(Ids.Length)], act.Next(Handlers));
            else if (roll < 36)
                bus.Unregister(id, handler);
            else if (roll < 52 && depth < DeepestDispatch)
                bus.Dispatch(Ids[act.Next(Ids.Length)], RandomArguments(act), depth + 1);
            else if (roll < 54)
                bus.Release();
            else if (roll < 56)
                throw new InvalidOperationException($"handler {handler} failed");
            else if (roll < 60)
                bus.Dispatch(0, RandomArguments(act), depth + 1);
        };

        for (int step = 0; step < 300; step++)
        {
            int roll = random.Next(100);
            // One step in eight uses id 0, which is not among Ids; the others pick from Ids.
            int id = random.Next(8) == 0 ? 0 : Ids[random.Next(Ids.Length)];
            bus.Line($"step {step}");
            // A handler's exception that comes out of the bus is written as a line, so both sides
            // must let it through at the same point, and the run goes on with the bus in whatever
            // state the failure left.
            try
            {
                if (roll < 35)
                    bus.Register(id, random.Next(Handlers));
                else if (roll < 50)
                    bus.Unregister(id, random.Next(Handlers));
                else if (roll < 52)
                    bus.Release();
                else
                    bus.Dispatch(id, RandomArguments(random), 0);
            }
            catch (InvalidOperationException failure)
            {
                bus.Line($"failed: {failure.Message}");
            }
        }
        return bus.Lines;
    }

    private static List<(RefTag, object?)>? RandomArguments(Random random)
    {
        // No list at all and a list with no values are different cases for the bus; one call in
        // four passes null, the others 0 to 4 values.
        if (random.Next(4) == 0)
            return null;
        // The spread runs the query at once. Left lazy, it would draw new values every time it was
        // walked.
        return [.. Enumerable.Range(0, random.Next(5)).Select(_ => RandomValue(random))];
    }

    private static (RefTag Tag, object? Raw) RandomValue(Random random)
    {
        // Next leaves out its upper bound, so the tag is from 1 to 13.
        var tag = (RefTag)random.Next(1, 14);
        bool edge = random.Next(3) == 0;
        // Shifting a random long right by 0 to 63 places gives numbers of every size and keeps the
        // sign, where unshifted ones would nearly all be huge. The edge values sit at or just past
        // the limits of the integer types, or, like 300, past those of a byte.
        long bits = edge
            ? random.Next(8) switch
            {
                0 => 0,
                1 => -1,
                2 => long.MaxValue,
                3 => long.MinValue,
                4 => int.MaxValue + 1L,
                5 => int.MinValue - 1L,
                6 => 300,
                _ => uint.MaxValue,
            }
            : random.NextInt64(long.MinValue, long.MaxValue) >> random.Next(64);
        // 2147483647.5 and 4294967295.9 are above the int and uint limits until their fraction is
        // cut, so the order of cutting and range checking shows. 1.8446744073709552e19 is 2^64,
        // one more than ulong holds. The other values reach about 5e20 either way, beyond every
        // integer type here.
        double floating = edge
            ? random.Next(12) switch
            {
                0 => double.NaN,
                1 => double.PositiveInfinity,
                2 => double.NegativeInfinity,
                3 => 3e9,
                4 => -3e9,
                5 => 1e20,
                6 => -1e20,
                7 => -1.5,
                8 => 2147483647.5,
                9 => 4294967295.9,
                10 => 1.8446744073709552e19,
                _ => -0.0,
            }
            : (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-3, 22));
        // The unchecked casts keep the low bits: 300 becomes 44 as a byte, and uint.MaxValue
        // becomes -1 as an int. Each value is boxed as exactly the type of its tag, which the
        // casts in Append need.
        return tag switch
        {
            RefTag.Bool => (tag, random.Next(2) == 0),
            RefTag.Int8 => (tag, unchecked((sbyte)bits)),
            RefTag.Int16 => (tag, unchecked((short)bits)),
            RefTag.Int32 => (tag, unchecked((int)bits)),
            RefTag.Int64 => (tag, bits),
            RefTag.UInt8 => (tag, unchecked((byte)bits)),
            RefTag.UInt16 => (tag, unchecked((ushort)bits)),
            RefTag.UInt32 => (tag, unchecked((uint)bits)),
            RefTag.UInt64 => (tag, unchecked((ulong)bits)),
            RefTag.Float => (tag, (float)floating),
            RefTag.Double => (tag, floating),
            RefTag.String => (tag, random.Next(10) == 0 ? null : Texts[random.Next(Texts.Length)]),
            _ => (tag, random.Next(4) == 0 ? null : new Marker(random.Next(100))),
        };
    }

    private static void Append(QuickVarList list, RefTag tag, object? raw)
    {
        // Unboxing demands the exact type, so a tag with a value of another type throws here.
        // Where the method is plain Add, the cast also picks the overload.
        switch (tag)
        {
            case RefTag.Bool:
                list.AddBool((bool)raw!);
                break;
            case RefTag.Int8:
                list.AddInt8((sbyte)raw!);
                break;
            case RefTag.Int16:
                list.Add((short)raw!);
                break;
            case RefTag.Int32:
                list.AddInt((int)raw!);
                break;
            case RefTag.Int64:
                list.AddLong((long)raw!);
                break;
            case RefTag.UInt8:
                list.AddByte((byte)raw!);
                break;
            case RefTag.UInt16:
                list.AddUInt16((ushort)raw!);
                break;
            case RefTag.UInt32:
                list.Add((uint)raw!);
                break;
            case RefTag.UInt64:
                list.AddUInt64((ulong)raw!);
                break;
            case RefTag.Float:
                list.Add((float)raw!);
                break;
            case RefTag.Double:
                list.AddDouble((double)raw!);
                break;
            case RefTag.String:
                list.AddString((string?)raw);
                break;
            default:
                list.AddObject(raw);
                break;
        }
    }

    /// <summary>
    /// The arms have no common type, so each result is boxed as what its getter returns. A sbyte is
    /// not widened on the way, and the comparison can tell the types apart.
    /// </summary>
    private static object Read(QuickVarList list, int index, RefTag getter) =>
        getter switch
        {
            RefTag.Bool => list.ReadBool(index),
            RefTag.Int8 => list.ReadInt8(index),
            RefTag.Int16 => list.ReadInt16(index),
            RefTag.Int32 => list.ReadInt32(index),
            RefTag.Int64 => list.ReadInt64(index),
            RefTag.UInt8 => list.ReadUInt8(index),
            RefTag.UInt16 => list.ReadUInt16(index),
            RefTag.UInt32 => list.ReadUInt32(index),
            RefTag.UInt64 => list.ReadUInt64(index),
            RefTag.Float => list.ReadFloat(index),
            RefTag.Double => list.ReadDouble(index),
            _ => list.ReadString(index),
        };

    /// <summary>
    /// The round-trip format shows floats that differ in the last bit as different, the "f" tells
    /// float from double, and the quotes make empty and padded strings visible.
    /// </summary>
    private static string Describe(object? value) =>
        value switch
        {
            null => "null",
            float single => single.ToString("R", CultureInfo.InvariantCulture) + "f",
            double wide => wide.ToString("R", CultureInfo.InvariantCulture),
            string text => $"\"{text}\"",
            _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
        };

    /// <summary>
    /// A record compares by its number and prints it, so it works in assertions and in trace lines
    /// alike.
    /// </summary>
    private sealed record Marker(int Number);

    private interface IBus
    {
        List<string> Lines { get; }
        /// <summary>
        /// Takes the handler's number, the id, the depth and the arguments as text. PlayBus sets it
        /// before the first operation; until then both buses do nothing on a call.
        /// </summary>
        Action<int, int, int, string> Handle { get; set; }
        void Line(string line);
        void Register(int id, int handler);
        void Unregister(int id, int handler);
        void Release();
        void Dispatch(int id, List<(RefTag, object?)>? arguments, int depth);
    }

    /// <summary>
    /// Writes a value as tag, colon and text, with "+" and the object added where there is one.
    /// Both buses use it, so differing lines mean differing values and not differing formatting.
    /// </summary>
    private static string Show(IEnumerable<(RefTag Tag, string Text, object? Object)> values) =>
        "["
        + string.Join(
            ", ",
            values.Select(value => $"{value.Tag}:{value.Text}{(value.Object is null ? "" : "+" + value.Object)}")
        )
        + "]";

    private sealed class ReferenceBus : IBus
    {
        private readonly RefBus bus;

        /// <summary>
        /// The lambdas read Handle and depth when a handler is called, not now. That is why PlayBus
        /// can set Handle after the bus is built, and why a nested dispatch reports its own depth.
        /// </summary>
        public ReferenceBus() =>
            bus = new RefBus
            {
                Invoke = (handler, id, args) =>
                    Handle(
                        handler,
                        id,
                        depth,
                        args is null ? "null" : Show(args.Values.Select(value => (value.Tag, value.ToText(), value.O)))
                    ),
                Log = Line,
            };

        /// <summary>
        /// The depth of the dispatch now running. RefBus does not pass it to Invoke, so Dispatch
        /// keeps it here.
        /// </summary>
        private int depth;
        public List<string> Lines { get; } = [];
        public Action<int, int, int, string> Handle { get; set; } = (_, _, _, _) => { };

        public void Line(string line) => Lines.Add(line);

        public void Register(int id, int handler) => bus.Register(id, handler);

        public void Unregister(int id, int handler) => bus.Unregister(id, handler, NameOf(id));

        public void Release() => bus.Release();

        public void Dispatch(int id, List<(RefTag, object?)>? arguments, int depth)
        {
            RefArgs? args = null;
            if (arguments is not null)
            {
                args = new RefArgs();
                args.Values.AddRange(arguments.Select(value => RefValue.Of(value.Item1, value.Item2)));
            }
            // A nested dispatch overwrites the depth, and the handlers still to come in the outer
            // one must see the old value again. The finally restores it after a throwing handler
            // too; without it, later lines would carry the wrong depth.
            int outer = this.depth;
            this.depth = depth;
            try
            {
                bus.Dispatch(id, args);
            }
            finally
            {
                this.depth = outer;
            }
            // Not reached when a handler's exception escapes the bus, so such a dispatch leaves no
            // "after" line on either side.
            Line(
                $"{depth}: after {id}: {(args is null ? "null" : $"{args.Values.Count} left, recycled {args.Recycled}")}"
            );
        }

        /// <summary>
        /// The last arm prints the number, as an enum does for a value without a name.
        /// </summary>
        private static string NameOf(int id) =>
            id switch
            {
                3 => "CompleteUpdate",
                25 => "LanguageChange",
                31 => "CameraMoveOver",
                39 => "testreconnect",
                _ => id.ToString(CultureInfo.InvariantCulture),
            };
    }

    private sealed class OurBus(List<string> lines) : IBus
    {
        private readonly CommandCenter bus = new();
        /// <summary>
        /// One object for each handler number, kept for the whole run, because a delegate's
        /// equality depends on its target.
        /// </summary>
        private readonly Handler[] handlers = [.. Enumerable.Range(0, Handlers).Select(number => new Handler(number))];
        private int depth;
        private int dispatching;

        public List<string> Lines { get; } = lines;
        public Action<int, int, int, string> Handle { get; set; } = (_, _, _, _) => { };

        public void Line(string line) => Lines.Add(line);

        // A handler made afresh for the same object and function each time.
        private Response For(int handler)
        {
            Handler owner = handlers[handler];
            owner.Bus = this;
            // Two delegates on the same object and method are equal though they are separate
            // instances, so the one given to Unregister matches the one registered earlier.
            return owner.Respond;
        }

        /// <summary>
        /// An enum variable can hold any int, so ids without a name pass through this cast as well.
        /// </summary>
        public void Register(int id, int handler) => bus.RegisterGameCommand((GameCommand)id, For(handler));

        public void Unregister(int id, int handler) => bus.UnregisterGameCommand((GameCommand)id, For(handler));

        public void Release() => bus.Release();

        public void Dispatch(int id, List<(RefTag, object?)>? arguments, int depth)
        {
            QuickVarList? list = null;
            if (arguments is not null)
            {
                list = QuickVarList.Get();
                // A list handed out by Get must be empty, even when it has been used before.
                Assert.Equal(0, list.Count);
                foreach ((RefTag tag, object? raw) in arguments)
                    Append(list, tag, raw);
            }
            (int outer, int outerId) = (this.depth, dispatching);
            (this.depth, dispatching) = (depth, id);
            // A Response receives the list and nothing else, so the id and depth for the trace
            // come from these fields. They are set before the dispatch and put back after it,
            // whether it returns or throws.
            try
            {
                bus.DispatchCommand((GameCommand)id, list);
            }
            finally
            {
                (this.depth, dispatching) = (outer, outerId);
            }
            // The count is read before Recycled tries its add, so the printed number is what the
            // dispatch left.
            Line($"{depth}: after {id}: {(list is null ? "null" : $"{list.Count} left, recycled {Recycled(list)}")}");
        }

        // An add to a recycled list is refused with an error, and a list in use takes it.
        private bool Recycled(QuickVarList list)
        {
            // The log writes into this same list, so the error from a refused add is cut off again
            // and stays out of the trace.
            int logged = Lines.Count;
            int count = list.Count;
            list.AddInt32(1);
            bool recycled = list.Count == count;
            Lines.RemoveRange(logged, Lines.Count - logged);
            // A list in use took the trial value, which is removed so that the check leaves the
            // list as it was.
            if (!recycled)
                list.Remove(count);
            return recycled;
        }

        /// <summary>
        /// The tag is converted by number, so the value types of the list and RefTag must be
        /// numbered alike for the lines to match.
        /// </summary>
        internal void Call(int handler, QuickVarList? list) =>
            Handle(
                handler,
                dispatching,
                depth,
                list is null
                    ? "null"
                    : Show(list.Buffer.Select(value => ((RefTag)(int)value.type, value.ToString(), value.GetObject())))
            );

        private sealed class Handler(int number)
        {
            public OurBus? Bus { get; set; }

            /// <summary>
            /// Bus is set by For before it gives out this method, so it is there whenever the bus
            /// calls.
            /// </summary>
            public void Respond(QuickVarList? list) => Bus!.Call(number, list);
        }
    }

    // Timers made, kept, paused, reset and killed from outside and from their handlers, over frames of every length.
    private sealed class TimerPlay : IDisposable
    {
        /// <summary>
        /// Includes a timer with no length and a negative one, so that finishing at once and
        /// durations below zero are covered.
        /// </summary>
        private static readonly float[] Durations = [0, 0.05f, 0.1f, 0.25f, 0.75f, 1, 2.5f, -1];
        /// <summary>
        /// Zero stands three times so that half of the timers start without a delay.
        /// </summary>
        private static readonly float[] Delays = [0, 0, 0, 0.3f, 1, -0.5f];
        /// <summary>
        /// Reaches from frames of no length, the smallest float and a negative step to one far
        /// longer than any timer, which shows how a timer deals with a frame that spans many of its
        /// periods.
        /// </summary>
        private static readonly float[] Frames =
        [
            0,
            0.001f,
            0.05f,
            0.1f,
            0.25f,
            1f / 3,
            0.5f,
            5,
            1e30f,
            -0.25f,
            float.Epsilon,
        ];

        private readonly int seed;
        private readonly Random random;
        private readonly RefTimerManager reference = new();
        /// <summary>
        /// A timer's name is its index here and in ourTimers. Timers are added to both and removed
        /// from neither, so a name keeps its meaning for the whole run.
        /// </summary>
        private readonly List<RefTimer> referenceTimers = [];
        private readonly HashSet<int> referenceTakenOut = [];
        private readonly List<Engine.Timer> ourTimers = [];
        private readonly HashSet<int> ourTakenOut = [];
        private readonly List<string> expected = [];
        private readonly List<string> actual = [];
        /// <summary>
        /// Each side counts its own handler calls to seed Act; the counts stay level for as long as
        /// the two sides agree.
        /// </summary>
        private int referenceCalls;
        private int ourCalls;
        private int frame;

        public TimerPlay(int seed, HeadlessWorld world)
        {
            this.seed = seed;
            random = new Random(seed);
            // The world is not used here, but asking for it makes the caller build it first.
            _ = world;
            // Log lines join the real trace as they are made, so a warning falls between the timer
            // calls around it. Dispose can take this off again because a second delegate on the
            // same list and method is equal to it.
            Debuger.LogDelegate += actual.Add;
        }

        public void Step()
        {
            int roll = random.Next(100);
            if (roll < 25)
            {
                (float duration, bool handled, bool loop, float delay) = Shape(random);
                AddReference(duration, handled, loop, delay);
                AddOurs(duration, handled, loop, delay);
            }
            else if (roll < 32)
                Kill(random.Next(Math.Max(1, referenceTimers.Count)));
            else if (roll < 37)
                Pause(random.Next(Math.Max(1, referenceTimers.Count)), pause: true);
            else if (roll < 42)
                Pause(random.Next(Math.Max(1, referenceTimers.Count)), pause: false);
            else if (roll < 47)
                Reset(random.Next(Math.Max(1, referenceTimers.Count)), Shape(random));
            else
            {
                float length = Frames[random.Next(Frames.Length)];
                frame++;
                // Marks the frame in both traces before either side runs, so the calls of one
                // frame are compared with calls of the same frame.
                expected.Add($"frame {frame}");
                actual.Add($"frame {frame}");
                // All real timers run inside this step and the model follows. The model gets the
                // delta that the engine settled on, not the length asked for, so any change the
                // engine makes to it affects both alike.
                World.Step(length);
                reference.Update(FrameTime.Delta, CallReference);
            }
        }

        public void Dispose() => Debuger.LogDelegate -= actual.Add;

        public bool Agree(out string difference)
        {
            // The first differing line, or the shorter length if no shared line differs; being
            // below the longer length then means that the traces disagree.
            int first = Enumerable
                .Range(0, Math.Min(expected.Count, actual.Count))
                .FirstOrDefault(i => expected[i] != actual[i], Math.Min(expected.Count, actual.Count));
            string killed = string.Join(",", referenceTimers.Select(timer => timer.Killed ? 1 : 0));
            string ourKilled = string.Join(",", ourTimers.Select(timer => timer.killed ? 1 : 0));
            // The checks go from the most telling to the least: the first differing line, the
            // number of timers kept, then the finished flags in order of name. An empty text means
            // agreement.
            difference =
                first < Math.Max(expected.Count, actual.Count)
                    ? $"line {first}: the rules give {At(expected, first)}, ours {At(actual, first)}"
                : reference.Live.Count != TimerManager.Instance.Total
                    ? $"the rules keep {reference.Live.Count} timers, ours {TimerManager.Instance.Total}"
                : killed != ourKilled ? $"finished: the rules {killed}, ours {ourKilled}"
                : "";
            return difference.Length == 0;
        }

        /// <summary>
        /// Four draws are made whatever comes out, so the generator is left at the same point on
        /// both sides. One timer in ten has no handler.
        /// </summary>
        private static (float, bool, bool, float) Shape(Random random) =>
            (
                Durations[random.Next(Durations.Length)],
                random.Next(10) != 0,
                random.Next(2) == 0,
                Delays[random.Next(Delays.Length)]
            );

        /// <summary>
        /// The count is read before the timer is added, so it is the index that the new timer will
        /// have.
        /// </summary>
        private void AddReference(float duration, bool handled, bool loop, float delay) =>
            referenceTimers.Add(reference.Add(referenceTimers.Count, duration, handled, loop, delay));

        private void AddOurs(float duration, bool handled, bool loop, float delay)
        {
            // Copied for the lambda, since the list's count will have grown by the time the timer
            // calls.
            int name = ourTimers.Count;
            ourTimers.Add(
                TimerManager.DoTimer(handled ? deltaTime => CallOurs(name, deltaTime) : null, duration, loop, delay)
            );
        }

        private void Kill(int name)
        {
            if (name >= referenceTimers.Count)
                return;
            // The model tells whether the timer was still unfinished, and the warning is then
            // expected as a line; the real one arrives through the log.
            if (reference.Kill(referenceTimers[name]))
                expected.Add("[LOG][W]:kill a not finished timer !");
            referenceTakenOut.Add(name);
            TimerManager.KillTimer(ourTimers[name]);
            // Noted even if the timer had already finished, so Reset leaves it alone from here on.
            ourTakenOut.Add(name);
        }

        private void Pause(int name, bool pause)
        {
            if (name >= referenceTimers.Count)
                return;
            referenceTimers[name].Paused = pause;
            if (pause)
                ourTimers[name].Pause();
            else
                ourTimers[name].Resume();
        }

        // Only a timer still in the list is reset: one taken out is not used again.
        private void Reset(int name, (float Duration, bool Handled, bool Loop, float Delay) shape)
        {
            if (name >= referenceTimers.Count)
                return;
            RefTimer timer = referenceTimers[name];
            // Each side decides from its own state whether the timer can be reset, so a
            // disagreement about that shows up in later lines.
            if (reference.Live.Contains(timer))
                timer.Reset(shape.Duration, shape.Handled, shape.Loop, shape.Delay);
            if (!ourTakenOut.Contains(name) && !ourTimers[name].killed)
                ourTimers[name]
                    .Reset(
                        shape.Duration,
                        shape.Handled ? deltaTime => CallOurs(name, deltaTime) : null,
                        shape.Loop,
                        shape.Delay
                    );
        }

        private void CallReference(RefTimer timer, float deltaTime)
        {
            // The round-trip format compares the time passed to the handler to its last bit.
            expected.Add($"frame {frame}: timer {timer.Name} with {deltaTime:R}");
            Act(new Random(seed * 7919 + ++referenceCalls), timer.Name, referenceTimers.Count, reference: true);
        }

        private void CallOurs(int name, float deltaTime)
        {
            actual.Add($"frame {frame}: timer {name} with {deltaTime:R}");
            Act(new Random(seed * 7919 + ++ourCalls), name, ourTimers.Count, reference: false);
        }

        /// <summary>
        /// Lets a handler change the timers while they are being run: below 10 it adds one, below
        /// 30 kills, below 36 pauses or resumes, below 42 resets, and otherwise it does nothing.
        /// The roll, the other timer and the shape are drawn first, whether or not they are needed,
        /// so that both sides draw alike. The other timer may turn out to be the calling one.
        /// </summary>
        private void Act(Random act, int self, int made, bool reference)
        {
            int roll = act.Next(100);
            int other = act.Next(made);
            (float, bool, bool, float) shape = Shape(act);
            if (roll < 10)
            {
                if (reference)
                    AddReference(shape.Item1, shape.Item2, shape.Item3, shape.Item4);
                else
                    AddOurs(shape.Item1, shape.Item2, shape.Item3, shape.Item4);
            }
            else if (roll < 30)
                KillOne(roll < 22 ? other : self, reference);
            else if (roll < 36)
                PauseOne(other, act.Next(2) == 0, reference);
            else if (roll < 42)
                ResetOne(roll < 39 ? other : self, shape, reference);
        }

        /// <summary>
        /// Acts on one side alone, unlike Kill, because the real handlers and the model's run at
        /// different moments and each must change its own timers. The name was drawn below the
        /// number made, so it needs no range check.
        /// </summary>
        private void KillOne(int name, bool reference)
        {
            if (reference)
            {
                if (this.reference.Kill(referenceTimers[name]))
                    expected.Add("[LOG][W]:kill a not finished timer !");
                referenceTakenOut.Add(name);
            }
            else
            {
                TimerManager.KillTimer(ourTimers[name]);
                ourTakenOut.Add(name);
            }
        }

        private void PauseOne(int name, bool pause, bool reference)
        {
            if (reference)
                referenceTimers[name].Paused = pause;
            else if (pause)
                ourTimers[name].Pause();
            else
                ourTimers[name].Resume();
        }

        /// <summary>
        /// Follows the same rule as Reset for the side that is calling; the new handler keeps the
        /// timer's name, so its lines still match.
        /// </summary>
        private void ResetOne(int name, (float Duration, bool Handled, bool Loop, float Delay) shape, bool reference)
        {
            if (reference)
            {
                RefTimer timer = referenceTimers[name];
                if (this.reference.Live.Contains(timer))
                    timer.Reset(shape.Duration, shape.Handled, shape.Loop, shape.Delay);
            }
            else if (!ourTakenOut.Contains(name) && !ourTimers[name].killed)
                ourTimers[name]
                    .Reset(
                        shape.Duration,
                        shape.Handled ? deltaTime => CallOurs(name, deltaTime) : null,
                        shape.Loop,
                        shape.Delay
                    );
        }
    }
}
