/*
 * Plays a full-screen video through one of two players and makes sure the screen is closed
 * afterwards. OnWake checks the device filter and then connects the players, whose reports arrive
 * at OnCgEvent or, on the Windows edition, at OnCGEnd. OnCGEnd runs the finish calls and then
 * Stop, which marks the end and shuts everything down.
 */
using Engine;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Game.Component;

/// <summary>A full-screen CG. It always comes to an end: played, skipped on this device, or failed.</summary>
public sealed class UICG : VideoScreen
{
    public MediaDisplay? cgUI;
    public MediaPlayer? cgPlayer;
    public Canvas? canvas;
    public UIVideoPlayer? uiVideoPlayer;

    private UICGStart? uiCGStart;

    public void SetPath(string path)
    {
        // After the end no path goes to cgPlayer, as setting one would make it open the video at
        // its next frame.
        if (SystemDefine.IS_TESSEL_STANDALONE_WIN && uiVideoPlayer)
            uiVideoPlayer.VideoName = path;
        else if (cgPlayer && !m_isEnd)
            cgPlayer.SourcePath = path;
    }

    public void OnCgEvent(MediaPlayer? player, MediaEvent eventType, MediaError errorCode)
    {
        if (m_isEnd)
            return;

        // An error also counts as EndsVideo, so the finish calls follow.
        if (eventType == MediaEvent.Error)
            uiCGStart.OrNull()?.Error();
        if (eventType.EndsVideo)
            OnCGEnd();
        else
            eventType.Present(cgPlayer, cgUI);
    }

    /// <summary>Every call runs the finish calls again.</summary>
    public void OnCGEnd()
    {
        // A client's action that fails is the caller's to hear of, but the CG is over all the same.
        try
        {
            RunFinishCalls();
        }
        finally
        {
            Stop();
        }
    }

    public void Stop()
    {
        // Set first, so that OnCgEvent ignores whatever the players report while they are being
        // stopped.
        m_isEnd = true;
        uiVideoPlayer.OrNull()?.Stop();
        cgUI.OrNull()?.SceneObject.SetActive(false);
        cgPlayer.OrNull()?.Stop();
    }

    protected override void OnWake()
    {
        try
        {
            uiCGStart = UICGStart.Get(SceneObject);
            // A filtered device only stops here; no finish calls run.
            if (uiCGStart.CheckFilter())
                Stop();
            else
                ConnectPlayers();
        }
        catch (Exception exception)
        {
            Debuger.LogError($"The CG {Name} cannot be played: {exception.Message}");
            OnCGEnd();
        }
    }

    private void ConnectPlayers()
    {
        canvas =
            canvas.OrNull() ?? VideoCover.NormalCanvas() ?? throw new InvalidOperationException("There is no UI root.");
        cgUI?.Canvas = canvas;
        cgPlayer?.Reported += OnCgEvent;

        // Without a UIVideoPlayer on the object, the Windows edition falls back to cgPlayer. With
        // neither, the exception takes OnWake to OnCGEnd.
        if (SystemDefine.IS_TESSEL_STANDALONE_WIN && TryGetComponent(out uiVideoPlayer))
        {
            uiVideoPlayer.canvas = canvas;
            uiVideoPlayer.SetFinishCallBack(OnCGEnd);
        }
        else if (!cgPlayer)
            throw new InvalidOperationException("It has no player.");
    }
}
