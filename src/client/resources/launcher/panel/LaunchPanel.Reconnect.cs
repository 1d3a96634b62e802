using Engine;
using Game.Launcher;
using Lanes.Runtime;

namespace Lanes.Client;

// Waiting for a lost network: a spinner, and after a while a question.
public sealed partial class LaunchPanel
{
    private const float CONNECT_OUTTIME = 10;

    private Action? actionReconnect;
    private bool isReconnecting;
    private double curReconnectTime;

    /// <summary>Waits for the network again, which the start is then no longer halted on.</summary>
    public void ShowUIRate()
    {
        if (hasFailed)
            return;

        GameEngine.Instance.StartupHalted(this, null);
        HideBoxes();
        m_reconnect?.SetActive(true);
        (isReconnecting, curReconnectTime) = (true, FrameTime.PreciseRealNow);
    }

    private void InitReconnect()
    {
        HideSpinner();
        FindText(m_reconnect, "desc")?.Content = GetDescribe("reconnecting");
    }

    private void HideSpinner()
    {
        isReconnecting = false;
        m_reconnect?.SetActive(false);
    }

    private void AwaitNetwork(QuickVarList args)
    {
        actionReconnect += ActionAt(args, 1);
        if (args.ReadBool(0))
            ShowUIRate();
    }

    private void CheckNetwork()
    {
        if (hasFailed)
            return;
        if (isReconnecting && FrameTime.PreciseRealNow - curReconnectTime > CONNECT_OUTTIME + FrameTime.Tolerance)
        {
            GameEngine.Instance.StartupHalted(this, $"There was no network for {CONNECT_OUTTIME:0} s.");
            LaunchCommands.Ask(LaunchBoxKind.NoNetwork, ShowUIRate);
            return;
        }
        if (!isReconnecting && actionReconnect is null)
            return;
        if (!AppConst.IsNetworkReachable || m_dailog is { ActiveSelf: true })
            return;

        HideSpinner();

        // Taken first, since a step that loses the network again stores its action anew.
        (Action? waiting, actionReconnect) = (actionReconnect, null);
        waiting?.Invoke();

        // Also when nobody waits: the spinner may have replaced a question that had paused the download.
        DownloadManager.Instance.TryAgain();
    }
}
