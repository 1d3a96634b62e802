/*
 * Replays battle frames without a client, to give a test the places and script lines to expect.
 * Receive reads a frame's events ahead into movers, walks the movers one interval on, and queues
 * the frame with a table of their places. Step advances the client clock, runs the frames it has
 * reached and slides the units between two tables. Movers therefore run ahead of Units, which hold
 * what is shown now. Execute decodes each event again, changes Units and adds to Heard, which
 * Matches holds against the lines the script really got.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using Lanes.Tests;

namespace Lanes.Client.Tests;

/// <summary>
/// The frame player and its event decoder as their rules read, written out on their own: frames stamped by a running
/// clock and read ahead for where their movers will stand, a client clock trailing the frame clock by at most one
/// interval, each frame run once when the clock reaches it, units slid between the last run frame and the next, and
/// every event decoded from its bytes and told to the battle script with what the client appends.
/// </summary>
internal sealed class FramePlayerReference
{
    public const float Interval = 0.1f;
    private const float DefaultSpeed = 4;
    private const int Tower = 6;

    private readonly Dictionary<int, int[]> layouts;
    /// <summary>
    /// From an actor's type, the second value of event 401, to its kind.
    /// </summary>
    private readonly Dictionary<int, int> kinds;
    private readonly Queue<Frame> queue = new();
    private readonly Dictionary<int, Mover> movers = [];
    /// <summary>
    /// The frame last taken from the queue: the next to run or, when the queue has run dry, one
    /// that has run already.
    /// </summary>
    private Frame? held;
    private Frame? last;
    private int frameCount = 1;

    public FramePlayerReference(Dictionary<int, int[]> layouts, Dictionary<int, int> kinds)
    {
        this.layouts = layouts;
        this.kinds = kinds;
    }

    /// <summary>Where the god of each area stands, by the area's number.</summary>
    public Dictionary<int, Vector3> GodPlaces { get; init; } = [];

    /// <summary>The next grade of each grade of god; 0 for the last.</summary>
    public Dictionary<int, int> Grades { get; init; } = [];

    /// <summary>
    /// Keyed by side + 10 * lane - 1. Event 450 names just the lane, the side and the new actor, so
    /// the rest is remembered here from event 411 on.
    /// </summary>
    private readonly Dictionary<int, (int ActorID, long Level, long Hp, long Attack, int Grade)> gods = [];

    public float ServerTime { get; private set; }
    public float ClientTime { get; private set; }
    public bool Ended { get; private set; }
    public Dictionary<int, Unit> Units { get; } = [];

    /// <summary>
    /// What the script is told; a line is optional where it hangs on whether a dead unit has been put away yet, which
    /// its death's own clock decides.
    /// </summary>
    public List<(string Line, bool Optional)> Heard { get; } = [];

    /// <summary>The types of the events that failed, in the order they ran.</summary>
    public List<int> Failed { get; } = [];

    /// <summary>The argument types of every event of the fight message sheet.</summary>
    public static Dictionary<int, int[]> LayoutsOf(string sheet)
    {
        var layouts = new Dictionary<int, int[]>();
        foreach (string line in sheet.Split('\n'))
        {
            string[] cells = line.TrimEnd('\r').Split(',');
            // Headings and blank lines have no number in their first cell, or too few cells, and
            // are passed over.
            if (cells.Length < 3 || !int.TryParse(cells[0], CultureInfo.InvariantCulture, out int id))
                continue;
            // A third cell of "3|8" gives the codes 3 and 8. An empty one means no arguments and
            // is caught first, because int.Parse would throw on it.
            layouts[id] = cells[2].Length == 0 ? [] : [.. cells[2].Split('|').Select(int.Parse)];
        }
        return layouts;
    }

    public static Dictionary<int, int[]> Layouts() =>
        LayoutsOf(File.ReadAllText(Checkout.PathOf("content/sheets/fight_msg_cfg.csv")));

    public sealed class Unit
    {
        public Vector3 Position;
        /// <summary>
        /// False once the unit is dead or replaced. The entry itself stays, so later events still
        /// find the unit and Tell can mark their lines optional.
        /// </summary>
        public bool Active = true;
        /// <summary>
        /// Set and cleared by event 455. While it is true the unit is not slid; its own place is
        /// written into the frame's table instead.
        /// </summary>
        public bool Free;
        public bool Still; // a tower or a god-flagged king: never slid
        public bool Unknown; // put in a state whose look is another Part's: no longer compared
        public int? PlayerID; // none where the pooled object keeps the id of its earlier life
    }

    private sealed class Frame(List<(int Type, byte[] Data, int[] Receivers)> events)
    {
        public readonly List<(int Type, byte[] Data, int[] Receivers)> Events = events;
        /// <summary>
        /// Where each placed mover stands at this frame's stamp. IsSet tells a place it was put at
        /// from one it walked to, and units are slid toward the second kind alone.
        /// </summary>
        public readonly Dictionary<int, (Vector3 Position, bool IsSet, bool Doubt)> Table = [];
        public float Stamp;
        /// <summary>
        /// True once the events have run. A frame stays held after its run when no other is queued,
        /// and this keeps the next Step from running it twice.
        /// </summary>
        public bool Synced;
    }

    private sealed class Mover
    {
        public int MovingState;
        public int ActorState;
        public Vector3 Waypoint;
        public Vector3 Position;
        public bool IsSet;
        public bool Placed; // not before an event has put it somewhere: a late word about a dead one has no place
        public bool Doubt; // put where a dead unit stood, if the client had not yet put that unit away
        /// <summary>
        /// 0 until event 401 or 405 sets it, so a mover known from other events stands still.
        /// </summary>
        public float Speed;
        public bool Breakout;
        public int LoopMove;
    }

    /// <summary>The clocks and the two frames that the units are slid between, for a failure's message.</summary>
    public string Describe(int id) =>
        $"client {ClientTime}, server {ServerTime}, last {last?.Stamp} {Entry(last, id)}, held {held?.Stamp} {Entry(held, id)}";

    private static string Entry(Frame? frame, int id) =>
        frame is not null && frame.Table.TryGetValue(id, out var entry) ? entry.ToString() : "-";

    // ---- bytes ----

    /// <summary>Values by their type codes, little-endian; null when the bytes run out first.</summary>
    public static List<object>? Decode(byte[] data, int[] layout)
    {
        // Whole numbers are boxed as long and reals as double, whatever their width on the wire.
        // Readers must unbox to that type first, as in (int)(long)values[0]; a direct (int) would
        // throw.
        var values = new List<object>();
        int at = 0;
        foreach (int code in layout)
        {
            // For code 7 the 4 bytes are the length prefix alone; the text's own bytes are added
            // once the count is known.
            int size = code switch
            {
                1 => 1,
                2 => 2,
                3 or 5 => 4,
                4 or 6 => 8,
                8 => 12,
                7 => 4,
                _ => 0,
            };
            // An unknown code takes no bytes and adds no value, so the values after it stand one
            // index lower than their codes.
            if (size == 0)
                continue;
            if (at + size > data.Length)
                return null;
            ReadOnlySpan<byte> span = data.AsSpan(at);
            switch (code)
            {
                case 1:
                    values.Add((long)span[0]);
                    break;
                case 2:
                    values.Add((long)BinaryPrimitives.ReadInt16LittleEndian(span));
                    break;
                case 3:
                    values.Add((long)BinaryPrimitives.ReadInt32LittleEndian(span));
                    break;
                case 4:
                    values.Add(BinaryPrimitives.ReadInt64LittleEndian(span));
                    break;
                case 5:
                    values.Add((double)BinaryPrimitives.ReadSingleLittleEndian(span));
                    break;
                case 6:
                    values.Add(BinaryPrimitives.ReadDoubleLittleEndian(span));
                    break;
                case 8:
                    values.Add(
                        new Vector3(
                            BinaryPrimitives.ReadSingleLittleEndian(span),
                            BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
                            BinaryPrimitives.ReadSingleLittleEndian(span[8..])
                        )
                    );
                    break;
                case 7:
                    int count = BinaryPrimitives.ReadInt32LittleEndian(span);
                    // The count comes from the data and is held against the bytes left after the
                    // prefix: with 10 bytes and the prefix at 2, a count above 4 ends the
                    // decoding.
                    if (count < 0 || count > data.Length - at - 4)
                        return null;
                    values.Add(Encoding.UTF8.GetString(data, at + 4, count));
                    size += count;
                    break;
            }
            at += size;
        }
        return values;
    }

    /// <summary>The bytes of values laid out by their type codes.</summary>
    public static byte[] Encode(int[] layout, IReadOnlyList<object> values)
    {
        var bytes = new List<byte>();
        // One scratch buffer serves all the numbers. Each case copies out just the bytes it has
        // written, so what an earlier value left behind does not get through.
        Span<byte> word = stackalloc byte[8];
        // The shorter list ends the loop, so passing too few values makes an event that is cut
        // short.
        for (int i = 0; i < layout.Length && i < values.Count; i++)
        {
            object value = values[i];
            switch (layout[i])
            {
                case 1:
                    bytes.Add((byte)Convert.ToInt64(value, CultureInfo.InvariantCulture));
                    break;
                case 2:
                    BinaryPrimitives.WriteInt16LittleEndian(
                        word,
                        (short)Convert.ToInt64(value, CultureInfo.InvariantCulture)
                    );
                    bytes.AddRange(word[..2]);
                    break;
                case 3:
                    BinaryPrimitives.WriteInt32LittleEndian(
                        word,
                        (int)Convert.ToInt64(value, CultureInfo.InvariantCulture)
                    );
                    bytes.AddRange(word[..4]);
                    break;
                case 4:
                    BinaryPrimitives.WriteInt64LittleEndian(word, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                    bytes.AddRange(word[..8]);
                    break;
                case 5:
                    BinaryPrimitives.WriteSingleLittleEndian(
                        word,
                        Convert.ToSingle(value, CultureInfo.InvariantCulture)
                    );
                    bytes.AddRange(word[..4]);
                    break;
                case 6:
                    BinaryPrimitives.WriteDoubleLittleEndian(
                        word,
                        Convert.ToDouble(value, CultureInfo.InvariantCulture)
                    );
                    bytes.AddRange(word[..8]);
                    break;
                case 7:
                    // Raw bytes are taken as they are, which lets a caller send text that is not
                    // valid UTF-8. The length written is in bytes, not characters.
                    byte[] text = value as byte[] ?? Encoding.UTF8.GetBytes((string)value);
                    BinaryPrimitives.WriteInt32LittleEndian(word, text.Length);
                    bytes.AddRange(word[..4]);
                    bytes.AddRange(text);
                    break;
                case 8:
                    var point = (Vector3)value;
                    foreach (float axis in new[] { point.X, point.Y, point.Z })
                    {
                        BinaryPrimitives.WriteSingleLittleEndian(word, axis);
                        bytes.AddRange(word[..4]);
                    }
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary>A value as the test battle script writes it down: Lua's own text of a number, "%g" for a vector.</summary>
    public static string Describe(object value) =>
        value switch
        {
            long whole => whole.ToString(CultureInfo.InvariantCulture),
            double real => LuaNumber(real),
            Vector3 v => $"({C(v.X, 6)} {C(v.Y, 6)} {C(v.Z, 6)})",
            string text => text,
            _ => "unit",
        };

    private static string LuaNumber(double real)
    {
        string text = C(real, 14);
        // Lua marks a whole float with ".0", so 3 becomes "3.0". Text with a point, an exponent or
        // letters, such as "0.5", "1e+20" or "inf", is left alone.
        return text.All(c => c == '-' || char.IsAsciiDigit(c)) ? text + ".0" : text;
    }

    private static string C(double real, int digits)
    {
        if (double.IsNaN(real))
            return "nan";
        if (double.IsInfinity(real))
            return real > 0 ? "inf" : "-inf";
        // "G" with a digit count comes close to C's "%g" but writes a capital E, hence the
        // replacement.
        string text = real.ToString("G" + digits, CultureInfo.InvariantCulture).Replace('E', 'e');
        return text == "0" && double.IsNegative(real) ? "-0" : text;
    }

    // ---- taking in a frame ----

    public void Receive(List<(int Type, byte[] Data, int[] Receivers)> events)
    {
        // The clock moves before the stamp is taken, so the first frame is stamped 0.1, not 0.
        ServerTime += Interval;
        var frame = new Frame(events) { Stamp = ServerTime };
        frameCount++;
        // The order matters: all events are read first, then each mover walks once with the state
        // they leave, and the table is filled last, so it shows places at the frame's end.
        foreach (var (type, data, _) in events)
            ReadAhead(type, data);
        foreach (Mover mover in movers.Values)
            Reckon(mover);
        foreach (var (id, mover) in movers.Where(mover => mover.Value.Placed))
            frame.Table[id] = (mover.Position, mover.IsSet, mover.Doubt);
        queue.Enqueue(frame);
    }

    private static readonly HashSet<int> ReadAheadTypes = [401, 402, 403, 405, 406, 407, 417, 421, 455, 458, 460];

    private void ReadAhead(int type, byte[] data)
    {
        // Types outside the set do not change a mover, and decoding them here would be wasted;
        // Execute decodes them when the frame runs.
        if (!ReadAheadTypes.Contains(type) || !layouts.TryGetValue(type, out int[]? layout))
            return;
        // A damaged event is passed over alone: the others of its frame still count.
        if (Decode(data, layout) is not { } values)
            return;
        int id = (int)(long)values[0];
        // This makes a mover even for an id not met before. It stays out of the tables until Place
        // has been called for it.
        Mover mover = Of(id);
        switch (type)
        {
            case 401:
                Place(mover, (Vector3)values[3]);
                // An actor type without a kind leaves the speed as it was, which is 0 for a new
                // mover.
                if (kinds.TryGetValue((int)(long)values[1], out int kind))
                    mover.Speed = kind == Tower ? 0 : DefaultSpeed;
                break;
            case 402:
            case 458:
                movers.Remove(id);
                break;
            case 403:
                var waypoint = (Vector3)values[1];
                // Height is dropped, so movers walk in the ground plane. A new waypoint also ends
                // a breakout, which would otherwise hold the mover still.
                mover.Waypoint = new Vector3(waypoint.X, 0, waypoint.Z);
                mover.Breakout = false;
                break;
            case 405:
                long attribute = (byte)(long)values[1];
                if (attribute is 9 or 34)
                    mover.Speed = (float)(double)values[2];
                break;
            case 406:
                mover.ActorState = (byte)(long)values[1];
                if (mover.ActorState == 5)
                    movers.Remove(id);
                break;
            case 407:
                mover.MovingState = (byte)(long)values[1];
                break;
            case 417:
                mover.Breakout = true;
                break;
            case 421:
                var place = (Vector3)values[1];
                Place(mover, new Vector3(place.X, 0, place.Z));
                break;
            case 455:
                // This looks at the unit as it is shown when the frame arrives, not when the frame
                // runs, so Step calls made before Receive affect the result.
                if (Units.TryGetValue(id, out Unit? unit))
                {
                    byte flag = (byte)(long)values[1];
                    unit.Free = flag == 1;
                    if (flag == 0)
                    {
                        Place(mover, unit.Position);
                        // It must come after Place, which clears Doubt.
                        mover.Doubt = !unit.Active || unit.Unknown;
                    }
                }
                break;
            case 460:
                mover.LoopMove = (int)(long)values[1];
                break;
        }
    }

    /// <summary>
    /// Marks the place as set, so a unit does not slide toward it but jumps there when the frame
    /// runs. Reckon clears the mark if the mover walks on in the same frame.
    /// </summary>
    private static void Place(Mover mover, Vector3 position) =>
        (mover.Position, mover.IsSet, mover.Placed, mover.Doubt) = (position, true, true, false);

    private Mover Of(int id)
    {
        if (!movers.TryGetValue(id, out Mover? mover))
            movers[id] = mover = new Mover();
        return mover;
    }

    private void Reckon(Mover mover)
    {
        // LoopMove 1 walks whatever the actor's state, and even in a breakout; otherwise state 2
        // without a breakout is needed.
        bool walking = (!mover.Breakout && mover.ActorState == 2) || mover.LoopMove == 1;
        if (!walking || !mover.Placed || mover.MovingState is not (4 or 2))
            return;
        mover.IsSet = false;
        Vector3 way = mover.Waypoint - mover.Position;
        float length = way.Length();
        // Dividing by a length of almost zero would give no usable direction, so the mover is put
        // on its waypoint.
        if (length <= 0.0001f)
        {
            mover.Position = mover.Waypoint;
            return;
        }
        Vector3 step = way / length * mover.Speed * Interval;
        float stepLength = step.Length();
        // A step never passes the waypoint: at speed 4 it is 0.4 long, so with 1 to go the mover
        // gets 0.4 nearer, and with 0.3 to go it lands on it. A step that is not finite lands
        // there too.
        mover.Position = stepLength > length || !float.IsFinite(stepLength) ? mover.Waypoint : mover.Position + step;
    }

    // ---- the client clock ----

    public void Step(float deltaTime)
    {
        if (Ended)
            return;
        float clock = ClientTime + deltaTime;
        // Keeps the clock within one interval behind the server: with the server at 0.5, a client
        // at 0.25 is pulled up to 0.4, and one at 0.53 is held at 0.5.
        clock = Math.Min(Math.Max(ServerTime - Interval, clock), ServerTime);
        ClientTime = clock;
        // Before the first frame has come there is nothing to run or slide, but the clock has
        // already moved.
        if (held is null && !queue.TryDequeue(out held))
            return;
        if (clock >= held.Stamp)
        {
            if (!held.Synced)
                Run(held);
            // Catches up on all frames the clock has passed. With stamps 0.3, 0.4 and 0.5 and the
            // clock at 0.4, it runs the first two and holds the third as the slide's target. An
            // event that ends the battle leaves the later frames unrun.
            while (!Ended && queue.Count > 0)
            {
                held = queue.Dequeue();
                if (held.Stamp > clock)
                    break;
                if (!held.Synced)
                    Run(held);
            }
        }
        // The fraction of the interval since the last run frame: at clock 0.43 after stamp 0.4 it
        // is 0.3. If the queue ran dry, both ends are the same frame and the units rest at its
        // places.
        if (last is not null)
            Slide(last, held, (clock - last.Stamp) / Interval);
    }

    private void Run(Frame frame)
    {
        frame.Synced = true;
        // It is set before the events run, so the slide that follows in the same Step starts from
        // this frame.
        last = frame;
        foreach (var (type, data, receivers) in frame.Events)
            Execute(type, data, receivers);
    }

    private void Slide(Frame from, Frame to, float t)
    {
        foreach (var (id, unit) in Units)
        {
            // A unit without an entry, such as one whose mover was removed at its death, stays
            // where it is.
            if (!from.Table.TryGetValue(id, out var start))
                continue;
            // The mark lasts until an event puts a new Unit under the id, since one doubtful place
            // can shift those that follow.
            if (start.Doubt || to.Table.TryGetValue(id, out var next) && next.Doubt)
                unit.Unknown = true;
            // A walked end is approached gradually. For one that was set, the unit waits at the
            // start, so a teleport does not show as a glide.
            Vector3 target = start.Position;
            if (to.Table.TryGetValue(id, out var end) && !end.IsSet)
                target = Vector3.Lerp(start.Position, end.Position, Math.Clamp(t, 0, 1));
            if (!unit.Active || unit.Still)
                continue;
            // A free unit moves the table instead of the table moving it: its place goes into the
            // target frame, so the slide from that frame starts where the unit stands.
            if (!unit.Free)
            {
                // Moves of 0.01 or less are not worth making.
                if (Vector3.DistanceSquared(target, unit.Position) > 0.0001f)
                    unit.Position = target;
            }
            else if (to.Table.TryGetValue(id, out end))
                to.Table[id] = (unit.Position, end.IsSet, end.Doubt);
        }
    }

    // ---- executing an event ----

    private static readonly HashSet<int> Unheard = [403, 404, 406, 409, 418, 421, 459];

    private void Execute(int type, byte[] data, int[] receivers)
    {
        // A damaged event is noted and skipped alone; Run goes on with the frame's next one.
        if (!layouts.TryGetValue(type, out int[]? layout) || Decode(data, layout) is not { } values)
        {
            Failed.Add(type);
            return;
        }
        int Int(int i) => (int)(long)values[i];
        // A unit is put down a little above the ground.
        Vector3 Ground(int i) => ((Vector3)values[i]) with { Y = 0.1f };
        // The first value is taken as the unit's id for all types. The result counts just in the
        // cases that use it, and null means that no such unit was ever put down.
        Units.TryGetValue(Int0(values), out Unit? unit);
        switch (type)
        {
            case 401:
                // A new entry replaces any earlier one with this id, and with it the marks for
                // dead, free and unknown.
                Units[Int(0)] = new Unit
                {
                    Position = Ground(3),
                    PlayerID = (byte)Int(2),
                    Still = kinds.GetValueOrDefault(Int(1)) == Tower,
                };
                Tell(values, "unit", type);
                return;
            case 443:
            case 462:
                Units[Int(0)] = new Unit
                {
                    Position = Ground(3),
                    PlayerID = null,
                    Still = true,
                };
                Tell(values, "unit", type);
                return;
            case 402:
                if (unit is null)
                    return;
                // The line is told before the unit goes inactive: Tell looks at Active, and the
                // other order would make this line optional.
                Tell(values, null, type);
                unit.Active = false;
                return;
            case 405:
            case 417:
                if (unit is not null)
                    Tell(values, null, type);
                return;
            case 406:
                // States 1 and 2 leave the unit comparable; any other makes it unknown.
                if (unit is not null && (byte)Int(1) is not (1 or 2))
                    unit.Unknown = true;
                return;
            case 421:
                // The height is kept here, unlike in ReadAhead, where the mover is put at height
                // 0.
                if (unit is not null)
                    unit.Position = (Vector3)values[1];
                return;
            case 452:
                Tell(values, null, type);
                return;
            case 458:
                if (unit is null)
                    return;
                // "*" stands for an owner that cannot be known here, and Same lets it match any
                // one word.
                values.Add(unit.PlayerID is { } owner ? (long)owner : "*");
                Tell(values, null, type);
                unit.Active = false;
                return;
            case 419:
                Ended = true;
                // Leaves the switch, so the closing event is still told in the common way below.
                break;
            case 411:
                values.Add(-1L);
                int side = (byte)Int(1),
                    lane = (byte)Int(2);
                // Areas number the sides within each lane: side 1 of lane 0 is area 3, and side 2
                // of lane 1 is 2 + 2 + 2 = 6. An unknown area or grade fails the event before
                // anything is stored.
                if (!GodPlaces.TryGetValue(side + 2 * lane + 2, out Vector3 place) || !Grades.ContainsKey(Int(4)))
                {
                    Failed.Add(type);
                    return;
                }
                Units[Int(0)] = new Unit { Position = place + new Vector3(0, 0.1f, 0), Still = true };
                gods[side + 10 * lane - 1] = (Int(0), (byte)Int(3), Int(5), Int(6), Int(4));
                Tell(values, "unit", type);
                return;
            case 450:
                // Here the lane comes first and the side second, the other way round than in event
                // 411, but the key is the same: side 2 of lane 1 gives 11.
                int key = (byte)Int(1) + 10 * (byte)Int(0) - 1;
                // No god at that place is not a failure: the event is dropped without a line.
                if (!gods.TryGetValue(key, out var god))
                    return;
                // The lookup cannot miss, because both places that store a god check first that
                // its grade is a key of Grades.
                int next = Grades[god.Grade];
                values.AddRange([god.Level, (long)next, god.Hp, god.Attack]);
                // One past the last grade fails alone, with the god left standing.
                int area = (byte)Int(1) + 2 * (byte)Int(0) + 2;
                if (!Grades.ContainsKey(next) || !GodPlaces.ContainsKey(area))
                {
                    Failed.Add(type);
                    return;
                }
                // The old god goes inactive before the new one is stored, so if both have the same
                // id the new entry is the one left active.
                Units[god.ActorID].Active = false;
                Units[Int(2)] = new() { Position = GodPlaces[area] + new Vector3(0, 0.1f, 0), Still = true };
                // Level, hp and attack carry over and the grade moves on, so the next event 450
                // climbs from here.
                gods[key] = (Int(2), god.Level, god.Hp, god.Attack, next);
                Tell(values, "unit", type);
                return;
        }
        if (Unheard.Contains(type))
            return;
        // A receiver is appended when there is exactly one; with none or several the line has just
        // the values and the type.
        Tell(values, receivers.Length == 1 ? (long)receivers[0] : null, type);
    }

    /// <summary>
    /// int.MinValue stands for an event that has no values or does not begin with a whole number.
    /// </summary>
    private static int Int0(List<object> values) => values is [long first, ..] ? (int)first : int.MinValue;

    private void Tell(List<object> values, object? extra, int type)
    {
        // The type goes last, after any extra word, so a line reads as values, extra, type.
        IEnumerable<object> words = extra is null ? values : values.Append(extra);
        // For these four types the client may have put a dead unit away already and then tells
        // nothing, so either outcome is accepted.
        bool optional =
            type is 402 or 405 or 417 or 458
            && Units.TryGetValue(Int0(values), out Unit? unit)
            && (!unit.Active || unit.Unknown);
        Heard.Add((string.Join(' ', words.Append((long)type).Select(Describe)), optional));
    }

    /// <summary>The lines told, in order, matched to these; an optional one may be missing.</summary>
    public bool Matches(IReadOnlyList<string> told)
    {
        int next = 0;
        foreach (var (line, optional) in Heard)
        {
            // An optional line is used up whenever it fits the next told one and is passed over
            // otherwise; a required line that does not fit fails at once.
            if (next < told.Count && Same(told[next], line))
                next++;
            else if (!optional)
                return false;
        }
        // Lines the script was told beyond those expected fail the match too.
        return next == told.Count;
    }

    private static bool Same(string told, string line)
    {
        string[] a = told.Split(' '),
            b = line.Split(' ');
        // The lengths are compared first because Zip stops at the shorter side and would overlook
        // extra words. The wildcard counts in the expected line alone.
        return a.Length == b.Length && a.Zip(b).All(pair => pair.First == pair.Second || pair.Second == "*");
    }
}
