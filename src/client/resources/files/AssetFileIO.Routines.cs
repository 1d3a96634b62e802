using System.Collections;
using System.Text;
using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

// Routines that read by URL, from a server or from the application package.
public static partial class AssetFileIO
{
    /// <summary>Hands over the bytes; a failure is logged and calls nothing.</summary>
    public static IEnumerator SafeReadAllBytes(string inFileUrl, Action<byte[]>? onReaded)
    {
        using WebCall call = WebCall.Get(inFileUrl).Send();
        yield return call;

        if (call.Error is null)
            onReaded?.Invoke(call.Bytes);
        else
            Debuger.LogError("SafeCopyFile Error ----> " + call.Error);
    }

    /// <summary>Copies the files that a version list names, one at a time. A name that leaves the target is refused.</summary>
    public static IEnumerator SafeCopyDirectory(string fromFile, string toFile, string fileListPath)
    {
        string list = "";
        yield return SafeReadAllBytes(fileListPath, bytes => list = Encoding.UTF8.GetString(bytes));

        // Only the name of each line is read: what follows its first "|" may be of any form.
        foreach (string line in AssetVersionFile.RecordLinesOf(list))
        {
            string name = FormatToTesselPath(line.Split('|')[0]);
            if (name.Length == 0)
                continue;
            if (PathGuard.TryResolve(toFile, name, out string? target))
                yield return SafeReadAllBytes(SourceOf(fromFile, name), bytes => SafeWriteAllBytes(target, bytes));
            else
                Debuger.LogError("SafeCopyFile Error ----> '{0}' lies outside the target folder", name);
        }
    }

    // Below a URL each piece of the name is escaped, so that the file read is the one of that name, as it is written
    // below the target: an escape such as "%2e%2e", a "#" or a "?" reads another file, or one outside the folder.
    private static string SourceOf(string folder, string name) =>
        Path.IsPathFullyQualified(folder)
            ? Combine(folder, name)
            : Combine(folder, string.Join('/', name.Split('/').Select(Uri.EscapeDataString)));

    /// <summary>Joins a folder's path or URL and a name with "/".</summary>
    internal static string Combine(string folder, string name) => FormatToTesselPath(Path.Combine(folder, name));
}
