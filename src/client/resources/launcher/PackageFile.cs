using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// A file of the game's package as the launcher reads it, on the judge of every kept file. Nothing in the package is
/// the player's to move or mend by hand: one that the game cannot use is told as what a new install mends.
/// </summary>
internal static class PackageFile
{
    public const string InstallAgain = "Install the game again.";

    /// <summary>Why a file longer than any list or archive of the game's, such as a sparse one, is not read.</summary>
    public const string TooLarge = "the file is too large to be read";

    /// <summary>The file's bytes, or null when nothing is there.</summary>
    /// <exception cref="IOException">Something is there that cannot be read, named with why: a pipe too, which gives
    /// what it holds now, most often nothing, and holds no file of the package.</exception>
    public static byte[]? Read(string path)
    {
        FileFound found = KeptFile.Read(path, LauncherFile.MaxLength);
        string? reason = WhyUnreadable(found) ?? (found.Bytes is null ? null : NotAFile(path));
        return reason is null ? found.Bytes : throw new IOException(Unreadable(path, reason), found.Failure);
    }

    /// <summary>Why what was found cannot be read at all, or null for bytes or nothing.</summary>
    public static string? WhyUnreadable(FileFound found) => found.Unreadable ?? (found.TooLarge ? TooLarge : null);

    /// <summary>
    /// Why bytes that were read cannot be used, where what stands at the name tells it better than they do: a pipe,
    /// which gives what it holds now, most often nothing, holds no file of the package.
    /// </summary>
    public static string? NotAFile(string path) => KeptFile.NoFileAt(path);

    /// <summary>Why a file of the package that is not there cannot be read.</summary>
    public const string NotThere = "it is not there";

    /// <summary>Whether the words are those of a file of the package, which a new install mends.</summary>
    public static bool TellsToInstallAgain(string reason) => reason.EndsWith(InstallAgain, StringComparison.Ordinal);

    public static string Unreadable(string path, string reason) =>
        $"The game's file {path} cannot be read: {reason}. {InstallAgain}";

    public static string Damaged(string path, string reason) =>
        $"The game's file {path} is damaged: {reason}. {InstallAgain}";
}
