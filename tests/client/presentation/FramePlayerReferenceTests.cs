/*
 * Plays the same frames through the client, run in a BattleScene, and through
 * FramePlayerReference, then compares what each tells the script and which events each fails. The
 * nested Stream builds the frames from a Random, so a seed fixes the whole run. One test feeds
 * frames live and steps both sides tick by tick, comparing unit positions too; another hands over
 * a finished recording as gzip and compares the whole output at the end. A third rewrites the
 * argument layout of event 408 in the sheet and checks the one line it gives against a written
 * expectation.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Tests;
using MsgDef;
using NetworkLib;
using static Lanes.Client.Tests.BattleScene;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded streams of frames, played by the client and by the frame player written out again from its rules alone
/// (<see cref="FramePlayerReference"/>), must tell the script the same, fail the same events and leave every unit
/// where the other leaves it, after every rendered frame.
/// </summary>
public sealed partial class FramePlayerReferenceTests
{
    private const int TowerID = 600002;
    /// <summary>
    /// Only five ids are used for units, so events drawn at random often meet a unit that an
    /// earlier event made or changed.
    /// </summary>
    private static readonly int[] Actors = [1, 2, 3, 4, 5];
    /// <summary>
    /// Step lengths in seconds, one picked for each tick. They include 0, where no time passes, and
    /// 1, the only one above the cap of 1/3 put on the reference's step.
    /// </summary>
    private static readonly float[] Steps = [1f / 30, 1f / 60, 0.05f, 0.1f, 0.25f, 0, 1];
    private static readonly int[] EdgeInts = [int.MinValue, -1, 0, 1, 255, 256, int.MaxValue];
    private static readonly float[] EdgeFloats =
    [
        0,
        -0f,
        0.1f,
        -1.5f,
        float.Epsilon,
        float.MaxValue,
        float.MinValue,
        float.PositiveInfinity,
        float.NegativeInfinity,
        float.NaN,
        1e-7f,
        123456.78f,
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(126)]
    public void Seeded_frame_streams_play_as_the_rules_written_out_again_play_them(int seed)
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("");
        // Empties what the scene told while starting up, so that the first tick's lines are
        // compared with that tick's alone.
        battle.Heard();
        var layouts = FramePlayerReference.Layouts();
        // Layouts, kinds and grades are read from the content sheets, but GodPlaces comes from the
        // running client: those places are shared input here, not something the test compares.
        var reference = new FramePlayerReference(layouts, Kinds())
        {
            GodPlaces = battle.Root.GodPositions.ToDictionary(place => (int)place.Key, place => place.Value),
            Grades = Grades(),
        };
        // The test and the Stream draw from this one Random in turn. Adding, removing or
        // reordering a draw on either side gives a seed a different run from that point on.
        var random = new Random(seed);
        var stream = new Stream(random, layouts);
        // About half of the seeds get an end tick from 20 to 119; int.MaxValue is never reached by
        // the loop. The end event goes in only when that tick builds new frames, and then into
        // each of them.
        int endAt = random.Next(2) == 0 ? random.Next(20, 120) : int.MaxValue;
        SyncFrameEventData? previous = null;
        // Kept for the failure message: Story decodes these events and shows those whose first
        // value is the id of the misplaced unit. A frame received twice is entered twice.
        var journal = new List<(int Tick, SyncEvent Event)>();

        for (int tick = 0; tick < 160; tick++)
        {
            // One draw decides both how many frames come in this tick and what sort they are. For
            // example 0.1 gives none, 0.7 gives 2 to 15 new ones, 0.85 gives the previous frame
            // again, 0.9 gives an empty one and 0.95 a single new one.
            double pattern = random.NextDouble();
            int frames = pattern switch
            {
                < 0.2 => 0,
                < 0.65 => 1,
                < 0.8 => random.Next(2, 16),
                _ => 1,
            };
            for (int i = 0; i < frames; i++)
            {
                SyncFrameEventData frame;
                // While there is no previous frame, a draw in this range falls through to a new
                // one. The previous frame may itself be an empty one or a repeat.
                if (pattern >= 0.8 && pattern < 0.88 && previous is not null)
                    frame = previous; // the same frame once more
                else if (pattern >= 0.88 && pattern < 0.93)
                    frame = new SyncFrameEventData();
                else
                    frame = stream.Next(endAt == tick);
                previous = frame;
                foreach (SyncEvent e in frame.events)
                    journal.Add((tick, e));
                battle.Root.OnReceiveFrameEvent(frame);
                // The reference takes plain tuples, with absent data passed as an empty array, so
                // events with null and with zero-length data look the same to it.
                reference.Receive([
                    .. frame.events.Select(e => (e.event_type, e.data ?? [], e.player_id_list.ToArray())),
                ]);
            }

            // Both sides start counting failures here, after the frames are received and before
            // the step, so the comparison covers only what the step itself brings about.
            int errorsBefore = battle.Client.Errors.Length;
            reference.Heard.Clear();
            reference.Failed.Clear();
            float step = Steps[random.Next(Steps.Length)];
            World.Step(step);
            reference.Step(MathF.Min(step, 1f / 3)); // the engine's longest step

            string where = $"seed {seed}, tick {tick}";

            string[] told = [.. battle.Heard().Select(WithoutSign)];
            // Matches decides whether the lines agree. The joined texts are compared only when it
            // says no, so that the failure shows both sides in full, headed by the seed and tick
            // needed to run it again.
            if (!reference.Matches(told))
                Assert.Equal(
                    string.Join('\n', reference.Heard.Select(heard => heard.Line).Prepend(where)),
                    string.Join('\n', told.Prepend(where))
                );
            // The client reports failures only as error text, so the event types are read back out
            // of the messages. Errors without an event type are dropped here.
            int[] failed =
            [
                .. battle
                    .Client.Errors[errorsBefore..]
                    .Select(error => FailedEvent().Match(error))
                    .Where(match => match.Success)
                    .Select(match => int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)),
            ];
            // Order and repeats count: the same event type failing twice must appear twice on both
            // sides.
            Assert.True(reference.Failed.SequenceEqual(failed), $"{where}: failed {string.Join(' ', failed)}");
            foreach (var (id, unit) in reference.Units)
            {
                // The reference vouches for a place only while the unit is active and not marked
                // Unknown; the others are passed over before the client's unit is looked up.
                if (!unit.Active || unit.Unknown)
                    continue;
                // The tolerance allows for float rounding. A position with a NaN in it fails too,
                // as a comparison with NaN is false.
                Vector3 shown = battle[id].Transform.Position;
                Assert.True(
                    Vector3.Distance(shown, unit.Position) < 0.001f,
                    $"{where}: unit {id} at {shown}, not {unit.Position}\n{reference.Describe(id)}\n{Story(journal, layouts, id)}"
                );
            }
        }
    }

    /// <summary>The events taken in that name the actor first, with the tick at which they came.</summary>
    private static string Story(List<(int Tick, SyncEvent Event)> journal, Dictionary<int, int[]> layouts, int id) =>
        string.Join(
            '\n',
            journal
                .Select(entry =>
                    (
                        entry.Tick,
                        entry.Event.event_type,
                        Values: FramePlayerReference.Decode(
                            entry.Event.data ?? [],
                            layouts.GetValueOrDefault(entry.Event.event_type, [])
                        )
                    )
                )
                .Where(entry => entry.Values is [long first, ..] && first == id)
                .Select(entry =>
                    $"{entry.Tick}: {entry.event_type} {string.Join(' ', entry.Values!.Select(FramePlayerReference.Describe))}"
                )
        );

    /// <summary>
    /// Each row holds a layout, the values for it and the expected line, which ends with the event
    /// type 408. In the first row the codes 0, 9 and -3 take no value, so the five values go to 2,
    /// 4, 6, 1 and 7 in that order.
    /// </summary>
    public static TheoryData<string, object[], string> Layouts =>
        new()
        {
            // Every code, those that read nothing among them, and the values at their edges.
            {
                "2|4|6|0|9|1|7|-3",
                [short.MinValue, long.MinValue, double.NaN, 255, "a b"],
                "-32768 -9223372036854775808 nan 255 a b 408"
            },
            {
                "2|4|6",
                [short.MaxValue, long.MaxValue, double.Epsilon],
                "32767 9223372036854775807 4.9406564584125e-324 408"
            },
            { "6|6|6|7", [-0.0, 1e308, 0.1, ""], "-0.0 1e+308 0.1  408" },
            { "0", [], "408" },
            {
                "8|5",
                [new Vector3(float.PositiveInfinity, float.NegativeInfinity, float.MaxValue), 1f],
                "(inf -inf 3.40282e+38) 1.0 408"
            },
        };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void An_event_is_read_by_each_of_its_argument_types_as_the_rules_lay_them_out(
        string layout,
        object[] values,
        string told
    )
    {
        // Puts the layout and its number of codes into the row of event 408: "2|4|6" makes it
        // "408,3,2|4|6,MoveSpeedChg". The searched text must match the sheet exactly, because
        // Replace leaves the text as it is when nothing is found, and the event would then still
        // read no arguments.
        string sheet = File.ReadAllText(Checkout.PathOf("content/sheets/fight_msg_cfg.csv"))
            .Replace(
                "408,0,,MoveSpeedChg",
                $"408,{layout.Split('|').Length},{layout},MoveSpeedChg",
                StringComparison.Ordinal
            );
        // The client gets the changed sheet as content and the reference parses the same text, so
        // both work from one layout.
        using var battle = new BattleScene(content: Presentation.With("sheets/fight_msg_cfg.csv", sheet));
        battle.Heard();
        var layouts = FramePlayerReference.LayoutsOf(sheet);
        // Values go to the codes that read one; the others take none.
        int[] codes = layouts[408];
        // Keeps the order of the codes, so that the n-th code left goes with the n-th value. The
        // data is encoded with this shortened list, while both players read it with the full
        // layout.
        int[] reading = [.. codes.Where(code => code is >= 1 and <= 8)];
        byte[] data = FramePlayerReference.Encode(reading, values);
        var reference = new FramePlayerReference(layouts, []);
        reference.Receive([(408, data, [])]);
        reference.Step(FramePlayerReference.Interval);

        battle.Play(new SyncEvent { event_type = 408, data = data });

        // Single also fails the test if the reference told no line or more than one. Both sides
        // are held to the written text, so a mistake they share is caught as well.
        Assert.Equal(told, reference.Heard.Single().Line);
        Assert.Equal([told], battle.Heard().Select(WithoutSign));
    }

    /// <summary>The C library writes a no-number with its sign bit as "-nan"; the sign of one means nothing.</summary>
    private static string WithoutSign(string line) => line.Replace("-nan", "nan", StringComparison.Ordinal);

    /// <summary>
    /// The second number is how many gzip members the recording is split into; 1 is a plain gzip
    /// body.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    public void A_replay_plays_its_recording_as_the_rules_play_the_same_frames(int seed, int members)
    {
        using var battle = new BattleScene();
        battle.Client.AllowError("");
        var layouts = FramePlayerReference.Layouts();
        var reference = new FramePlayerReference(layouts, Kinds())
        {
            GodPlaces = battle.Root.GodPositions.ToDictionary(place => (int)place.Key, place => place.Value),
            Grades = Grades(),
        };
        var random = new Random(seed);
        var stream = new Stream(random, layouts);
        var recording = new FightOutputList();
        // The end event is lost if the frame at this index is drawn as an empty one, since the
        // empty frame is then added without asking the stream.
        int endAt = random.Next(2) == 0 ? random.Next(40, 80) : int.MaxValue;
        // The frames carry the id 42, the same as the FightID with which the replay is started
        // below.
        for (int frame = 0; frame < 100; frame++)
            recording.eventList.Add(
                random.Next(10) == 0 ? new SyncFrameEventData { fight_id = 42 } : stream.Next(frame == endAt, 42)
            );
        // Set before the scene is started again as a replay. It points at the local machine, and
        // the recording is handed to OnGetResponse by hand further down instead of being
        // downloaded.
        VerDataManager.VideoUrl = "http://127.0.0.1:1";
        battle.Root.OnExitBattleScene();
        battle.Start($"{Online}, IsRecordBattle = true, FightID = 42");
        battle.Client.StepUntil(battle.Root.IsRecordLoaded);
        // Drops what leaving and starting again told, and marks the errors so far, so that only
        // the replay is compared.
        battle.Heard();
        int errorsBefore = battle.Client.Errors.Length;

        // Some servers compress a body as it goes, a member at a time; the members make one gzip.
        byte[] body = MsgFormat.Serialize(recording)!;
        // Whole-number division, so the last member takes the remainder: 100 bytes in 3 members
        // are cut into 33, 33 and 34.
        int cut = body.Length / members;
        battle.Root.mBattleRecordFrame!.OnGetResponse([
            .. Enumerable
                .Range(0, members)
                .SelectMany(member =>
                    Gzip(body[(member * cut)..(member == members - 1 ? body.Length : (member + 1) * cut)])
                ),
        ]);
        // The scene is entered only after the recording has been handed over, and then runs long
        // enough to play it.
        battle.Root.OnEnterBattleScene();
        battle.Client.Run(12);
        // The field is static and would outlive this test, so it is emptied again before the
        // assertions, which may throw.
        VerDataManager.VideoUrl = "";

        // The reference also gets the whole recording before its first step, as the client does.
        foreach (SyncFrameEventData frame in recording.eventList)
            reference.Receive([.. frame.events.Select(e => (e.event_type, e.data ?? [], e.player_id_list.ToArray()))]);
        // Takes more steps than the 100 frames recorded, each of one Interval.
        for (int step = 0; step < 120; step++)
            reference.Step(FramePlayerReference.Interval);
        string[] told = [.. battle.Heard().Select(WithoutSign)];
        // Two empty outputs would match, so this makes sure that the recording really told the
        // script something.
        Assert.True(reference.Heard.Count > 100);
        if (!reference.Matches(told))
            Assert.Equal(string.Join('\n', reference.Heard.Select(heard => heard.Line)), string.Join('\n', told));
        int[] failed =
        [
            .. battle
                .Client.Errors[errorsBefore..]
                .Select(error => FailedEvent().Match(error))
                .Where(match => match.Success)
                .Select(match => int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)),
        ];
        Assert.Equal(reference.Failed, failed);
    }

    /// <summary>
    /// Packs the bytes as one complete gzip member, which may be joined to others to form a longer
    /// gzip.
    /// </summary>
    private static byte[] Gzip(byte[] plain)
    {
        var packed = new MemoryStream();
        // The stream must be closed before the bytes are taken, because closing it writes the last
        // block and the trailer. ToArray still works on a closed MemoryStream.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            gzip.Write(plain);
        return packed.ToArray();
    }

    /// <summary>
    /// The sign is part of the number, as the stream also sends events of type -1.
    /// </summary>
    [GeneratedRegex(@"eventType: (-?\d+)")]
    private static partial Regex FailedEvent();

    /// <summary>
    /// Maps the first cell of each row to its last. Rows whose first cell is not a whole number,
    /// such as headings, are left out, and an id given twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<int, int> Grades() =>
        File.ReadAllLines(Checkout.PathOf("content/sheets/diamond_cfg.csv"))
            .Select(line => line.Split(','))
            .Where(cells => int.TryParse(cells[0], CultureInfo.InvariantCulture, out _))
            .ToDictionary(
                cells => int.Parse(cells[0], CultureInfo.InvariantCulture),
                cells => int.Parse(cells[^1], CultureInfo.InvariantCulture)
            );

    /// <summary>
    /// Maps each building's ID to its Type. The column is found by its heading, so it may move
    /// within the sheet.
    /// </summary>
    private static Dictionary<int, int> Kinds()
    {
        string[] lines = File.ReadAllLines(Checkout.PathOf("content/sheets/building_cfg.csv"));
        string[] header = lines.First(line => line.StartsWith("ID:", StringComparison.Ordinal)).Split(',');
        int column = Array.FindIndex(header, cell => cell.StartsWith("Type:", StringComparison.Ordinal));
        var kinds = new Dictionary<int, int>();
        foreach (string line in lines)
        {
            string[] cells = line.Split(',');
            // Heading rows and rows too short to reach the column are skipped. An empty cell
            // counts as 0, and a later row with the same ID replaces an earlier one.
            if (cells.Length > column && int.TryParse(cells[0], CultureInfo.InvariantCulture, out int id))
                kinds[id] = cells[column].Length == 0 ? 0 : int.Parse(cells[column], CultureInfo.InvariantCulture);
        }
        return kinds;
    }

    /// <summary>Frames as a server may send them: every field at its edges, kinds nobody knows, cut and padded bytes.</summary>
    private sealed class Stream(Random random, Dictionary<int, int[]> layouts)
    {
        /// <summary>
        /// Counts the frames built by this stream; event 410 at the head of each carries it, from 1
        /// up.
        /// </summary>
        private int number;
        private int god = 1000; // gods' ids are never given twice

        /// <summary>
        /// A negative fightID, the default, asks for a random id in each frame.
        /// </summary>
        public SyncFrameEventData Next(bool end, int fightID = -1)
        {
            var frame = new SyncFrameEventData { fight_id = fightID < 0 ? random.Next() : fightID };
            number++;
            frame.events.Add(Event(410, [number, 0]));
            // Adds none to six events after the 410.
            int count = random.Next(0, 7);
            for (int i = 0; i < count; i++)
                frame.events.Add(Any());
            // The end may land anywhere, even before the 410 or after the last event, so events
            // can follow it within the same frame as well as in later ones.
            if (end)
                frame.events.Insert(random.Next(frame.events.Count + 1), Event(419, [1, 0]));
            return frame;
        }

        /// <summary>
        /// Draws one event with mostly sensible values, then may damage its bytes and add
        /// receivers. The id is drawn even for the kinds that do not use it.
        /// </summary>
        private SyncEvent Any()
        {
            int id = Actors[random.Next(Actors.Length)];
            Vector3 Place() =>
                new(
                    random.Next(-400, 400) / 10f,
                    random.Next(8) == 0 ? random.Next(-30, 30) / 10f : 0,
                    random.Next(-50, 50) / 10f
                );
            // Case 19 sets its bytes directly, without a layout; 17, 18 and the 22 left to the
            // default share the generic events. The god's counter is raised before use, so the
            // first id given is 1001, and 411 and 450 draw on the same counter.
            SyncEvent e = random.Next(23) switch
            {
                0 or 1 => Event(
                    401,
                    [id, random.Next(5) == 0 ? TowerID : Footman, Pick(Us, Them, 0, 255), Place(), Us]
                ),
                2 => Event(443, [id, TowerID, Pick(1, 2), Place(), 0]),
                3 => Event(462, [id, Footman, Pick(1, 2), Place()]),
                4 or 5 => Event(403, [id, Place()]),
                6 => Event(406, [id, random.Next(12) == 0 ? 5 : Pick(1, 2, 2)]),
                7 => Event(407, [id, random.Next(10)]),
                8 => Event(405, [id, Pick(9, 9, 34, 31, 1), random.Next(8) == 0 ? Float() : random.Next(0, 300) / 10f]),
                9 => Event(421, [id, Place()]),
                10 => Event(455, [id, Pick(0, 1, 256, 257, 2)]),
                11 => Event(460, [id, Pick(0, 1)]),
                12 => Event(402, [id, 0, Pick(0, 1, 2)]),
                13 => Event(458, [id]),
                14 => Event(417, [id, 0, 0, 0]),
                15 => Event(452, [id, Int()]),
                16 => Event(Pick(404, 409, 418, 459), [id, Actors[random.Next(Actors.Length)]]),
                17 => Generic(),
                18 => Generic(),
                21 => random.Next(3) == 0
                    ? Event(
                        411,
                        [
                            ++god,
                            Pick(1, 2, 2, 0, 255),
                            Pick(0, 1, 1, 2, 3),
                            random.Next(256),
                            Pick(1, 2, 3, 0, 99),
                            Int(),
                            Int(),
                        ]
                    )
                    : Event(450, [Pick(0, 1, 1, 2), Pick(1, 2, 2, 0), ++god]),
                19 => new SyncEvent { event_type = Pick(9999, 0, -1, 499, 504), data = [1, 2, 3] },
                20 => Event(Pick(100, 115, 121, 468, 505), [Int(), 1, Float()]),
                _ => Generic(),
            };
            // A few cut short, a few with bytes left over, a few without the optional field at all.
            int damage = random.Next(16);
            // Each kind of damage has a chance of 1 in 16. The cut loses at least one byte: 12
            // bytes become 0 to 11. Data that is already empty cannot be cut, but becomes null
            // half of the time, whatever number was drawn.
            if (damage == 0 && e.data is { Length: > 0 })
                e.data = e.data[..random.Next(e.data.Length)];
            else if (damage == 2 || e.data is { Length: 0 } && random.Next(2) == 0)
                e.data = null;
            else if (damage == 1)
                e.data =
                [
                    .. e.data ?? [],
                    .. Enumerable.Range(0, random.Next(1, 9)).Select(_ => (byte)random.Next(256)),
                ];
            // Usually no receiver or one; one time in eight from 2 to 39. The ids are drawn by Int
            // and need not belong to any unit.
            int receivers = random.Next(8) == 0 ? random.Next(2, 40) : random.Next(2);
            for (int i = 0; i < receivers; i++)
                e.player_id_list.Add(Int());
            return e;
        }

        /// <summary>
        /// Events filled mostly with edge values. Its 410 carries a random number in place of the
        /// frame count that the stream puts at the head of each frame.
        /// </summary>
        private SyncEvent Generic() =>
            random.Next(9) switch
            {
                0 => Event(416, [random.Next(256)]),
                1 => Event(427, [Text()]),
                2 => Event(434, [Int(), Int(), Float(), Float()]),
                3 => Event(437, [Int(), Int(), Int(), Int(), Int(), Int(), Int(), Int()]),
                4 => Event(453, [Int(), Int(), Float()]),
                5 => Event(457, [Int(), Int(), Text()]),
                6 => Event(467, [Int(), Int(), new Vector3(Float(), Float(), Float())]),
                7 => Event(Pick(400, 408, 468, 469), []),
                _ => Event(410, [Int(), random.Next(256)]),
            };

        /// <summary>
        /// Returns object because one choice is raw bytes, which a string could not hold unchanged
        /// as they are not valid UTF-8. The long text has 200 to 399 characters.
        /// </summary>
        private object Text() =>
            random.Next(5) switch
            {
                0 => "",
                1 => "漢字 é",
                2 => new string('w', random.Next(200, 400)),
                3 => new byte[] { 0xff, 0xfe, (byte)'a', 0xc3 }, // not UTF-8
                _ => "101|205|",
            };

        /// <summary>
        /// A third of the draws are ordinary numbers from -1000 to 999, the rest edges; Float gives
        /// edges only, infinities and NaN among them.
        /// </summary>
        private int Int() => random.Next(3) == 0 ? random.Next(-1000, 1000) : EdgeInts[random.Next(EdgeInts.Length)];

        private float Float() => EdgeFloats[random.Next(EdgeFloats.Length)];

        /// <summary>
        /// Repeating a choice makes it likelier: Pick(1, 2, 2) gives 2 two times in three.
        /// </summary>
        private T Pick<T>(params T[] choices) => choices[random.Next(choices.Length)];

        /// <summary>
        /// A type without a row in the sheet is encoded with an empty layout rather than throwing
        /// on the lookup.
        /// </summary>
        private SyncEvent Event(int type, object[] values) =>
            new()
            {
                event_type = type,
                data = FramePlayerReference.Encode(layouts.GetValueOrDefault(type, []), values),
            };
    }
}
