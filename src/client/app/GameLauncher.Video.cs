using Game.Component;
using Lanes.Runtime;

namespace Lanes.Client;

public sealed partial class GameLauncher
{
    public MediaDisplay? cgUI;
    public MediaPlayer? cgPlayer;
    public UIVideoPlayer? cgUIVideoPlayer;

    /// <summary>Whether the launcher waits for the opening video. The game never asks it to.</summary>
    internal bool m_NeedPlayCG { get; set; }

    public void OnCgEvent(MediaPlayer? player, MediaEvent eventType, MediaError errorCode)
    {
        if (m_IsCGEnd)
            return;

        // A kind below the first, which only a script can hand in, is as unknown as one beyond the last.
        if (eventType.EndsVideo || eventType < MediaEvent.MetaDataReady)
            OnCGEnd();
        else if (m_NeedPlayCG)
            eventType.Present(cgPlayer, cgUI);
    }

    private void PlayCG()
    {
        cgPlayer?.Reported += OnCgEvent;
        if (!m_NeedPlayCG)
            OnCGEnd();
        else if (SystemDefine.IS_TESSEL_STANDALONE_WIN && cgUIVideoPlayer)
        {
            cgUIVideoPlayer.SetFinishCallBack(OnCGEnd);
            cgUIVideoPlayer.SceneObject.SetActive(true);
        }
    }

    private void HideCG()
    {
        if (SystemDefine.IS_TESSEL_STANDALONE_WIN)
        {
            cgUIVideoPlayer.OrNull()?.Transform.Find("BtnSkip")?.SceneObject.SetActive(false);
            return;
        }
        cgUI.OrNull()?.SceneObject.SetActive(false);
        cgPlayer.OrNull()?.Stop();
    }
}
