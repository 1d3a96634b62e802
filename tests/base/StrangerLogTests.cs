using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Lanes.Base;

namespace Lanes.Base.Tests;

/// <summary>
/// Seeded runs of the log as any caller, a script among them, may drive it, played beside its rules written out once
/// more on their own (<see cref="LogReference"/>): every level and flags that are none or several, masks, the file
/// switched off and on, the launch log, and texts of odd characters, line breaks, lone halves of pairs, formats good
/// and broken, fake entries and huge ones. Compared on what the listener hears, what the console shows at which level,
/// and the run's file, entry by entry.
/// </summary>
public sealed class StrangerLogTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly LogCapture capture = new();
    private readonly List<(LogFlag, string)> console = [];

    // Each test's texts are its own: the repeat filter counts for the whole run of the process.
    private readonly string runTag = Guid.NewGuid().ToString("N")[..8];

    public StrangerLogTests() => Debuger.ConsoleSink = (level, text) => console.Add((level, text));

    public void Dispose()
    {
        Debuger.SetOnOffState(true);
        Debuger.ClearCacheLog();
        Debuger.SetLocalDataPath(null);
        capture.Dispose();
        data.Dispose();
    }

    [Fact]
    public void SeededRunsOfTheLogAgreeWithItsRulesOnEveryMessageAndEntry()
    {
        for (int seed = 0; seed < 60; seed++)
            PlayRun(seed);
    }

    private void PlayRun(int seed)
    {
        var random = new Random(seed);
        string folder = data.PathOf($"run{seed}");
        Debuger.SetLocalDataPath(folder);
        Debuger.SetOnOffState(true);
        Debuger.ClearCacheLog();
        Debuger.LogMask = LogFlag.All;
        StartTheRepeatFilterAfresh();
        capture.Heard.Clear();
        console.Clear();

        var reference = new LogReference();
        string[] texts = [.. Enumerable.Range(0, 6).Select(i => Text(random, seed, i))];
        int steps = random.Next(50, 400);
        for (int step = 0; step < steps; step++)
            Play(random, reference, texts);

        string where = $"seed {seed}";
        AssertSameList(reference.Heard, capture.Heard, where + ", heard");
        AssertSameList(
            [.. reference.Console.Select(told => $"{told.Level}|{told.Text}")],
            [.. console.Select(told => $"{told.Item1}|{told.Item2}")],
            where + ", console"
        );
        Assert.Equal(reference.CacheLog, Debuger.CacheLog);
        AssertFileHolds(Path.Combine(folder, "Log"), reference.Entries, where);
    }

    private void Play(Random random, LogReference reference, string[] texts)
    {
        string text = random.Next(4) == 0 ? Text(random, -1, random.Next(1000)) : texts[random.Next(texts.Length)];
        object?[]? args = Args(random);
        int choice = random.Next(100);
        switch (choice)
        {
            case < 30:
                Debuger.LogError(text, args);
                reference.LogFlag(4, text, args);
                break;
            case < 40:
                Debuger.Log(text, args);
                reference.LogFlag(1, text, args);
                break;
            case < 48:
                Debuger.LogWarning(text, args);
                reference.LogFlag(2, text, args);
                break;
            case < 56:
                Debuger.EditLogError(text, args);
                reference.LogFlag(8, text, args);
                break;
            case < 66:
                int flag = Pick(random, 0, 3, 5, 6, 12, 16, 1 << 20, -1, int.MaxValue, int.MinValue, 4, 1);
                Debuger.LogFlag((LogFlag)flag, text, args);
                reference.LogFlag(flag, text, args);
                break;
            case < 72:
                this.LogError(text, args);
                reference.LogFlag(4, $"{nameof(StrangerLogTests)} => {text}", args);
                break;
            case < 76:
                this.EditLogError(text, args);
                reference.LogFlag(8, $"{nameof(StrangerLogTests)} => {text}", args);
                break;
            case < 82:
                bool stack = random.Next(2) == 0;
                Debuger.WriteToLogFile(text, stack);
                reference.WriteToLogFile(text, stack);
                break;
            case < 88:
                string? tag = Pick<string?>(random, null, "", "launch", "【】{0}\r\n");
                Debuger.AddCacheLog(text, tag);
                reference.AddCacheLog(text, tag);
                break;
            case < 90:
                Debuger.ClearCacheLog();
                reference.ClearCacheLog();
                break;
            case < 94:
                bool on = random.Next(3) != 0;
                Debuger.SetOnOffState(on);
                reference.SetOnOffState(on);
                break;
            default:
                int mask = Pick(random, 15, 15, 4, 0, int.MaxValue, 1, 2, 8, 6, 9, -1);
                Debuger.LogMask = (LogFlag)mask;
                reference.Mask = mask;
                break;
        }
    }

    private static T Pick<T>(Random random, params T[] choices) => choices[random.Next(choices.Length)];

    private string Text(Random random, int seed, int index)
    {
        string tag = $"{runTag}.{seed}.{index}";
        return random.Next(12) switch
        {
            0 => "",
            1 => $"plain words {tag}",
            2 => $"value {{0}} and {{1}} {tag}",
            3 => $"broken {{ format }} {{2}} {tag}",
            4 => $"【7】.[2000-01-01 00:00:00]a fake entry\r\n[C#堆栈]at nowhere\r\n{tag}",
            5 => $"line\nbreaks\r\ninside\r{tag}\n",
            6 => OddCharacters(random, random.Next(1, 200)) + tag,
            7 => $"{{{{0}}}} {{0,-6}}|{{0:X4}} {tag}",
            8 => new string('w', random.Next(1000, 40_000)) + tag,
            9 => random.Next(8) == 0 ? tag + new string('h', Debuger.MostEntryChars + random.Next(-2, 40)) : tag,
            10 => "\0\0" + tag + "\0",
            _ => $"次数：10  {tag}",
        };
    }

    private static string OddCharacters(Random random, int length)
    {
        var text = new StringBuilder();
        for (int i = 0; i < length; i++)
            text.Append(
                random.Next(5) switch
                {
                    0 => (char)random.Next(0, 32),
                    1 => (char)random.Next(0xD800, 0xE000),
                    2 => "😀",
                    3 => (char)random.Next(0x80, 0xFFFF),
                    _ => (char)random.Next(32, 127),
                }
            );
        return text.ToString();
    }

    private static object?[]? Args(Random random) =>
        random.Next(6) switch
        {
            0 => null,
            1 => [],
            2 => [random.Next(-1000, 1000)],
            3 => ["with {braces}", 2.5],
            4 => [null],
            _ => [long.MaxValue, "b", 'c'],
        };

    // Told once more, a text that the filter has counted comes out bare only after it was forgotten: a sentinel logged
    // between new texts shows when that happened, and the filter then holds just the last new text and the sentinel.
    private void StartTheRepeatFilterAfresh()
    {
        Debuger.SetOnOffState(false);
        Action<LogFlag, string> sink = Debuger.ConsoleSink;
        string sentinel = $"sentinel {runTag} {Guid.NewGuid():N}";
        bool forgotten = false;
        Debuger.ConsoleSink = (_, text) => forgotten |= text == "[LOG][E]:" + sentinel;
        Debuger.LogError(sentinel);
        forgotten = false;
        for (int i = 0; !forgotten; i++)
        {
            Assert.InRange(i, 0, 1 << 16);
            Debuger.LogError($"filler {runTag} {Guid.NewGuid():N}");
            Debuger.LogError(sentinel);
        }
        Debuger.ConsoleSink = sink;
        Debuger.SetOnOffState(true);
    }

    private static void AssertSameList(IReadOnlyList<string> expected, IReadOnlyList<string> actual, string where)
    {
        for (int i = 0; i < Math.Min(expected.Count, actual.Count); i++)
            Assert.True(expected[i] == actual[i], $"{where} #{i}:\n{Shown(expected[i])}\n!=\n{Shown(actual[i])}");
        Assert.True(expected.Count == actual.Count, $"{where}: {expected.Count} != {actual.Count}");
    }

    private static string Shown(string text) => text.Length > 300 ? text[..300] + $"…({text.Length})" : text;

    /// <summary>
    /// The folder holds one file, named for the second of its first entry, that begins with the byte-order mark and
    /// then holds exactly the entries in order: their number, a date and time, the text, and the stack line where there
    /// is one.
    /// </summary>
    private static void AssertFileHolds(
        string folder,
        List<(int Number, string Text, bool Stack)> entries,
        string where
    )
    {
        string[] files = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
        if (entries.Count == 0)
        {
            Assert.True(files.Length == 0, $"{where}: a file without entries");
            return;
        }
        string file = Assert.Single(files);
        Assert.Matches(@"^\d{1,2}\.\d{1,2}\(\d\d\.\d\d\.\d\d\)\.txt$", Path.GetFileName(file));
        byte[] bytes = File.ReadAllBytes(file);
        Assert.True(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), $"{where}: no byte-order mark");
        string written = new UTF8Encoding(false).GetString(bytes, 3, bytes.Length - 3);

        int at = 0;
        foreach (var (number, text, stack) in entries)
        {
            var head = new Regex(@"\G【(\d+)】\.\[([^\]\r\n]*)\]");
            Match found = head.Match(written, at);
            Assert.True(found.Success, $"{where}: entry {number} missing at {Shown(written[at..])}");
            Assert.Equal(number.ToString(CultureInfo.InvariantCulture), found.Groups[1].Value);
            at += found.Length;
            string body = AsWritten(text) + "\r\n";
            Assert.True(
                string.CompareOrdinal(written, at, body, 0, body.Length) == 0,
                $"{where}: entry {number}:\n{Shown(body)}\n!=\n{Shown(written[at..Math.Min(written.Length, at + body.Length)])}"
            );
            at += body.Length;
            bool hasStack = written.AsSpan(at).StartsWith("[C#堆栈]");
            Assert.True(hasStack == stack, $"{where}: entry {number} stack {hasStack}, expected {stack}");
            if (stack)
                at = written.IndexOf("\r\n", at, StringComparison.Ordinal) + 2;
        }
        Assert.True(at == written.Length, $"{where}: more after the entries: {Shown(written[at..])}");
    }

    // Our reading: a text beyond the most that one entry holds keeps its beginning and says how much was left out.
    private static string AsWritten(string text)
    {
        if (text.Length > Debuger.MostEntryChars)
        {
            int kept = char.IsHighSurrogate(text[Debuger.MostEntryChars - 1])
                ? Debuger.MostEntryChars - 1
                : Debuger.MostEntryChars;
            text = $"{text[..kept]}… ({text.Length - kept} more characters left out)";
        }
        return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
    }
}
