namespace Lanes.Client.Tests;

/// <summary>
/// A CG written out once more from its rules alone: the player's events that it answers until it has ended, the finish
/// calls that an end runs each time, a finish function set after the end that runs at once, and what is shown. On the
/// Windows edition its video player's end is told to it as that player's client action.
/// </summary>
internal sealed class CgRules(List<string> told)
{
    public bool Ended;
    public bool HasLua;
    public Action? Client;
    public bool DisplayShown;
    public bool StillShown;

    /// <summary>The Windows edition's player, which this CG stops as it stops.</summary>
    public VideoPlayerRules? Video;

    private bool skipped;

    /// <summary>A device that skips videos ends the CG as it wakes, and nothing else happens.</summary>
    public void Wake(bool skipped) => Ended = this.skipped = skipped;

    /// <summary>The video gate beside the CG shows its still image in place of the video, at its first frame.</summary>
    public void Frame() => StillShown |= skipped;

    public void SetLua()
    {
        HasLua = true;
        if (Ended)
            Finish();
    }

    public void Event(int kind)
    {
        if (Ended)
            return;
        switch (kind)
        {
            case 3:
                DisplayShown = true;
                break;
            case 4:
            case >= 8:
                End();
                break;
            case 6:
                StillShown = true;
                End();
                break;
        }
    }

    /// <summary>Runs the finish calls again however often it is called, then stops.</summary>
    public void End()
    {
        Finish();
        Stop();
    }

    public void Stop()
    {
        Ended = true;
        DisplayShown = false;
        Video?.Stop();
    }

    private void Finish()
    {
        if (HasLua)
            told.Add("lua");
        Client?.Invoke();
    }
}

/// <summary>The video player's end, stop and loop written out once more.</summary>
internal sealed class VideoPlayerRules(List<string> told)
{
    public bool Loop { get; set; }
    public bool Ended;
    public bool HasLua;
    public Action? Client;
    public bool PictureShown = true;

    public void SetLua()
    {
        HasLua = true;
        if (Ended)
            Finish();
    }

    /// <summary>An error or a loop point of the platform's player.</summary>
    public void End()
    {
        if (!Loop)
        {
            Stop();
            PictureShown = false;
        }
        Finish();
    }

    public void Stop()
    {
        if (!Loop)
            Ended = true;
    }

    private void Finish()
    {
        if (HasLua)
            told.Add("video_lua");
        Client?.Invoke();
    }
}
