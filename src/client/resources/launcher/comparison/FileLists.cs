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

    /// <summary>Never leaves half a list under the list's name, nor a draft beside it, whoever else writes it.</summary>
    public static void Replace(string path, byte[] list)
    {
        FileUtil.CreateFolderOf(path);
        KeptFile.Write(path, list);
    }
}
