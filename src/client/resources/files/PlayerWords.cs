using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// A failure as the launch screen tells it: the reason in plain words and the place as the player finds it, from the
/// game's data folder. The log and the command line keep the system's own words, which are for us.
/// </summary>
public static class PlayerWords
{
    private const string InTheDataFolder = " in the game's data folder";

    /// <summary>What a text that tells what to mend ends on, when the launch screen offers only to quit.</summary>
    public const string StartAgain = "start the game again";

    /// <summary>The same, when it offers to try again.</summary>
    public const string TryAgain = "try again";

    /// <summary>
    /// One sentence that names the place and why the disk refused it; for an error of another kind, its own words, so
    /// that nothing is hidden.
    /// </summary>
    /// <param name="offersTryAgain">The launch screen offers to try again, which the words may then point to.</param>
    public static string Of(Exception error, bool offersTryAgain = false)
    {
        if (error is TwiceToldException told)
            return told.Told(offersTryAgain);
        if (DiskRefusal.Plain(DiskRefusal.KindOf(error)) is not { } reason)
            return error.Message;
        return DiskRefusal.PlaceOf(error) is { } place
            ? $"The game cannot use {Named(place)}: {reason}."
            : $"The game cannot use one of its files: {reason}.";
    }

    /// <summary>
    /// <see cref="Of"/>, and then once what the player can do about it, for the kind of refusal that it is: words that
    /// already tell it are left as they are.
    /// </summary>
    public static string ToMend(Exception error, bool offersTryAgain)
    {
        string told = Of(error, offersTryAgain);
        string then = offersTryAgain ? TryAgain : StartAgain;
        if (told.EndsWith(then + ".", StringComparison.Ordinal))
            return told;
        return $"{told}\n{Advice(DiskRefusal.KindOf(error))}, and {then}.";
    }

    private static string Advice(DiskRefusalKind kind) =>
        kind switch
        {
            DiskRefusalKind.ReadOnly => "Let the disk take files, or move the game to one that does",
            DiskRefusalKind.Full => "Free some disk space",
            DiskRefusalKind.Denied => "Check that the game is allowed to change its folder",
            DiskRefusalKind.NameTooLong => "Move the game to a folder with a shorter path",
            DiskRefusalKind.InUse => "Close the program that is using it",
            DiskRefusalKind.NotFound => "Check that the game's folder is all in its place",
            DiskRefusalKind.InTheWay => "Move what is in its place out of the way",
            _ => "Free some disk space, or check that the game's folder takes files",
        };

    /// <summary>
    /// A file or folder as the player finds it: from the game's data folder where it lies inside it, else as it is.
    /// </summary>
    public static string Place(string path)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (full == DataFolder)
            return $"the game's data folder, {full}";
        return Inside(full) is { } relative ? relative + InTheDataFolder : full;
    }

    /// <summary>
    /// A file inside the game's data folder by its name from there, in no words of any language
    /// ("GameAssets/LuaCode/Main.byte"); any other by its whole name.
    /// </summary>
    public static string FromDataFolder(string path)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        return Inside(full) ?? full;
    }

    private static string DataFolder => Path.TrimEndingDirectorySeparator(Path.GetFullPath(App.PersistentDataPath));

    // The name from the data folder, with forward slashes, of what lies below it.
    private static string? Inside(string full)
    {
        if (full == DataFolder)
            return null;
        string relative = Path.GetRelativePath(DataFolder, full);
        bool inside =
            !Path.IsPathRooted(relative)
            && relative != ".."
            && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside ? relative.Replace(Path.DirectorySeparatorChar, '/') : null;
    }

    // With what it is, where that is known.
    private static string Named(string path)
    {
        string place = Place(path);
        if (place.StartsWith("the game's data folder", StringComparison.Ordinal))
            return place;
        return Directory.Exists(path) ? "the folder " + place
            : File.Exists(path) ? "the file " + place
            : place;
    }
}
