/*
 * Checks the battle's table classes against an independent reader by feeding both the same JSON
 * text and comparing what they make of it. Compare is the centre: it takes the expected result
 * from Read, loads our table by reflection, and hands over to CompareLookups and CompareCopies
 * once the rows agree. The texts come from SheetWriter, from the shipped sheets or from a few
 * fixed strings. Two pieces of state are shared: the sheet source set through BattleSheets.Use,
 * which must be in place before Instance is read, and the captured log, which must be cleared
 * before a call whose lines are checked.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using static Lanes.Battle.Tests.TableReference;

namespace Lanes.Battle.Tests;

/// <summary>
/// Every table of the battle read beside <see cref="TableReference"/>: seeded sheets as a stranger's tool writes
/// them, and the shipped ones, compared on every cell of every row, what each lookup answers and logs, the
/// tables' own lookups and what is refused.
/// </summary>
public sealed class TableDifferentialTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a case starts with its own watch.
    /// Within a case the lines pile up, which is why they are cleared before each checked call.
    /// </summary>
    private readonly LogWatch _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Cases carry only the table's name, and the tests find the table again with Single, so two
    /// tables of the same name would fail there.
    /// </summary>
    public static TheoryData<string> TableNames => [.. Tables.Select(table => table.Name)];

    [Theory]
    [MemberData(nameof(TableNames))]
    public void SeededSheetsReadAsTheirRulesSay(string name)
    {
        Table table = Tables.Single(t => t.Name == name);
        for (int seed = 0; seed < 60; seed++)
        {
            // The seed is fixed by the trial and the name's length, so a failure can be repeated:
            // trial 2 of a table with a ten-letter name uses 2 * 7919 + 10 = 15848.
            string json = new SheetWriter(table, new Random(seed * 7919 + name.Length)).Write();
            Compare(table, json, $"seed {seed}");
        }
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void ShippedSheetsReadAsTheirRulesSay(string name)
    {
        Table table = Tables.Single(t => t.Name == name);
        // A table without a sheet is still compared, with an empty text. A table whose sheet is
        // not shipped gives null and passes with nothing compared.
        string? json = table.Converts == Conversion.NoSheet ? "" : ShippedText(table.Sheet);
        if (json is null)
            return;
        Reading reading = Compare(table, json, "shipped");
        // Compare is content when both readers refuse a text, so this line is what demands that a
        // shipped sheet can be read.
        Assert.Null(reading.Refusal);
    }

    /// <summary>
    /// An empty text and a JSON null count as a sheet without rows, not as damage. A text of blanks
    /// only is the opposite case and belongs to the next test.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData(" null ")]
    [InlineData("")]
    public void ASheetTextThatHoldsNoMapGivesNoRows(string json)
    {
        foreach (Table table in Tables)
        {
            Reading reading = Compare(table, json, "no map");
            Assert.Null(reading.Refusal);
        }
    }

    /// <summary>
    /// The cases are a list, a text, a number, blanks, a row that is not a map, and a map whose
    /// closing brace is missing. Tables without a sheet are left out, as they have no sheet text to
    /// refuse.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("\"rows\"")]
    [InlineData("5")]
    [InlineData("  ")]
    [InlineData("{\"1\": 5}")]
    [InlineData("{\"1\": {\"ID\": \"1\"}")]
    public void ASheetTextThatIsNoMapOfRowsFailsTheLoadAsDamage(string json)
    {
        foreach (Table table in Tables.Where(t => t.Converts != Conversion.NoSheet))
        {
            // Subclasses of InvalidDataException pass too. If the load succeeds, OursFailure
            // returns null and this assertion fails.
            var refused = Assert.IsType<InvalidDataException>(OursFailure(table, json), exactMatch: false);
            Assert.Contains(table.Sheet, refused.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>Reads the text both ways and compares everything that the table answers.</summary>
    private Reading Compare(Table table, string json, string trial)
    {
        Reading expected = Read(table, json);
        _log.Lines.Clear();
        // Asking for any other sheet throws, so a table that reads a sheet other than its own
        // shows up as a failed load.
        BattleSheets.Use(sheet =>
            sheet == table.Sheet ? json : throw new FileNotFoundException($"{sheet} is not this trial's.")
        );
        Type type = TableType(table);
        object? ours;
        Exception? failure = null;
        try
        {
            ours = Instance(type);
        }
        catch (TargetInvocationException thrown)
        {
            // Reflection wraps what the getter throws, so the inner exception is the one to judge.
            // Other exceptions, such as a missing property, pass through and fail the test
            // directly.
            ours = null;
            failure = thrown.InnerException;
        }
        string context = $"{table.Name}, {trial}:\n{json}";
        // The load line is expected on each pass and also when the sheet is then refused. So a
        // call to Use has to make the next read of Instance load again, and the line has to be
        // logged before the text is rejected.
        string[] loadLines = table.Converts == Conversion.NoSheet ? [] : ["file name : " + table.FileName];
        Assert.True(loadLines.SequenceEqual(Logged()), $"{context}\nthe load logged {string.Join('|', Logged())}");

        // A refusal must be shared: when the reference refuses, ours must throw
        // InvalidDataException. There are no rows to compare then, so the method returns early.
        if (expected.Refusal is not null)
        {
            Assert.True(failure is InvalidDataException, $"{context}\nrefused for {expected.Refusal}, ours: {failure}");
            return expected;
        }
        Assert.True(failure is null, $"{context}\nours failed: {failure}");

        var rows = OurRows(ours!);
        // SequenceEqual checks the order and number of the rows as well as their keys. The loop
        // below relies on it, because Zip stops at the shorter side and would pass over missing
        // rows.
        Assert.True(
            expected.Rows.Select(row => row.Key).SequenceEqual(rows.Select(row => row.Key)),
            $"{context}\nkeys {string.Join(',', expected.Rows.Select(r => r.Key))} against {string.Join(',', rows.Select(r => r.Key))}"
        );
        // Columns are taken from the reference's cells, and each must be a public instance field
        // of the same name on our row. A field of ours that the reference does not list is not
        // looked at here.
        foreach (var ((key, cells), (_, row)) in expected.Rows.Zip(rows))
        foreach (var (column, cell) in cells)
        {
            var field = row.GetType().GetField(column, BindingFlags.Public | BindingFlags.Instance);
            Assert.True(field is not null, $"{context}\n{row.GetType().Name} has no field {column}");
            Assert.True(
                Kept(cell, field.FieldType) == Show(field.GetValue(row)),
                $"{context}\nrow {key}, {column}: {cell} against {Show(field.GetValue(row))}"
            );
        }

        CompareLookups(table, expected, ours!, context);
        CompareCopies(ours!, rows, context);
        return expected;
    }

    /// <summary>
    /// A column that a row leaves out gives an empty list or text in our rows, where the rules' reader gives none:
    /// every rule walks these lists and reads these texts, and none would crash them. So "none" is read as empty.
    /// </summary>
    private static string Kept(string cell, Type field) =>
        cell != "none" ? cell
        : field == typeof(string) ? "s:"
        : field.IsArray || field.IsGenericType ? "[]"
        : cell;

    /// <summary>
    /// Asks for each key that exists and for some that mostly do not, and checks both the answer
    /// and the log line. The seeded keys never include -7 or 31, while 0 and the two ends of the
    /// int range may or may not be present.
    /// </summary>
    private void CompareLookups(Table table, Reading expected, object ours, string context)
    {
        var keys = expected.Rows.Select(row => row.Key).ToHashSet();
        IEnumerable<string> asked = keys.Concat(["-7", "0", "2147483647", "-2147483648", "31", "x"]);
        // Only FightConstConfig is asked by text here. Other tables are asked by int even where
        // their keys are text, so keys that do not parse, such as "x", are skipped.
        bool textKey = !table.IntKey && table.Name == "FightConstConfig";
        foreach (string key in asked.Distinct())
        {
            if (!textKey && !int.TryParse(key, CultureInfo.InvariantCulture, out _))
                continue;
            _log.Lines.Clear();
            object? found = textKey ? GetData(ours, key) : GetData(ours, int.Parse(key, CultureInfo.InvariantCulture));
            // A text key is looked up with the decimal text of a number, which "004" is not.
            string asKey = textKey ? key : Text(int.Parse(key, CultureInfo.InvariantCulture));
            // This table answers ids above its highest with the highest row: with a MaxId of 5,
            // asking for 31 must find row 5. Ids below that are not moved, so a gap is still a
            // miss.
            if (table.Converts == Conversion.DiamondDamage)
                asKey = Text(Math.Min(int.Parse(key, CultureInfo.InvariantCulture), expected.MaxId));
            bool present = keys.Contains(asKey);
            Assert.True(present == found is not null, $"{context}\nGetData({key}) found {found is not null}");
            // A hit logs nothing. A miss logs the prefix and the key actually looked up, or
            // nothing if the table has no prefix.
            string[] line = present || table.MissPrefix is null ? [] : [table.MissPrefix + asKey];
            Assert.True(line.SequenceEqual(Logged()), $"{context}\nGetData({key}) logged {string.Join('|', Logged())}");
        }

        switch (table.Converts)
        {
            case Conversion.AttackRatios:
                // The ranges start at -1 so that pairs outside the table are asked too. An unknown
                // pair must give a ratio of 1 and log the attack type alone, without the defence
                // type.
                for (int attack = -1; attack <= 7; attack++)
                for (int defence = -1; defence <= 6; defence++)
                {
                    _log.Lines.Clear();
                    float ratio = ((AttackTypeConfig)ours).GetRatio(attack, defence);
                    bool known = expected.Ratios.TryGetValue((attack, defence), out float wanted);
                    Assert.True(
                        (known ? wanted : 1f).Equals(ratio),
                        $"{context}\nGetRatio({attack}, {defence}) is {ratio}"
                    );
                    string[] line = known ? [] : ["DataAttackType2:" + Text(attack)];
                    Assert.True(line.SequenceEqual(Logged()), $"{context}\nGetRatio({attack}, {defence}) logged");
                }
                break;
            case Conversion.DiamondDamage:
                Assert.Equal(expected.MaxId, ((DiamondDamageConfig)ours).MaxID);
                break;
        }

        if (ours is HeroTalentConfig talents)
        {
            var wanted = expected.Rows.Select(row =>
                (ParseInt(row.Cells["HeroID"]), ParseInt(row.Cells["Type"]), ParseInt(row.Cells["ScienceID"]))
            );
            // Seeded hero ids run from 0 to 5, so the added triple with hero -1 is a sure miss
            // there.
            foreach (var (hero, step, talent) in wanted.Append((-1, 0, 3)))
            {
                // Several rows may share a triple, and the first in row order must win. With no
                // match FirstOrDefault gives a default pair whose Key is null, which equals the
                // null that a miss of ours yields below.
                string? first = expected
                    .Rows.FirstOrDefault(row =>
                        (ParseInt(row.Cells["HeroID"]), ParseInt(row.Cells["Type"]), ParseInt(row.Cells["ScienceID"]))
                        == (hero, step, talent)
                    )
                    .Key;
                var row = talents.GetData(hero, step, talent);
                // The row that was returned is traced to its key by reference, because two rows
                // with equal contents could not be told apart by value.
                string? got = row is null
                    ? null
                    : talents
                        .Rows.Single(pair => ReferenceEquals(pair.Value, row))
                        .Key.ToString(CultureInfo.InvariantCulture);
                Assert.True(first == got, $"{context}\nGetData({hero}, {step}, {talent}) gave {got}");
            }
        }
        if (ours is DiamindAIstrategyConfig plans)
        {
            // The strategy -99, which seeded rows never have, checks that an unknown strategy
            // gives an empty sequence. For the others the keys must come in row order.
            var strategies = expected.Rows.Select(row => ParseInt(row.Cells["AIStrategy"])).Append(-99).Distinct();
            foreach (int strategy in strategies)
                Assert.Equal(
                    expected.Rows.Where(row => ParseInt(row.Cells["AIStrategy"]) == strategy).Select(row => row.Key),
                    plans.GetDataByAIStrategy(strategy).Select(Text)
                );
        }
    }

    /// <summary>A copy of all rows reads the same, and emptying it leaves the table as it was.</summary>
    private static void CompareCopies(object ours, List<(string Key, object Row)> rows, string context)
    {
        // Flattens the keys and public fields of the rows into one text, so that two sets of rows
        // can be compared whatever their row type is.
        string Everything(IEnumerable<(string Key, object Row)> of) =>
            string.Join(
                '\n',
                of.Select(pair =>
                    pair.Key
                    + ":"
                    + string.Join(
                        ',',
                        pair.Row.GetType()
                            .GetFields()
                            .Select(field => field.Name + "=" + Show(field.GetValue(pair.Row)))
                    )
                )
            );
        // The text has to be taken before anything is cleared. If the copy shared its lists with
        // the table, the row objects held here would change along with it.
        string before = Everything(rows);
        var copy = (IDictionary)ours.GetType().GetMethod("GetAllData")!.Invoke(ours, null)!;
        var copied = Pairs(copy).ToList();
        Assert.True(before == Everything(copied), $"{context}\nthe copy differs");
        // Lists are cleared, and arrays, which are ILists of fixed size, have their elements reset
        // instead. Other collections are reached through a Clear method if they have one; plain
        // numbers and texts are left alone.
        foreach (var (_, row) in copied)
        foreach (var field in row.GetType().GetFields())
            if (field.GetValue(row) is IList { IsFixedSize: false } list)
                list.Clear();
            else if (field.GetValue(row) is Array array)
                Array.Clear(array);
            else if (field.GetValue(row) is { } collection && collection.GetType().GetMethod("Clear") is { } clear)
                clear.Invoke(collection, null);
        copy.Clear();
        // The rows are fetched from the table again, so this notices both a shared inner list and
        // a GetAllData that hands out the table's own map.
        Assert.True(before == Everything(OurRows(ours)), $"{context}\nchanging the copy changed the table");
    }

    /// <summary>
    /// Loads the table as Compare does but returns the exception unjudged, or null if the load went
    /// through.
    /// </summary>
    private Exception? OursFailure(Table table, string json)
    {
        BattleSheets.Use(sheet => sheet == table.Sheet ? json : throw new FileNotFoundException(sheet));
        try
        {
            Instance(TableType(table));
            return null;
        }
        catch (TargetInvocationException thrown)
        {
            return thrown.InnerException;
        }
    }

    /// <summary>
    /// Cuts the prefix off by its length without checking that it is there, so a line with another
    /// prefix shows up as a mismatch or, if too short, throws. ToList keeps the result apart from
    /// later clearing of the log.
    /// </summary>
    private IEnumerable<string> Logged() => _log.Lines.Select(line => line["[LOG][I]:".Length..]).ToList();

    private static Type TableType(Table table) =>
        typeof(BattleConfig).Assembly.GetType("BattleManager." + table.Name)
        ?? throw new InvalidOperationException($"There is no table {table.Name}.");

    /// <summary>
    /// FlattenHierarchy is needed to find a static property that is declared on a base class;
    /// without it only one on the type itself would be found.
    /// </summary>
    private static object Instance(Type type) =>
        type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!
            .GetValue(null)!;

    /// <summary>
    /// Picks the overload with exactly one parameter of type TKey, since a table may have others,
    /// such as the lookup by three numbers in HeroTalentConfig. A miss comes back as null.
    /// </summary>
    private static object? GetData<TKey>(object table, TKey key) =>
        table
            .GetType()
            .GetMethods()
            .Single(method =>
                method.Name == "GetData" && method.GetParameters() is [{ } only] && only.ParameterType == typeof(TKey)
            )
            .Invoke(table, [key]);

    private static List<(string Key, object Row)> OurRows(object table) =>
        [.. Pairs((IEnumerable)table.GetType().GetProperty("Rows")!.GetValue(table)!)];

    /// <summary>
    /// The key and row types differ from table to table, so pairs are read by reflection. Keys
    /// become invariant text, which lets int and text keys be compared with the reference's in the
    /// same way.
    /// </summary>
    private static IEnumerable<(string Key, object Row)> Pairs(IEnumerable map)
    {
        foreach (object pair in map)
        {
            var type = pair.GetType();
            object key = type.GetProperty("Key")?.GetValue(pair) ?? ((DictionaryEntry)pair).Key;
            object row = type.GetProperty("Value")?.GetValue(pair) ?? ((DictionaryEntry)pair).Value!;
            yield return (System.Convert.ToString(key, CultureInfo.InvariantCulture)!, row);
        }
    }

    /// <summary>The sheet as the game ships it; none for the few that it does not ship.</summary>
    private static string? ShippedText(string sheet)
    {
        // TrimStart removes any run of leading dots and slashes, so "../a/b" becomes
        // content/sheets/a/b.csv.
        string path = Checkout.PathOf($"content/sheets/{sheet.TrimStart('.', '/')}.csv");
        return File.Exists(path) ? Lanes.Builder.CsvSheet.ReadFile(path).ToJson() : null;
    }

    /// <summary>
    /// Writes a sheet's JSON text as a stranger's tool might from the rules: every column or only some, unknown and
    /// repeated columns, keys given twice or in other spellings, values at the ends of their ranges, and now and then
    /// one cell that cannot be read.
    /// </summary>
    private sealed class SheetWriter(Table table, Random random)
    {
        private static readonly string[] Floats =
        [
            "0",
            "0.5",
            "-2.25",
            "1E-05",
            "1.234568E+07",
            "12",
            "3.4028235E+38",
            "-3.4028235E+38",
            "1E-45",
            "-0",
        ];

        private static readonly string[] Texts = ["", "a\"b", "back\\slash", "line\nbreak", "中文字", " padded ", "x"];

        /// <summary>
        /// The two long numbers lie just one beyond either end of the int range; the others break
        /// the form of a plain integer.
        /// </summary>
        private static readonly string[] BadInts =
        [
            "1.5",
            "",
            "x",
            "2147483648",
            "-2147483649",
            "1e3",
            "0x10",
            "1,000",
        ];
        private static readonly string[] BadFloats = ["x", "", "1,5", "1.2.3", "--1"];
        private static readonly string[] BadBools = ["1", "yes", "", "0"];

        /// <summary>
        /// The text is put together by hand because a serialized dictionary could not hold the same
        /// key or column twice. Cell values are already JSON when they get here, so only names are
        /// quoted. The count can be 0, which gives an empty map.
        /// </summary>
        public string Write()
        {
            var rows = new List<(string Key, List<(string Column, string Value)> Cells)>();
            int count = random.Next(0, 9);
            for (int r = 0; r < count; r++)
                rows.Add((Key(), Cells()));
            if (random.Next(4) == 0 && rows.Count > 0)
                Spoil(rows);

            var text = new StringBuilder("{\n");
            foreach (var (index, (key, cells)) in rows.Index())
            {
                text.Append("  ").Append(Quote(key)).Append(":{");
                text.AppendJoin(',', cells.Select(cell => Quote(cell.Column) + ":" + cell.Value));
                text.Append('}').Append(index < rows.Count - 1 ? ",\n" : "\n");
            }
            return text.Append('}').ToString();
        }

        private string Key()
        {
            if (table.Converts == Conversion.AttackRatios)
                return Text(random.Next(0, 8));
            // Spellings such as "003" and "3" are the same number, so they make duplicate rows in
            // a table with int keys. In the text-keyed branch below they stay two different keys.
            if (table.IntKey && table.Converts is not (Conversion.Stage or Conversion.RoundBuilds))
                return random.Next(10) switch
                {
                    0 => "2147483647",
                    1 => "-2147483648",
                    2 => "00" + Text(random.Next(0, 6)),
                    3 => "-" + Text(random.Next(1, 4)),
                    _ => Text(random.Next(0, 12)),
                };
            return random.Next(6) switch
            {
                0 => Texts[random.Next(Texts.Length)],
                1 => "00" + Text(random.Next(0, 6)),
                _ => Text(random.Next(0, 12)),
            };
        }

        private List<(string, string)> Cells()
        {
            List<(string, string)> cells = [];
            var fields = table.RawFields;
            // A whole row has each column at least once; otherwise each column is kept with a
            // chance of three in four. Stage rows are whole four times in five, other rows once in
            // three.
            bool whole = table.Converts == Conversion.Stage ? random.Next(5) > 0 : random.Next(3) == 0;
            foreach (var (name, type) in fields)
                if (whole || random.Next(4) > 0)
                    cells.Add((name, Value(name, type)));
            if (random.Next(3) == 0)
                cells.Add(("Unknown", Json("y")));
            // The leading space makes this a different name from ID, so a reader that trims column
            // names would disagree with one that does not.
            if (random.Next(5) == 0)
                cells.Add((" ID", Json("5")));
            if (random.Next(6) == 0 && fields.Length > 1)
            {
                var (name, type) = fields[random.Next(fields.Length)];
                cells.Add((name, Value(name, type)));
            }
            // Sorting by a random number from 0 to 3 mixes the columns, so a repeated column can
            // land before or after its first value. Ties keep their order.
            return [.. cells.OrderBy(_ => random.Next(4))];
        }

        private string Value(string name, string type)
        {
            if (type.EndsWith("[]", StringComparison.Ordinal))
            {
                int length = random.Next(0, 5);
                // Lists call Value again with the brackets cut off the type, and pass the name on
                // so that Int still narrows its range for id columns. The length runs from 0 to 4.
                return "[" + string.Join(',', Enumerable.Range(0, length).Select(_ => Value(name, type[..^2]))) + "]";
            }
            // Single values, numbers and booleans included, are written as JSON strings, so the
            // readers have to parse them from text.
            return Json(
                type switch
                {
                    "i" or "e" => Int(name),
                    "f" => random.Next(3) == 0
                        ? random.NextSingle().ToString("R", CultureInfo.InvariantCulture)
                        : Floats[random.Next(Floats.Length)],
                    "b" => new[] { "True", "False", "true", "FALSE" }[random.Next(4)],
                    _ => Texts[random.Next(Texts.Length)],
                }
            );
        }

        /// <summary>Small numbers mostly, so that ids and groups meet; the ends of the range now and then.</summary>
        private string Int(string name)
        {
            // Only 0 to 5 for these columns, so that rows often share an id and lookups that pick
            // the first or gather several have something to choose from.
            if (name is "SkillId" or "BattleID" or "roundNo" or "ID" or "HeroID" or "ScienceID" or "AIStrategy")
                return Text(random.Next(0, 6));
            return random.Next(10) switch
            {
                0 => "2147483647",
                1 => "-2147483648",
                2 => "007",
                3 => "-0",
                _ => Text(random.Next(-5, 200)),
            };
        }

        /// <summary>Makes one cell or key unreadable.</summary>
        private void Spoil(List<(string Key, List<(string Column, string Value)> Cells)> rows)
        {
            int at = random.Next(rows.Count);
            var fields = table.RawFields;
            if (
                table.IntKey
                && random.Next(4) == 0
                && table.Converts is not (Conversion.Stage or Conversion.RoundBuilds)
            )
            {
                // Pairs in the list are values, so the whole pair is replaced to change its key.
                // The cells below are changed in place, as the pair holds a reference to their
                // list.
                rows[at] = (new[] { "abc", "1.0", "", "99999999999" }[random.Next(4)], rows[at].Cells);
                return;
            }
            var (name, type) = fields[random.Next(fields.Length)];
            // One time in three the shape is wrong: a text where a list belongs, or a list where a
            // single value belongs. Otherwise the shape fits but the content is bad, except that a
            // text column gets a map. The last arm serves lists of texts, with a list inside the
            // list.
            string value = (type, random.Next(3)) switch
            {
                (_, 0) when type.EndsWith("[]", StringComparison.Ordinal) => Json("1|2"),
                (_, 0) => "[" + Json("1") + "]",
                ("s", _) => "{\"a\":" + Json("b") + "}",
                ("i" or "e", _) => Json(BadInts[random.Next(BadInts.Length)]),
                ("f", _) => Json(BadFloats[random.Next(BadFloats.Length)]),
                ("b", _) => Json(BadBools[random.Next(BadBools.Length)]),
                ("i[]" or "e[]", _) => "[" + Json(BadInts[random.Next(BadInts.Length)]) + "]",
                ("f[]", _) => "[" + Json(BadFloats[random.Next(BadFloats.Length)]) + "]",
                ("b[]", _) => "[" + Json(BadBools[random.Next(BadBools.Length)]) + "]",
                _ => "[[" + Json("a") + "]]",
            };
            // Other values of the column are removed first, so the bad one stands alone and the
            // outcome does not depend on which of several repeated columns a reader keeps.
            rows[at].Cells.RemoveAll(cell => cell.Column == name);
            rows[at].Cells.Add((name, value));
        }

        /// <summary>
        /// The default encoder writes quotes and non-ASCII letters as escapes, so the readers have
        /// to decode them to get the same text back.
        /// </summary>
        private static string Json(string text) => JsonSerializer.Serialize(text);

        private static string Quote(string text) => JsonSerializer.Serialize(text);
    }
}
