using System.Text;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// The one reader of the launcher's own lists and records, on the judge of every kept file: it never waits on a pipe in
/// a file's place, nor reads a device without end.
/// </summary>
internal static class LauncherFile
{
    /// <summary>The file's bytes, or null when nothing is there.</summary>
    /// <exception cref="IOException">Something is there that cannot be read; its message is the player's.</exception>
    public static byte[]? Read(string path)
    {
        FileFound found = KeptFile.Read(path);
        return found.Unreadable is { } reason ? throw new IOException(Unreadable(path, reason)) : found.Bytes;
    }

    /// <inheritdoc cref="Read"/>
    public static string? ReadText(string path) => Read(path) is { } bytes ? Text(bytes) : null;

    // Without the mark of UTF-8 that an appending writer puts first, as a text reader of files takes it away.
    private static string Text(byte[] bytes) =>
        Encoding.UTF8.GetString(
            bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes
        );

    /// <summary>
    /// Readies the name of a list that is to be made anew: what a start may take away there, an empty folder, goes.
    /// Null when the name is free or holds what can be read or replaced; else the player's words for what stands
    /// there, which the game must not take away.
    /// </summary>
    public static string? WhyNotReplaceable(string path)
    {
        if (KeptFile.Read(path).Unreadable is not { } reason)
            return null;
        try
        {
            // Not recursive: whatever came into it since stays, and is told.
            if (Directory.Exists(path) && !Directory.EnumerateFileSystemEntries(path).Any())
            {
                Directory.Delete(path);
                return null;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            reason = SystemReason.Of(error).TrimEnd('.');
        }
        return Unreadable(path, reason);
    }

    private static string Unreadable(string path, string reason) =>
        $"The game's file {path} cannot be read: {reason}. Move it out of the way, or let the game read it, and start "
        + "the game again.";
}
