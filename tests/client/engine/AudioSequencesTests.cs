/*
 * Plays the same random calls on the real AudioManager and on AudioRulesReference and demands the
 * same outcome from both. Each step draws an operation, applies it to the two sides and ends in
 * Compare. Plays also go through Gave, which matches the voice returned by one side to the emitter
 * of the other. The lists voices and madeOrder hold the two sides' voices in the order they were
 * first given, so an equal index means the same voice.
 */
using System.Numerics;
using Engine;
using Game.Launcher;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded runs of the audio's calls beside its rules written out once more on their own: sheet sounds of fades from
/// less than none to two seconds and factors from none to one and a half, placed and looping sounds, missing rows,
/// names and clips, stops of one and all, music switched, repeated, given no name and stopped in its fades, levels
/// outside 0 to 1 and clearings, over frames of no length to forty seconds; compared after every call and frame on
/// each voice's name, id, whether it plays and its volume, the music's, which voice each call gave, and what was logged.
/// </summary>
public sealed class AudioSequencesTests : IDisposable
{
    /// <summary>
    /// The first five have rows; "404" and the empty id have none.
    /// </summary>
    private static readonly string[] Ids = ["fadeIn", "longFadeOut", "halfIn", "slow", "neg", "404", ""];
    private static readonly string[] Names = ["up", "down", "gone", ""];
    private static readonly float[] Levels = [0, 0.25f, 0.5f, 1, -0.5f, 2];
    /// <summary>
    /// Every length is exact in a float as well as a double, so the cast for World.Step loses
    /// nothing. Forty seconds end any clip that does not loop, yet by the rules move a fade out on
    /// by only 0.05 seconds.
    /// </summary>
    private static readonly double[] Frames = [0, 1 / 128.0, 1 / 32.0, 1 / 8.0, 0.25, 0.5, 1.5, 40];

    private readonly TestClient client = TestClient.Start(
        new TestContent("audio")
            .WithMain()
            .With("tones/up.wav", Wave(seconds: 1))
            .With("tones/down.wav", Wave(seconds: 1))
    );

