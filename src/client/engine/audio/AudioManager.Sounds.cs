using System.Numerics;
using data;
using Game.Launcher;
using Lanes.Client;
using Lanes.Runtime;

namespace Engine;

// Sound effects. Each call gives the emitter that plays, or null when there is nothing to play.
public sealed partial class AudioManager
{
    private const float PlacedFactor = 0.25f;
    private const float SecondsPerMillisecond = 0.001f;
    private const float Percent = 0.01f;

    /// <summary>The least recently used first.</summary>
    private readonly LinkedList<AudioEmitter> mSoundEmitterPool = [];
    private readonly Dictionary<AudioEmitter, LinkedListNode<AudioEmitter>> placeInPool = [];

    // The voices that were silent when they were last looked for, and those that fell silent since, by their last use:
    // a crowd's sounds in one frame take them in turn, and then new ones, rather than each looking through every voice
    // that plays. The pool is looked through again once the frame's mix has run, in which sounds that reached their end
    // fell silent; one stopped, or at the end of its fade-out, joins them as it falls silent. A voice that was used or
    // started again since it joined is passed over when its turn comes.
    private readonly PriorityQueue<AudioEmitter, long> spares = new();
    private static int mixesHeard;
    private int sparesMix = -1;
    private long uses;

    /// <summary>How many voices the searches for a silent one have looked at.</summary>
    internal long VoicesLookedAt { get; private set; }

    /// <summary>Plays a row of the sound sheet in the player's language.</summary>
    public AudioEmitter? Play2DSound(string? soundID, bool loop = false)
    {
        DataEntry_sound_cfg? row = RowOf(soundID);
        string? assetName = VerDataManager.Instance.GetLanguageType() switch
        {
            LanguageType.English => row?.en,
            LanguageType.TraditionalChinese => row?.zh_tw,
            _ => row?.zh_cn,
        };
        return PlayRow(soundID, assetName, fallback: null, loop);
    }

    /// <summary>Plays an asset with a row's fades and volume; the row's own asset when that one is missing.</summary>
    public AudioEmitter? Play2DSoundByName(string? soundID, string? soundName, bool loop = false) =>
        PlayRow(soundID, soundName, RowOf(soundID)?.zh_cn, loop);

    public AudioEmitter? PlaySound(string assetName, Vector3 position, bool isLoop = false) =>
        PlayPlaced(assetName, position, isLoop, PlacedFactor);

    public AudioEmitter? PlayLoopSound(string assetName, Vector3 position) =>
        PlayPlaced(assetName, position, loop: true, factor: 1);

    /// <summary>Gives the emitters that started.</summary>
    public List<AudioEmitter> PlayMultiSounds(string[]? sounds, Vector3 position, bool isLoop = false) =>
        [.. (sounds ?? []).Select(sound => PlaySound(sound, position, isLoop)).OfType<AudioEmitter>()];

    /// <summary>Gives one entry for each name.</summary>
    public List<AudioEmitter?> PlayMultiLoopSounds(string[]? sounds, Vector3 position) =>
        [.. (sounds ?? []).Select(sound => PlayLoopSound(sound, position))];

    /// <summary>Stops the newest sound of that id, or all of them.</summary>
    public void StopSound(string soundID, bool isStopAll = false)
    {
        for (LinkedListNode<AudioEmitter>? node = mSoundEmitterPool.Last; node is not null; node = node.Previous)
        {
            AudioEmitter emitter = node.Value;
            if (emitter.soundID != soundID || emitter.IsNotPlaying())
                continue;

            emitter.StopAudio();
            if (!isStopAll)
                return;
        }
    }

    private AudioEmitter? PlayRow(string? soundID, string? assetName, string? fallback, bool loop)
    {
        if (soundID is null || RowOf(soundID) is not { } row || string.IsNullOrEmpty(assetName))
        {
            LogMissing(soundID);
            return null;
        }
        if ((LoadSound(assetName) ?? LoadSound(fallback)) is not { } clip)
            return null;

        AudioEmitter emitter = GetSoundEmitter();
        (emitter.name, emitter.soundID) = (assetName, soundID);
        float fadeIn = row.fade_in * SecondsPerMillisecond;
        float fadeOut = row.fade_out * SecondsPerMillisecond;
        emitter.PlayAudio(clip, music: false, loop, is3D: false, fadeIn, fadeOut, row.volume_factor * Percent);
        return emitter;
    }

    private AudioEmitter? PlayPlaced(string assetName, Vector3 position, bool loop, float factor)
    {
        if (LoadSound(assetName) is not { } clip)
            return null;

        AudioEmitter emitter = GetSoundEmitter();
        emitter.transform.Position = position;
        emitter.name = emitter.soundID = assetName;
        emitter.PlayAudio(clip, music: false, loop, is3D: true, fadein: 0, fadeout: 0, factor);
        return emitter;
    }

    private AudioEmitter GetSoundEmitter()
    {
        if (sparesMix != mixesHeard)
        {
            sparesMix = mixesHeard;
            spares.Clear();
            foreach (AudioEmitter voice in mSoundEmitterPool)
            {
                VoicesLookedAt++;
                if (voice.IsNotPlaying())
                    spares.Enqueue(voice, voice.LastUse);
            }
        }

        AudioEmitter? emitter = null;
        while (emitter is null && spares.TryDequeue(out AudioEmitter? spare, out long use))
        {
            VoicesLookedAt++;
            emitter = use == spare.LastUse && spare.IsNotPlaying() ? spare : null;
        }
        emitter ??= NewEmitter();

        // Its own place moves to the end, so that a voice played again allocates nothing.
        if (placeInPool.TryGetValue(emitter, out LinkedListNode<AudioEmitter>? place))
        {
            mSoundEmitterPool.Remove(place);
            mSoundEmitterPool.AddLast(place);
        }
        else
            placeInPool[emitter] = mSoundEmitterPool.AddLast(emitter);
        emitter.LastUse = ++uses;
        return emitter;
    }

    // Once the mix has run since the spares were looked for, the next sound looks through the pool and finds it there.
    // The music's voice is none of the pool's.
    internal void VoiceFellSilent(AudioEmitter voice)
    {
        if (sparesMix == mixesHeard && placeInPool.ContainsKey(voice))
            spares.Enqueue(voice, voice.LastUse);
    }

    private void ForgetEmitters()
    {
        mSoundEmitterPool.Clear();
        placeInPool.Clear();
        spares.Clear();
    }

    private AudioEmitter NewEmitter()
    {
        var emitter = new AudioEmitter(this, new SceneObject("3d_sound").AddComponent<AudioSource>());
        emitter.SetParent(Transform);
        return emitter;
    }
}
