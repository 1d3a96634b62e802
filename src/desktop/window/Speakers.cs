using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanes.Desktop;

/// <summary>Sends the mix to the sound device, through a queue that the device drains from its own thread.</summary>
internal sealed class Speakers : ISoundOutput, IDisposable
{
    private const int Channels = 2;

    // Enough to ride out a slow frame, and little enough for a hit to be heard when it is seen.
    private const int FramesAhead = AudioMixer.SampleRate / 10;

    private static readonly Queue<float> Waiting = new(FramesAhead * Channels);

    private readonly AudioStream _stream;

    private unsafe Speakers()
    {
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 8 * sizeof(float), Channels);
        Raylib.SetAudioStreamCallback(_stream, &Drain);
        Raylib.PlayAudioStream(_stream);
        AudioMixer.Output = this;
    }

    /// <summary>Null, and the game silent, where there is no sound device.</summary>
    public static Speakers? TryOpen()
    {
        if (OperatingSystem.IsLinux() && !LinuxHasSound())
            return null;
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new Speakers() : null;
    }

    public int FramesWanted(float deltaTime)
    {
        lock (Waiting)
            return Math.Max(FramesAhead - Waiting.Count / Channels, 0);
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        lock (Waiting)
        {
            foreach (float sample in samples)
                Waiting.Enqueue(sample);
        }
    }

    public void Dispose()
    {
        AudioMixer.Output = null;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    // Asked first because ALSA fills the terminal with complaints when it finds nothing.
    private static bool LinuxHasSound() =>
        Directory.Exists("/dev/snd")
        || Environment.GetEnvironmentVariable("PULSE_SERVER") is not null
        || Directory.Exists($"{Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR")}/pulse");

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Drain(void* buffer, uint frames)
    {
        lock (Waiting)
        {
            foreach (ref float sample in new Span<float>(buffer, (int)frames * Channels))
                Waiting.TryDequeue(out sample);
        }
    }
}
