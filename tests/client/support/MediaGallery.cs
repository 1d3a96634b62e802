using System.Diagnostics;

namespace Lanes.Tests;

/// <summary>The gallery of tests/content/media, with two videos of 320 x 160 in its package.</summary>
internal static class MediaGallery
{
    /// <summary>"intro" is half a second of red above blue, with a tone. "bars" is a long, silent test picture.</summary>
    private static readonly Lazy<(byte[] Intro, byte[] Bars)> Videos = new(() =>
        (
            Mp4("color=blue:s=320x160:d=0.5,drawbox=h=80:c=red:t=fill[out0];sine=440:d=0.5[out1]"),
            Mp4("testsrc=s=320x160:d=120:r=2")
        )
    );

    public static TestContent Content() =>
        new TestContent("media")
            .WithMain("require 'MediaGallery'")
            .With("videos/intro.mp4", Videos.Value.Intro)
            .With("videos/bars.mp4", Videos.Value.Bars);

    /// <summary>Encodes what an ffmpeg filter graph produces, by default in MP4 and its usual codecs.</summary>
    public static byte[] Mp4(string graph, params string[] encoding)
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Root, "video.mp4");
        using Process ffmpeg = Process.Start(
            "ffmpeg",
            [
                "-nostdin",
                "-v",
                "error",
                "-f",
                "lavfi",
                "-i",
                graph,
                "-pix_fmt",
                "yuv420p",
                "-movflags",
                "faststart",
                .. encoding,
                file,
            ]
        );
        ffmpeg.WaitForExit();
        return File.ReadAllBytes(file);
    }

    /// <summary>Copies what a video holds from the given second on, without encoding it again, as editors cut clips.</summary>
    public static byte[] CopyFrom(byte[] video, double seconds)
    {
        using var folder = new TempFolder();
        (string whole, string clip) = (Path.Combine(folder.Root, "whole.mp4"), Path.Combine(folder.Root, "clip.mp4"));
        File.WriteAllBytes(whole, video);
        string from = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using Process ffmpeg = Process.Start(
            "ffmpeg",
            ["-nostdin", "-v", "error", "-i", whole, "-ss", from, "-c", "copy", clip]
        );
        ffmpeg.WaitForExit();
        return File.ReadAllBytes(clip);
    }
}
