/*
 * Plays a timeline clip's effects a single time. CreateBehaviour hands the clip to a new
 * behaviour, which reads its keys and chunk when the first frame comes, not when it is created.
 * The flag belongs to the behaviour, so a newly created one acts again.
 */
using Engine;
using Lanes.Client;
using Lanes.Runtime;

namespace GameGuide;

/// <summary>Once: plays a sound, stops another and runs a chunk, each if it is given.</summary>
public sealed class GuideSoundPlayableClip : TimelineClip
{
    public string DoLuaString = "";
    public string soundKey = "";
    public string stopSoundKey = "";

    public override TimelineBehaviour CreateBehaviour() => new GuideSoundPlayableBehaviour(this);
}

public sealed class GuideSoundPlayableBehaviour(GuideSoundPlayableClip mClipData) : TimelineBehaviour
{
    private bool bInitFirst;

    public override void OnFrame(SceneObject? binding)
    {
        if (bInitFirst)
            return;

        // Set before the calls, so that one that throws is not repeated on every later frame.
        bInitFirst = true;
        if (!string.IsNullOrEmpty(mClipData.soundKey))
            AudioManager.Instance.Play2DSound(mClipData.soundKey, loop: false);
        if (!string.IsNullOrEmpty(mClipData.stopSoundKey))
            AudioManager.Instance.StopSound(mClipData.stopSoundKey, isStopAll: false);
        // Without a Lua environment the chunk is skipped for good, as the flag is already set.
        if (!string.IsNullOrEmpty(mClipData.DoLuaString))
            LuaHostManager.Instance.GetLuaEnv()?.DoString(mClipData.DoLuaString);
    }
}
