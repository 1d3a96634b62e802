/*
 * Carries the launch screen from its opening video to the running game. OnStart sets up the
 * command centre and web requests, then calls PlayCG. The video's end, a skip and a filtered
 * device all meet in OnCGEnd, which starts the launcher's nodes; the CompleteUpdate command then
 * brings OnUpdateComplete, which starts the game.
 */
using Engine;
using Engine.Misc;
using Game.Launcher;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The launch screen's component: starts the launcher, and the game when the launcher completes.</summary>
public sealed partial class GameLauncher : Component
{
    private const string m_CGKey = "IsFirstPlay";

    public LaunchPanel? panel;

    private bool m_IsCGEnd;
    private float m_StartTime;

    public static GameLauncher? Instance { get; set; }

    public void SkipCG() => OnCGEnd();

    protected override void OnWake()
    {
        Instance = this;
        if (SystemDefine.IS_TESSEL_STANDALONE_WIN)
            SceneObject.AddComponent<Game.Component.ZXGameCtr>();
    }

    protected override void OnStart()
    {
        UICGStart.Get(SceneObject).CompAction = OnCGEnd;
        m_StartTime = FrameTime.Now;
        InitBeforeLauncher();
        PlayCG();
    }

    protected override void OnDestroyed()
    {
        // A newer launcher may already have put itself in Instance, and must stay there.
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    private static void InitBeforeLauncher()
    {
        CommandCenter.Instance.Init();
        WebRequest.CreateInstance();
    }

    /// <summary>The opening video is over, or was skipped. Only the first call counts.</summary>
    private void OnCGEnd()
    {
        if (m_IsCGEnd)
            return;

        // Set before HideCG, so that a media event raised while the player stops returns early.
        m_IsCGEnd = true;
        HideCG();
        panel?.InitPanel();
        // Registered before the nodes start, so that a completion during Start is heard.
        CommandCenter.Instance.RegisterGameCommand(GameCommand.CompleteUpdate, OnUpdateComplete);
        GameEngine.CreateInstance();
        if (GameEngine.Instance.LaunchScreenListens())
            LauncherNodeManager.Instance.Start();
    }

    private void OnUpdateComplete(QuickVarList? args)
    {
        Preferences.SetInt(m_CGKey, 1);
        // A launch of 2.5 seconds is reported as 250.
        float hundredths = (FrameTime.Now - m_StartTime) * 100;
        GameStatistics.CountdownLogic("Logic_LanuchGame", ConvertUtil.FloatToString(hundredths));
        GameEngine.Instance.StartGame();
    }
}
