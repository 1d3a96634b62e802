namespace Lanes.Runtime;

/// <summary>Sounds written as text: a file names its clips, each with the voices that it is mixed from.</summary>
internal sealed class SynthKind : AssetKind
{
    private const float LongestSeconds = 120;

    // What the tones of a sound may sound for together, overlapping or coming round a loop: the mixing costs a step for
    // each of their samples, and a count or a length with no bound would hold the load for hours.
    private const double MostSoundingSeconds = 10 * LongestSeconds;

    public override string[] Suffixes => [".sounds.json"];

    public override IEnumerable<Asset> Load(AssetSource source)
    {
        foreach ((string name, Sound sound) in source.Read<Dictionary<string, Sound>>())
        {
            if (
                sound.Voices.Any(voice => voice is not { At: >= 0, Step: >= 0, Attack: > 0, Pitch: { X: > 0, Y: > 0 } })
            )
                throw source.Error($"{name}: times must not be negative, and attacks and pitches must be above 0");
            if (sound.Voices.Sum(voice => voice.SoundingSeconds) is not <= MostSoundingSeconds)
                throw source.Error($"{name}: its tones sound for more than {MostSoundingSeconds} seconds together");
            float seconds = sound.Loop ?? sound.EndOfLastTone;
            if (seconds is not (>= 1f / SynthVoice.SampleRate and <= LongestSeconds))
                throw source.Error($"{name}: a sound lasts more than 0 and at most {LongestSeconds} seconds");

            var samples = new float[(int)MathF.Ceiling(seconds * SynthVoice.SampleRate)];
            foreach (SynthVoice voice in sound.Voices)
                voice.AddTo(samples);
            // Loud passages are rounded off rather than clipped.
            float[] rounded = [.. samples.Select(MathF.Tanh)];
            // A pitch read as infinite, or a glide whose steps overflow, gives samples that are no number: in the mix
            // they would silence every other sound while this one plays.
            if (!rounded.All(float.IsFinite))
                throw source.Error($"{name}: a pitch or a glide is beyond what can be sounded");
            yield return new AudioClip(rounded, channels: 1, SynthVoice.SampleRate) { Name = name };
        }
    }

    [Serializable]
    private sealed class Sound
    {
        /// <summary>The seconds after which a loop comes round.</summary>
        public float? Loop { get; set; }
        public List<SynthVoice> Voices { get; set; } = [];

        public float EndOfLastTone =>
            Voices.SelectMany(voice => voice.Tones().Select(tone => tone.Start + voice.Length)).DefaultIfEmpty().Max();
    }
}
