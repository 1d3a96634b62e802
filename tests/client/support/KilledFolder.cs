using Engine;
using Game.Launcher;
using Lanes.Base;
using Lanes.Runtime;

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

    /// <summary>
    /// Runs a start and keeps a copy of its data folder after every step that the folder's writer, the unpacking and the
    /// update's commit report, and after the log tells of a link taken away: the folders that a kill at each would leave.
    /// The writer's steps are each rename, link, unlink and flush, the two renames of one file's move apart; each copy is
    /// made while no other thread changes a name, as a kill stops them all at one moment.
    /// </summary>
    /// <returns>Each step, with the copy made after it.</returns>
    public static List<(string Step, string Folder)> AtEveryStep(string root, TempFolder kills, Action run)
    {
        List<(string Step, string Folder)> left = [];
        void Killed(string step)
        {
            lock (KeptFile.StepGate)
                lock (left)
                {
                    left.Add(
                        (step, kills.PathOf(left.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                    );
                    CopyUnlocked(root, left[^1].Folder);
                }
        }
        void Told(string line)
        {
            if (line.Contains("held a link", StringComparison.Ordinal))
                Killed(line);
        }
        KeptFile.Stepped = Killed;
        ZipFiles.Stepped = Killed;
        UpdateCommit.Dropping = folder => Killed($"rename {folder}");
        UpdateCommit.Stepped = name => Killed($"the step at {name}");
        Debuger.LogDelegate += Told;
        try
        {
            run();
        }
        finally
        {
            KeptFile.Stepped = null;
            ZipFiles.Stepped = null;
            UpdateCommit.Dropping = null;
            UpdateCommit.Stepped = null;
            Debuger.LogDelegate -= Told;
        }
        return left;
    }
}
