using System.Text;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// The one reader of the launcher's own lists and records, on the judge of every kept file: it never waits on a pipe in
/// a file's place, nor reads a device without end.
/// </summary>
internal static class LauncherFile
{
    /// <summary>
    /// The longest list that the game can hold: each is read as one text, and no text is longer. A longer one is
    /// damaged, as one that the game would never write, and reads as nothing.
    /// </summary>
    public const int MaxLength = 0x3FFFFFDF;

    /// <summary>The file's bytes, or null when nothing is there, or only what is too long to be a list.</summary>
    /// <exception cref="TwiceToldException">Something is there that cannot be read.</exception>
    public static byte[]? Read(string path)
    {
        FileFound found = KeptFile.Read(path, MaxLength);
        return found.Unreadable is { } reason ? throw Unreadable(path, reason, found.Failure) : found.Bytes;
    }

    /// <summary>
    /// The bytes of what only a file holds, as a list or its signature, or null when nothing is there: a pipe in its
    /// place gives what it holds now, most often nothing, and is told as what it is, not read as a list or a signature.
    /// </summary>
    /// <exception cref="TwiceToldException">Something is there that cannot be read, or that is no file.</exception>
    public static byte[]? ReadFile(string path)
    {
        byte[]? bytes = Read(path);
        return bytes is not null && KeptFile.NoFileAt(path) is { } reason
            ? throw Unreadable(path, reason, null)
            : bytes;
    }

    /// <inheritdoc cref="Read"/>
    public static string? ReadText(string path) => Read(path) is { } bytes ? Text(bytes) : null;

    // Without the mark of UTF-8 that an appending writer puts first, as a text reader of files takes it away.
    public static string Text(byte[] bytes) =>
        Encoding.UTF8.GetString(
            bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes
        );

    /// <summary>
    /// Readies the name of a list that is to be made anew: what a start may take away there, an empty folder, goes.
    /// Null when the name is free or holds what can be read or replaced; else why not, for what stands there, which
    /// the game must not take away.
    /// </summary>
    public static TwiceToldException? WhyNotReplaceable(string path)
    {
        // Judged without reading what is there.
        FileFound found = KeptFile.Read(path, 0);
        if (found.Unreadable is not { } reason)
            return null;
        Exception? failure = found.Failure;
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
            (reason, failure) = (SystemReason.Of(error).TrimEnd('.'), error);
        }
        return Unreadable(path, reason, failure);
    }

    // Told in the system's words, and in the player's, which may point to the launch screen's Try again.
    private static TwiceToldException Unreadable(string path, string reason, Exception? failure)
    {
        string plain =
            Directory.Exists(path) ? FolderInItsPlace
            : failure is null ? reason
            : DiskRefusal.Plain(DiskRefusal.KindOf(failure)) ?? reason;
        string place = PlayerWords.Place(path);
        return new(
            Told(path, reason, PlayerWords.StartAgain),
            Told(place, plain, PlayerWords.StartAgain),
            Told(place, plain, PlayerWords.TryAgain),
            failure
        );
    }

    private const string FolderInItsPlace = "a folder is in its place";

    private static string Told(string file, string reason, string then) =>
        $"The game's file {file} cannot be read: {reason}. Move it out of the way, or let the game read it, and {then}.";
}
