namespace Lanes.Runtime;

public static partial class KeptFile
{
    // Held by each change of a name while someone listens to the steps, so that what is looked at after one is what a
    // kill at that moment would leave, with no other thread's change half made beside it.
    internal static readonly Lock StepGate = new();

    /// <summary>
    /// Renames a file, as <see cref="File.Move(string, string, bool)"/> does: one step that a kill may follow.
    /// </summary>
    public static void Rename(string from, string to, bool overwrite = false) =>
        Stepping($"rename {to}", () => File.Move(from, to, overwrite));

    /// <summary>Renames a folder, with all that it holds, in one step.</summary>
    public static void RenameFolder(string from, string to) => Stepping($"rename {to}", () => Directory.Move(from, to));

    /// <summary>Takes a file's name away, as <see cref="File.Delete"/> does: nothing when there is none.</summary>
    public static void Unlink(string file)
    {
        if (Stepped is null)
        {
            File.Delete(file);
            return;
        }
        lock (StepGate)
        {
            bool there = File.Exists(file) || new FileInfo(file).LinkTarget is not null;
            File.Delete(file);
            if (there)
                Step($"unlink {file}");
        }
    }

    /// <summary>Takes an empty folder away.</summary>
    public static void RemoveFolder(string folder) => Stepping($"unlink {folder}", () => Directory.Delete(folder));

    /// <summary>
    /// Takes a folder away with all that it holds, one name at a time, the deepest first, as a recursive delete does: a
    /// link in it goes itself, never what it leads to. Nothing when there is none.
    /// </summary>
    public static void RemoveTree(string folder)
    {
        var top = new DirectoryInfo(folder);
        if (!top.Exists)
            return;
        if (top.LinkTarget is not null)
        {
            Stepping($"unlink {folder}", top.Delete);
            return;
        }
        foreach (FileSystemInfo entry in top.EnumerateFileSystemInfos())
        {
            if (entry is DirectoryInfo { LinkTarget: null } below)
                RemoveTree(below.FullName);
            else
                Stepping($"unlink {entry.FullName}", entry.Delete);
        }
        Stepping($"unlink {folder}", top.Delete);
    }

    // Every change that a kill may follow, a rename, a link, an unlink or a flush, is one step.
    private static void Stepping(string what, Action change)
    {
        if (Stepped is null)
        {
            change();
            return;
        }
        lock (StepGate)
        {
            change();
            Step(what);
        }
    }
}
