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
        string probe = Path.Combine(folder, ProbeName);
        try
        {
            Directory.CreateDirectory(folder);
            // Made anew: a link left at the probe's name goes, and what it leads to, maybe outside the folder, is
            // never written.
            File.Delete(probe);
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write).Dispose();
            File.Delete(probe);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return error;
        }
    }

    /// <inheritdoc cref="SystemReason.Of"/>
    public static string Reason(Exception error) => SystemReason.Of(error);
}
