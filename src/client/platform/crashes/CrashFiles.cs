using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Writes each distinct uncaught exception to a file in "Crashes" of the player's data folder. Nothing is sent.</summary>
public sealed partial class CrashFiles : ICrashReporter
{
    private const int MostFiles = 20;

    private readonly Lock gate = new();
    private readonly Dictionary<string, string> sceneData = [];
    private readonly HashSet<string> reported = [];
    private DirectoryInfo? folder;

    /// <summary>Whose time of day names the reports: the system's, or one that a test sets.</summary>
    internal TimeProvider Clock { get; init; } = TimeProvider.System;

    public void Start(string applicationKey, bool debugMode) => folder = new(AppConst.LocalDataPath + "Crashes");

    public void SetSceneData(string key, string value)
    {
        lock (gate)
            sceneData[key] = value;
    }

    public void EnableExceptionHandler()
    {
        Dispose();
        EngineLog.Uncaught += ReportUncaught;
        AppDomain.CurrentDomain.UnhandledException += ReportFatal;
    }

    public void Dispose()
    {
        EngineLog.Uncaught -= ReportUncaught;
        AppDomain.CurrentDomain.UnhandledException -= ReportFatal;
    }

    private void ReportUncaught(Exception exception, object? source) => Report(exception);

    private void ReportFatal(object sender, UnhandledExceptionEventArgs crash) => Report(crash.ExceptionObject);

    private void Report(object exception)
    {
        string text = $"{exception}";
        lock (gate)
        {
            if (folder is null || reported.Count >= MostFiles || !reported.Add(text))
                return;

            try
            {
                Write(folder, text);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"A crash report was not written: {failure.Message}");
            }
        }
    }

    private void Write(DirectoryInfo into, string text)
    {
        into.Create();
        // A clock set back may give the name of an earlier run's report, which is not written over.
        string stamp = Clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // Whole or not there: a kill or a full disk while it is written leaves no report cut short.
        byte[] bytes = Encoding.UTF8.GetBytes(
            string.Concat(
                sceneData
                    .Select(fact => $"{fact.Key}: {fact.Value}{Environment.NewLine}")
                    .Append(text + Environment.NewLine)
            )
        );
        string drafts = Path.Combine(into.FullName, "report");
        string name;
        for (int number = reported.Count; ; number++)
        {
            name = string.Create(CultureInfo.InvariantCulture, $"{stamp}-{number:00}.txt");
            string path = Path.Combine(into.FullName, name);
            if (!File.Exists(path) && KeptFile.WriteNew(path, drafts, bytes))
                break;
        }
        ClearOld(into, name);
    }

    // Only reports named as above, the newest last by name: the folder may be a link to one of the player's own. The
    // one just written stays whatever its name, since the clock may have been set back since the others. A report
    // named well after now was written before the clock was set back, so before every report since: those go first,
    // or each report would clear the one before it. A minute's grace keeps the report that a copy beside this one
    // writes at this moment among the newest.
    // The report is written by now: an old one that cannot go (a folder made read-only, a report made immutable) is
    // told as such, and the others go all the same.
    private void ClearOld(DirectoryInfo into, string written)
    {
        try
        {
            IEnumerable<FileInfo> reports = into.GetFiles("*.txt")
                .Where(file => ReportName().IsMatch(file.Name) && file.Name != written);
            DateTimeOffset ahead = Clock.GetUtcNow().AddMinutes(1);
            IEnumerable<FileInfo> newestFirst = reports
                .OrderBy(file => IsNamedAfter(file.Name, ahead))
                .ThenByDescending(file => file.Name, StringComparer.Ordinal);
            (string? first, int stuck) = (null, 0);
            foreach (FileInfo old in newestFirst.Skip(MostFiles - 1).ToList())
            {
                try
                {
                    old.Delete();
                }
                catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
                {
                    first ??= $"{old.FullName}: {SystemReason.Of(failure)}";
                    stuck++;
                }
            }
            if (first is not null)
                EngineLog.Warning(
                    stuck == 1
                        ? $"An old crash report could not be cleared, {first}"
                        : $"{stuck.ToString(CultureInfo.InvariantCulture)} old crash reports could not be cleared, the first {first}"
                );
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(
                $"The old crash reports in {into.FullName} could not be cleared: {SystemReason.Of(failure)}"
            );
        }
    }

    // Names are in the time of day, which tells an hour twice when summer time ends: a name of that hour is taken for
    // the first time round, so that a report of the last hour is not taken for one named ahead of the clock.
    private bool IsNamedAfter(string name, DateTimeOffset moment)
    {
        const string format = "yyyyMMdd-HHmmss";
        TimeZoneInfo zone = Clock.LocalTimeZone;
        if (
            !DateTime.TryParseExact(
                name[..format.Length],
                format,
                CultureInfo.InvariantCulture,
                DateTimeStyles.None,
                out DateTime named
            )
        )
            return string.CompareOrdinal(
                    name[..format.Length],
                    TimeZoneInfo.ConvertTime(moment, zone).ToString(format, CultureInfo.InvariantCulture)
                ) > 0;
        TimeSpan offset = zone.IsAmbiguousTime(named)
            ? zone.GetAmbiguousTimeOffsets(named).Max()
            : zone.GetUtcOffset(named);
        return named - offset > moment.UtcDateTime;
    }

    // The digits 0 to 9 alone, as the report is named: a pattern's digit is any script's.
    [GeneratedRegex(@"^[0-9]{8}-[0-9]{6}-[0-9]{2,}\.txt$", RegexOptions.CultureInvariant)]
    private static partial Regex ReportName();
}