    public AudioSequencesTests()
    {
        // No output: the sounds move on without being mixed.
        AudioMixer.Output = null;
        // Ids with a row are allowed too, because Play2DSoundByName logs the id it was asked for
        // when the sound's name is empty.
        foreach (string id in Ids.Append("gone"))
            client.AllowError($"没有找到音频{id}的配置！");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void SeededCallsSoundAsTheRulesSay(int seed)
    {
        var random = new Random(seed);
        AudioManager audio = AudioManager.Instance;
        // Three names by language, then the fades in milliseconds and the factor in percent:
        // "slow" fades for 2 seconds each way at a factor of 1.5. The negative fades of "neg" act
        // as none.
        var rows = new Dictionary<string, AudioRulesReference.Row>
        {
            ["fadeIn"] = new("up", "up", "up", 500, 0, 50),
            ["longFadeOut"] = new("up", "up", "up", 0, 3000, 100),
            ["halfIn"] = new("down", "up", "down", 250, 750, 80),
            ["slow"] = new("up", "down", "up", 2000, 2000, 150),
            ["neg"] = new("down", "down", "down", -5, -10, 0),
        };
        // The length of 1 must agree with the one-second waves in the client's content, or clips
        // would end at different frames on the two sides.
        var rules = new AudioRulesReference(
            name => name is "up" or "down" ? 1f : null,
            rows,
            (int)VerDataManager.Instance.GetLanguageType(),
            storedSound: null,
            storedMusic: null
        );
        var voices = new List<AudioEmitter>();
        // The rules begin with an empty list of errors, so only those the client logs from here on
        // are counted.
        int errorsBefore = client.Errors.Length;
        var trail = new List<string>();

        for (int step = 0; step < 400; step++)
        {
            string id = Pick(random, Ids);
            string name = Pick(random, Names);
            // Besides looping, this flag decides whether a stop takes all voices, and whether a
            // new level is for sounds or for music.
            bool loop = random.Next(2) == 0;
            // Values 11 to 13 fall to the default, so about three steps in fourteen are frames.
            int op = random.Next(14);
            trail.Add($"{op} {id} {name} {loop}");
            switch (op)
            {
                case 0:
                case 1:
                    Gave(audio.Play2DSound(id, loop), rules.Play2DSound(id, loop));
                    break;
                case 2:
                    Gave(audio.Play2DSoundByName(id, name, loop), rules.Play2DSoundByName(id, name, loop));
                    break;
                case 3:
                    Gave(audio.PlaySound(name, Vector3.Zero, loop), rules.PlaySound(name, loop));
                    break;
                case 4:
                    Gave(audio.PlayLoopSound(name, Vector3.Zero), rules.PlayLoopSound(name));
                    break;
                case 5:
                    // Placed sounds have their name as their id, so names must be tried here as
                    // well.
                    string stopped = random.Next(2) == 0 ? id : name;
                    audio.StopSound(stopped, loop);
                    rules.StopSound(stopped, loop);
                    break;
                case 6:
                    audio.PlayMusic(name);
                    rules.PlayMusic(name);
                    break;
                case 7:
                    audio.PlayMusicByID(id);
                    rules.PlayMusicByID(id);
                    break;
                case 8:
                    audio.StopMusic();
                    rules.StopMusic();
                    break;
                case 9:
                    float level = Pick(random, Levels);
                    if (loop)
                    {
                        audio.SetAudioVolume(level);
                        rules.SetAudioVolume(level);
                    }
                    else
                    {
                        bool save = random.Next(2) == 0;
                        audio.SetMusicVolume(level, save);
                        rules.SetMusicVolume(level, save);
                    }
                    break;
                case 10:
                    audio.Clear();
                    rules.Clear();
                    break;
                default:
                    double seconds = Pick(random, Frames);
                    World.Step((float)seconds);
                    rules.Frame(seconds);
                    break;
            }
            Compare(string.Join(" / ", trail.TakeLast(12)));
        }

        // A place in the rules' pool cannot be compared directly, since an emitter used again
        // moves to the pool's end. Both results are therefore turned into the order of first
        // appearance: a first voice played again is last in the pool but still index 0. No voice
        // is -1 on both sides.
        void Gave(AudioEmitter? emitter, int place)
        {
            if (emitter is not null && !voices.Contains(emitter))
                voices.Add(emitter);
            int index = emitter is null ? -1 : voices.IndexOf(emitter);
            int expected = place < 0 ? -1 : Made(rules.Pool[place]);
            Assert.True(expected == index, $"gave voice {index}, not {expected}, after {string.Join(" / ", trail)}");
        }

        int Made(AudioRulesReference.Emitter emitter) => madeOrder.IndexOf(emitter) is >= 0 and var at ? at : Add();

        // Gave follows every play, so at most one emitter of the pool can be unknown here; Single
        // throws if that ever fails to hold.
        int Add()
        {
            madeOrder.Add(rules.Pool.Except(madeOrder).Single());
            return madeOrder.Count - 1;
        }

        void Compare(string context)
        {
            var heard = voices.Select(voice =>
                Say(voice.name, voice.soundID, voice.IsPlaying(), voice.audioSource.Volume)
            );
            var told = madeOrder.Select(voice => Say(voice.Name, voice.SoundId, voice.IsPlaying, voice.SourceVolume));
            // Lists of different lengths are unequal too, so a voice too many on one side fails as
            // well.
            Assert.True(
                told.SequenceEqual(heard),
                $"{context}\n  rules {string.Join(", ", told)}\n  ours  {string.Join(", ", heard)}"
            );
            // The music's voice is made when it is first asked for; until then it is silent at full volume.
            AudioSource? music = audio.SceneObject.GetComponent<AudioSource>();
            string ourMusic = Say(audio.GetMusicName(), "", music?.IsPlaying ?? false, music?.Volume ?? 1);
            string ruleMusic = Say(rules.GetMusicName(), "", rules.Music.IsPlaying, rules.Music.SourceVolume);
            Assert.True(ruleMusic == ourMusic, $"{context}\n  music rules {ruleMusic}\n  music ours  {ourMusic}");
            // Asking for a level can change it: in the rules one below 0 is read again from the
            // stored value. A sound level set to -0.5 is stored, clamped and given as 0, while 2
            // stays 2. Both sides are asked at the same point to keep them in step.
            Assert.Equal(
                (rules.Errors.Count, rules.GetAudioVolume(), rules.GetMusicVolume()),
                (client.Errors.Length - errorsBefore, audio.GetAudioVolume(), audio.GetMusicVolume())
            );
        }
    }

    /// <summary>
    /// Starts empty for each seed, as xUnit makes a new instance of the class for every case.
    /// </summary>
    private readonly List<AudioRulesReference.Emitter> madeOrder = [];

    public void Dispose() => client.Dispose();

    /// <summary>
    /// The R format writes a float so that it reads back as the same number, which leaves the
    /// volumes no tolerance.
    /// </summary>
    private static string Say(string name, string id, bool playing, float volume) =>
        $"{name}|{id}|{(playing ? "on" : "off")}|{volume:R}";

    private static T Pick<T>(Random random, T[] items) => items[random.Next(items.Length)];

    private static byte[] Wave(int seconds)
    {
        const int Rate = 8000;
        using var bytes = new MemoryStream();
        using var file = new BinaryWriter(bytes);
        int length = Rate * seconds * sizeof(short);
        file.Write("RIFF"u8);
        file.Write(36 + length);
        file.Write("WAVEfmt "u8);
        // Each int packs what may be two 16-bit fields, low half first: 1 | 1 << 16 is linear
        // samples on one channel, 2 | 16 << 16 is two bytes and sixteen bits a sample. One second
        // gives 16000 bytes of data, and 16036 in the header's first size.
        foreach (int word in (int[])[16, 1 | 1 << 16, Rate, Rate * sizeof(short), 2 | 16 << 16])
            file.Write(word);
        file.Write("data"u8);
        file.Write(length);
        for (int i = 0; i < Rate * seconds; i++)
            file.Write(short.MaxValue);
        return bytes.ToArray();
    }
}
