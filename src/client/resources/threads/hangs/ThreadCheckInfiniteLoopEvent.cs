/*
 * Counts passes and, at each full count, appends the open tags and the time to the current file,
 * or nothing when no tag is set. A failed write loses that note and moves on to the next file
 * number.
 */
using System.Globalization;

namespace Engine.ThreadModule;

/// <summary>Notes the main thread's open hang tags in a numbered file, about every twenty seconds.</summary>
public sealed class ThreadCheckInfiniteLoopEvent : BaseThreadEvent
{
    /// <summary>
    /// A pass rests 1 ms for SleepTime and the worker's loop 1 ms more: 10,000 × 2 ms is 20 s, or
    /// somewhat longer.
    /// </summary>
    private const int PassesPerNote = 10_000;

    private long passes;
    private int nextFileNumber;
    private string file = "";

    public override void Begin()
    {
        // Comes first because it ends the repeating of Begin, even if the file then cannot be
        // created.
        base.Begin();
        StartNextFile();
    }

    public override void OnUpdate()
    {
        if (
            ++passes % PassesPerNote != 0
            || ThreadCheckInfiniteLoopEventMediator.DescribeTags() is not { Length: > 0 } tags
        )
            return;

        try
        {
            File.AppendAllText(
                file,
                string.Create(CultureInfo.InvariantCulture, $"{tags}\t{DateTime.Now:yyyy-MM-dd HH:mm:ss}\r\n")
            );
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            StartNextFile();
        }
    }

    private void StartNextFile()
    {
        file = $"{ThreadCheckInfiniteLoopEventMediator.DirPath}/{nextFileNumber++}.txt";
        File.AppendAllText(file, "");
    }
}
