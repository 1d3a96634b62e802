using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Engine;

namespace Lanes.Base.Tests;

public sealed class DebugerTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly LogCapture log = new();

    public DebugerTests() => Debuger.SetLocalDataPath(data.Root);

    private string LogFile => Assert.Single(Directory.GetFiles(data.PathOf("Log"), "*.txt"));

    private string[] Entries =>
        [
            .. Regex
                .Matches(File.ReadAllText(LogFile), @"【(\d+)】\.\[.*?\](.*)\r\n")
                .Select(entry => $"{entry.Groups[1]} {entry.Groups[2]}"),
        ];

    public void Dispose()
    {
        Debuger.SetOnOffState(true);
        Debuger.SetLocalDataPath(null);
        log.Dispose();
        data.Dispose();
    }

    [Fact]
    public void ARecurringErrorShowsThreeTimesEvenFromManyThreads()
    {
        Parallel.For(0, 120, _ => Debuger.LogError("again {0}", 1.5));

        Assert.Equal(120, log.Heard.Count);
        Assert.Equal(
            ["[LOG][E]:again 1.5", "次数：10  [LOG][E]:again 1.5", "次数：100  [LOG][E]:again 1.5"],
            log.Console
        );
        Assert.Equal(log.Console.Select((text, i) => $"{i + 1} {text}"), Entries);
        string file = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(LogFile));
        Assert.Equal(3, Regex.Count(file, "堆栈]"));
        Assert.Equal(0, file.LastIndexOf('\uFEFF'));
        Assert.Matches(@"^\d{1,2}\.\d{1,2}\(\d\d\.\d\d\.\d\d\)\.txt$", Path.GetFileName(LogFile));
    }

    [Fact]
    public void EachLevelGoesWhereItBelongs()
    {
        this.Log("info {not a format}");
        Debuger.LogWarning("bad {1} format", 7);
        Debuger.LogWarning("value {0}", new TextFails());
        Debuger.LogFlag(LogFlag.Log | LogFlag.LogWarn, "two levels");
        Debuger.SetOnOffState(false);
        Debuger.LogError("file off");
        Debuger.SetOnOffState(true);
        Debuger.EditLogError("file only");
        Debuger.LogMask = LogFlag.LogError;
        Debuger.Log("masked");

        string[] shown =
        [
            "[LOG][I]:DebugerTests => info {not a format}",
            "[LOG][W]:bad {1} format [7]",
            "[LOG][W]:value {0} [<TextFails: no text>]",
            "[LOG][E]:file off",
        ];
        Assert.Equal(shown, log.Console);
        Assert.Equal([shown[0], shown[1], shown[2], "two levels", shown[3], "[LOG][E]:file only"], log.Heard);
        Assert.Equal(["1 [LOG][E]:file only"], Entries);
        Assert.DoesNotContain("堆栈", File.ReadAllText(LogFile));
    }

    private sealed class TextFails
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    // A script's listener that has broken must not turn every error that a reader logs into a crash. Its failure is told
    // through the repeat filter, as it recurs at every message.
    [Fact]
    public void AFailingListenerFailsNeitherTheCallerNorTheListenersAfterIt()
    {
        LogDelegate broken = _ => throw new InvalidOperationException("listener broke");
        Debuger.LogDelegate -= log.Heard.Add;
        Debuger.LogDelegate += broken;
        Debuger.LogDelegate += log.Heard.Add;
        try
        {
            Debuger.LogError("damaged file");
            Debuger.LogError("damaged again");
        }
        finally
        {
            Debuger.LogDelegate -= broken;
        }

        Assert.Equal(["[LOG][E]:damaged file", "[LOG][E]:damaged again"], log.Heard);
        string failed = "[LOG][E]:A listener of the log failed: listener broke";
        Assert.Equal([failed, "[LOG][E]:damaged file", "[LOG][E]:damaged again"], log.Console);
        Assert.Equal(["1 " + failed, "2 [LOG][E]:damaged file", "3 [LOG][E]:damaged again"], Entries);
    }

    // One that logs what it hears would hear that too, and so on until the stack ran out and the game with it. The
    // other listeners (the on-screen list) still hear what it logs.
    [Fact]
    public void AListenerThatLogsDoesNotHearItsOwnMessagesButTheOthersDo()
    {
        int depth = 0,
            deepest = 0;
        LogDelegate echo = heard =>
        {
            deepest = Math.Max(deepest, ++depth);
            // Deep enough to tell, short of the stack's end.
            if (depth < 20)
                Debuger.LogError("heard " + heard);
            depth--;
        };
        Debuger.LogDelegate += echo;
        try
        {
            Debuger.Log("start");
        }
        finally
        {
            Debuger.LogDelegate -= echo;
        }

        Assert.Equal(1, deepest);
        Assert.Equal(["[LOG][I]:start", "[LOG][E]:heard [LOG][I]:start"], log.Heard);
        Assert.Equal(["[LOG][E]:heard [LOG][I]:start", "[LOG][I]:start"], log.Console);
        Assert.Equal(["1 [LOG][E]:heard [LOG][I]:start"], Entries);
    }

    [Fact]
    public void AHugeMessageIsCutSoThatTheRestOfTheRunIsWritten()
    {
        Debuger.LogError("frame 1 " + new string('y', (int)Debuger.MostFileBytes));
        Debuger.LogError("frame 2");

        string[] entries = Entries;
        Assert.Equal(2, entries.Length);
        Assert.StartsWith("1 [LOG][E]:frame 1 yyy", entries[0]);
        Assert.InRange(entries[0].Length, Debuger.MostEntryChars, Debuger.MostEntryChars + 100);
        Assert.EndsWith("more characters left out)", entries[0]);
        Assert.Equal("2 [LOG][E]:frame 2", entries[1]);
    }

    // Fifteen older files are kept besides this run's own log, which is begun after they are cleared.
    [Theory]
    [InlineData(14, 0)]
    [InlineData(15, 0)]
    [InlineData(16, 1)]
    [InlineData(20, 5)]
    public void TheFirstEntryKeepsTheNewestFifteenOlderFilesBesideItsOwnLog(int present, int oldestKept)
    {
        for (int day = 0; day < present; day++)
            File.SetLastWriteTime(data.Write($"Log/{day}.old", ""), new DateTime(2020, 1, 1).AddDays(day));

        Debuger.WriteToLogFile("first");
        Debuger.WriteToLogFile("second");

        var kept = Directory
            .GetFiles(data.PathOf("Log"), "*.old")
            .Select(file => int.Parse(Path.GetFileNameWithoutExtension(file)));
        Assert.Equal(Enumerable.Range(oldestKept, Math.Min(present, 15)), kept.Order());
        Assert.Equal(["1 first", "2 second"], Entries);
        Assert.Equal(Math.Min(present, 15) + 1, Directory.GetFiles(data.PathOf("Log")).Length);
    }

    // An old log that the disk will not let go (made immutable, or another user's after a start as administrator) stays,
    // told once, and the older ones beyond the fifteen newest are cleared all the same.
    [AdministratorFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AnOldLogThatCannotGoKeepsNoOtherFromBeingCleared()
    {
        for (int day = 0; day < 20; day++)
            File.SetLastWriteTime(data.Write($"Log/{day}.old", ""), new DateTime(2020, 1, 1).AddDays(day));

        using (new Unwritable(data.PathOf("Log/3.old")))
            Debuger.WriteToLogFile("first");

        var kept = Directory
            .GetFiles(data.PathOf("Log"), "*.old")
            .Select(file => int.Parse(Path.GetFileNameWithoutExtension(file)));
        Assert.Equal([3, .. Enumerable.Range(5, 15)], kept.Order());
        Assert.Single(log.Console, line => line.StartsWith("The old logs in", StringComparison.Ordinal));
    }

    // The clock was a day ahead for fifteen runs, then set right, and one run has been played since: its log is the
    // newest there is, whatever the stamps of those before it say.
    [Fact]
    public void AfterTheClockIsSetBackTheLastRunsLogOutlivesTheOnesStampedAhead()
    {
        DateTime now = DateTime.UtcNow;
        for (int run = 0; run < 15; run++)
            File.SetLastWriteTimeUtc(data.Write($"Log/ahead{run:00}.txt", ""), now.AddDays(1).AddMinutes(run));
        File.SetLastWriteTimeUtc(data.Write("Log/last.txt", ""), now.AddMinutes(-1));
        // Another copy's log, written a moment after this run looked at the clock.
        File.SetLastWriteTimeUtc(data.Write("Log/other.txt", ""), now.AddSeconds(10));

        Debuger.WriteToLogFile("first");

        string[] kept = [.. Directory.GetFiles(data.PathOf("Log")).Select(Path.GetFileName).Order()!];
        Assert.Contains("last.txt", kept);
        Assert.Contains("other.txt", kept);
        Assert.DoesNotContain("ahead00.txt", kept);
        Assert.DoesNotContain("ahead01.txt", kept);
        Assert.Equal(16, kept.Length);
    }

    // A player may lead the folder to another disk, or to a folder of their own: there, only what the game named as its
    // logs are its own to clear.
    [Fact]
    public void ThroughALinkOnlyTheGamesOldLogsAreCleared()
    {
        using var elsewhere = new TempFolder();
        for (int day = 0; day < 20; day++)
        {
            File.SetLastWriteTime(elsewhere.Write($"mine{day}.doc", ""), new DateTime(2020, 1, 1).AddDays(day));
            // Named as a log in digits of another script, which the game never writes.
            File.SetLastWriteTime(
                elsewhere.Write($"{InOtherDigits($"1.{day + 1}(10.00.00)")}.txt", ""),
                new DateTime(2020, 1, 1).AddDays(day)
            );
            File.SetLastWriteTime(
                elsewhere.Write($"1.{day + 1}(10.00.00).txt", ""),
                new DateTime(2021, 1, 1).AddDays(day)
            );
        }
        Directory.CreateSymbolicLink(data.PathOf("Log"), elsewhere.Root);

        Debuger.WriteToLogFile("first");

        string[] kept = [.. Directory.GetFiles(elsewhere.Root).Select(Path.GetFileName).Order()!];
        Assert.Equal(20, kept.Count(name => name.StartsWith("mine", StringComparison.Ordinal)));
        Assert.Equal(20, kept.Count(name => name.Any(char.IsDigit) && !name.Any(char.IsAsciiDigit)));
        // The newest fifteen, and the one just begun.
        Assert.Equal(
            16,
            kept.Count(name => name.EndsWith(".txt", StringComparison.Ordinal) && name.Any(char.IsAsciiDigit))
        );
        Assert.Contains("1.20(10.00.00).txt", kept);
    }

    /// <summary>The text with each of its digits in the Arabic script's.</summary>
    internal static string InOtherDigits(string text) =>
        string.Concat(text.Select(c => char.IsAsciiDigit(c) ? (char)('\u0660' + (c - '0')) : c));

    [Fact]
    public void AnUnwritableFolderDoesNotFailTheCaller()
    {
        data.Write("Log", "a file in the folder's place");
        Debuger.LogError("nowhere to write");
        Assert.Equal(2, log.Console.Count);
        Assert.StartsWith("This run's log cannot be written", log.Console[0]);
        Assert.EndsWith("nowhere to write", log.Console[1]);
    }

    // Told once an outage, not once a run: the player who saw that the log could not be written, and then saw it
    // written, must hear that it stopped again (a disk that fills up again later in the run), or read a log that ends
    // without a word.
    [Fact]
    public void ALogThatStopsAgainAfterItWasWrittenIsToldAgain()
    {
        data.Write("Log", "a file in the folder's place");
        Debuger.LogError("first outage");
        Debuger.LogError("still out");
        File.Delete(data.PathOf("Log"));
        Debuger.LogError("written");
        string written = LogFile;
        Directory.Move(data.PathOf("Log"), data.PathOf("Log.moved"));
        data.Write("Log", "a file in the folder's place again");
        Debuger.LogError("second outage");
        Debuger.LogError("still out again");

        Assert.Equal(
            [
                "This run's log cannot be written",
                "[LOG][E]:first outage",
                "[LOG][E]:still out",
                "[LOG][E]:written",
                "This run's log cannot be written",
                "[LOG][E]:second outage",
                "[LOG][E]:still out again",
            ],
            log.Console.Select(line => line.StartsWith("This", StringComparison.Ordinal) ? line[..32] : line)
        );
        Assert.Contains("written", File.ReadAllText(data.PathOf("Log.moved/" + Path.GetFileName(written))));
    }

    // A folder that takes no more writes (a disk remounted read-only or full, a quota) can neither take the run's log
    // nor be tidied: each entry tries again, and the player hears of each once, in a line, not once an entry with its
    // stack. The entries still reach the console.
    [Theory]
    [InlineData(5, new[] { "This run's log cannot be written" })]
    [InlineData(20, new[] { "The old logs in", "This run's log cannot be written" })]
    public void AFolderThatTakesNoWritesIsToldOnceInALine(int present, string[] expected)
    {
        if (OperatingSystem.IsWindows())
            return;
        for (int day = 0; day < present; day++)
            File.SetLastWriteTime(data.Write($"Log/{day}.old", ""), new DateTime(2020, 1, 1).AddDays(day));

        using (new Unwritable(data.PathOf("Log")))
        {
            for (int i = 0; i < 5; i++)
                Debuger.LogError($"entry {i} of {present}");
            Debuger.WriteToLogFile("quiet");
        }

        Assert.Equal(5, log.Console.Count(line => line.Contains("entry", StringComparison.Ordinal)));
        string[] told = [.. log.Console.Where(line => !line.Contains("entry", StringComparison.Ordinal))];
        Assert.Equal(expected.Length, told.Length);
        foreach (var (start, line) in expected.Zip(told))
        {
            Assert.StartsWith(start, line);
            Assert.Contains(data.PathOf("Log"), line);
            Assert.DoesNotContain("\n", line.ReplaceLineEndings("\n"));
        }
        Assert.Equal(present, Directory.GetFiles(data.PathOf("Log")).Length);

        // Once it takes writes again, the run's log is begun and the folder tidied.
        Debuger.LogError($"writable again {present}");
        Assert.Equal(Math.Min(present, 15) + 1, Directory.GetFiles(data.PathOf("Log")).Length);
        Assert.Contains("writable again", File.ReadAllText(LogFile));
        Assert.Equal(expected.Length, log.Console.Count(line => !line.Contains("entry", StringComparison.Ordinal)) - 1);
    }

    // A pipe that takes the log's name would hold every thread that logs until something reads it, and a link would
    // lead the log out of its folder: the run's log goes on in a file of its own beside them. So it does beside its
    // own file made read-only or immutable, rather than lose the rest of the run, and beside a device, which would
    // swallow the entries or write them into whatever it drives.
    [Theory]
    [InlineData("pipe")]
    [InlineData("link")]
    [InlineData("device")]
    [InlineData("unwritable")]
    public async Task WhatTakesTheLogsNameHoldsNothingAndIsNotWrittenThrough(string kind)
    {
        using var elsewhere = new TempFolder();
        Debuger.WriteToLogFile("first");
        string taken = LogFile;
        using var unwritable = kind == "unwritable" && !OperatingSystem.IsWindows() ? new Unwritable(taken) : null;
        if (kind != "unwritable")
            File.Delete(taken);
        if (kind == "pipe")
            Assert.Equal(0, MakePipe(taken, Convert.ToInt32("600", 8)));
        else if (kind == "link")
            File.CreateSymbolicLink(taken, elsewhere.PathOf("outside.txt"));
        // A node of the system's sink, which takes every write and keeps none.
        else if (kind == "device")
        {
            using var make = System.Diagnostics.Process.Start("mknod", [taken, "c", "1", "3"]);
            make.WaitForExit();
            Assert.Equal(0, make.ExitCode);
        }

        // A name of another second.
        await Task.Delay(1100);
        var writing = Task.Run(() => Debuger.WriteToLogFile("second"));

        bool done = await Task.WhenAny(writing, Task.Delay(TimeSpan.FromSeconds(10))) == writing;
        if (!done)
            File.ReadAllBytes(taken);
        Assert.True(done, "the log waited on what took its name");
        Assert.False(File.Exists(elsewhere.PathOf("outside.txt")));
        string[] logs = Directory.GetFiles(data.PathOf("Log"), "*.txt");
        Assert.Contains(
            logs,
            file => file != taken && File.ReadAllText(file).Contains("second", StringComparison.Ordinal)
        );
    }

    // Another copy whose log has this run's name (begun in the same second, in a log folder that both reach through
    // links) appends at the end as the system sees it; so must this one, or each overwrites the other's entries.
    [Fact]
    public async Task AnotherCopyAppendingToTheSameLogLosesNoEntryOfEither()
    {
        if (OperatingSystem.IsWindows())
            return;
        Debuger.WriteToLogFile("first");
        string file = LogFile;
        int writeAtTheEnd = OperatingSystem.IsMacOS() ? 0x1 | 0x8 : 0x1 | 0x400;
        var otherCopy = Task.Run(() =>
        {
            for (int i = 0; i < 3000; i++)
            {
                byte[] line = System.Text.Encoding.UTF8.GetBytes($"other {i}\r\n");
                int handle = OpenFile(file, writeAtTheEnd);
                Assert.Equal(line.Length, WriteFile(handle, line, line.Length));
                Assert.Equal(0, CloseFile(handle));
            }
        });
        for (int i = 0; i < 3000; i++)
            Debuger.WriteToLogFile($"ours {i}");
        await otherCopy;

        string[] lines = File.ReadAllLines(file);
        Assert.Equal(3000, lines.Count(line => line.StartsWith("other ", StringComparison.Ordinal)));
        Assert.Equal(3001, Entries.Length);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile(string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint WriteFile(int handle, byte[] bytes, nint count);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close")]
    private static extern int CloseFile(int handle);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, int mode);

    // Read-only, and immutable too where the tests run with the rights to write a read-only file.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private sealed class Unwritable : IDisposable
    {
        private readonly string path;
        private readonly bool immutable;
        private readonly UnixFileMode readable;

        public Unwritable(string path)
        {
            this.path = path;
            bool folder = Directory.Exists(path);
            readable = folder ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead;
            File.SetUnixFileMode(path, readable);
            try
            {
                string probe = folder ? Path.Combine(path, "probe") : path;
                File.OpenWrite(probe).Dispose();
                if (folder)
                    File.Delete(probe);
                immutable = true;
                Attributes("+i");
            }
            catch (UnauthorizedAccessException) { }
        }

        public void Dispose()
        {
            if (immutable)
                Attributes("-i");
            File.SetUnixFileMode(path, readable | UnixFileMode.UserWrite);
        }

        private void Attributes(string change)
        {
            using var run = System.Diagnostics.Process.Start("chattr", [change, path]);
            run.WaitForExit();
            Assert.Equal(0, run.ExitCode);
        }
    }

    // A frame that logs pays for its entry alone: an exception thrown and caught on the way costs it more than the
    // entry's own write.
    [Fact]
    public void AnEntryThatFindsItsFileThrowsNothingOnTheWay()
    {
        Debuger.WriteToLogFile("first");
        int thread = Environment.CurrentManagedThreadId;
        List<string> thrown = [];
        void Heard(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs thrownNow)
        {
            if (Environment.CurrentManagedThreadId == thread)
                thrown.Add(thrownNow.Exception.Message);
        }
        AppDomain.CurrentDomain.FirstChanceException += Heard;
        try
        {
            for (int i = 0; i < 10; i++)
                Debuger.WriteToLogFile($"entry {i}");
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Heard;
        }
        Assert.Empty(thrown);
        Assert.Equal(11, Entries.Length);
    }

    [Fact]
    public void ErrorsThatDifferEachTimeStopAtTheFilesLimitAndStillReachTheConsole()
    {
        string bulk = new('x', 64 << 10);
        int count = (int)(Debuger.MostFileBytes / bulk.Length) + 40;
        for (int i = 0; i < count; i++)
            Debuger.LogError($"frame {i} {bulk}");

        Assert.Equal(count, log.Console.Count);
        Assert.InRange(new FileInfo(LogFile).Length, Debuger.MostFileBytes - (256 << 10), Debuger.MostFileBytes);
        Assert.Contains("The log file is full", Entries[^1]);

        // The next run has a file of its own.
        Debuger.SetLocalDataPath(data.Root);
        Thread.Sleep(1100);
        Debuger.LogError("next run");
        Assert.Contains(
            Directory.GetFiles(data.PathOf("Log")),
            file => File.ReadAllText(file).Contains("next run", StringComparison.Ordinal)
        );
    }

    [Fact]
    public void ErrorsThatDifferEachTimeDoNotPileUpInMemory()
    {
        // Neither the file nor the test keeps them: whatever the memory holds afterwards, the log holds.
        Debuger.SetOnOffState(false);
        Debuger.ConsoleSink = (_, _) => { };
        Debuger.LogDelegate -= log.Heard.Add;
        string bulk = new('x', 1000);
        long before = GC.GetTotalMemory(forceFullCollection: true);

        // Half an hour of a game at 60 frames a second would be a hundred thousand.
        for (int i = 0; i < 50_000; i++)
            Debuger.LogError($"frame {i} {bulk}");

        long kept = GC.GetTotalMemory(forceFullCollection: true) - before;
        Assert.InRange(kept, long.MinValue, 16 << 20);
        Debuger.LogDelegate += log.Heard.Add;
    }

    [Fact]
    public void TheLaunchLogKeepsItsTitleInMemoryOnly()
    {
        Debuger.ClearCacheLog();
        Debuger.AddCacheLog("one", "launch");
        Debuger.AddCacheLog("two", "launch");

        Assert.Equal(["★开始标记【launch】", "one", "two"], Debuger.CacheLog);
        Assert.Equal(["1 one", "2 two"], Entries);
    }

    [Fact]
    [MethodImpl(MethodImplOptions.NoOptimization)]
    public void TheCallChainListsTheOutermostCallerFirst() =>
        Assert.EndsWith($"{nameof(TheCallChainListsTheOutermostCallerFirst)}()->Inner()", Inner());

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.NoOptimization)]
    private static string Inner() => Debuger.GetStackTraceModelName();
}
