using System.Collections;
using Engine;
using Engine.Asset;
using Engine.Config;
using Game.Launcher;
using Lanes.Base;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client;

/// <summary>
/// The root component of the first scene. It shows the launch screen, brings the managers and the scripts up when the
/// launcher is done, runs the lists of <see cref="Updater"/> and takes everything down at the end.
/// </summary>
public sealed class GameEngine : MonoSingleton<GameEngine>
{
    private const int FrameRate = 30;
    private const string LaunchTemplate = "GameLaunch";
    private const string StartFailedText = "start_fail";
    private const string StartFailedBecauseText = "start_fail_because";
    private const string ScriptsFailedText = "start_fail_scripts";
    private const string ScriptFileMissingText = "start_fail_file_missing";
    private const string ScriptFileDamagedText = "start_fail_file_damaged";
    private const string ScriptFileUnreadableText = "start_fail_file_unreadable";

    /// <summary>Off in the test scene, which starts the scripts by itself.</summary>
    public bool RunsLauncher = true;

    private GMTools? mGMTools;
    private SceneObject? mGameLauncher;
    private Action? onUpdate;
    private Action? onLateUpdate;

    public GMTools GMTools => mGMTools ??= SceneObject.GetOrAddComponent<GMTools>();

    /// <summary>From the end of the start routine until shutdown.</summary>
    public bool mIsRunning { get; private set; }

    // The steps before the launch screen, in their order, each with the launch text that tells its failure.
    private static readonly (Action Step, string TextKey)[] EarlySteps =
    [
        // Before anything of the data folder is touched: without a key that proves the package's list, every list
        // would read as damage, and the player's downloads would be cleared with it.
        (ListSignature.CheckPackageKey, StartFailedBecauseText),
        // Before anything is read or written in the launcher's folder, so that nothing there leads out of it.
        (LauncherFolders.RemoveLinks, StartFailedBecauseText),
        (LauncherFolders.SweepLeftDrafts, StartFailedBecauseText),
        // Before anything is loaded from the data folder, which an interrupted commit has left half new.
        (FinishInterruptedCommit, LaunchCommands.UpdateStoppedHalfway),
        (SpoiledDownloads.Forget, StartFailedBecauseText),
        (PutBackLostGameFiles, StartFailedBecauseText),
    ];

    // The steps after this one, and the launcher's unpacking of a newer package, write into the folder whose files the
    // finished commit's journal names. A kill while both stood would leave that journal beside files that it does not
    // name as they are, and the next start would undo the commit over them: so the start goes on only once the journal
    // is gone. Only a start that found a commit cut short has anything to wait for; a commit of the launcher's own
    // still goes on beside the start.
    private static void FinishInterruptedCommit()
    {
        UpdateCommit.FinishInterrupted();
        UpdateCommit.Settle();
    }

    // What stands in a lost file's place is the player's to move: the start ends naming it, and trying again, once it
    // is moved, puts the file back.
    private static void PutBackLostGameFiles()
    {
        if (LostGameFiles.PutBack() is { } blocked)
            throw blocked;
    }

    // The reason that ended the start for good, and the questions still open that a quit would end it on.
    private readonly List<(object Asker, string Failure)> halts = [];
    private string? stopped;
    private Wording? stoppedWords;

    // The launcher has handed the start over to the game: its steps have nothing left to stop.
    private bool handedOver;

    // How many of the early steps are done: trying again goes on from the one that failed.
    private int earlyStepsDone;

    // A failure told before the launch screen listened, which it tells once it does.
    private Action? untold;
    private bool launchScreenListens;

    /// <summary>The launch screen is up, and so tells the player why the start failed, if it did.</summary>
    public bool ShowsLaunchScreen { get; private set; }

    /// <summary>
    /// Why start-up stopped short, if it did: the reason that ended it, else the latest question still open. The launch
    /// screen then stays, and may ask to try again.
    /// </summary>
    public string? StartupFailure => stopped ?? (halts.Count > 0 ? halts[^1].Failure : null);

    /// <summary>The same reason, by the keys of its texts where it has them, for a host that tells it in a window.</summary>
    public Wording? StartupFailureWords =>
        stopped is not null ? stoppedWords ?? Wording.Plain(stopped)
        : StartupFailure is { } failure ? Wording.Plain(failure)
        : null;

