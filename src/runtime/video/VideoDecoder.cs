using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>Decodes one video on a thread of its own: first all its sound, then its pictures, a few ahead of the player.</summary>
internal sealed class VideoDecoder : IDisposable
{
    /// <summary>Every video is resampled to this many pictures a second.</summary>
    public const int FrameRate = 30;

    private const int FramesAhead = 6;

    // Six pictures of 2560 x 1440 fit; larger ones are read fewer ahead, down to one. A file of a few kilobytes can
    // hold pictures of a gigabyte each, and six of those would take more memory than a player's machine may have.
    private const long MostBytesAhead = 128 << 20;
    private const int Channels = 2;

    /// <summary>
    /// Ten minutes of sound take 212 MB; the sound of a longer video ends there, and its pictures play on. A file of
    /// 2 MB can hold an hour of silence, which took over 4 GB when it was decoded whole.
    /// </summary>
    public const int MostSoundSeconds = 600;

    private static readonly string[] PictureOutput =
    [
        .. $"-map 0:v:0 -vf fps={FrameRate},vflip -pix_fmt rgba -c:v pam -f image2pipe".Split(' '),
    ];

    private static readonly string[] SoundOutput =
    [
        .. $"-map 0:a:0 -ac {Channels} -ar {AudioMixer.SampleRate} -f f32le".Split(' '),
    ];

    private readonly long _mostSoundBytes;
    private readonly CancellationTokenSource _stop = new();
    private readonly BlockingCollection<VideoFrame> _spare = [];
    private readonly ConcurrentQueue<VideoFrame> _decoded = [];
    private volatile bool _isFinished;

    public VideoDecoder(string url, bool withSound, int mostSoundSeconds = MostSoundSeconds)
    {
        _mostSoundBytes = (long)mostSoundSeconds * AudioMixer.SampleRate * Channels * sizeof(float);
        for (int i = 0; i < FramesAhead; i++)
            _spare.Add(new VideoFrame());
        new Thread(() => Run(url, withSound)) { IsBackground = true, Name = "Video" }.Start();
    }

    /// <summary>Known once there is a picture; null for a silent video.</summary>
    public AudioClip? Sound { get; private set; }

    /// <summary>Known once <see cref="IsDrained"/>; null when the video was decoded to its end.</summary>
    public string? Error { get; private set; }

    public bool HasFrame => !_decoded.IsEmpty;

    /// <summary>No picture is left, and none will come.</summary>
    public bool IsDrained => _isFinished && _decoded.IsEmpty;

    /// <summary>The frame must be given back, or decoding comes to a halt.</summary>
    public bool TryTake([NotNullWhen(true)] out VideoFrame? frame) => _decoded.TryDequeue(out frame);

    public void GiveBack(VideoFrame frame) => _spare.Add(frame);

    public void Dispose() => _stop.Cancel();

    private void Run(string url, bool withSound)
    {
        try
        {
            Sound = withSound ? DecodeSound(url) : null;
            int count = 0;
            string complaint = Ffmpeg.Decode(url, PictureOutput, stream => count = ReadFrames(stream), _stop.Token);
            Error =
                count == 0 ? "The video has no pictures."
                : complaint is "" ? null
                : complaint;
        }
        catch (Exception exception)
        {
            Error = exception.Message;
        }
        _isFinished = true;
    }

    private AudioClip? DecodeSound(string url)
    {
        using var bytes = new MemoryStream();
        try
        {
            Ffmpeg.Decode(url, SoundOutput, stream => ReadSound(stream, bytes), _stop.Token);
        }
        catch (SoundCutShort)
        {
            // ffmpeg has been ended, and what it gave up to the limit is the sound.
        }
        catch (IOException)
        {
            // Most likely there is no sound track. If the file is at fault, decoding its pictures will say so.
            return null;
        }
        float[] samples = [.. MemoryMarshal.Cast<byte, float>(bytes.GetBuffer().AsSpan(0, (int)bytes.Length))];

        // A file can carry float samples as they are: one that is no number, or infinite, would drown every other
        // sound in the mix, so it is silence.
        foreach (ref float sample in samples.AsSpan())
        {
            if (!float.IsFinite(sample))
                sample = 0;
        }
        return new AudioClip(samples, Channels, AudioMixer.SampleRate);
    }

    private void ReadSound(Stream pipe, MemoryStream sound)
    {
        byte[] buffer = new byte[1 << 16];
        for (int read; (read = pipe.Read(buffer)) > 0; )
        {
            int kept = (int)Math.Min(read, _mostSoundBytes - sound.Length);
            sound.Write(buffer, 0, kept);
            if (kept < read)
                throw new SoundCutShort();
        }
    }

    private int ReadFrames(Stream pipe)
    {
        using var stream = new BufferedStream(pipe);
        int framesInUse = FramesAhead;
        for (int count = 0; ; count++)
        {
            VideoFrame frame = _spare.Take(_stop.Token);
            if (!frame.Read(stream))
                return count;
            _decoded.Enqueue(frame);

            // A frame let go of here is never read into again, so its storage goes with it.
            long fitting = Math.Clamp(MostBytesAhead / frame.ByteCount, 1, FramesAhead);
            while (framesInUse > fitting && _spare.TryTake(out _))
                framesInUse--;
        }
    }

    private sealed class SoundCutShort : Exception;
}
