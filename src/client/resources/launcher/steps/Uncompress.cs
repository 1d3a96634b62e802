using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// Unpacks the package's archives into the data folder, once for each package. The version is stored last, so an
/// unpacking that fails or is killed is simply done again.
/// </summary>
public sealed partial class Uncompress : LauncherNodeBase
{
    internal const string GAME_VER_KEY = "game_ver_key";
    internal const string ContentDigestKey = "content_md5_key";

    private static Action<float>? m_action;

    private int totalZipNum;

    // Whether this package filled the folder before, so that the list that the unpacking replaces is of its releases.
    // Told once, as the unpacking begins: its first try forgets the preferences' record of it, and a try again after a
    // failure, as on a full disk, still finds the player's list in place.
    private bool overItsOwnList;

    public override int Type => (int)eLauncherNodeType.Uncompress;

    private static ThreadUncompressEventMediator Unpacker => ThreadUncompressEventMediator.Instance;

    private static int GameVersion => Versions.GetIntByConfig(ConfigKeys.GameVersion);

    private static string ContentDigest => Versions.GetStringByConfig(ConfigKeys.ContentDigest);

    /// <summary>Replaces the listener. The fraction that it gets may exceed 1 for a while.</summary>
    public static void AddProgressEvent(Action<float>? action) => m_action = action;

    /// <summary>For a start without the launcher. Updates are overwritten, so the launcher's next run begins afresh.</summary>
    internal static void UnpackNow()
    {
        Preferences.Delete(GAME_VER_KEY);
        Preferences.Save();
        ZipFiles.Unpack(ArchivePath, AppConst.HotfixDir);
    }

    public override void Begin()
    {
        base.Begin();
        overItsOwnList = Preferences.GetInt(GAME_VER_KEY, -1) == GameVersion;
        if (
            Preferences.GetInt(GAME_VER_KEY, -1) == GameVersion
            && Preferences.GetString(ContentDigestKey) == ContentDigest
        )
            Comp();
        else if (IsBesideAStandingJournal())
            Comp();
        else
            Executing();
    }

    // The package's files and list go into the folder whose files the journal of the last update names, and the next
    // start would find them not as that journal gives them and undo the update over them: a mix of two packages. The
    // journal stands only where the disk failed that update's flush; then this start runs on what is in place, and the
    // next one finishes the update before it unpacks. Nothing is stored, so the next start unpacks.
    private static bool IsBesideAStandingJournal()
    {
        UpdateCommit.Settle();
        if (!File.Exists(UpdateCommit.JournalPath))
            return false;
        Debuger.WriteToLogFile(
            "The newer package is not unpacked while the journal of the last update stands; the game starts on the files "
                + "in place, and the next start finishes that update and unpacks it"
        );
        return true;
    }

    public override void Executing()
    {
        base.Executing();
        GameEngine.Instance.StartupHalted(this, null);
        LaunchCommands.Describe("parseZipFile");
        Progress(0);
        totalZipNum = 0;
        if (Try(ForgetUnpackedState))
            BeginLoad();
    }

    public void Progress(float fraction) => m_action?.Invoke(fraction);

    public void CompUnompressNum(int completed)
    {
        if (completed != totalZipNum)
            return;

        ResetLocalData();
        Comp();
        SDKProxy.Instance.AppsFlyerLogEvent("""{"params":{},"eventType":"af_uncompress"}""");
    }

    public void ResetLocalData()
    {
        Preferences.SetInt(GAME_VER_KEY, GameVersion);
        Preferences.SetString(ContentDigestKey, ContentDigest);
        VersionData.Local = Versions.GetIntByConfig(ConfigKeys.DataVersion);
    }

    public override void Comp()
    {
        Unpacker.Remove();
        base.Comp();
    }

    // The local list is about to become the package's, so nothing that earlier updates brought may go before it.
    private void ForgetUnpackedState()
    {
        // The package's list takes the place of the player's, which may be a later release's as its publisher signed
        // it: with the record of the highest release lost too, nothing else would hold the player at that release. Only
        // when this package was unpacked here before, so that the list is of its releases.
        if (overItsOwnList)
            FileLists.RaiseHighestToInstalled();
        Preferences.Delete(GAME_VER_KEY);
        VersionData.Local = Math.Min(VersionData.Local, Versions.GetIntByConfig(ConfigKeys.DataVersion));
        Preferences.Save();
        Launcher.Find<LoadDownSuccessFile>()?.Forget();
        Versions.DropDownloadsOfShippedFiles();
    }

    private void AddToUncompressThread(byte[] archive, string source)
    {
        totalZipNum++;
        Debuger.AddCacheLog($"完成解压加载，开启线程解压,bytes={archive.Length}");
        Unpacker.Register();
        Unpacker.SetCallBack(archive.Length, Progress, CompUnompressNum, Fail);
        Unpacker.AddData(new UncompressData(archive, AppConst.HotfixDir, source));
    }

    private bool Try(Action work, string errorPrefix = "")
    {
        try
        {
            work();
            return true;
        }
        catch (Exception error)
            when (error is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            Fail(errorPrefix + error.Message);
            return false;
        }
    }

    // The reason that the unpacking met may be a symptom, such as a list that cannot be replaced, so the folders are
    // tried themselves: one that takes no file is what the player must mend, and the notice names it.
    private void Fail(string reason)
    {
        Unpacker.Remove();
        Debuger.LogError("The game's files could not be unpacked: {0}", reason);
        foreach (string folder in (string[])[App.PersistentDataPath, AppConst.HotfixDir.TrimEnd('/')])
        {
            if (WritableFolder.Refusal(folder) is not { } refusal)
                continue;
            GameEngine.Instance.StartupHalted(
                this,
                $"The folder {folder} cannot be written: {WritableFolder.Reason(refusal).TrimEnd('.')}."
            );
            LaunchCommands.Ask(
                LaunchBoxKind.UnpackFailed,
                Executing,
                PlayerWords.Place(folder),
                DiskRefusal.Reason(refusal)
            );
            return;
        }
        GameEngine.Instance.StartupHalted(this, $"The game's files could not be unpacked: {reason}");
        // A file of the package that cannot be used is named in the box as on the last line; else the space may have
        // run out, which the box's own words say.
        if (PackageFile.TellsToInstallAgain(reason))
            LaunchCommands.Ask(LaunchBoxKind.UnpackFailed, Executing, reason);
        else
            LaunchCommands.Ask(LaunchBoxKind.UnpackFailed, Executing);
    }
}