    /// <summary>Brings the game up once the launcher is done. A start that has stopped stays stopped.</summary>
    public void StartGame()
    {
        // A launcher step may stop the start while others go on, and the last of them still hands over: the launch
        // screen then tells why the game did not start, and it does not start behind it.
        if (stopped is not null)
        {
            Debuger.WriteToLogFile("The launcher completed after the start had stopped; the game does not start");
            return;
        }

        AssetLaunchManager.Instance.Clear();
        Debuger.WriteToLogFile("启动游戏逻辑");
        this.Log("StartGame()... ");
        var server = (IP)VerDataManager.Instance.GetIntByConfig("server_IP_type");
        GMTools.ip = server >= IP.Max ? IP.Trunk : server;

        NetworkMgr.CreateInstance();
        LuaHostManager.CreateInstance();
        AssetManager.CreateInstance();
        LuaHostManager.Instance.UnpackAll();
        StartRoutine(Initlize());
        handedOver = true;
    }

    public void QuitGame()
    {
        Shutdown();
        App.Quit();
    }

    /// <summary>Does nothing unless the game is running.</summary>
    public void Shutdown()
    {
        if (!mIsRunning)
            return;

        // First, since the script's "Destroy" may ask to quit again.
        mIsRunning = false;
        SDKProxy.Instance.DestroySelf();
        AudioManager.Instance.DestroySelf();
        EffectManager.Instance.DestroySelf();
        LuaHostManager.Instance.DestroySelf();
        AssetManager.Instance.DestroySelf();
    }

    /// <summary>
    /// Deletes everything that was downloaded or unpacked, and the launcher's own records of it. The player's progress
    /// and settings stay.
    /// </summary>
    /// <remarks>
    /// A file that the disk will not let go (made immutable, or in a folder that may not be changed) ends the clearing
    /// with its error, and the records are forgotten all the same: some of what they vouched for may be gone already, so
    /// the next start unpacks again, and says what stands in its way, rather than take the folder for whole.
    /// </remarks>
    public void ClearOldRes()
    {
        UpdateCommit.Settle();
        try
        {
            FileUtil.DeleteFolder(AppConst.HotfixDir);
            string[] lists = [.. FileLists.LocalFiles, AppConst.LocalSandBoxResPath, LoadDownSuccessFile.filePath];
            foreach (string file in lists.Where(File.Exists))
                File.Delete(file);
            StagingFolder.Drop();
        }
        finally
        {
            LauncherRecords.Forget();
        }
    }

    public void AddDownloadLog(string text) => GMTools.AddDownloadLog(text);

    protected override void OnInit()
    {
        onUpdate = Updater.Instance.OnUpdate;
        onLateUpdate = Updater.Instance.OnLateUpdate;
        SceneObject.KeepAcrossScenes();

        GMTools.Enabled = true;
        Debuger.LogMask = GMTools.EveryLogLevel;
        GMTools.ListenToLog();

        Screen.KeepAwake = App.RunInBackground = Input.MultiTouch = true;
        App.TargetFrameRate = FrameRate;

        ConfigManager.Instance.Init();
        if (!RunsLauncher)
            return;

        // A failed step still lets the launch screen come up, which loads nothing of the update's, to say why.
        RunEarlySteps();
        StartupStep(ShowLaunchScreen);
        ShowsLaunchScreen = true;
    }

    /// <summary>
    /// For the launch screen, once it listens: it is told of a failure of the steps before it, and the launcher may
    /// begin only when they are all done.
    /// </summary>
    internal bool LaunchScreenListens()
    {
        launchScreenListens = true;
        (Action? tell, untold) = (untold, null);
        tell?.Invoke();
        return earlyStepsDone == EarlySteps.Length;
    }

    protected override void OnFrame() => RunGuarded(onUpdate);

    protected override void OnLateFrame() => RunGuarded(onLateUpdate);

    protected override void OnAppFocus(bool focused) => LuaHostManager.Existing?.ApplicationFocus(focused);

