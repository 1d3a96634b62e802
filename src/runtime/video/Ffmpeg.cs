using System.ComponentModel;
using System.Diagnostics;

namespace Lanes.Runtime;

/// <summary>Runs ffmpeg on an MP4 and reads what it decodes. Blocks, so it belongs on a worker thread.</summary>
internal static class Ffmpeg
{
    private const string FileScheme = "file:///";
    private const string StallMicroseconds = "15000000";

    // The MP4 reader and the protocols that Input allows.
    private static readonly string[] ReadingParts = ["mov,mp4,m4a,3gp,3g2,mj2", "file", "http", "https", "tcp", "tls"];

    /// <summary>Hands ffmpeg's output to <paramref name="read"/>, which reads it to its end.</summary>
    /// <returns>
    /// The first error that the reading of the file met, or "". ffmpeg goes on after some: a file cut short with its
    /// sound beside its pictures still exits with success. What a decoder says of a picture that it still made is left
    /// out, as for a clip copied out of a longer video, whose first pictures lean on some that it lacks.
    /// </returns>
    /// <exception cref="IOException">ffmpeg is missing, the file is no file, or ffmpeg could not decode it.</exception>
    public static string Decode(string url, string[] output, Action<Stream> read, CancellationToken stop)
    {
        using Process process = Start(["-nostdin", "-v", "error", "-xerror", .. Input(url), .. output, "pipe:1"]);
        using CancellationTokenRegistration killing = stop.Register(process.Kill);
        Task<string> complaint = process.StandardError.ReadToEndAsync(CancellationToken.None);
        try
        {
            read(process.StandardOutput.BaseStream);
        }
        catch
        {
            process.Kill();
            throw;
        }

        process.WaitForExit();
        stop.ThrowIfCancellationRequested();
        string[] lines = complaint.Result.Trim().Split('\n');
        return process.ExitCode == 0
            ? lines.FirstOrDefault(IsFromReading)?.Trim() ?? ""
            : throw new IOException(lines[0].Trim());
    }

    // A line that names no source is ffmpeg's own; the others name the part that wrote it, as "[h264 @ 0x5d0]".
    private static bool IsFromReading(string line) =>
        !line.StartsWith('[') || ReadingParts.Any(part => line.StartsWith($"[{part} @", StringComparison.Ordinal));

    // The format and the protocols are fixed, so that neither a file's name nor its content can make ffmpeg open more.
    private static string[] Input(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? address) && address.Scheme is "http" or "https")
            return
            [
                "-protocol_whitelist",
                "http,https,tcp,tls",
                "-rw_timeout",
                StallMicroseconds,
                "-f",
                "mp4",
                "-i",
                url,
            ];

        string path = url.StartsWith(FileScheme, StringComparison.Ordinal)
            ? Path.GetFullPath(url[FileScheme.Length..], Path.GetFullPath("/"))
            : Path.GetFullPath(url);
        // ffmpeg would wait for ever to open a pipe that nothing writes into, and the video with it.
        if (KeptFile.IsNoFile(path))
            throw new IOException($"{path} is not a file but a pipe, a device or a socket.");
        return ["-protocol_whitelist", "file", "-f", "mp4", "-i", $"file:{path}"];
    }

    private static Process Start(string[] arguments)
    {
        var command = new ProcessStartInfo("ffmpeg", arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        try
        {
            return Process.Start(command) ?? throw new IOException("ffmpeg did not start.");
        }
        catch (Win32Exception missing)
        {
            throw new IOException("Videos need ffmpeg, which is not installed.", missing);
        }
    }
}
