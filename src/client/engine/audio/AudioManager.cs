using System.Collections;
using data;
using Engine.Asset;
using Engine.Config;
using Engine.Config.ExcelTranslator;
using Lanes.Client;
using Lanes.Runtime;

namespace Engine;

/// <summary>Plays one piece of music and any number of sounds, at master levels that are kept in the preferences.</summary>
public sealed partial class AudioManager : MonoSingleton<AudioManager>
{
    public const string AUDIO_SET_KET = "___QRB_SoundVolume";
    public const string MUSIC_SET_KEY = "___QRB_MusicVolume";

    private const float NotLoaded = -1;
    private const float MusicFade = 1.5f;

    private readonly Dictionary<string, AudioClip?> dicAllAudioClip = [];
    private DataEntryCache? mAudioConfig;
    private Routine? pendingMusic;

    static AudioManager()
    {
        World.Resetting += () => MusicVolume = SoundVolume = NotLoaded;

        // After the frame's mix, in which sounds that reached their end fell silent.
        World.AddSystem(FrameStage.Present, () => mixesHeard++);
    }

    /// <summary>Writing the level here saves nothing and changes nothing that is playing.</summary>
    public static float MusicVolume { get; set; } = NotLoaded;

    /// <inheritdoc cref="MusicVolume"/>
    public static float SoundVolume { get; set; } = NotLoaded;

    private AudioEmitter mMusicPlayer => field ??= new(this, SceneObject.AddComponent<AudioSource>());

    public float GetAudioVolume() => SoundVolume < 0 ? SoundVolume = StoredLevel(AUDIO_SET_KET) : SoundVolume;

    public float GetMusicVolume() => MusicVolume < 0 ? MusicVolume = StoredLevel(MUSIC_SET_KEY) : MusicVolume;

    /// <summary>Sounds that are playing keep their volume.</summary>
    public void SetAudioVolume(float volume)
    {
        SoundVolume = volume;
        Settings.SetValue(AUDIO_SET_KET, volume);
    }

    public void SetMusicVolume(float volume, bool isSave)
    {
        mMusicPlayer.FollowLevel(MusicVolume, volume);
        mMusicPlayer.audioSource.Volume = MusicVolume = volume;
        if (isSave)
            Settings.SetValue(MUSIC_SET_KEY, volume);
    }

    /// <summary>Fades other music out, then this one in. Only the latest request waits for its turn; no name is silence.</summary>
    public void PlayMusic(string? assetName)
    {
        assetName ??= "";
        pendingMusic?.Stop();
        if (mMusicPlayer.name != assetName)
            StopMusic();
        else if (mMusicPlayer.IsPlaying() && !mMusicPlayer.IsFadingOut)
            return;

        mMusicPlayer.name = assetName;
        if (LoadSound(assetName) is { } clip)
            pendingMusic = StartRoutine(PlayWhenSilent(clip));
    }

    public void PlayMusicByID(string? music) => PlayMusic(GetAudioNameByID(music));

    /// <summary>Also withdraws music that is still waiting.</summary>
    public void StopMusic()
    {
        pendingMusic?.Stop();
        if (mMusicPlayer.IsPlaying())
            mMusicPlayer.StopAudio();
    }

    public string GetMusicName() => mMusicPlayer.name;

    /// <summary>The row's default asset; empty, with an error logged, when there is none.</summary>
    public string GetAudioNameByID(string? auidoID)
    {
        string assetName = RowOf(auidoID)?.zh_cn ?? "";
        if (assetName.Length == 0)
            LogMissing(auidoID);
        return assetName;
    }

    /// <summary>Forgets the loaded clips, and which ones were missing.</summary>
    public void Clear() => dicAllAudioClip.Clear();

    protected override void OnInit()
    {
        GetAudioVolume();
        GetMusicVolume();
        mAudioConfig = ConfigManager.Instance.GetTableCache<DataEntry_sound_cfg>();
    }

    protected override void BeforeDestroy() => ForgetEmitters();

    private IEnumerator PlayWhenSilent(AudioClip clip)
    {
        while (mMusicPlayer.IsPlaying())
            yield return null;
        mMusicPlayer.PlayAudio(clip, music: true, loop: true, is3D: false, MusicFade, MusicFade, volume: 1);
    }

    private AudioClip? LoadSound(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName))
            return null;

        if (!dicAllAudioClip.TryGetValue(assetName, out AudioClip? clip))
            dicAllAudioClip[assetName] = clip = LoadClip(assetName);
        return clip.OrNull();
    }

    // A sound that is not there is silence, which the game goes on with. A method of its own, since the lambda's capture
    // would otherwise be allocated at every call of LoadSound, cached or not.
    private static AudioClip? LoadClip(string assetName) =>
        AssetManager.Instance.GoingOnWithout(() => AssetManager.Instance.LoadAudio(AssetPackage.Media, assetName));

    /// <summary>None for no id at all, which a script's nil or a button left without a sound gives.</summary>
    private DataEntry_sound_cfg? RowOf(string? soundID) =>
        soundID is null ? null : mAudioConfig?.GetEntry<DataEntry_sound_cfg>(soundID);

    // A level is 0 to 1, as the slider holds it. One edited past either end is that end: above, a sound's row factor
    // and the music's fade-in were lost under the mixer's limit, and below, the level stayed unloaded and was read
    // again at every sound.
    private static float StoredLevel(string key) => Math.Clamp(Settings.GetValue(key, 1f), 0, 1);

    private static void LogMissing(string? soundID) => Debuger.LogError("没有找到音频{0}的配置！", soundID);
}
