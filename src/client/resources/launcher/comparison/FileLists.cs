using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>The three places of "hotfix_ver.txt".</summary>
internal static class FileLists
{
    /// <summary>What shipped with the application.</summary>
    public static string PackagedPath => AppConst.streamingPath + AppConst.HotfixFileName;

    /// <summary>What the player has.</summary>
    public static string LocalPath => AppConst.LocalDataPath + AppConst.HotfixFileName;

    /// <summary>What the server has; there only during an update.</summary>
    public static string ServerPath => AppConst.LocalDownPath + AppConst.HotfixFileName;

    /// <summary>
    /// The one reader of a list file: its text, whose lines are kept as they are written when a file leaves it, and its
    /// entries. Null when it is not there or cannot be read.
    /// </summary>
    public static (string Text, FileList List)? Read(string path)
    {
        try
        {
            if (LauncherFile.Read(path) is not { } bytes)
                return null;
            string text = FileUtil.DecryptToString(bytes);
            return (text, new FileList(text, _ => true));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The file list {0} cannot be read: {1}", path, error.Message);
            return null;
        }
    }

    /// <summary>Never leaves half a list under the list's name, nor a draft beside it, whoever else writes it.</summary>
    public static void Replace(string path, byte[] list)
    {
        FileUtil.CreateFolderOf(path);
        KeptFile.Write(path, list);
    }
}
