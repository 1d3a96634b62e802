using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>Adds up the playing sources once a frame. Without an output there is silence, and clips still end on time.</summary>
public static class AudioMixer
{
    public const int SampleRate = 44100;

    private static readonly Vector2[] Block = new Vector2[4096];
    private static SamplePace _silentPace;

    static AudioMixer()
    {
        World.AddSystem(FrameStage.Effects, Mix);
        World.Resetting += () => (Output, Volume, _silentPace) = (null, 1, default);
    }

    public static ISoundOutput? Output { get; set; }

    public static float Volume { get; set; } = 1;

    internal static Roster<AudioSource> Playing { get; } = new();

    private static void Mix()
    {
        if (Output is not { } output)
        {
            AdvanceAll([], _silentPace.Take(FrameTime.UnscaledDelta));
            return;
        }
        for (var wanted = output.FramesWanted(FrameTime.UnscaledDelta); wanted > 0; wanted -= Block.Length)
        {
            var mix = Block.AsSpan(0, Math.Min(wanted, Block.Length));
            mix.Clear();
            AdvanceAll(mix, mix.Length);
            foreach (ref var frame in mix)
                frame = Vector2.Clamp(frame, -Vector2.One, Vector2.One);
            output.Write(MemoryMarshal.Cast<Vector2, float>(mix));
        }
    }

    private static void AdvanceAll(Span<Vector2> mix, int frames)
    {
        foreach (var source in Playing)
            source.Advance(mix, frames);
    }
}
