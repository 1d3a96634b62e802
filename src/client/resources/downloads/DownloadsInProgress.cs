using System.Security.Cryptography;
using System.Text;
using Engine;
using Lanes.Base;
using Lanes.Client;

namespace Game.Launcher;

/// <summary>
/// Where files are written while they arrive: one folder apart from every place that a listed name leads to, so that no
/// listed file, whatever its name, can be taken for a download in progress or be overwritten by one.
/// </summary>
internal static class DownloadsInProgress
{
    // Enough of the file's own name to tell it in the folder, short enough that any name fits.
    private const int ShownNameLength = 40;
    private const int DigestLength = 16;

    public static string Folder => Path.GetFullPath(AppConst.LocalDownPath + "Partial/");

    /// <summary>One name for each destination.</summary>
    public static string PathFor(string destination)
    {
        string shown = Path.GetFileName(destination);
        int kept = Math.Min(shown.Length, ShownNameLength);
        if (kept > 0 && char.IsHighSurrogate(shown[kept - 1]))
            kept--;
        string digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(destination)))[..DigestLength];
        return $"{Folder}{shown[..kept]}-{digest}{DownloadManager.TEMP_DOWN_NAME}";
    }

    /// <summary>
    /// What a list left, whole or cut short, once no worker writes here any more: only the running list uses the folder.
    /// </summary>
    /// <remarks>
    /// One whose files cannot be deleted, as another user's after a start as administrator, is set aside as
    /// "Down/Partial.left-RANDOM/", so that the next list makes a folder of its own rather than fail at every write.
    /// </remarks>
    public static void Drop()
    {
        try
        {
            LeftFolders.Drop(Folder);
        }
        catch (IOException error)
        {
            Debuger.LogWarning("Unfinished downloads could not be removed: {0}", error.Message);
        }
    }
}
