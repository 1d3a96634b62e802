namespace Lanes.Runtime;

internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>Its pitch is the frequency above which it is muffled.</summary>
    Noise,
}

/// <summary>One layer of a synthesised sound: a tone that glides and dies away, once or for each note of a tune.</summary>
[Serializable]
internal sealed class SynthVoice
{
    public const int SampleRate = 22050;

    private const string Semitones = "C D EF G A B";

    public Wave Wave { get; set; }
    public float Volume { get; set; } = 0.3f;

    /// <summary>Seconds: until it starts, for which a tone sounds, and that a tone takes to swell.</summary>
    public float At { get; set; }
    public float Length { get; set; } = 0.2f;
    public float Attack { get; set; } = 0.004f;

    /// <summary>In hertz, at the tone's start and at its end.</summary>
    public Vector2 Pitch { get; set; } = new(440);

    /// <summary>Notes such as "C4 F#4 . A5", one every <see cref="Step"/> seconds, in place of the pitch. A dot rests.</summary>
    public string Notes { get; set; } = "";
    public float Step { get; set; } = 0.1f;
    public int Repeat { get; set; } = 1;

    private string[] Tune => Notes.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The seconds for which its tones sound, each at least a sample long, reckoned without going through them. A rest
    /// counts as a sample too: going through a billion of them holds the mixing as long.
    /// </summary>
    public double SoundingSeconds
    {
        get
        {
            string[] tune = Tune;
            int rests = tune.Count(note => note == ".");
            int tones = tune.Length == 0 ? 1 : tune.Length - rests;
            return ((double)Math.Max(Length, 1f / SampleRate) * tones + (double)rests / SampleRate)
                * Math.Max(Repeat, 0);
        }
    }

    /// <summary>Its tones, each with its start in seconds and its pitch.</summary>
    public IEnumerable<(float Start, Vector2 Pitch)> Tones()
    {
        Vector2?[] beats = Tune.Length == 0 ? [Pitch] : [.. Tune.Select(PitchOf)];
        for (int beat = 0; beat < beats.Length * Repeat; beat++)
        {
            if (beats[beat % beats.Length] is { } pitch)
                yield return (At + beat * Step, pitch);
        }
    }

    /// <summary>What sounds past the end comes round to the start, so that a loop has no seam.</summary>
    public void AddTo(float[] samples)
    {
        var random = new Random(samples.Length);
        int count = (int)(Length * SampleRate);
        foreach ((float start, Vector2 pitch) in Tones())
        {
            float glide = MathF.Pow(pitch.Y / pitch.X, 1f / count);
            (float step, float phase, float noise) = (pitch.X / SampleRate, 0, 0);
            for (int i = 0; i < count; i++, step *= glide)
            {
                phase = (phase + step) % 1;
                if (Wave == Wave.Noise)
                    noise = float.Lerp(noise, random.NextSingle() * 4 - 2, MathF.Min(step * MathF.Tau, 1));
                float left = 1 - (float)i / count;
                float swell = MathF.Min((i + 1f) / SampleRate / Attack, 1);
                samples[((int)(start * SampleRate) + i) % samples.Length] +=
                    ValueAt(phase, noise) * Volume * swell * left * left;
            }
        }
    }

    private float ValueAt(float phase, float noise) =>
        Wave switch
        {
            Wave.Sine => MathF.Sin(phase * MathF.Tau),
            Wave.Triangle => 4 * MathF.Abs(phase - 0.5f) - 1,
            Wave.Square => phase < 0.5f ? 1 : -1,
            Wave.Saw => 2 * phase - 1,
            _ => noise,
        };

    private static Vector2? PitchOf(string note)
    {
        if (note == ".")
            return null;
        if (
            note
            is not [>= 'A' and <= 'G' and var letter, .. ("" or "#") and var sharp, >= '0' and <= '9' and var octave]
        )
            throw new InvalidDataException($"\"{note}\" is not a note");
        int fromA4 = Semitones.IndexOf(letter) + sharp.Length - Semitones.IndexOf('A') + (octave - '4') * 12;
        return new Vector2(440 * MathF.Pow(2, fromA4 / 12f));
    }
}
