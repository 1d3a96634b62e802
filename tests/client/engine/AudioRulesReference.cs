namespace Lanes.Client.Tests;

/// <summary>
/// The audio's rules written out once more on their own, from their words alone. Time is real time in seconds; a
/// frame adds its length, lets the sources play on, then runs the routines at its end in the order they were started.
/// A clip is a name with a length; a name the package lacks is a miss.
/// </summary>
internal sealed class AudioRulesReference
{
    public const float MusicFade = 1.5f;

    private readonly Func<string, float?> clipLength;
    private readonly Dictionary<string, float?> clips = [];
    private readonly List<Routine> routines = [];

    public AudioRulesReference(
        Func<string, float?> clipLength,
        Dictionary<string, Row> rows,
        int language,
        float? storedSound,
        float? storedMusic
    )
    {
        this.clipLength = clipLength;
        Rows = rows;
        Language = language;
        StoredSound = storedSound;
        StoredMusic = storedMusic;
        StoredSound = storedSound ?? 1;
        StoredMusic = storedMusic ?? 1;
        SoundVolume = Loaded(StoredSound);
        MusicVolume = Loaded(StoredMusic);
    }

    public sealed record Row(string ZhCn, string En, string ZhTw, int FadeIn, int FadeOut, int Factor);

    public Dictionary<string, Row> Rows { get; }
    public int Language { get; }
    public float? StoredSound { get; private set; }
    public float? StoredMusic { get; private set; }
    public float SoundVolume { get; private set; }
    public float MusicVolume { get; private set; }
    public double Now { get; private set; }
    public List<string> Errors { get; } = [];
    public Dictionary<string, int> Loads { get; } = [];
    public Emitter Music { get; } = new() { IsMusicEmitter = true, SourceVolume = 1 };
    public List<Emitter> Pool { get; } = [];

    public sealed class Emitter
    {
        public bool IsMusicEmitter { get; init; }
        public string Name { get; set; } = "";
        public string SoundId { get; set; } = "";
        public float FadeIn { get; set; }
        public float FadeOut { get; set; }
        public float Factor { get; set; } = 1;
        public bool IsMusic { get; set; }
        public bool Loop { get; set; }
        public bool Is3D { get; set; }
        public bool Marked { get; set; }
        public bool SourcePlaying { get; set; }
        public float SourceVolume { get; set; }
        public float Level { get; set; }
        public float Length { get; set; }
        public double Played { get; set; }
        public Routine? Fade { get; set; }
        public float Target { get; set; }
        public float FadeFrom { get; set; }
        public bool IsPlaying => Marked && SourcePlaying;
    }

    internal sealed class Routine(IEnumerator<bool> steps)
    {
        public IEnumerator<bool> Steps { get; } = steps;
        public bool Stopped { get; set; }
    }

    // A level below 0 is one not yet loaded: it is read again from the preference.
    public float GetAudioVolume() => SoundVolume < 0 ? SoundVolume = Loaded(StoredSound) : SoundVolume;

    public float GetMusicVolume() => MusicVolume < 0 ? MusicVolume = Loaded(StoredMusic) : MusicVolume;

    // Ours departs here: a level is 0 to 1, and one stored past either end is read as that end.
    private static float Loaded(float? stored) => Math.Clamp(stored ?? 1, 0, 1);

    public void SetAudioVolume(float volume) => StoredSound = SoundVolume = volume;

    public void SetMusicVolume(float volume, bool save)
    {
        GetMusicVolume();
        // Ours departs here: a fade of the music follows the new level, which the player hears at once, where its
        // end would go back to the level of its start.
        Music.Target = volume;
        Music.FadeFrom = MusicVolume > 0 ? Music.FadeFrom * (volume / MusicVolume) : 0;
        MusicVolume = volume;
        Music.SourceVolume = volume;
        if (save)
            StoredMusic = volume;
    }

    public void Clear() => clips.Clear();

    public string GetMusicName() => Music.Name;

