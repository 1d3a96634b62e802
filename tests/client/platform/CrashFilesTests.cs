using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class CrashFilesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string dataPath = App.PersistentDataPath;

    public CrashFilesTests() => App.PersistentDataPath = folder.PathOf("data");

    public void Dispose()
    {
        App.PersistentDataPath = dataPath;
        folder.Dispose();
    }

    // The folder may be led to one of the player's own, which holds texts of theirs: only the game's reports are its
    // own to clear, the oldest first, so that twenty stay.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyTheGamesOldReportsAreCleared(bool linked)
    {
        string crashes = folder.PathOf("data/Crashes");
        string reports = linked ? folder.PathOf("elsewhere") : crashes;
        for (int number = 0; number < 25; number++)
        {
            folder.Write(Path.Combine(reports, $"note{number}.txt"), "the player's");
            // Named as a report in digits of another script, which the game never writes.
            folder.Write(Path.Combine(reports, InOtherDigits($"20200101-0000{number:00}-00.txt")), "the player's");
            folder.Write(Path.Combine(reports, $"20200101-0000{number:00}-00.txt"), "an old report");
        }
        if (linked)
        {
            Directory.CreateDirectory(folder.PathOf("data"));
            Directory.CreateSymbolicLink(crashes, reports);
        }
        using var files = new CrashFiles();
        files.Start("", debugMode: false);
        files.EnableExceptionHandler();

        EngineLog.Exception(new InvalidOperationException("a fault"));

        string[] left = [.. Directory.GetFiles(reports).Select(file => Path.GetFileName(file)!)];
        Assert.Equal(25, left.Count(name => name.StartsWith("note", StringComparison.Ordinal)));
        Assert.Equal(25, left.Count(name => name.Any(char.IsDigit) && !name.Any(char.IsAsciiDigit)));
        string[] kept = [.. left.Where(name => name.StartsWith('2')).Order()];
        Assert.Equal(20, kept.Length);
        Assert.Contains("a fault", File.ReadAllText(Path.Combine(reports, kept[^1])));
        Assert.Equal("20200101-000006-00.txt", kept[0]);
    }

    private static string InOtherDigits(string text) =>
        string.Concat(text.Select(c => char.IsAsciiDigit(c) ? (char)('\u0660' + (c - '0')) : c));

    // Reports of a later day, from before the clock was set back: the new report is not taken for the oldest.
    [Fact]
    public void AReportWrittenAfterTheClockWasSetBackIsKept()
    {
        string crashes = folder.PathOf("data/Crashes");
        for (int number = 0; number < 25; number++)
            folder.Write(Path.Combine(crashes, $"20990101-0000{number:00}-00.txt"), "a report of a later day");

        Report(new SteppedClock());

        string[] kept = Directory.GetFiles(crashes);
        Assert.Equal(20, kept.Length);
        Assert.Single(kept, file => File.ReadAllText(file).Contains("a fault", StringComparison.Ordinal));
    }

    // Reports of a later day, and one of a run since the clock was set back: the next report clears the later day's, and
    // the one before it stays, whereas the report of the moment a copy beside this one writes is no later day's.
    [Fact]
    public void AfterTheClockIsSetBackTheLastRunsReportOutlivesTheOnesNamedAhead()
    {
        string crashes = folder.PathOf("data/Crashes");
        var clock = new SteppedClock();
        for (int number = 0; number < 25; number++)
            folder.Write(Path.Combine(crashes, $"20990101-0000{number:00}-00.txt"), "a report of a later day");
        string last = $"{clock.GetLocalNow().AddHours(-1):yyyyMMdd-HHmmss}-00.txt";
        string beside = $"{clock.GetLocalNow().AddSeconds(10):yyyyMMdd-HHmmss}-00.txt";
        folder.Write(Path.Combine(crashes, last), "the last run's report");
        folder.Write(Path.Combine(crashes, beside), "another copy's report");

        Report(clock);

        string[] kept = [.. Directory.GetFiles(crashes).Select(file => Path.GetFileName(file)!)];
        Assert.Equal(20, kept.Length);
        Assert.Contains(last, kept);
        Assert.Contains(beside, kept);
        Assert.DoesNotContain("20990101-000000-00.txt", kept);
    }

    // When summer time ends, the clock's hour is told again: a report of the first time round is named after now, yet it
    // is of the last hour, and outlives the reports of days before.
    [Fact]
    public void TheReportsOfTheHourThatSummerTimeEndsIsToldTwiceAreNotTakenForOnesNamedAhead()
    {
        string crashes = folder.PathOf("data/Crashes");
        for (int number = 0; number < 20; number++)
            folder.Write(Path.Combine(crashes, $"20301001-0000{number:00}-00.txt"), "a report of an earlier day");
        // 00:20 and 00:40 in the world's time, said 02:20 and 02:40 in summer time, before 01:00 makes it 02:00 again.
        string[] firstTimeRound = ["20301027-022000-00.txt", "20301027-024000-00.txt"];
        foreach (string name in firstTimeRound)
            folder.Write(Path.Combine(crashes, name), "a report of the last hour");

        Report(new ZonedClock(new DateTimeOffset(2030, 10, 27, 1, 10, 0, TimeSpan.Zero), SummerTimeEndingAtOne()));

        string[] kept = [.. Directory.GetFiles(crashes).Select(file => Path.GetFileName(file)!)];
        Assert.Equal(20, kept.Length);
        Assert.Contains("20301027-021000-01.txt", kept);
        Assert.Subset(kept.ToHashSet(), firstTimeRound.ToHashSet());
    }

    // A clock set back to a moment of an earlier run gives the new report the same name as that run's.
    [Fact]
    public void AReportOverwritesNoEarlierOneOfTheSameName()
    {
        var clock = new SteppedClock();
        string earlier = folder.PathOf($"data/Crashes/{clock.GetLocalNow():yyyyMMdd-HHmmss}-01.txt");
        folder.Write(earlier, "an earlier report");

        Report(clock);

        Assert.Equal("an earlier report", File.ReadAllText(earlier));
        Assert.Single(
            Directory.GetFiles(Path.GetDirectoryName(earlier)!),
            file => File.ReadAllText(file).Contains("a fault", StringComparison.Ordinal)
        );
    }

    // What a kill after each step of the save would leave, and a disk that has no room for the draft: a report is
    // whole or not there, never cut short.
    [Fact]
    public void AReportIsWholeOrNotThereAfterAKillAtAnyStepOrAFullDisk()
    {
        string crashes = folder.PathOf("data/Crashes");
        string fault = new('x', 100_000);
        List<string> failures = [];
        KeptFile.Stepped = step =>
        {
            foreach (string report in Directory.GetFiles(crashes, "*.txt"))
            {
                if (!File.ReadAllText(report).Contains(fault + Environment.NewLine, StringComparison.Ordinal))
                    failures.Add($"after {step}: {Path.GetFileName(report)} is cut short");
            }
        };
        try
        {
            Report(new SteppedClock(), fault);
            Assert.Empty(failures);
            Assert.Single(Directory.GetFiles(crashes, "*.txt"));

            KeptFile.Stepped = step =>
            {
                if (
                    step.StartsWith("flush", StringComparison.Ordinal)
                    && step.EndsWith(".draft", StringComparison.Ordinal)
                )
                    throw new IOException("No space left on device");
            };
            Report(new SteppedClock(), "another fault");
        }
        finally
        {
            KeptFile.Stepped = null;
        }
        string[] left = Directory.GetFiles(crashes);
        Assert.Single(left);
        Assert.DoesNotContain("another fault", File.ReadAllText(left[0]), StringComparison.Ordinal);
    }

    // An old report that cannot go (a folder made read-only once the report was in place, an old report made
    // immutable) takes nothing from the report just written, which is told as written, and keeps no other old one.
    [Theory]
    [MemberData(nameof(Undeletables))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AnOldReportThatCannotBeClearedLeavesTheNewOneToldAsWritten(string what)
    {
        string crashes = folder.PathOf("data/Crashes");
        for (int number = 0; number < 25; number++)
            folder.Write(Path.Combine(crashes, $"20200101-0000{number:00}-00.txt"), "an old report");
        string stuck = Path.Combine(crashes, what == "one old report" ? "20200101-000005-00.txt" : "");
        List<string> told = [];
        Action<EngineLogLevel, string> sink = EngineLog.Sink;
        EngineLog.Sink = (level, text) => told.Add($"{level}: {text}");
        Undeletable? unwritable = what == "one old report" ? new Undeletable(stuck) : null;
        KeptFile.Stepped = step =>
        {
            if (what == "the folder" && unwritable is null && step.StartsWith("rename ", StringComparison.Ordinal))
                unwritable = new Undeletable(crashes);
        };
        try
        {
            Report(new SteppedClock());
        }
        finally
        {
            (KeptFile.Stepped, EngineLog.Sink) = (null, sink);
            unwritable?.Dispose();
        }

        string[] left = [.. Directory.GetFiles(crashes).Select(file => Path.GetFileName(file)!).Order()];
        Assert.Single(left, name => File.ReadAllText(Path.Combine(crashes, name)).Contains("a fault"));
        Assert.DoesNotContain(told, line => line.Contains("was not written", StringComparison.Ordinal));
        Assert.Single(told, line => line.StartsWith("Warning: ", StringComparison.Ordinal) && line.Contains(stuck));
        // The folder keeps all that it held; otherwise only the one that could not go is kept beyond the twenty.
        if (what == "one old report")
            Assert.Equal(
                [
                    "20200101-000005-00.txt",
                    .. Enumerable.Range(6, 19).Select(number => $"20200101-0000{number:00}-00.txt"),
                ],
                left[..^1]
            );
        else
            Assert.Equal(26, left.Length);
    }

    // A file that the owner may not take away needs rights that only an administrator has.
    public static TheoryData<string> Undeletables() =>
        Environment.IsPrivilegedProcess ? ["the folder", "one old report"] : ["the folder"];

    // An hour ahead of the world's time, and two in summer, which ends on the last Sunday of October at 01:00 of the
    // world's time.
    private static TimeZoneInfo SummerTimeEndingAtOne() =>
        TimeZoneInfo.CreateCustomTimeZone(
            "Summer",
            TimeSpan.FromHours(1),
            "Summer",
            "Winter",
            "Summer",
            [
                TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                    DateTime.MinValue.Date,
                    DateTime.MaxValue.Date,
                    TimeSpan.FromHours(1),
                    TimeZoneInfo.TransitionTime.CreateFloatingDateRule(
                        new DateTime(1, 1, 1, 2, 0, 0),
                        3,
                        5,
                        DayOfWeek.Sunday
                    ),
                    TimeZoneInfo.TransitionTime.CreateFloatingDateRule(
                        new DateTime(1, 1, 1, 3, 0, 0),
                        10,
                        5,
                        DayOfWeek.Sunday
                    )
                ),
            ]
        );

    private sealed class ZonedClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => zone;
    }

    private static void Report(TimeProvider clock, string fault = "a fault")
    {
        using var files = new CrashFiles { Clock = clock };
        files.Start("", debugMode: false);
        files.EnableExceptionHandler();
        EngineLog.Exception(new InvalidOperationException(fault));
    }
}
