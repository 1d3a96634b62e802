namespace Lanes.Client.Tests;

/// <summary>A data folder as a kill at some step would leave it, for a next start to be tried on.</summary>
internal static class KilledFolder
{
    /// <summary>
    /// Copies every folder, empty ones too, and every file but the drafts, which their writer holds open and no start
    /// reads. What goes while it is copied, by the work that goes on beside, is left out.
    /// </summary>
    public static void Copy(string from, string to)
    {
        foreach (string folder in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            try
            {
                Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
            }
            catch (DirectoryNotFoundException) { }
        }
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(".draft", StringComparison.Ordinal))
                continue;
            string copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            try
            {
                File.Copy(file, copy);
            }
            catch (Exception gone) when (gone is FileNotFoundException or DirectoryNotFoundException) { }
        }
    }

    /// <summary>
    /// The same, by a program that takes none of the locks that this process's reads would, which would make the
    /// launcher's own work on a file that is being copied fail. Drafts are left out, as no start reads one.
    /// </summary>
    public static void CopyUnlocked(string from, string to)
    {
        using var copy = System.Diagnostics.Process.Start("cp", ["-a", from, to])!;
        copy.WaitForExit();
        foreach (string draft in Directory.EnumerateFiles(to, "*.draft", SearchOption.AllDirectories))
            File.Delete(draft);
    }
}