    public void PlayMusic(string name)
    {
        if (Music.IsPlaying && Music.Name != name)
            Stop(Music);
        Music.Name = name;
        float? clip = Load(name);
        if (clip is not { } length)
            return;
        Start(WaitForSilence(length));
    }

    public void PlayMusicByID(string id) => PlayMusic(GetAudioNameByID(id));

    public void StopMusic()
    {
        if (Music.IsPlaying)
            Stop(Music);
    }

    public string GetAudioNameByID(string id)
    {
        string name = Rows.TryGetValue(id, out Row? row) ? row.ZhCn : "";
        if (name.Length == 0)
            Errors.Add($"没有找到音频{id}的配置！");
        return name;
    }

    /// <summary>Gives the place of the emitter in the pool after the play, or -1 for none.</summary>
    public int Play2DSound(string id, bool loop)
    {
        Rows.TryGetValue(id, out Row? row);
        string name = row is null
            ? ""
            : Language switch
            {
                2 => row.En,
                3 => row.ZhTw,
                _ => row.ZhCn,
            };
        if (name.Length == 0)
        {
            Errors.Add($"没有找到音频{id}的配置！");
            return -1;
        }
        if (Load(name) is not { } length)
            return -1;
        return PlaySheetRow(row!, id, name, length, loop);
    }

    public int Play2DSoundByName(string id, string soundName, bool loop)
    {
        if (soundName.Length == 0)
        {
            Errors.Add($"没有找到音频{id}的配置！");
            return -1;
        }
        // What a missing row does is ours to choose: it is named and plays nothing, as by the id.
        if (!Rows.TryGetValue(id, out Row? row))
        {
            Errors.Add($"没有找到音频{id}的配置！");
            return -1;
        }
        float? clip = Load(soundName) ?? Load(row.ZhCn);
        if (clip is not { } length)
            return -1;
        return PlaySheetRow(row, id, soundName, length, loop);
    }

    public int PlaySound(string name, bool loop) => PlayPlaced(name, loop, 0.25f);

    public int PlayLoopSound(string name) => PlayPlaced(name, true, 1);

    public void StopSound(string id, bool all)
    {
        for (int i = Pool.Count - 1; i >= 0; i--)
        {
            Emitter emitter = Pool[i];
            if (!emitter.IsPlaying || emitter.SoundId != id)
                continue;
            Stop(emitter);
            if (!all)
                return;
        }
    }

    /// <summary>One frame of the given length: the sources play on, then the routines run at its end.</summary>
    public void Frame(double seconds)
    {
        Now += seconds;
        foreach (Emitter emitter in Pool.Append(Music))
        {
            if (!emitter.SourcePlaying)
                continue;
            emitter.Played += seconds;
            if (!emitter.Loop && emitter.Played >= emitter.Length)
                emitter.SourcePlaying = false;
        }
        foreach (Routine routine in routines.ToList())
        {
            if (routine.Stopped || !routine.Steps.MoveNext() || !routine.Steps.Current)
                routines.Remove(routine);
        }
    }

    private int PlaySheetRow(Row row, string id, string name, float length, bool loop)
    {
        Emitter emitter = TakeEmitter();
        emitter.Name = name;
        emitter.SoundId = id;
        PlayAudio(emitter, length, false, loop, false, row.FadeIn * 0.001f, row.FadeOut * 0.001f, row.Factor * 0.01f);
        return Pool.IndexOf(emitter);
    }

    private int PlayPlaced(string name, bool loop, float factor)
    {
        if (Load(name) is not { } length)
            return -1;
        Emitter emitter = TakeEmitter();
        emitter.Name = name;
        emitter.SoundId = name;
        PlayAudio(emitter, length, false, loop, true, 0, 0, factor);
        return Pool.IndexOf(emitter);
    }

    private float? Load(string name)
    {
        if (name.Length == 0)
            return null;
        if (clips.TryGetValue(name, out float? known))
            return known;
        Loads[name] = Loads.GetValueOrDefault(name) + 1;
        return clips[name] = clipLength(name);
    }