    // An update in place may still be reaching the disk. The quit waits for it a while; past that, the next start finds
    // the update as a kill would leave it, and finishes it.
    protected override void OnAppQuit()
    {
        if (!UpdateCommit.Settle(QuitPatience))
            Debuger.WriteToLogFile(
                "The game quits before the update in place has reached the disk; the next start finishes it"
            );
        Shutdown();
    }

    private static readonly TimeSpan QuitPatience = TimeSpan.FromSeconds(10);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Existing, this))
            CommandCenter.Instance.DispatchCommand(GameCommand.ExitGame);
    }

    private void ShowLaunchScreen()
    {
        LuaHostManager.Instance.InitLuaLaunch();
        if (LuaHostManager.Instance.GetGameLauncherPanel() is { } buildPanel)
        {
            buildPanel.Invoke();
            return;
        }

        Template template =
            AssetLaunchManager.Instance.GetAssetObj<Template>(LaunchTemplate)
            ?? throw (
                AssetLaunchManager.Instance.WhyNoLaunchBundle is { } why
                    ? new AssetException(why)
                    : new AssetException($"The launch bundle has no template \"{LaunchTemplate}\".")
            );
        mGameLauncher = template.Instantiate();
    }

    /// <summary>One step a frame, so that no single frame carries it all.</summary>
    private IEnumerator Initlize()
    {
        StartupStep(AssetManager.Instance.InitPackages);
        yield return Wait.Until(AssetManager.Instance.IsInited);

        StartupStep(() => AudioManager.CreateInstance());
        yield return null;

        StartupStep(() => EffectManager.CreateInstance());
        yield return null;

        SDKProxy.Instance.SetChannel();
        StartupStep(LuaHostManager.Instance.InitLuaEnv);
        yield return null;

        StartupStep(LuaHostManager.Instance.StartGame);
        yield return null;

        // A question that the launcher left open asks nothing of a game that runs.
        mIsRunning = true;
        halts.Clear();
        if (!mGameLauncher)
            yield break;

        mGameLauncher.DestroyNow();
        mGameLauncher = null;

        // Assets that nothing refers to any more go with a collection.
        GC.Collect();
    }

    /// <summary>
    /// For a launcher step, or the launch screen, that has stopped and asks the player: a quit then ends the process as
    /// failed, with the reason. A running game asks nothing of the start.
    /// </summary>
    /// <param name="asker">Whose question it is. Each takes back only its own, since several may be open at once.</param>
    /// <param name="failure">Null when the asker tries again, or goes on.</param>
    internal void StartupHalted(object asker, string? failure)
    {
        halts.RemoveAll(halt => ReferenceEquals(halt.Asker, asker));
        if (failure is not null && !mIsRunning)
            halts.Add((asker, failure));
    }

    // From the step that failed last, in their order. A failure ends the start with its reason; where the disk refused,
    // trying again may help, once it has room or takes files again.
    private bool RunEarlySteps()
    {
        for (; earlyStepsDone < EarlySteps.Length; earlyStepsDone++)
        {
            (Action step, string textKey) = EarlySteps[earlyStepsDone];
            try
            {
                step();
            }
            catch (Exception exception)
            {
                Debuger.WriteToLogFile(exception.ToString());
                bool helps =
                    exception is IOException or UnauthorizedAccessException
                    && exception is not TwiceToldException { TryingAgainCanHelp: false };
                string told = PlayerWords.Of(exception, offersTryAgain: helps);
                if (textKey == LaunchCommands.UpdateStoppedHalfway)
                {
                    told = PlayerWords.ToMend(exception, offersTryAgain: helps);
                    // Only a journal left behind is an update half in place: without one, the start failed while it
                    // tidied up after an update that was whole.
                    if (!File.Exists(UpdateCommit.JournalPath))
                        textKey = StartFailedBecauseText;
                }
                StopStartup(exception.Message, textKey, helps ? GoOnWithEarlySteps : null, told);
                return false;
            }
        }
        return true;
    }

    private void GoOnWithEarlySteps()
    {
        if (RunEarlySteps())
            LauncherNodeManager.Instance.Start();
    }

    /// <summary>Notes a failure as the reason why the game did not start, and throws it on.</summary>
    internal void StartupStep(Action step)
    {
        try
        {
            step();
        }
        catch (Exception exception)
        {
            StartupFailed(exception);
            throw;
        }
    }

    /// <summary>
    /// Ends the start-up with what a launcher step threw. A step that completes hands over at once, so what it throws
    /// after the flow has started the game is only logged: the game is already coming up, and no start-failure box may
    /// stand over it.
    /// </summary>
    internal void LauncherStepFailed(Exception exception)
    {
        if (handedOver)
            Debuger.LogError("A launcher step failed after the game had started: {0}", exception);
        else
            StartupFailed(exception);
    }

    /// <summary>Ends the start-up with what a step of it threw, told in the player's words.</summary>
    internal void StartupFailed(Exception exception)
    {
        Debuger.WriteToLogFile(exception.ToString());
        // A script's traceback is for us: the log keeps it, and the launch screen tells the player what happened,
        // and which file, when a script's file was missing or damaged, since that is the player's to mend.
        if (exception is LuaException && ScriptFileText(LuaHostManager.Existing?.UnloadedScriptFile) is var (key, file))
            StopStartup(exception.Message, key, details: file);
        // A bundle that the scripts could not be given an asset from: its file goes first, since the start's reason
        // shows its first line, and the script's words for the asset that it wanted follow for the log.
        else if (
            exception is LuaException
            && AssetManager.Existing?.GetBundlePackage()?.UnopenedFile is { } bundle
            && ScriptFileText(bundle) is var (bundleKey, bundleFile)
        )
            StopStartup($"{bundle}.\n{exception.Message}", bundleKey, details: bundleFile);
        else if (exception is LuaException)
            StopStartup(exception.Message, ScriptsFailedText);
        else
        {
            StopStartup(exception.Message, details: PlayerWords.Of(exception));
            if (exception is AssetException content && stopped == exception.Message)
                stoppedWords = content.Words;
        }
    }

    // The launch text that tells what is wrong with a script's file, and the file from the data folder.
    private static (string Key, string File)? ScriptFileText(GameFileFailure? failure) =>
        failure?.State switch
        {
            GameFileState.Missing => (ScriptFileMissingText, PlayerWords.FromDataFolder(failure.File)),
            GameFileState.Damaged => (ScriptFileDamagedText, PlayerWords.FromDataFolder(failure.File)),
            GameFileState.Unreadable => (ScriptFileUnreadableText, PlayerWords.FromDataFolder(failure.File)),
            _ => null,
        };

    /// <summary>
    /// Ends the start-up with its reason, which the command line shows, and the launch screen in the player's words. The
    /// first reason stands until the player tries again.
    /// </summary>
    /// <param name="reason">In the system's words, for the log and the command line.</param>
    /// <param name="textKey">The launch text that tells the player, with the details in its places.</param>
    /// <param name="retry">Where trying again can help: the launch screen offers it, and it takes the reason back.</param>
    internal void StopStartup(
        string reason,
        string textKey = StartFailedBecauseText,
        Action? retry = null,
        params string[] details
    )
    {
        Debuger.WriteToLogFile("The game did not start: " + reason);
        if (stopped is not null)
            return;

        stopped = reason;
        stoppedWords = null;
        string[] shown = textKey == StartFailedBecauseText && details.Length == 0 ? [reason] : details;
        if (launchScreenListens)
            Tell();
        else
            untold = Tell;

        void Tell()
        {
            LaunchCommands.Describe(StartFailedText);
            // A script's reason is its traceback, which is for the log: texts without its key say only that the start
            // failed.
            string? english = textKey
                is ScriptsFailedText
                    or ScriptFileMissingText
                    or ScriptFileDamagedText
                    or ScriptFileUnreadableText
                ? null
                : reason;
            LaunchCommands.TellStartFailed(textKey, shown, retry is null ? null : TryAgain, english);
        }

        void TryAgain()
        {
            (stopped, stoppedWords) = (null, null);
            retry();
        }
    }

    // One guard for the whole list: the subscribers after a failing one miss the frame.
    private static void RunGuarded(Action? list)
    {
        try
        {
            list?.Invoke();
        }
        catch (Exception exception)
        {
            Debuger.LogError(exception.ToString());
        }
    }
}
