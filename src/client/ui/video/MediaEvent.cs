namespace Lanes.Client;

/// <summary>What a <see cref="MediaPlayer"/> can report. Scripts know these by number.</summary>
public enum MediaEvent
{
    MetaDataReady,
    ReadyToPlay,
    Started,
    FirstFrameReady,
    FinishedPlaying,
    Closing,
    Error,
    SubtitleChange,
    Stalled,
    Unstalled,
}

public enum MediaError
{
    None,
    LoadFailed,
}

/// <summary>The answers to a player's events that a CG and the opening video have in common.</summary>
internal static class MediaEvents
{
    extension(MediaEvent kind)
    {
        /// <summary>A stall ends a video too, as does any kind that is not known.</summary>
        public bool EndsVideo => kind is MediaEvent.FinishedPlaying or MediaEvent.Error or >= MediaEvent.Stalled;

        /// <summary>Plays a video that is ready, and shows it once it has a picture.</summary>
        public void Present(MediaPlayer? player, MediaDisplay? display)
        {
            if (kind == MediaEvent.ReadyToPlay)
                player?.Play();
            else if (kind == MediaEvent.FirstFrameReady)
                display?.SceneObject.SetActive(true);
        }
    }
}
