/*
 * Holds the settings, server clocks, date helpers and text conversions to a second writing of
 * their behaviour, the nested Rules class, by feeding both the same seeded inputs. The generators
 * mix ordinary values with overflowing, malformed and foreign ones, and the tests compare answers,
 * stored texts, kinds of failure and, where it matters, the log. Much of what is tested is state
 * of the whole process: the preference store, the clocks, the current culture and the time zone.
 * Tests therefore set that state before they read it, and those that swap the culture, the zone or
 * the sleep put it back. Rules keeps its own store, a dictionary, which must change in step with
 * the real one.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Misc;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// The settings, the two server clocks and the date and conversion helpers written out once more from their rules
/// alone, and driven beside ours with seeded random inputs: stored texts of every kind, setting maps, server answers on
/// a clock that is stepped, slept and set by hand, dates across the calendar and the zones, and conversion texts.
/// </summary>
public sealed class StrangerTimeAndSettingsTests : IDisposable
{
    private readonly HeadlessWorld world = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // The delegate is static and captures a local of the clock test; left in place, it would
        // go on adding that test's sleep to later ones.
        FrameTime.Slept = null;
        log.Dispose();
        world.Dispose();
    }

    // ---------------------------------------------------------------- the rules, written out again

    private static class Rules
    {
        /// <summary>
        /// The three epochs differ in kind and hour. This one is UTC for stamps that are turned
        /// into local time, the next has no zone, and the server's begins at 08:00, so that stamp 0
        /// reads as eight in the morning.
        /// </summary>
        public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        public static readonly DateTime ZonelessEpoch = new(1970, 1, 1);
        public static readonly DateTime ServerEpoch = new(1970, 1, 1, 8, 0, 0);
        private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

        // The typed reads: a key that is there is parsed, and what fails to parse is 0 or false, not the default;
        // whatever is answered is stored back.
        public static bool ReadBool(Dictionary<string, string> store, string key, bool fallback)
        {
            bool result = fallback;
            // TryParse ignores case and surrounding white space but knows no numbers: a stored "1"
            // reads as false even with a fallback of true, and "False" is then stored over it.
            if (store.TryGetValue(key, out string? text))
                result = bool.TryParse(text, out bool parsed) && parsed;
            store[key] = result ? "True" : "False";
            return result;
        }

        /// <summary>
        /// " -5 " reads as -5 and is stored back as "-5"; "2147483648" overflows, so 0 is answered
        /// and "0" takes its place.
        /// </summary>
        public static int ReadInt(Dictionary<string, string> store, string key, int fallback)
        {
            int result = fallback;
            if (store.TryGetValue(key, out string? text))
                result = int.TryParse(text, NumberStyles.Integer, Invariant, out int parsed) ? parsed : 0;
            store[key] = result.ToString(Invariant);
            return result;
        }

        /// <summary>
        /// Reads through SettingFloat, so "0,5" is 0.5 and is stored back as "0.5", and "1,000" is
        /// 1. "1,000.5" fits neither notation and becomes 0.
        /// </summary>
        public static float ReadFloat(Dictionary<string, string> store, string key, float fallback)
        {
            float result = fallback;
            if (store.TryGetValue(key, out string? text))
                result = SettingFloat(text) ?? 0;
            store[key] = result.ToString(Invariant);
            return result;
        }

        /// <summary>
        /// Text needs no parsing, so a key that is there is answered as it stands and nothing is
        /// written. Only an absent key stores the fallback.
        /// </summary>
        public static string ReadText(Dictionary<string, string> store, string key, string fallback)
        {
            if (store.TryGetValue(key, out string? text))
                return text;
            store[key] = fallback;
            return fallback;
        }

        /// <summary>
        /// Numbers go through IFormattable with the invariant culture, so that a comma culture
        /// cannot change the stored text. Bool is not IFormattable and has its own arm.
        /// </summary>
        public static string TextOf(object value) =>
            value switch
            {
                bool flag => flag ? "True" : "False",
                string text => text,
                IFormattable number => number.ToString(null, Invariant),
                _ => value.ToString() ?? "",
            };

        // The platform's float parser, where a value beyond the float's range does not parse.
        public static float? ParseFloat(string? text) =>
            float.TryParse(text, NumberStyles.Float, Invariant, out float value) && float.IsFinite(value)
                ? value
                : null;

        // A stored fraction may have been written in a culture with a decimal comma; nothing stores thousands.
        public static float? SettingFloat(string? text) =>
            ParseFloat(text)
            ?? (
                float.TryParse(
                    text,
                    NumberStyles.Float,
                    new NumberFormatInfo { NumberDecimalSeparator = "," },
                    out float value
                ) && float.IsFinite(value)
                    ? value
                    : null
            );

        /// <summary>
        /// The same rule as for floats at a double's range: "1e39" parses here but not as a float,
        /// and "1e400" parses as neither.
        /// </summary>
        public static double? ParseDouble(string? text) =>
            double.TryParse(text, NumberStyles.Float, Invariant, out double value) && double.IsFinite(value)
                ? value
                : null;

        /// <summary>
        /// Whole division cuts towards zero, so half a second before 1970 is 0 and not -1.
        /// ToUniversalTime takes a date of unspecified kind as local time.
        /// </summary>
        public static long SecondsSinceEpoch(DateTime date) =>
            (date.ToUniversalTime().Ticks - Epoch.Ticks) / 10_000_000;

        public static long MillisecondsSinceEpoch(DateTime date) =>
            (date.ToUniversalTime().Ticks - Epoch.Ticks) / 10_000;

        /// <summary>
        /// Counts in decimal because a long of seconds times ten million, about 9.2e25, overflows a
        /// long but fits a decimal. The range is checked before the cast, a fraction of a tick is
        /// dropped, and the result keeps the epoch's kind.
        /// </summary>
        public static DateTime AtTicksFromEpoch(DateTime epoch, decimal ticks)
        {
            decimal at = epoch.Ticks + decimal.Truncate(ticks);
            if (at < 0 || at > DateTime.MaxValue.Ticks)
                throw new ArgumentOutOfRangeException(nameof(ticks));
            return new DateTime((long)at, epoch.Kind);
        }

        // Written out in full, since a double's conversion to a decimal keeps only fifteen digits.
        public static DateTime FromMilliseconds(double milliseconds) =>
            double.IsFinite(milliseconds) && Math.Abs(milliseconds) < 1e16
                ? AtTicksFromEpoch(
                    ZonelessEpoch,
                    decimal.Parse(milliseconds.ToString("R", Invariant), NumberStyles.Float, Invariant) * 10_000
                )
                : throw new ArgumentOutOfRangeException(nameof(milliseconds));

        /// <summary>
        /// Tells whether a daily refresh moment lies between two times. With refreshSecond 18000,
        /// which is 05:00, 04:00 to 06:00 is true, and 23:00 to 04:00 the next day is false. A time
        /// exactly on the refresh counts as before it. Times given in reverse order still answer
        /// true when they lie on either side of it.
        /// </summary>
        public static bool Refreshed(double last, double current, int refreshSecond)
        {
            DateTime before = FromMilliseconds(last),
                now = FromMilliseconds(current);
            // The comparison below sees only the refresh on the day of the current time. From
            // 03:00 to 04:00 the next day with a refresh at 05:00, both times lie before that one
            // although the day before's has passed, so a gap of a full day is answered here.
            if (now - before >= TimeSpan.FromDays(1))
                return true;
            // 3661 becomes 01:01:01. A refreshSecond below 0 or from 86,400 on makes a part out of
            // range and the constructor throws, but only for gaps shorter than a day, since longer
            // ones have returned already.
            DateTime refresh = new(
                now.Year,
                now.Month,
                now.Day,
                refreshSecond / 3600,
                refreshSecond % 3600 / 60,
                refreshSecond % 60
            );
            return before > refresh != now > refresh;
        }

        // Weeks begin on a Sunday; the first day of the calendar is a Monday, so its week began the day before.
        public static long WeekOf(DateTime date) => (date.Ticks / TimeSpan.TicksPerDay + 1) / 7;

        /// <summary>
        /// Only the whole hours of today's offset count: a zone at +5:30 gives 5 and one at -3:30
        /// gives -3. The offset is that of now, not of the date being converted.
        /// </summary>
        public static int DeviceHours() => TimeZoneInfo.Local.GetUtcOffset(DateTime.Now).Hours;

        /// <summary>
        /// Moves the stamp by the device's hours less the server's. On a device at UTC with
        /// utcHours 8, stamp 0 is 08:00 less eight hours, midnight of 1 January 1970. Decimal keeps
        /// the sum from overflowing near the ends of a long.
        /// </summary>
        public static DateTime ServerWallClock(long stamp, int utcHours) =>
            AtTicksFromEpoch(ServerEpoch, ((decimal)stamp + DeviceHours() * 3600m - utcHours * 3600m) * 10_000_000);

        /// <summary>
        /// Only null or empty text gives the fallback. Any other text is false unless it is "1" or
        /// "true" in any case, and nothing is trimmed, so " true" is false.
        /// </summary>
        public static bool Flag(string? text, bool fallback) =>
            string.IsNullOrEmpty(text)
                ? fallback
                : text == "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase);

        /// <summary>
        /// Text that does not parse gives the fallback here, where the typed settings reads above
        /// answer 0.
        /// </summary>
        public static int Integer(string? text, int fallback) =>
            int.TryParse(text, NumberStyles.Integer, Invariant, out int value) ? value : fallback;

        public static long Long(string? text, long fallback) =>
            long.TryParse(text, NumberStyles.Integer, Invariant, out long value) ? value : fallback;

        /// <summary>
        /// The fallback serves empty text and a wrong number of parts; a part that fails to parse
        /// is 0 on its own. "1,x,3" is (1, 0, 3), while "1,2" is the fallback.
        /// </summary>
        public static Vector3 Vector3Of(string? text, Vector3 fallback)
        {
            if (string.IsNullOrEmpty(text))
                return fallback;
            string[] parts = text.Split(',');
            return parts.Length == 3
                ? new(ParseFloat(parts[0]) ?? 0, ParseFloat(parts[1]) ?? 0, ParseFloat(parts[2]) ?? 0)
                : fallback;
        }

        /// <summary>
        /// Takes no fallback: any count of parts but two is the zero vector. Text must not be null.
        /// </summary>
        public static Vector2 Vector2Of(string text)
        {
            string[] parts = text.Split(',');
            return parts.Length == 2 ? new(ParseFloat(parts[0]) ?? 0, ParseFloat(parts[1]) ?? 0) : Vector2.Zero;
        }

        /// <summary>
        /// Two lower-case digits a byte, so 10 is "0a" and the length is always twice the digest's.
        /// </summary>
        public static string Hex(byte[] digest) => string.Concat(digest.Select(part => part.ToString("x2", Invariant)));

        /// <summary>
        /// Null and empty text come back as they are, which also keeps text[0] from being read on
        /// empty text. The invariant culture keeps the result the same under every current culture.
        /// </summary>
        public static string? FirstUpper(string? text) =>
            string.IsNullOrEmpty(text) ? text : char.ToUpperInvariant(text[0]) + text[1..];
    }

    // ---------------------------------------------------------------- what a stranger writes

    private static readonly string[] Keys = ["volume", "music", "_game_quality_level_", "name", "deck", "", " ", "键"];

    /// <summary>
    /// Draws 11 to 15 fall to the last arm, so about a third of the texts are plain fractions and
    /// the rest are edge cases. A long run of nines overflows each type in turn: 39 of them are
    /// past a float, 309 past a double. The repeated character stays below 0xD800 and so is never
    /// half of a pair; Garbage gives no such promise.
    /// </summary>
    private static string StoredText(Random random) =>
        random.Next(16) switch
        {
            0 => random.Next().ToString(CultureInfo.InvariantCulture),
            1 => (random.NextInt64(long.MinValue, long.MaxValue)).ToString(CultureInfo.InvariantCulture),
            2 => (random.NextDouble() * Math.Pow(10, random.Next(-50, 50))).ToString("R", CultureInfo.InvariantCulture),
            3 => Pick(random, "true", "TRUE", " False ", "yes", "1", "0", "tRuE\t", "\u00a0true"),
            4 => Pick(random, "", " ", "\n", "NONE", "null", "{}", "[]"),
            5 => Pick(random, "2147483647", "2147483648", "-2147483648", "-2147483649", "+7", " -5 ", "0x10", "1_000"),
            6 => Pick(random, "0,5", "1,000", "1,000.5", "1.5e3", ".5", "5.", "-0", "1e39", "-1e39", "3.4028236e38"),
            7 => Pick(random, "Infinity", "-Infinity", "NaN", "∞", "１２", "٣", "1e-50", "1e400"),
            8 => new string((char)random.Next(32, 0xD800), random.Next(1, 40)),
            9 => new string('9', random.Next(1, 4000)),
            10 => Garbage(random, random.Next(0, 30)),
            _ => ((float)(random.NextDouble() * 100 - 50)).ToString(CultureInfo.InvariantCulture),
        };

    /// <summary>
    /// Any UTF-16 unit may come out, including the null character and a surrogate without its
    /// partner.
    /// </summary>
    private static string Garbage(Random random, int length)
    {
        var text = new StringBuilder();
        for (int i = 0; i < length; i++)
            text.Append((char)random.Next(0, 0x10000));
        return text.ToString();
    }

    // A file of text holds no half of a character; a half is written as the mark of a character that is missing.
    private static string Whole(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Uses up one draw of the sequence whatever the type. The choices must not be empty.
    /// </summary>
    private static T Pick<T>(Random random, params T[] choices) => choices[random.Next(choices.Length)];

    /// <summary>
    /// Bool and string leave the arms without a common type, so each value is boxed as what it is,
    /// and an int stays an int. The float's power of ten ends at 37, which keeps it finite, while a
    /// double may lie far beyond a float's range. The last two draws are texts.
    /// </summary>
    private static object StoredValue(Random random) =>
        random.Next(7) switch
        {
            0 => random.Next(2) == 0,
            1 => random.Next(int.MinValue, int.MaxValue),
            2 => (float)(random.NextDouble() * Math.Pow(10, random.Next(-40, 38))) * (random.Next(2) * 2 - 1),
            3 => random.NextDouble() * Math.Pow(10, random.Next(-300, 300)),
            4 => random.NextInt64(long.MinValue, long.MaxValue),
            _ => StoredText(random),
        };

    // ---------------------------------------------------------------- settings

    [Fact]
    public void TypedReadsOfStrangersTextsAgreeWithTheirRules()
    {
        // Rules reads and writes with the invariant culture, so code that leaned on the current
        // one would show a difference while this is held.
        using var culture = new CommaCulture();
        for (int seed = 0; seed < 60; seed++)
        {
            var random = new Random(seed);
            // The store outlives a seed while the expected map begins empty, so both have to start
            // from nothing.
            Preferences.DeleteAll();
            Dictionary<string, string> expected = [];
            // About a third of the keys stay out, so that the fallback path is played as well as
            // the parsing.
            foreach (string key in Keys)
                if (random.Next(3) > 0)
                    Preferences.SetString(key, expected[key] = StoredText(random));

            for (int step = 0; step < 80; step++)
            {
                string key = Pick(random, Keys);
                // Put together before the step acts, so a failure tells the text that was held
                // when the read began and not the one stored back.
                string told = $"seed {seed} step {step} key '{key}' held '{expected.GetValueOrDefault(key, "<none>")}'";
                // Cases 0 to 3 read, and because a read stores its answer, Rules changes the
                // expected map in the same call. Cases 4 and 5 write, one through a boxed value
                // and one as text.
                switch (random.Next(6))
                {
                    case 0:
                        bool flag = random.Next(2) == 0;
                        Assert.True(Rules.ReadBool(expected, key, flag) == Settings.GetValue(key, flag), told);
                        break;
                    case 1:
                        int number = random.Next(-10, 10);
                        Assert.True(Rules.ReadInt(expected, key, number) == Settings.GetValue(key, number), told);
                        break;
                    case 2:
                        float fraction = random.Next(-10, 10) / 4f;
                        float read = Settings.GetValue(key, fraction);
                        // Equals takes 0 and -0 as the same number. The sign is held to by the
                        // stored texts compared below, "-0" against "0".
                        Assert.True(Rules.ReadFloat(expected, key, fraction).Equals(read), $"{told}: {read}");
                        break;
                    case 3:
                        string fallback = Pick(random, "NONE", "", "x");
                        Assert.True(Rules.ReadText(expected, key, fallback) == Settings.GetValue(key, fallback), told);
                        break;
                    case 4:
                        object value = StoredValue(random);
                        expected[key] = Rules.TextOf(value);
                        Settings.SetValue(key, value);
                        break;
                    default:
                        string text = StoredText(random);
                        expected[key] = text;
                        Settings.SetLuaValue(key, text);
                        break;
                }
                // Every key is compared after each step, so a write that strays to another key is
                // caught. Has separates a key that is absent from one that holds empty text.
                foreach (string each in Keys)
                    Assert.True(
                        expected.GetValueOrDefault(each)
                            == (Preferences.Has(each) ? Preferences.GetString(each) : null),
                        $"{told}: '{each}' holds '{Preferences.GetString(each)}'"
                    );
            }
        }
    }

    // A volume of infinity or of no number at all, as a file changed by hand may hold, must not reach the mixer.
    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    public void AFractionBeyondAFloatOrNoNumberAtAllIsReadAsZero(string stored)
    {
        // The same text goes into both readers, the preference store and a setting's own map.
        Preferences.SetString("volume", stored);
        var setting = new SettingData();
        setting.Deserilize(JsonSerializer.Serialize(new Dictionary<string, string> { ["volume"] = stored }));

        // The tuple is evaluated from left to right, so the text is fetched after the read has
        // stored its "0" back. The fallback of 1 shows that the zero comes from the failed parse.
        Assert.Equal((0f, "0"), (Settings.GetValue("volume", 1f), Preferences.GetString("volume")));
        Assert.Equal(0f, setting.GetFloat("volume"));
        // One line for two reads: GetFloat logs the text it refuses, while the typed read puts 0
        // in its place without logging.
        Assert.Equal(["[LOG][E]:not correct type !"], log.Heard);
    }

    // What the settings wrote is what the next start reads, and a file a stranger wrote by hand, an object of texts
    // without the checks that ours carry, is read as it stands.
    [Fact]
    public void SettingsWrittenToAFileOrByHandAreReadByTheNextStart()
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory();
        try
        {
            for (int seed = 0; seed < 30; seed++)
            {
                var random = new Random(seed);
                string path = Path.Combine(folder.FullName, $"{seed}.json");
                Dictionary<string, string> expected = [];
                // Even seeds let the settings write the file, odd seeds write plain JSON by hand;
                // both are then read through the same steps.
                if (seed % 2 == 0)
                {
                    Preferences.Store = new PreferenceFile(path);
                    foreach (string key in Keys)
                        Settings.SetValue(key, expected[key] = Rules.TextOf(StoredValue(random)));
                    // The values must be on disk before a second PreferenceFile opens the same
                    // path below.
                    Preferences.SaveNow();
                }
                else
                {
                    // Plain UTF-8 cannot hold half of a surrogate pair, so the expected text is
                    // reduced first to what the file can carry. The other branch expects back
                    // exactly what was set, halves included.
                    foreach (string key in Keys)
                        expected[key] = Whole(StoredText(random));
                    File.WriteAllText(path, JsonSerializer.Serialize(expected));
                }

                // A new PreferenceFile on the same path stands for the next start: what it knows
                // can only have come from the file.
                Preferences.Store = new PreferenceFile(path);
                string told = $"seed {seed}";
                foreach (string key in Keys)
                    Assert.True(
                        expected[key] == Preferences.GetString(key),
                        $"{told}: '{key}' read '{Preferences.GetString(key)}'"
                    );
                // A hand-written file carries no checks, and that alone must not be reported as
                // damage.
                Assert.True(Preferences.Damage is null, $"{told}: {Preferences.Damage}");
                // Comes after the comparison of raw texts because each typed read stores its
                // answer, replacing a text such as "yes" by "0".
                foreach (string key in Keys)
                {
                    float fraction = Settings.GetValue(key, 0.5f);
                    Assert.True(Rules.ReadFloat(expected, key, 0.5f).Equals(fraction), $"{told}: '{key}' {fraction}");
                }
                // The typed reads above wrote to the store bound to the file; a store in memory
                // takes over before the folder is deleted.
                Preferences.Store = new MemoryPreferences();
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void ASettingSavedIsReadBackWholeWhateverItHolds()
    {
        using var culture = new CommaCulture();
        for (int seed = 0; seed < 200; seed++)
        {
            var random = new Random(seed);
            // The name ties the two together: the setting loaded below must carry the same one to
            // find what was saved here.
            var saved = new SettingData("deck");
            Dictionary<string, string> values = [];
            for (int i = random.Next(1, 8); i > 0; i--)
            {
                // The empty name is drawn often and may come twice in one setting. The later value
                // then wins on both sides.
                string name = random.Next(4) == 0 ? "" : Whole(StoredText(random));
                object value = StoredValue(random);
                // Only texts can hold half of a character; numbers and flags go in as they are.
                if (value is string text)
                    value = Whole(text);
                values[name] = Rules.TextOf(value);
                saved.SetValue(name, value);
            }
            Settings.SetValue(saved);

            var loaded = new SettingData("deck");
            Assert.True(Settings.GetValue(ref loaded), $"seed {seed}");
            foreach ((string name, string value) in values)
                Assert.True(value == loaded.GetString(name), $"seed {seed}: '{name}' read '{loaded.GetString(name)}'");
        }
        // Checked once after all seeds, since saving and loading log nothing for any of these
        // values.
        Assert.Empty(log.Heard);
    }

    // A stranger's setting texts: objects of texts are maps; anything else is refused and the map stays as it was.
    [Theory]
    [InlineData("""{"a":"1","b":"x"}""", "a=1 b=x")]
    [InlineData("""{}""", "")]
    [InlineData("""{"a":"1","a":"2"}""", "a=2")]
    [InlineData("""{"a":"\u00e9\n"}""", "a=é\n")]
    [InlineData("""[1,2]""", "kept")]
    [InlineData("""{"a":""", "kept")]
    [InlineData("""not json""", "kept")]
    [InlineData("""{"a":{"b":"c"}}""", "kept")]
    [InlineData("""{"a":1}""", "kept")]
    [InlineData("""{"a":"\ud800"}""", "kept")]
    [InlineData("""{"a":"1"} trailing""", "kept")]
    public void ASettingTextIsReadAsAMapOfTextsOrRefused(string json, string map)
    {
        var setting = new SettingData("deck");
        // A known entry goes in first, so that a refused text, which leaves it, can be told from
        // an accepted one, which removes it.
        setting.Deserilize("""{"old":"kept"}""");
        setting.Deserilize(json);

        // "kept" marks the refused cases, and a refusal must log exactly one line.
        if (map == "kept")
        {
            Assert.Equal("kept", setting.GetString("old"));
            Assert.Single(log.Heard);
            return;
        }
        // An accepted text replaces the whole map and does not merge into it, so even "{}" removes
        // the old entry.
        Assert.Null(setting.getValue("old"));
        // Each pair is a key of one letter, an equals sign and the value: "a=1" gives "a" and "1".
        // The split is on spaces alone, so a line break stays in its value.
        foreach (string pair in map.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.Equal(pair[2..], setting.GetString(pair[..1]));
        Assert.Empty(log.Heard);
    }

    [Fact]
    public void ASettingsParsedReadsFollowTheirRules()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            var random = new Random(seed);
            string text = StoredText(random);
            var setting = new SettingData();
            setting.Deserilize(JsonSerializer.Serialize(new Dictionary<string, string> { ["v"] = text }));
            // Refusals are counted seed by seed, so only the three reads that follow may be in the
            // log.
            log.Heard.Clear();

            int integer = setting.GetInt("v");
            float fraction = setting.GetFloat("v");
            bool flag = setting.GetBoolean("v");

            bool isInteger = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole);
            float? real = Rules.SettingFloat(text);
            bool isFlag = bool.TryParse(text, out bool truth);
            string told = $"seed {seed} '{text}'";
            Assert.True((isInteger ? whole : 0) == integer, $"{told}: int {integer}");
            Assert.True((real ?? 0).Equals(fraction), $"{told}: float {fraction}");
            Assert.True((isFlag && truth) == flag, $"{told}: bool {flag}");
            // One line is expected for each type that refuses the text: "0,5" is a fraction but
            // neither an integer nor a flag and gives 2, "5" gives 1, and "yes" gives 3.
            int refusals = (isInteger ? 0 : 1) + (real is null ? 1 : 0) + (isFlag ? 0 : 1);
            Assert.True(refusals == log.Heard.Count, $"{told}: {string.Join(" | ", log.Heard)}");
        }
    }

    // ---------------------------------------------------------------- server time

    [Fact]
    public void ServerClocksRunOnTheStepsAndTheSleepOfAControlledClock()
    {
        for (int seed = 0; seed < 40; seed++)
        {
            var random = new Random(seed);
            // The model's clock is the sum of these two. It starts at 0 for each seed although the
            // engine's own time runs on, because only differences since a sync are used.
            double engineTime = 0,
                slept = 0;
            // The closure reads the variable itself, so a later addition to slept is seen without
            // setting the delegate again.
            FrameTime.Slept = () => slept;
            double syncedAt = 0,
                dateSyncedAt = 0;
            ulong serverStart = 0;
            long stamp = 0;
            int utc = 8;
            DateTime local = default;
            bool synced = false;
            // Puts the static server clock in step with the model, which starts at 0 and synced at
            // 0.
            ServerTime.SetServerTime(0);

            for (int step = 0; step < 150; step++)
            {
                string told = $"seed {seed} step {step}";
                switch (random.Next(10))
                {
                    case 0:
                        serverStart = random.Next(4) == 0 ? (ulong)random.NextInt64(0, 1L << 40) : 1_700_000_000_000ul;
                        ServerTime.SetServerTime(serverStart);
                        syncedAt = engineTime + slept;
                        break;
                    case 1:
                        // The first range covers the calendar as counted from the server's epoch:
                        // its first second, -62,135,596,800, less the 28,800 of the eight hours.
                        // The second is any long, nearly always off the calendar, and the last
                        // lies from 2023 on.
                        long answered = random.Next(3) switch
                        {
                            0 => random.NextInt64(-62_135_625_600L, 253_402_271_999L),
                            1 => random.NextInt64(long.MinValue, long.MaxValue),
                            _ => 1_700_000_000 + random.Next(),
                        };
                        int offset = random.Next(-14, 15);
                        DateTime wall;
                        // Rules decides whether the answer names a date at all. If it does not,
                        // SyncServerTime must throw and the model keeps its old values, so the
                        // checks after the switch also prove that a refused answer left the clock
                        // alone.
                        try
                        {
                            wall = Rules.AtTicksFromEpoch(Rules.ServerEpoch, answered * 10_000_000m);
                        }
                        catch (ArgumentOutOfRangeException)
                        {
                            Assert.ThrowsAny<ArgumentException>(() =>
                                DateManager.Instance.SyncServerTime(answered, offset)
                            );
                            break;
                        }
                        // The offset does not move the wall clock; it is only remembered, as the
                        // last check of the loop shows.
                        DateManager.Instance.SyncServerTime(answered, offset);
                        (stamp, utc, local, dateSyncedAt, synced) = (answered, offset, wall, engineTime + slept, true);
                        break;
                    case 2:
                        // A machine set to another time of day moves none of the clocks.
                        world.Clock.SetTimeOfDay(TimeSpan.FromHours(random.Next(-48, 48)));
                        break;
                    case 3:
                        // Sixty-fourths of a second are exact in binary, so the sums carry no
                        // rounding and the clocks can be compared for equality. The frames below
                        // are drawn the same way and survive the cast to float.
                        slept += random.Next(1, 3600 * 64) / 64.0;
                        break;
                    default:
                        double frame = random.Next(0, 640) / 64.0;
                        engineTime += frame;
                        World.Step((float)frame);
                        break;
                }

                double sinceServer = engineTime + slept - syncedAt;
                // The cast drops the part of a millisecond: 1/64 of a second is 15.625 ms and
                // counts as 15.
                ulong milliseconds = serverStart + (ulong)(sinceServer * 1000);
                Assert.True(
                    milliseconds == ServerTime.curServerTimeMilliseconds,
                    $"{told}: {ServerTime.curServerTimeMilliseconds} ms, not {milliseconds}"
                );
                Assert.Equal(milliseconds / 1000, ServerTime.curServerTimeSeconds);
                // Repeats the float arithmetic step by step, since the milliseconds are rounded to
                // a float before the product and another order could differ in the last digit.
                Assert.Equal((float)milliseconds * 0.001f, ServerTime.curServerTime);
                ulong target = serverStart + (ulong)random.Next(0, 200_000);
                // Both numbers are unsigned, so the comparison has to come before the subtraction,
                // which would otherwise wrap for a target that has passed. Seconds are cut down:
                // 1,999 ms left is 1.
                Assert.Equal(
                    target > milliseconds ? (target - milliseconds) / 1000 : 0,
                    ServerTime.GetLeftSeconds(target)
                );
                Assert.Equal(target, ServerTime.LocalTime(target));

                // Until this seed has synced, the shared DateManager holds nothing the model knows
                // of.
                if (!synced)
                    continue;
                double sinceDate = engineTime + slept - dateSyncedAt;
                Assert.True(stamp + (long)sinceDate == DateManager.Instance.GetCurrentTimeStamp(), told);
                // Near the end of the calendar the clock stops at the last moment instead of
                // overflowing. The sum is taken in double to find this out before AddTicks could
                // throw.
                DateTime expected =
                    local.Ticks + sinceDate * 1e7 > DateTime.MaxValue.Ticks
                        ? DateTime.MaxValue
                        : local.AddTicks((long)(sinceDate * 1e7));
                Assert.True(
                    expected == DateManager.Instance.GetServerTime(),
                    $"{told}: {DateManager.Instance.GetServerTime():O}, not {expected:O}"
                );
                Assert.Equal(utc * 3600, DateManager.Instance.mLocalTimeOffsetUtc);
            }
        }
    }

    // A client left running for a month: its real time since start-up no longer fits a float to the millisecond.
    [Fact]
    public void TheGamesClockKeepsItsFractionsAfterAMonthOfRunning()
    {
        // Thirty days are 2,592,000 seconds, where neighbouring floats lie 0.25 apart, so the
        // steps of 0.125 below would be lost in a float.
        for (int day = 0; day < 30; day++)
            World.Step(86_400);
        // Synced only after the month, so that both the moment of syncing and the later readings
        // are large numbers.
        DateManager.Instance.SyncServerTime(1000, 8);

        List<double> read = [];
        for (int frame = 0; frame < 4; frame++)
        {
            World.Step(0.125f);
            read.Add((DateManager.Instance.GetServerTime() - Rules.ServerEpoch).TotalSeconds - 1000);
        }

        Assert.Equal([0.125, 0.25, 0.375, 0.5], read);
    }

    // ---------------------------------------------------------------- dates

    private static readonly string[] Zones =
    [
        "Etc/UTC",
        "Asia/Kolkata",
        "America/St_Johns",
        "Pacific/Kiritimati",
        "Pacific/Pago_Pago",
        "Europe/London",
        "Australia/Lord_Howe",
    ];

    /// <summary>
    /// Turns an exception into a value that can be compared. It catches everything, a failed
    /// assertion included, so the call must not assert. On failure the result is the type's
    /// default, and failure alone tells the two apart.
    /// </summary>
    private static T Outcome<T>(Func<T> call, out Type? failure)
    {
        failure = null;
        try
        {
            return call();
        }
        catch (Exception error)
        {
            failure = error.GetType();
            return default!;
        }
    }

    /// <summary>
    /// Two failures agree whatever their types, and two results agree by Equals, which for dates
    /// compares the ticks and not the kind.
    /// </summary>
    private static void Same<T>(Func<T> expected, Func<T> actual, string told)
    {
        T want = Outcome(expected, out Type? wantFailure);
        T got = Outcome(actual, out Type? gotFailure);
        Assert.True(
            (wantFailure is null) == (gotFailure is null) && (wantFailure is not null || Equals(want, got)),
            $"{told}: expected {(wantFailure?.Name ?? want?.ToString())}, got {(gotFailure?.Name ?? got?.ToString())}"
        );
    }

    private static DateTime RandomDate(Random random)
    {
        // A quarter each: anywhere on the calendar, its very ends, within days of a new year, and
        // some 1,100 years to either side of 1970 with one tick more or less.
        long ticks = random.Next(4) switch
        {
            0 => random.NextInt64(0, DateTime.MaxValue.Ticks + 1),
            1 => Pick(random, 0, DateTime.MaxValue.Ticks, 1, DateTime.MaxValue.Ticks - 1),
            2 => new DateTime(random.Next(1, 10000), 1, 1).Ticks
                + random.NextInt64(-3, 3) * TimeSpan.TicksPerDay
                + random.NextInt64(-TimeSpan.TicksPerSecond, TimeSpan.TicksPerSecond),
            _ => Rules.Epoch.Ticks + random.NextInt64(-1L << 45, 1L << 45) * 10_000 + random.Next(-1, 2),
        };
        // A new year in year 1 less up to three days falls before the calendar, so the ticks are
        // brought back into range.
        ticks = Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, Pick(random, DateTimeKind.Utc, DateTimeKind.Local, DateTimeKind.Unspecified));
    }

    /// <summary>
    /// The third arm holds only values that must be refused, among them one millisecond past either
    /// end of the calendar. The last arm, two draws in five, stays within three days of one moment,
    /// so that two draws are often less than a day apart and the refresh comparison is reached.
    /// </summary>
    private static double RandomMilliseconds(Random random) =>
        random.Next(5) switch
        {
            0 => random.NextInt64(-62_135_596_800_000L, 253_402_300_799_999L),
            1 => random.NextInt64(-1L << 40, 1L << 42) + random.Next(8) / 8.0,
            2 => Pick(
                random,
                double.NaN,
                double.MaxValue,
                -double.MaxValue,
                253_402_300_800_000.0,
                -62_135_596_800_001.0
            ),
            _ => 1_700_000_000_000 + random.NextInt64(-86_400_000L * 3, 86_400_000L * 3),
        };

    // No number of milliseconds is no date: it must not pass for the first moment of 1970.
    [Fact]
    public void NoNumberOfMillisecondsIsNoDate()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => DateUtil.GetDateTimeFromMilliseconds(double.NaN));
        // Either end of the span may be the one that is no number, and both places must refuse it.
        Assert.Throws<ArgumentOutOfRangeException>(() => DateUtil.InRangeDateTime(double.NaN, 86_400_000, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => DateUtil.InRangeDateTime(0, double.NaN, 0));
    }

    [Fact]
    public void DateHelpersAgreeWithTheirRulesInEveryZone()
    {
        string? previous = Environment.GetEnvironmentVariable("TZ");
        try
        {
            foreach (string zone in Zones)
            {
                Environment.SetEnvironmentVariable("TZ", zone);
                // The local zone is cached, so a changed TZ is not seen until the cache is
                // dropped.
                TimeZoneInfo.ClearCachedData();
                // The length of the name is the same in every run, which a string's hash code is
                // not, so a failure in a zone comes back.
                var random = new Random(zone.Length);
                for (int i = 0; i < 2000; i++)
                {
                    DateTime date = RandomDate(random),
                        other = RandomDate(random);
                    string told = $"{zone} {date:O} ({date.Kind})";
                    Same(() => Rules.SecondsSinceEpoch(date), () => DateUtil.DateTimeToTimeStamp(date), told);
                    Same(() => Rules.MillisecondsSinceEpoch(date), () => DateUtil.DateTimeToLongTimeStamp(date), told);
                    // Only sameness is compared, not a week's number. In Rules the day count plus
                    // one is divided by seven: Saturday 6 January of year 1 is day 5 and gives 0,
                    // and Sunday the 7th is day 6 and gives 1.
                    Assert.True(
                        (Rules.WeekOf(date) == Rules.WeekOf(other)) == DateManager.Instance.IsOnSameWeek(date, other),
                        $"{told} and {other:O}"
                    );
                    Assert.Equal((int)date.DayOfWeek, DateManager.Instance.GetDayOfWeek(date));
                    // Compares the ticks as they stand, without bringing dates of different kinds
                    // to one zone.
                    Assert.Equal(date < other, DateUtil.LessDate(date, other));

                    // A third of the stamps may be any long and mostly lie off the calendar, where
                    // both sides have to fail. The upper bound of the other range is exclusive, so
                    // its largest draw is the calendar's last second.
                    long seconds =
                        random.Next(3) == 0
                            ? random.NextInt64(long.MinValue, long.MaxValue)
                            : random.NextInt64(-62_135_596_800L, 253_402_300_800L);
                    Same(
                        () => Rules.AtTicksFromEpoch(Rules.Epoch, seconds * 10_000_000m).ToLocalTime(),
                        () => DateUtil.TimeStampToDateTime(seconds),
                        $"{zone} stamp {seconds}"
                    );
                    // The product may wrap for the widest seconds. Both sides are given the same
                    // resulting long, so the comparison still holds.
                    long milliseconds = seconds * 1000 + random.Next(-999, 1000);
                    Same(
                        () => Rules.AtTicksFromEpoch(Rules.Epoch, milliseconds * 10_000m).ToLocalTime(),
                        () => DateUtil.LongTimeStampToDateTime(milliseconds),
                        $"{zone} long stamp {milliseconds}"
                    );
                    int utc = random.Next(-14, 15);
                    // UTCTimeToLocalTime reads the offset of the last sync, so the drawn one has
                    // to be set before the call.
                    DateManager.Instance.SyncServerTime(1_700_000_000, utc);
                    Same(
                        () => Rules.ServerWallClock(seconds, utc),
                        () => DateManager.Instance.UTCTimeToLocalTime(seconds),
                        $"{zone} server wall clock of {seconds}"
                    );

                    double last = RandomMilliseconds(random),
                        current = RandomMilliseconds(random);
                    Same(
                        () => Rules.FromMilliseconds(last),
                        () => DateUtil.GetDateTimeFromMilliseconds(last),
                        $"{last} ms"
                    );
                    // One draw in eight reaches outside the day, from -100 up to 89,999, where
                    // building the refresh time fails.
                    int refresh = random.Next(8) == 0 ? random.Next(-100, 90_000) : random.Next(0, 86_400);
                    Same(
                        () => Rules.Refreshed(last, current, refresh),
                        () => DateUtil.InRangeDateTime(last, current, refresh),
                        $"refresh at {refresh} from {last} to {current}"
                    );
                }
            }
        }
        finally
        {
            // A previous value of null removes the variable again. The cache is dropped once more
            // so that later tests see the old zone.
            Environment.SetEnvironmentVariable("TZ", previous);
            TimeZoneInfo.ClearCachedData();
        }
    }

    // A date is read back as its culture wrote it, in the common era; text that is no date, and a format that is none,
    // fail with their own error and nothing else.
    [Fact]
    public void DatesAreReadAsWrittenAndBadTextFailsOnlyAsBadText()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // One sequence runs through all cultures, so a change to their order or number changes the
        // texts that later ones meet.
        var random = new Random(5);
        try
        {
            foreach (
                string name in new[] { "", "en-US", "de-DE", "ja-JP", "th-TH", "ar-SA", "fa-IR", "he-IL", "zh-CN" }
            )
            {
                var culture = new CultureInfo(name);
                CultureInfo.CurrentCulture = culture;
                // Thai, Saudi and Persian cultures count years by another calendar by default. The
                // copy is set to the Gregorian one for writing, while the current culture, which
                // ParseDate runs under, keeps its own.
                var written = (CultureInfo)culture.Clone();
                if (written.Calendar is not GregorianCalendar)
                    written.DateTimeFormat.Calendar = written.OptionalCalendars.OfType<GregorianCalendar>().First();
                for (int i = 0; i < 300; i++)
                {
                    var date = new DateTime(
                        random.NextInt64(new DateTime(1900, 1, 1).Ticks, new DateTime(2200, 1, 1).Ticks)
                    );
                    // The texts written below carry whole seconds, so a fraction left in the date
                    // could never be read back.
                    date = date.AddTicks(-(date.Ticks % TimeSpan.TicksPerSecond));
                    string iso = date.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
                    Assert.True(date == DateUtil.ParseDate(iso), $"{name}: '{iso}' read {DateUtil.ParseDate(iso):O}");
                    // The culture's own writing, where the framework can read it back in the common era at all.
                    string text = date.ToString(written);
                    if (DateTime.TryParse(text, written, out _))
                        Assert.True(
                            date == DateUtil.ParseDate(text),
                            $"{name}: '{text}' read {DateUtil.ParseDate(text):O}"
                        );

                    string stranger =
                        random.Next(2) == 0 ? ConversionText(random) : Garbage(random, random.Next(0, 12));
                    Type? failure = null;
                    // The answer is of no interest, since odd text may happen to be a date. Only
                    // the kind of failure is judged.
                    Outcome(() => DateUtil.ParseDate(stranger), out failure);
                    Assert.True(
                        failure is null || failure == typeof(FormatException),
                        $"{name} '{stranger}': {failure}"
                    );

                    // Up to five pieces are joined. Lone escapes and open quotes make formats that
                    // are not valid, and a single letter is taken as a standard format: "d" is
                    // one, "x" is not.
                    string format = string.Concat(
                        Enumerable
                            .Range(0, random.Next(0, 6))
                            .Select(_ =>
                                Pick(
                                    random,
                                    "yyyy",
                                    "MM",
                                    "dd",
                                    "HH",
                                    ":",
                                    "%",
                                    "\\",
                                    "'",
                                    "\"",
                                    "K",
                                    "zzz",
                                    "g",
                                    "fffffff",
                                    "tt",
                                    "d",
                                    "x",
                                    "ddd"
                                )
                            )
                    );
                    // The stamps stay within about 1,089 years of 1970, well inside the calendar,
                    // so the stamp alone cannot put the date out of range.
                    Outcome(
                        () => DateManager.Instance.UTCToLocalTimeFormat(random.NextInt64(-1L << 35, 1L << 35), format),
                        out failure
                    );
                    Assert.True(failure is null || failure == typeof(FormatException), $"format '{format}': {failure}");
                }
            }
        }
        finally
        {
            // The culture set in the loop stays current until it is put back, also when an
            // assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    // ---------------------------------------------------------------- conversions

    private static string ConversionText(Random random) =>
        random.Next(5) switch
        {
            0 => string.Join(",", Enumerable.Range(0, random.Next(0, 6)).Select(_ => StoredText(random))),
            1 => string.Join(
                ",",
                Enumerable
                    .Range(0, random.Next(1, 6))
                    .Select(_ => random.Next(-300, 300).ToString(CultureInfo.InvariantCulture))
            ),
            _ => StoredText(random),
        };

    [Fact]
    public void ConversionsAgreeWithTheirRules()
    {
        var random = new Random(7);
        using var culture = new CommaCulture();
        for (int i = 0; i < 5000; i++)
        {
            string text = ConversionText(random);
            string told = $"'{text}'";
            // The fallbacks, true and 7, differ from what a failed part or flag gives, false and
            // 0, so a mix-up of the two shows.
            Assert.True(Rules.Flag(text, true) == ConvertUtil.BoolConvert(text, true), told);
            Assert.True(Rules.Integer(text, 7) == ConvertUtil.IntConvert(text, 7), told);
            Assert.True(Rules.Long(text, 7) == ConvertUtil.LongConvert(text, 7), told);
            // A value beyond a float gives the fallback here and may still be read by
            // DoubleConvert: "1e39" is 7 as a float and 1e39 as a double.
            Assert.True(
                (Rules.ParseFloat(text) ?? 7).Equals(ConvertUtil.FloatConvert(text, 7)),
                $"{told}: {ConvertUtil.FloatConvert(text, 7)}"
            );
            Assert.True(
                (Rules.ParseDouble(text) ?? 7).Equals(ConvertUtil.DoubleConvert(text, 7)),
                $"{told}: {ConvertUtil.DoubleConvert(text, 7)}"
            );
            Assert.True(
                Rules.Vector3Of(text, Vector3.One).Equals(ConvertUtil.Vector3Convert(text, Vector3.One)),
                $"{told}: {ConvertUtil.Vector3Convert(text, Vector3.One)}"
            );
            Assert.True(
                Rules.Vector2Of(text).Equals(ConvertUtil.Vector2Convert(text)),
                $"{told}: {ConvertUtil.Vector2Convert(text)}"
            );
            // The digest is taken over the text's UTF-8 bytes, so another encoding would differ
            // for all but plain ASCII.
            Assert.Equal(Rules.Hex(MD5.HashData(Encoding.UTF8.GetBytes(text))), ConvertUtil.StrMd5Build(text));
            Assert.Equal(Rules.Hex(SHA1.HashData(Encoding.UTF8.GetBytes(text))), ConvertUtil.StrSHA1Build(text));
            Assert.Equal(Rules.FirstUpper(text), StringUtil.ToFirstUpper(text));

            var vector = new Vector3(RandomFloat(random), RandomFloat(random), RandomFloat(random));
            string written = ConvertUtil.Vector3ToString(vector);
            // The comma separates the components, so a decimal comma from the current culture
            // would give more than three parts.
            Assert.Equal(3, written.Split(',').Length);
            Vector3 back = ConvertUtil.Vector3Convert(written, Vector3.One);
            // Vectors with an infinity or no number, or whose sum overflows, are only written and
            // read, not compared. The others may lose digits in the text, so the distance is
            // measured against the vector's length.
            if (float.IsFinite(vector.X + vector.Y + vector.Z))
                Assert.True(Vector3.Distance(vector, back) <= 1e-6f * vector.Length(), $"{vector} as {written}");
        }
    }

    // A # and three, four, six or eight hex digits: a digit or a pair a component, out of 15 or 255, alpha 1 when left out.
    private static Color? HtmlColour(string text)
    {
        // Null means that the text is no colour of this form, which the caller tells from a colour
        // that is read.
        if (text.Length < 2 || text[0] != '#' || !text[1..].All(char.IsAsciiHexDigit))
            return null;
        string digits = text[1..];
        // Width is the number of digits to a component. Five, seven or more than eight digits fit
        // neither form and are refused.
        int width =
            digits.Length is 3 or 4 ? 1
            : digits.Length is 6 or 8 ? 2
            : 0;
        if (width == 0)
            return null;
        // "#f80" gives 15/15, 8/15 and 0, and "#ff8000" gives 1, 128/255 and 0; both have three
        // parts and so an alpha of 1.
        float[] parts = Enumerable
            .Range(0, digits.Length / width)
            .Select(i => int.Parse(digits.AsSpan(i * width, width), NumberStyles.HexNumber) / (width == 1 ? 15f : 255f))
            .ToArray();
        return new Color(parts[0], parts[1], parts[2], parts.Length == 4 ? parts[3] : 1);
    }

    [Fact]
    public void ColoursAndNamesAgreeWithTheirRules()
    {
        var random = new Random(11);
        using var culture = new CommaCulture();
        for (int i = 0; i < 3000; i++)
        {
            // The alphabet has 24 characters, and the last two, "g" and the space, are no hex
            // digits. With 0 to 9 characters drawn, both the length and the content can be wrong.
            string hex =
                "#"
                + string.Concat(
                    Enumerable.Range(0, random.Next(0, 10)).Select(_ => "0123456789abcdefABCDEFg "[random.Next(24)])
                );
            string text = random.Next(3) == 0 ? ConversionText(random) : hex;
            log.Heard.Clear();
            Color colour = ConvertUtil.ColorConvertFromHtml(text);
            // Text that begins with # but cannot be read must give white and log one line. Text
            // without the # matches neither branch, and nothing is claimed about it.
            if (HtmlColour(text) is { } expected)
                Assert.True(expected == colour && log.Heard.Count == 0, $"'{text}': {colour}");
            else if (text.StartsWith('#'))
                Assert.True(
                    colour == Color.White && log.Heard.SequenceEqual([$"[LOG][E]:Unable to conver {text} to Color"]),
                    $"'{text}': {colour} {string.Join(" | ", log.Heard)}"
                );

            string[] parts = text.Split(',');
            // Four parts are read as integers, each failing part as 0: "1,x,3,4" is (1, 0, 3, 4).
            // Any other count gives opaque black.
            Color components =
                parts.Length == 4
                    ? new Color(
                        Rules.Integer(parts[0], 0),
                        Rules.Integer(parts[1], 0),
                        Rules.Integer(parts[2], 0),
                        Rules.Integer(parts[3], 0)
                    )
                    : new Color(0, 0, 0, 1);
            Assert.True(components == ConvertUtil.ColorConvertFromRGBAStr(text), $"'{text}'");
            // Written as floats of seven digits and read as integers: whole components of up to seven digits come back.
            if (new[] { components.R, components.G, components.B, components.A }.All(part => Math.Abs(part) < 1e7f))
                Assert.Equal(components, ConvertUtil.ColorConvertFromRGBAStr(ConvertUtil.ColorToRGBAStr(components)));

            string name = Pick(
                random,
                "LogWarn",
                "logwarn",
                "LOGWARN",
                "1",
                "99",
                "-1",
                " LogWarn ",
                "LogWarn,LogError",
                "",
                "x",
                "2147483648"
            );
            bool ignoreCase = random.Next(2) == 0;
            // TryParse also accepts numbers that name no member, such as "99", lists joined by
            // commas, and names with spaces around them, so these count as known. EnumConvert has
            // to follow it and not check for a defined name.
            bool known = Enum.TryParse(name, ignoreCase, out LogFlag flag);
            log.Heard.Clear();
            Assert.Equal(known ? flag : LogFlag.All, ConvertUtil.EnumConvert(name, ignoreCase, LogFlag.All));
            Assert.Equal(known ? [] : [$"[LOG][E]:Failed to ParseToEnum: {name}"], log.Heard);
        }
    }

    /// <summary>
    /// One draw in six is an arbitrary bit pattern, which may be an infinity, no number or a
    /// subnormal. The others have either sign and stay below 1e29.
    /// </summary>
    private static float RandomFloat(Random random) =>
        random.Next(6) == 0
            ? BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue))
            : (float)(random.NextDouble() * Math.Pow(10, random.Next(-30, 30))) * (random.Next(2) * 2 - 1);
}
