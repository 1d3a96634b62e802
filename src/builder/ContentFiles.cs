using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Builder;

/// <summary>
/// Lists the files below a content folder for reading, in the order of <see cref="FileUtil.GetAllFilesAtDirectory"/>.
/// Links are followed, except one that leads back to a folder that holds it: that would be listed without end, and
/// two of them side by side take time that doubles with every turn. A pipe, socket or device stops the listing, since
/// a pipe with no writer holds the build for ever and a device such as /dev/zero never ends.
/// </summary>
internal static class ContentFiles
{
    /// <param name="take">Which files are wanted; one left out is not looked at.</param>
    /// <param name="withoutMeta">Leaves out ".meta" files, as FileUtil's listing does.</param>
    /// <exception cref="ContentException">Naming the link or the file.</exception>
    public static string[] Under(string folder, Func<string, bool> take, bool withoutMeta = true)
    {
        List<string> files = [];
        Add(
            folder,
            [RealPath(folder)],
            file => (!withoutMeta || Path.GetExtension(file) != ".meta") && take(file),
            files
        );
        return [.. files];
    }

    /// <summary>
    /// Refuses an output folder that lies in a content folder, or holds one: the next build would read what this one
    /// wrote as content, and pack the package into itself.
    /// </summary>
    /// <exception cref="ContentException">Naming the output folder.</exception>
    public static void RefuseOutputAmong(IEnumerable<string> contentFolders, string output)
    {
        string written = RealPath(output);
        foreach (string folder in contentFolders)
        {
            string content = RealPath(folder);
            if (Holds(content, written) || Holds(written, content))
                throw new ContentException(output, $"the output folder must lie outside the content folder {folder}");
        }
    }

    /// <summary>
    /// Refuses a key whose file lies in the output folder, by its own name or where its links lead: all that a build
    /// writes there is shipped or served, and what it clears there is gone.
    /// </summary>
    /// <exception cref="ContentException">Naming the key's file.</exception>
    public static void RefuseKeyIn(string output, PublisherKey key)
    {
        if (key.FileRead is not { } file)
            return;
        string written = RealPath(output);
        if (Holds(written, Path.GetFullPath(file)) || Holds(written, RealPath(file)))
            throw new ContentException(
                file,
                $"the publisher's key lies in the output folder {output}, whose files go to every player or are "
                    + "replaced by the build: keep it outside, where only the build reads it"
            );
    }

    /// <summary>The file itself, when what is at its name may be read as one.</summary>
    /// <exception cref="ContentException">For a pipe, a socket or a device.</exception>
    public static string Checked(string file) =>
        KeptFile.IsNoFile(file)
            ? throw new ContentException(file, "is a pipe, a socket or a device, not a file")
            : file;

    private static void Add(string folder, List<string> within, Func<string, bool> take, List<string> files)
    {
        files.AddRange(
            Directory
                .GetFiles(folder)
                .Select(FileUtil.WithForwardSlashes)
                .Where(take)
                .Order(StringComparer.Ordinal)
                .Select(Checked)
        );
        foreach (string below in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
        {
            string real = RealPath(below);
            if (within.Any(holder => Holds(real, holder)))
                throw new ContentException(FileUtil.WithForwardSlashes(below), "is a link to a folder that holds it");
            Add(below, [.. within, real], take, files);
        }
    }

    private static bool Holds(string folder, string inner) =>
        inner == folder
        || inner.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, PathComparison);

    private static readonly StringComparison PathComparison = OperatingSystem.IsLinux()
        ? StringComparison.Ordinal
        : StringComparison.OrdinalIgnoreCase;

    // Where a folder lies with every link on its way followed; one that is not there yet lies where its name says.
    internal static string RealPath(string folder)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (Path.GetDirectoryName(full) is not { } parent)
            return full;
        string here = Path.Combine(RealPath(parent), Path.GetFileName(full));
        return Path.Exists(here) && Directory.ResolveLinkTarget(here, returnFinalTarget: true) is { } target
            ? RealPath(target.FullName)
            : here;
    }
}
