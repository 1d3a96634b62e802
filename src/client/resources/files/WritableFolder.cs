using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Finds out whether a folder takes new files, and if not, why, in the system's own words.</summary>
public static class WritableFolder
{
    private const string ProbeName = ".write-probe";

    /// <summary>Makes the folder if need be and writes a file in it. Gives null when that works, else the reason.</summary>
    public static string? WhyNot(string folder) => Refusal(folder) is { } error ? Reason(error) : null;

    /// <summary>As <see cref="WhyNot"/>, but the system's error itself, for its kind.</summary>
    public static Exception? Refusal(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = FreeProbe(folder);
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write).Dispose();
            File.Delete(probe);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return error;
        }
    }

    // Made anew: a probe that a kill left goes first, and so does a link at its name, so that what it leads to, maybe
    // outside the folder, is never written. What will not go (a folder, or a file that the disk will not let go) says
    // nothing of the folder itself, which may take files all the same: the probe is then made beside it under a name of
    // its own, whose refusal, if any, is the folder's.
    private static string FreeProbe(string folder)
    {
        string probe = Path.Combine(folder, ProbeName);
        ClearOwnNamedProbes(folder);
        try
        {
            File.Delete(probe);
            return probe;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return OwnNamedProbe(folder);
        }
    }

    // A probe under a name of its own that a kill left between its making and its clearing, which nothing else would
    // ever clear: only names of that very form go, a link among them itself and never what it leads to. One that will
    // not go is no reason to refuse the folder.
    private static void ClearOwnNamedProbes(string folder)
    {
        string[] left;
        try
        {
            left = Directory.GetFiles(folder, ProbeName + "-*");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string probe in left.Where(probe => IsOwnNamedProbe(Path.GetFileName(probe))))
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string OwnNamedProbe(string folder) => Path.Combine(folder, $"{ProbeName}-{Guid.NewGuid():N}");

    private static bool IsOwnNamedProbe(string name) =>
        name.Length == ProbeName.Length + 33
        && name.StartsWith(ProbeName + "-", StringComparison.Ordinal)
        && !name.AsSpan(ProbeName.Length + 1).ContainsAnyExcept("0123456789abcdef");

    /// <inheritdoc cref="SystemReason.Of"/>
    public static string Reason(Exception error) => SystemReason.Of(error);
}