    private Emitter TakeEmitter()
    {
        Emitter? free = Pool.FirstOrDefault(emitter => !emitter.IsPlaying);
        if (free is not null)
            Pool.Remove(free);
        free ??= new Emitter();
        Pool.Add(free);
        return free;
    }

    private void PlayAudio(
        Emitter emitter,
        float length,
        bool music,
        bool loop,
        bool is3D,
        float fadeIn,
        float fadeOut,
        float factor
    )
    {
        // Ours departs here: a fade still running on an emitter taken again is ended, or its end would silence or
        // stop the new play.
        StopFade(emitter);
        emitter.Is3D = is3D;
        emitter.FadeIn = fadeIn;
        emitter.FadeOut = fadeOut;
        emitter.Factor = factor;
        emitter.Length = length;
        emitter.IsMusic = music;
        emitter.Loop = loop;
        emitter.SourcePlaying = true;
        emitter.Played = 0;
        emitter.SourceVolume = 0;
        float master = music ? GetMusicVolume() : GetAudioVolume();
        if (fadeIn <= 0)
            emitter.Level = master;
        else
        {
            emitter.Level = 0;
            emitter.Fade = Start(FadeInSteps(emitter, fadeIn));
        }
        emitter.SourceVolume = emitter.Level * factor;
        emitter.Marked = true;
    }

    private void Stop(Emitter emitter)
    {
        if (!emitter.Marked)
            return;
        StopFade(emitter);
        if (emitter.FadeOut <= 0)
        {
            emitter.Level = 0;
            emitter.Marked = false;
            emitter.SourceVolume = 0;
            emitter.SourcePlaying = false;
            return;
        }
        emitter.Fade = Start(FadeOutSteps(emitter, emitter.FadeOut));
    }

    private void StopFade(Emitter emitter)
    {
        if (emitter.Fade is { } fade)
            fade.Stopped = true;
        emitter.Fade = null;
    }

    private Routine Start(IEnumerable<bool> steps)
    {
        var routine = new Routine(steps.GetEnumerator());
        // A routine runs at once up to its first wait.
        if (routine.Steps.MoveNext() && routine.Steps.Current)
            routines.Add(routine);
        return routine;
    }

    // Each routine gives true for every wait, and ends when it gives false or runs out.
    private IEnumerable<bool> FadeInSteps(Emitter emitter, float time)
    {
        double start = Now;
        emitter.Target = emitter.IsMusic ? GetMusicVolume() : GetAudioVolume();
        float elapsed = 0;
        while (elapsed < time)
        {
            yield return true;
            elapsed = (float)(Now - start);
            emitter.Level = emitter.Target * Math.Clamp(elapsed / time, 0, 1);
            emitter.SourceVolume = emitter.Level * emitter.Factor;
        }
        yield return true;
        emitter.SourceVolume = emitter.Target * emitter.Factor;
        emitter.Fade = null;
    }

    private IEnumerable<bool> FadeOutSteps(Emitter emitter, float time)
    {
        emitter.FadeFrom = emitter.SourceVolume;
        double start = Now;
        float elapsed = 0;
        while (elapsed < time)
        {
            yield return true;
            float passed = (float)(Now - start);
            if (passed - elapsed > 0.05f)
                elapsed += 0.05f;
            else
                elapsed = passed;
            emitter.Level = emitter.FadeFrom * Math.Clamp(1 - elapsed / time, 0, 1);
            emitter.SourceVolume = emitter.Level * emitter.Factor;
        }
        yield return true;
        emitter.Level = 0;
        emitter.SourceVolume = 0;
        emitter.SourcePlaying = false;
        emitter.Marked = false;
        emitter.Fade = null;
    }

    private IEnumerable<bool> WaitForSilence(float length)
    {
        while (Music.IsPlaying)
            yield return true;
        PlayAudio(Music, length, true, true, false, MusicFade, MusicFade, 1);
    }
}
