/*
 * Draws random input, gives it to the battle's shared code and to Reference, and expects the same
 * answer from both. Much of what is tested is static, so the tests install what they need first:
 * BattleSheets.Use or TestSheets supplies the sheet texts, CommonDef.Seed the random source, and a
 * swapped clock or console sink is put back in a finally block. The message tests go through
 * RandomField, Add and Read, the row copies through Walk and Shape, and the log lines through
 * RandomText, RandomValue and ExpectedLine.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Lanes.Messages;
using NetworkLib;
using Reference = Lanes.Battle.Tests.BattleStaticsReference;

namespace Lanes.Battle.Tests;

// The battle's shared statics set beside their plain second reading: draws of many seeds over ranges of every
// shape, the fixed numbers and sheet names, card levels over random building chains, the log's lines over random
// texts and values, and the message table and its payloads over random rows and fields.
public sealed class BattleStaticsDifferentialTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes each run repeat. xUnit builds a new instance of the class for every test,
    /// so each test draws from the start of this sequence and a change to one test's draws leaves
    /// the others as they were.
    /// </summary>
    private readonly Random _dice = new(20_27);
    private readonly LogWatch _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void DrawsOfManySeedsStayInsideRangesOfEveryShape()
    {
        (int Min, int Max)[] shapes =
        [
            (0, 1),
            (-1, 0),
            (7, 8),
            (0, 2),
            (-5, 5),
            (0, 100),
            (1, 100),
            (1, 101),
            (0, 999),
            (int.MinValue, int.MaxValue),
            (int.MinValue, 0),
            (0, int.MaxValue),
            (int.MaxValue - 1, int.MaxValue),
            (int.MinValue, int.MinValue + 1),
            (-1, int.MaxValue),
        ];
        var seen = shapes.Select(_ => new HashSet<int>()).ToArray();
        for (int seed = 0; seed < 200; seed++)
        {
            CommonDef.Seed(seed);
            for (int draw = 0; draw < 500; draw++)
            {
                // The index one past the last shape stands for a range made up on the spot. With
                // 15 shapes each of the 16 choices gets about 6250 of the 100000 draws, a little
                // over six for each value of the range of 999, so another seed or fewer draws
                // could leave one unseen.
                int shape = _dice.Next(shapes.Length + 1);
                (int min, int max) =
                    shape < shapes.Length
                        ? shapes[shape]
                        : Ordered(_dice.Next(int.MinValue, int.MaxValue), _dice.Next());
                int drawn = CommonDef.Random.Next(min, max);
                Assert.True(Reference.DrawFits(min, max, drawn), $"seed {seed}: {drawn} from [{min}, {max})");
                if (shape < shapes.Length)
                    seen[shape].Add(drawn);
            }
        }

        // Every value of the narrow ranges comes up, and the low quarter of the wide ones.
        for (int shape = 0; shape < shapes.Length; shape++)
        {
            (int min, int max) = shapes[shape];
            // The width is taken as long, since int.MaxValue - int.MinValue overflows an int.
            // Because max is excluded, the width is also the count of values: 999 for (0, 999).
            // The full range is 4294967295 wide, so at least one draw must lie below -1073741825.
            if ((long)max - min <= 999)
                Assert.Equal((long)max - min, seen[shape].Count);
            else
                Assert.Contains(seen[shape], n => n < min + ((long)max - min) / 4);
        }
    }

    [Fact]
    public void BattlesDrawFromTheSourceTheyAreGivenAndNeverReplaceIt()
    {
        var source = new Random(5);
        // The first battle is disposed before the second starts on the same source, so the last
        // check also covers what disposing and starting anew do to CommonDef.Random.
        using (var battle = new TestBattle(seed: 3, dice: source))
        {
            battle.Ready().Step(300);
            Assert.Same(source, CommonDef.Random);
        }
        using var second = new TestBattle(seed: 3, dice: source);
        second.Ready().Step(50);
        Assert.Same(source, CommonDef.Random);
    }

    [Fact]
    public void TheFixedNumbersAreTheRules()
    {
        // Sorted by number, because GetValues orders an enum by its unsigned value and would put a
        // negative slot last.
        Assert.Equal(
            Reference.MagicSlots,
            Enum.GetValues<MagicIndexDef>().Select(slot => (slot.ToString(), (int)slot)).OrderBy(s => s.Item2)
        );

        // Finds the constants by name on both sides. Only names that CommonDef also has reach
        // rules, so one renamed or removed there would drop out unnoticed; the written list of
        // names below catches that. Enums and texts are not primitive and stay out.
        var ours = typeof(CommonDef)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(field => field.FieldType.IsPrimitive)
            .ToDictionary(field => field.Name, field => field.GetValue(null));
        var rules = typeof(Reference)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(field => field.IsLiteral && ours.ContainsKey(field.Name))
            .ToDictionary(field => field.Name, field => field.GetValue(null));
        Assert.Equal(
            [
                "FightBuffActorID",
                "GiveUpLimit",
                "GuardCount",
                "HomeBaseActorID",
                "KingID",
                "KingLinePlayerFlag",
                "NormalBulletBuff",
                "NormalBulletSkill",
                "OneFrameTime",
                "PlayerMagicActorID",
                "PlayerMagicActorID2",
                "PlayerSummonID",
                "SkipImmuneDamType",
            ],
            rules.Keys.Order(StringComparer.Ordinal)
        );
        Assert.All(rules, rule => Assert.Equal(rule.Value, ours[rule.Key]));

        Assert.Equal(Reference.TalentMagicIndex, CommonDef.TalentMagicIndex.Select(slot => (int)slot));
        Assert.Equal(Reference.MagicIndexName, CommonDef.MagicIndexName.Select(entry => ((int)entry.Key, entry.Value)));
        Assert.False(CommonDef.MagicIndexName.ContainsKey(MagicIndexDef.ThemeMagicFight));
    }

    [Fact]
    public void EverySheetIsNamedAsTheTablesSay()
    {
        var ours = typeof(Config.PATH)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(field => (field.Name, (string)field.GetValue(null)!));
        // Both sides are sorted, so names and values count but not the order in which they are
        // declared.
        Assert.Equal(Reference.SheetNames.Order(), ours.Order());
    }

    [Fact]
    public void ACardLevelIsItsOwnEntryElseItsFormerBuildingsElseOne()
    {
        for (int round = 0; round < 40; round++)
        {
            // Buildings 1 to 30, each perhaps upgraded from another, some from one without a row.
            var front = new Dictionary<int, int>();
            var rows = new JsonObject();
            for (int id = 1; id <= 30; id++)
            {
                if (_dice.Next(4) == 0)
                    continue;
                // A third of the rows name 0 as their former building, the others 1 to 39, so the
                // chain may end at an id without a row or lead back to itself, as with 3 from 7
                // and 7 from 3. A lookup that follows chains has to come to an end there too.
                front[id] = _dice.Next(3) == 0 ? 0 : _dice.Next(1, 40);
                rows[Text(id)] = new JsonObject { ["ID"] = Text(id), ["FrontBuilding"] = Text(front[id]) };
            }
            string json = rows.ToJsonString();
            // Any sheet but the building sheet is missing here, so the lookup can rest on nothing
            // else.
            BattleSheets.Use(sheet =>
                sheet == Config.PATH.BUILDING_CONFIG ? json : throw new FileNotFoundException(sheet)
            );

            // One round in eight passes no levels at all. Otherwise up to 11 ids get levels from
            // -3 to 29, zero and below included; Distinct is needed as ToDictionary throws on a
            // repeated key.
            Dictionary<int, int>? levels =
                _dice.Next(8) == 0
                    ? null
                    : Enumerable
                        .Range(0, _dice.Next(12))
                        .Select(_ => _dice.Next(0, 42))
                        .Distinct()
                        .ToDictionary(id => id, _ => _dice.Next(-3, 30));
            for (int id = -1; id <= 41; id++)
                Assert.Equal(
                    Reference.BuildLevel(id, levels, of => front.TryGetValue(of, out int f) ? f : null),
                    Utils.getBuildLevel(id, levels)
                );
        }
        _log.Lines.Clear();
    }

    [Fact]
    public void EveryTablesCopyOfItsRowsIsEqualToThemAndSharesNothing()
    {
        new TestSheets().Install();
        var tables = typeof(SheetConfig<,,>)
            .Assembly.GetTypes()
            .Where(type => !type.IsAbstract && IsSheetTable(type))
            .ToList();
        int compared = 0;
        foreach (Type table in tables)
        {
            object instance;
            try
            {
                // Without FlattenHierarchy reflection would pass over a static Instance inherited
                // from the base class.
                instance = table
                    .GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!
                    .GetValue(null)!;
            }
            catch (TargetInvocationException unshipped) when (unshipped.InnerException is FileNotFoundException)
            {
                // Reflection wraps what the getter throws, so the missing sheet shows up as the
                // inner exception. Such a table is passed over; any other failure ends the test.
                continue;
            }
            compared++;
            object rows = table.GetProperty("Rows")!.GetValue(instance)!;
            object copy = table.GetMethod("GetAllData")!.Invoke(instance, null)!;

            // Sets by reference, so two objects with equal content count as two. The copy must
            // have the same Shape and no object in common with the rows; even an empty array
            // handed over as it is would fail.
            var originals = new HashSet<object>(ReferenceEqualityComparer.Instance);
            Walk(rows, originals);
            var copies = new HashSet<object>(ReferenceEqualityComparer.Instance);
            Walk(copy, copies);
            Assert.Equal(Shape(rows), Shape(copy));
            Assert.DoesNotContain(copies, originals.Contains);
        }
        // Keeps the test from passing with nearly all tables skipped.
        Assert.True(compared > 20, $"{compared} of {tables.Count} tables have rows here");
        _log.Lines.Clear();
    }

    [Fact]
    public void TheEnemyOfLeftIsRightAndOfEveryOtherSideLeft()
    {
        // An enum can hold any int, so sides outside the named ones are cast and asked as well.
        int[] sides =
        [
            0,
            1,
            2,
            3,
            -1,
            int.MinValue,
            int.MaxValue,
            .. Enumerable.Range(0, 200).Select(_ => _dice.Next()),
        ];
        Assert.All(sides, side => Assert.Equal(Reference.EnemyGroup(side), (int)Utils.GetEnemyGroup((GroupDef)side)));
    }

    [Fact]
    public void TheWallClockCountsLocalMillisecondsSince2016()
    {
        // Our reading is taken between two of the reference, so no exact time is needed; InRange
        // takes the bounds in, so three equal readings pass.
        double before = Reference.MillisecondsSince2016(LocalNow());
        double ours = Utils.GetCurrentTime();
        double after = Reference.MillisecondsSince2016(LocalNow());

        Assert.InRange(ours, before, after);

        // The battle's reading is the same clock, whoever sets it.
        Func<double> real = Utils.WallClock;
        // The clock is static and shared, hence the finally. Both getters must return the value
        // planted just now, which shows that they go through WallClock.
        Utils.WallClock = () => 3.25e11;
        try
        {
            Assert.Equal((3.25e11, 3.25e11), (Utils.GetCurrentTime(), BaseBattle.GetCurrentTime()));
        }
        finally
        {
            Utils.WallClock = real;
        }
    }

    [Fact]
    public void TheBattleLogsLinesCarryTheirLevelAndTheirFilledText()
    {
        string run = Guid.NewGuid().ToString("N");
        for (int line = 0; line < 600; line++)
        {
            string text = run + RandomText();
            // Null takes the plain call, an empty array the formatting one without values, and the
            // rest one to three values. Half of the latter get a placeholder for each value
            // appended, so values appear in the text even if the random part has none.
            object?[]? args = _dice.Next(3) switch
            {
                0 => null,
                1 => [],
                _ => [.. Enumerable.Range(0, _dice.Next(1, 4)).Select(_ => RandomValue())],
            };
            if (args is { Length: > 0 } && _dice.Next(2) == 0)
                text += string.Concat(Enumerable.Range(0, args.Length).Select(i => $" {{{i}}}"));
            var level = (Reference.Level)_dice.Next(3);
            // Error is called with its text alone, so it never has values to fill in.
            if (level == Reference.Level.Error)
                args = null;

            int heard = _log.Lines.Count;
            switch (level, args)
            {
                case (Reference.Level.Info, null):
                    VNLog.Log(text);
                    break;
                case (Reference.Level.Info, _):
                    VNLog.LogFormat(text, args!);
                    break;
                case (Reference.Level.Warn, null):
                    VNLog.Warn(text);
                    break;
                case (Reference.Level.Warn, _):
                    VNLog.Warn(text, args!);
                    break;
                default:
                    VNLog.Error(text);
                    break;
            }

            string ours = Assert.Single(_log.Lines.Skip(heard));
            // Null means the reference could not format the text, for example one with a lone
            // brace; then the line need only begin with the prefix and the unfilled text.
            if (ExpectedLine(level, text, args) is { } expected)
                Assert.Equal(expected, ours);
            else
                Assert.StartsWith(Reference.Prefix(level) + text, ours, StringComparison.Ordinal);
        }
        _log.TakeErrors();
    }

    [Fact]
    public void ARecurringBattleErrorShowsAtItsFirstTenthAndHundredthTime()
    {
        // A text never logged before, so earlier tests cannot have used up its first showings.
        string text = "no row for " + Guid.NewGuid().ToString("N");
        var shown = new List<string>();
        Action<Lanes.Base.LogFlag, string> console = Debuger.ConsoleSink;
        Debuger.ConsoleSink = (_, message) => shown.Add(message);
        try
        {
            for (int i = 0; i < 120; i++)
                VNLog.Error(text);
        }
        finally
        {
            Debuger.ConsoleSink = console;
        }

        string line = Reference.Line(Reference.Level.Error, text, null);
        // The watch hears all 120 lines, while the console sink gets only those the filter lets
        // through. RepeatFiltered gives an empty text for a time that is not shown.
        Assert.Equal(Enumerable.Repeat(line, 120), _log.Lines);
        Assert.Equal(
            Enumerable.Range(1, 120).Select(n => Reference.RepeatFiltered(line, n)).Where(s => s.Length > 0),
            shown
        );
        _log.TakeErrors();
    }

    [Fact]
    public void MessageRowsGiveTheirFirstTypesOnceAndForAll()
    {
        for (int round = 0; round < 30; round++)
        {
            var rows = new Dictionary<int, (int Count, int[] Types)>();
            var json = new JsonObject();
            foreach (int id in Enumerable.Range(0, 25).Select(_ => _dice.Next(100, 1000)).Distinct())
            {
                int[] types = [.. Enumerable.Range(0, _dice.Next(0, 9)).Select(_ => _dice.Next(0, 10))];
                // The row counts some, none or all of its up to eight type codes: count 2 with
                // types 3, 5, 7 must give 3, 5.
                int count = _dice.Next(0, types.Length + 1);
                rows[id] = (count, types);
                json[Text(id)] = new JsonObject
                {
                    ["ID"] = Text(id),
                    ["ArgCount"] = Text(count),
                    ["ArgsType"] = new JsonArray([.. types.Select(t => JsonValue.Create(Text(t)))]),
                };
            }
            string text = json.ToJsonString();
            BattleSheets.Use(sheet =>
                sheet == Config.PATH.BATTLE_MSG_CFG ? text : throw new FileNotFoundException(sheet)
            );

            foreach (var (id, (count, types)) in rows.OrderBy(_ => _dice.Next()))
            {
                DataType[] first = DataBattleMsg.Instance.GetDataTypes(id);
                Assert.Equal(Reference.ArgumentTypes(count, types), first.Select(t => (int)t));
                Assert.Same(first, DataBattleMsg.Instance.GetDataTypes(id));
                Assert.Equal(Text(id), DataBattleMsg.Instance.GetData(id)!.ID);
            }
            // 99 lies below all drawn ids, so it has no row.
            Assert.Null(DataBattleMsg.Instance.GetData(99));

            // A copy of the rows may be changed without touching the table.
            var copy = DataBattleMsg.Instance.GetAllData();
            Assert.Equal(rows.Keys, copy.Keys);
            foreach (var row in copy.Values)
            {
                row.ArgCount = -1;
                Array.Fill(row.ArgsType, 77);
            }
            Assert.All(rows, row => Assert.Equal(row.Value.Types, DataBattleMsg.Instance.GetData(row.Key)!.ArgsType));

            // Read again, the table makes its lists anew (an empty one is empty all the same).
            if (rows.FirstOrDefault(row => row.Value.Count > 0) is { Key: var some and > 0 })
            {
                // FirstOrDefault gives key 0 when no row counts a type; the pattern asks for a key
                // above 0, so such a round skips this check.
                DataType[] before = DataBattleMsg.Instance.GetDataTypes(some);
                DataBattleMsg.Instance.ReloadData();
                Assert.NotSame(before, DataBattleMsg.Instance.GetDataTypes(some));
            }
        }
        _log.Lines.Clear();
    }

    [Fact]
    public void MessagesOfRandomFieldsAreWrittenAndReadEntryForEntry()
    {
        for (int message = 0; message < 3000; message++)
        {
            // Mostly the codes that carry a value, now and then one that carries nothing or no code at all.
            int[] codes =
            [
                .. Enumerable
                    .Range(0, _dice.Next(0, 10))
                    .Select(_ =>
                        _dice.Next(12) switch
                        {
                            0 => Reference.Invalid,
                            1 => Reference.Max,
                            2 => _dice.Next(10, 1000),
                            _ => _dice.Next(1, 9),
                        }
                    ),
            ];
            // A value is drawn for codes that carry nothing too, because the list holds one entry
            // for each code.
            object[] values = [.. codes.Select(RandomField)];
            DataType[] types = [.. codes.Select(code => (DataType)code)];

            NetList list = NetList.Get();
            foreach (var (code, value) in codes.Zip(values))
                Add(list, code, value);
            byte[] payload = MsgFormat.NetListToBytes(list, types);
            Assert.Equal(Convert.ToHexString(Reference.Payload(codes, values)), Convert.ToHexString(payload));

            // Read back, the entries that carry nothing give nothing and the others close up.
            using NetList read = MsgFormat.BytesToNetList(payload, types);
            object?[] fields = Reference.Values(codes, payload);
            // Maps places in the read list back to places in codes: for codes 3, 0, 1 it is [0,
            // 2], so entry 1 read back belongs to codes[2].
            int[] carrying = [.. Enumerable.Range(0, codes.Length).Where(i => Reference.Carries(codes[i]))];
            Assert.Equal(carrying.Length, read.Count);
            for (int at = 0; at < carrying.Length; at++)
                Assert.Equal(Bits(fields[carrying[at]]), Bits(Read(read, codes[carrying[at]], at)));
        }
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The bytes by hand: 1001 is 0x3E9, so E9030000 in little-endian order; 258 keeps only its low
    /// byte, 02; the text x is its length 1 in four bytes and then 78; the float 1 has the bits
    /// 3F800000. The codes 0, 9 and 44 add nothing, wherever they stand.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 0, 1 }, "E9030000" + "02")]
    [InlineData(new[] { 9, 3 }, "E9030000")]
    [InlineData(new[] { 1, 0, 0, 7 }, "02" + "0100000078")]
    [InlineData(new[] { 44, 5 }, "0000803F")]
    public void AnEntryThatCarriesNothingTakesNoBytesAndGivesNoValueBack(int[] codes, string hex)
    {
        // The maker puts one value for each entry, a stand-in where the entry carries nothing, which is passed over.
        DataType[] types = [.. codes.Select(code => (DataType)code)];
        NetList list = NetList.Get();
        foreach (int code in codes)
            _ = code switch
            {
                1 => list.AddByte(258),
                3 => list.AddInt32(1001),
                5 => list.AddFloat(1f),
                7 => list.AddString("x"),
                _ => list.AddInt32(-7),
            };

        byte[] payload = MsgFormat.NetListToBytes(list, types);
        Assert.Equal(hex, Convert.ToHexString(payload));

        // The reader gives back only what the entries carry, in their order.
        using NetList read = MsgFormat.BytesToNetList(payload, types);
        int[] carried = [.. codes.Where(Reference.Carries)];
        Assert.Equal(
            Reference.Values(codes, payload).Where((_, i) => Reference.Carries(codes[i])),
            carried.Select((code, at) => Read(read, code, at))
        );
        Assert.Equal(carried.Length, read.Count);
    }

    /// <summary>
    /// Pins the order in which Dictionary lists its keys, which its documentation leaves open.
    /// Freed places are taken again, the last one freed first: after adding 1, 2, 3 and removing 2
    /// and then 1, a new 9 stands first and a new 8 second, giving 9, 8, 3.
    /// </summary>
    [Fact]
    public void AMapByIdPutsANewcomerWhereTheLastOneToLeaveStood()
    {
        for (int round = 0; round < 300; round++)
        {
            var ours = new Dictionary<int, int>();
            var rules = new Reference.OrderedById<int>();
            for (int step = 0; step < 200; step++)
            {
                int key = _dice.Next(0, 40);
                if (ours.ContainsKey(key))
                {
                    ours.Remove(key);
                    rules.Remove(key);
                }
                else
                {
                    ours.Add(key, step);
                    rules.Add(key, step);
                }
                Assert.Equal(rules.Keys, ours.Keys);
            }
        }
    }

    /// <summary>
    /// One, two and three bytes a letter in UTF-8, with a zero character that must not end the
    /// text.
    /// </summary>
    private const string TextLetters = "aZ0 兵語ß\0";

    private static bool IsSheetTable(Type? type)
    {
        // Climbs the base types and compares generic definitions, since a table derives from
        // SheetConfig with its own type arguments filled in.
        for (; type is not null; type = type.BaseType)
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(SheetConfig<,,>))
                return true;
        return false;
    }

    private static IEnumerable<(object Key, object? Value)> Entries(System.Collections.IDictionary map)
    {
        System.Collections.IDictionaryEnumerator entries = map.GetEnumerator();
        while (entries.MoveNext())
            yield return (entries.Key, entries.Value);
    }

    /// <summary>
    /// Takes non-public fields as well, so the ones behind auto-properties are compared too.
    /// </summary>
    private static IEnumerable<FieldInfo> FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    // Every object of a graph of rows, texts aside, which may be shared since nobody changes them.
    private static void Walk(object? node, HashSet<object> seen)
    {
        if (node is null or string || node.GetType().IsPrimitive || node.GetType().IsEnum)
            return;
        // Value types are boxed anew at each read and so have no identity to compare, but the
        // references inside them are still walked. An object already in seen is not entered again,
        // which ends loops in the graph.
        if (!node.GetType().IsValueType && !seen.Add(node))
            return;
        if (node is System.Collections.IDictionary map)
        {
            foreach (var entry in Entries(map))
            {
                Walk(entry.Key, seen);
                Walk(entry.Value, seen);
            }
        }
        else if (node is System.Collections.IEnumerable items)
        {
            foreach (object? item in items)
                Walk(item, seen);
        }
        else
        {
            foreach (var field in FieldsOf(node.GetType()))
                Walk(field.GetValue(node), seen);
        }
    }

    // A text of a graph of rows, field by field, keys and elements in their order, numbers by their bits.
    private static string Shape(object? node) =>
        node switch
        {
            null => "null",
            string text => "\"" + text + "\"",
            float number => BitConverter.SingleToInt32Bits(number).ToString(CultureInfo.InvariantCulture),
            double number => BitConverter.DoubleToInt64Bits(number).ToString(CultureInfo.InvariantCulture),
            Enum or IConvertible => Convert.ToString(node, CultureInfo.InvariantCulture)!,
            System.Collections.IDictionary map => "{"
                + string.Join(",", Entries(map).Select(e => Shape(e.Key) + ":" + Shape(e.Value)))
                + "}",
            System.Collections.IEnumerable items => "[" + string.Join(",", items.Cast<object?>().Select(Shape)) + "]",
            _ => node.GetType().Name
                + "("
                + string.Join(",", FieldsOf(node.GetType()).Select(f => f.Name + "=" + Shape(f.GetValue(node))))
                + ")",
        };

    /// <summary>
    /// Equal numbers become a range of one. Both arguments come from Next, which stays below
    /// int.MaxValue, so a + 1 cannot overflow.
    /// </summary>
    private static (int, int) Ordered(int a, int b) =>
        a < b ? (a, b)
        : b < a ? (b, a)
        : (a, a + 1);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "Real time, bracketed.")]
    private static DateTime LocalNow() => DateTime.Now;

    // The rules leave the text of a format that does not fit its values to us: only that it is logged.
    private static string? ExpectedLine(Reference.Level level, string text, object?[]? args)
    {
        try
        {
            return Reference.Line(level, text, args);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private string RandomText()
    {
        // Braces, digits, colon and comma are in it so that some texts form format items, some
        // valid such as {0} and some broken.
        const string alphabet = "ab 兵{}0123:,.-";
        return new string([
            .. Enumerable.Range(0, _dice.Next(0, 20)).Select(_ => alphabet[_dice.Next(alphabet.Length)]),
        ]);
    }

    private object? RandomValue() =>
        _dice.Next(6) switch
        {
            0 => _dice.Next(int.MinValue, int.MaxValue),
            1 => (float)(_dice.NextDouble() * 2e6 - 1e6),
            2 => _dice.NextDouble() * -1e-3,
            3 => RandomText(),
            4 => null,
            _ => (GroupDef)_dice.Next(0, 4),
        };

    /// <summary>
    /// The boxed type must match the cast in Add for the same code, or unboxing throws. A byte gets
    /// a full int, so that cutting it to its low byte is tested as well; the short's upper bound is
    /// one higher because Next leaves it out.
    /// </summary>
    private object RandomField(int code) =>
        code switch
        {
            Reference.Byte => _dice.Next(int.MinValue, int.MaxValue),
            Reference.Int16 => (short)_dice.Next(short.MinValue, short.MaxValue + 1),
            Reference.Int => _dice.Next(int.MinValue, int.MaxValue),
            Reference.Int64 => _dice.NextInt64(long.MinValue, long.MaxValue),
            Reference.Float => AnyFloat(),
            Reference.Double => BitConverter.Int64BitsToDouble(_dice.NextInt64(long.MinValue, long.MaxValue)),
            Reference.String => new string([
                .. Enumerable.Range(0, _dice.Next(0, 12)).Select(_ => TextLetters[_dice.Next(TextLetters.Length)]),
            ]) + (_dice.Next(4) == 0 ? "😀" : ""),
            Reference.Vector3 => (AnyFloat(), AnyFloat(), AnyFloat()),
            _ => _dice.Next(),
        };

    // Floats of any bits but the signalling not-a-numbers, which no battle makes.
    private float AnyFloat()
    {
        float value = BitConverter.Int32BitsToSingle(_dice.Next(int.MinValue, int.MaxValue));
        return float.IsNaN(value) ? float.NaN : value;
    }

    private static void Add(NetList list, int code, object value)
    {
        switch (code)
        {
            case Reference.Byte:
                list.AddByte((int)value);
                break;
            case Reference.Int16:
                list.AddInt16((short)value);
                break;
            case Reference.Int:
                list.AddInt32((int)value);
                break;
            case Reference.Int64:
                list.AddInt64((long)value);
                break;
            case Reference.Float:
                list.AddFloat((float)value);
                break;
            case Reference.Double:
                list.AddDouble((double)value);
                break;
            case Reference.String:
                list.AddString((string)value);
                break;
            case Reference.Vector3:
                var (x, y, z) = ((float, float, float))value;
                list.AddVector3(new NetVector3(x, y, z));
                break;
            default:
                // Keeps the one entry for each code that the writer counts on, though this value
                // is not written.
                list.AddInt32((int)value);
                break;
        }
    }

    /// <summary>
    /// The index counts the entries of the list read back, which lacks those that carried nothing.
    /// </summary>
    private static object? Read(NetList list, int code, int index) =>
        code switch
        {
            Reference.Byte => list.ReadByte(index),
            Reference.Int16 => list.ReadInt16(index),
            Reference.Int => list.ReadInt32(index),
            Reference.Int64 => list.ReadInt64(index),
            Reference.Float => list.ReadFloat(index),
            Reference.Double => list.ReadDouble(index),
            Reference.String => list.ReadString(index),
            Reference.Vector3 => list.ReadNetVector3(index) is var v ? (v.x, v.y, v.z) : null,
            _ => list.GetNetVariant(index).IsValid() ? "a value" : null,
        };

    /// <summary>
    /// Turns floats and doubles into their bits, since Equals takes -0 for 0; a vector's three
    /// parts go through it one by one.
    /// </summary>
    private static object? Bits(object? value) =>
        value switch
        {
            float f => BitConverter.SingleToInt32Bits(f),
            double d => BitConverter.DoubleToInt64Bits(d),
            ValueTuple<float, float, float> v => (Bits(v.Item1), Bits(v.Item2), Bits(v.Item3)),
            _ => value,
        };
}
