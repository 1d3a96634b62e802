using Engine;
using Lanes.Base;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>The developer's switches, set in the first scene, and the on-screen log that they open.</summary>
public sealed partial class GMTools : Component
{
    /// <summary>Information and warnings are logged, not only errors.</summary>
    public bool DebugLog = true;

    /// <summary>Log lines go to the on-screen list.</summary>
    public bool DebugGUI;

    /// <summary>Download progress goes to the on-screen list.</summary>
    public bool ShowDownload;
    public bool EnableProfiler;

    /// <summary>The first-run archive is requested as a package file on every platform.</summary>
    public bool UseGameLaunch;

    /// <summary>Downloaded resources are cleared at every start.</summary>
    public bool ResetGameLaunch;

    // Only the scripts read these.
    public bool CloseOther = true;
    public bool OpenNewGuide = true;
    public bool RecordRes;
    public bool CheckLanguage;
    public bool LocalLua;
    public bool UseUIEditor;
    public bool UseByteConfig;
    public bool UseNetwork;

    /// <summary>Every level that there is, as the scripts read it back: 15, not every bit.</summary>
    internal const LogFlag EveryLogLevel = LogFlag.Log | LogFlag.LogWarn | LogFlag.LogError | LogFlag.EditLogError;

    private DebugReporter? mDebugReporter;
    private Reporter? mReporter;

    private bool ShowsReports => DebugGUI || ShowDownload;

    public void AddLogReporter(string log)
    {
        if (DebugGUI)
            LogList(shownAtFirst: false).Log(log);
    }

    public void AddDownloadLog(string downloadInfo)
    {
        if (ShowDownload)
            LogList(shownAtFirst: true).Log($"<color=green>{DateTime.Now:yyyy-MM-dd HH:mm:ss}  {downloadInfo}</color>");
    }

    /// <summary>Shows or hides the on-screen list, and tells whether it is now shown.</summary>
    public bool SwitchLogReporter() => ShowsReports && mDebugReporter && (mDebugReporter.Enabled ^= true);

    /// <summary>Shows or hides the statistics panel.</summary>
    public void SwitchGuiReporter()
    {
        bool shown = mReporter && mReporter.Enabled;
        mReporter = Reporter.Instance;
        mReporter.Enabled = !shown;
    }

    public void ClearLogReporter(string? log) => mDebugReporter?.Clear(DebugReporter.AllLines);

    internal void ListenToLog()
    {
        Debuger.LogDelegate -= AddLogReporter;
        Debuger.LogDelegate += AddLogReporter;
    }

    protected override void OnWake()
    {
        Debuger.LogMask = DebugLog ? EveryLogLevel : LogFlag.LogError;
        ListenToLog();
        AssetBundleUtility.UseAssetBundle = true;
        ProfilerSample.EnableProfiler = EnableProfiler;
    }

    protected override void OnEnabled() => DebugGui.Pass += Draw;

    protected override void OnDisabled() => DebugGui.Pass -= Draw;

    protected override void OnDestroyed() => Debuger.LogDelegate -= AddLogReporter;

    private void Draw()
    {
        if (
            ShowsReports
            && DebugGui.Button(new Rect(Screen.Width - 100, 0, 100, 60), CommonFunction.GetString("tool_log"))
        )
            SwitchLogReporter();
    }

    private DebugReporter LogList(bool shownAtFirst)
    {
        if (!mDebugReporter)
        {
            mDebugReporter = SceneObject.GetOrAddComponent<DebugReporter>();
            mDebugReporter.Enabled = shownAtFirst;
        }
        return mDebugReporter;
    }
}
