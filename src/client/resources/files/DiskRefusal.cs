using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The common ways in which a disk refuses a file, each of which the player can mend.</summary>
public enum DiskRefusalKind
{
    /// <summary>None of the others: the system's own words tell it.</summary>
    Other,
    ReadOnly,
    Full,
    Denied,
    NameTooLong,
    InUse,
    NotFound,
    InTheWay,
}

/// <summary>
/// Why the disk refused, found by the kind of the error and its code, never by its words, which are the system's and in
/// its language; and that reason in the player's words.
/// </summary>
public static class DiskRefusal
{
    // The system's error numbers, which the runtime gives as the code of an error it has no kind of its own for: those
    // that Linux and macOS share, then each one's own.
    private static readonly Dictionary<int, DiskRefusalKind> Unix = new()
    {
        [1] = DiskRefusalKind.Denied,
        [2] = DiskRefusalKind.NotFound,
        [13] = DiskRefusalKind.Denied,
        [16] = DiskRefusalKind.InUse,
        [17] = DiskRefusalKind.InTheWay,
        [20] = DiskRefusalKind.InTheWay,
        [21] = DiskRefusalKind.InTheWay,
        [26] = DiskRefusalKind.InUse,
        [28] = DiskRefusalKind.Full,
        [30] = DiskRefusalKind.ReadOnly,
    };

    private static readonly Dictionary<int, DiskRefusalKind> Linux = new(Unix)
    {
        [11] = DiskRefusalKind.InUse,
        [36] = DiskRefusalKind.NameTooLong,
        [122] = DiskRefusalKind.Full,
    };

    private static readonly Dictionary<int, DiskRefusalKind> Mac = new(Unix)
    {
        [35] = DiskRefusalKind.InUse,
        [63] = DiskRefusalKind.NameTooLong,
        [69] = DiskRefusalKind.Full,
    };

    // Windows' error codes, as the runtime gives them.
    private static readonly Dictionary<int, DiskRefusalKind> Windows = new()
    {
        [unchecked((int)0x80070002)] = DiskRefusalKind.NotFound,
        [unchecked((int)0x80070003)] = DiskRefusalKind.NotFound,
        [unchecked((int)0x80070005)] = DiskRefusalKind.Denied,
        [unchecked((int)0x80070013)] = DiskRefusalKind.ReadOnly,
        [unchecked((int)0x80070020)] = DiskRefusalKind.InUse,
        [unchecked((int)0x80070021)] = DiskRefusalKind.InUse,
        [unchecked((int)0x80070027)] = DiskRefusalKind.Full,
        [unchecked((int)0x80070050)] = DiskRefusalKind.InTheWay,
        [unchecked((int)0x80070070)] = DiskRefusalKind.Full,
        [unchecked((int)0x800700B7)] = DiskRefusalKind.InTheWay,
        [unchecked((int)0x800700CE)] = DiskRefusalKind.NameTooLong,
    };

    private static Dictionary<int, DiskRefusalKind> Codes =>
        OperatingSystem.IsWindows() ? Windows
        : OperatingSystem.IsMacOS() ? Mac
        : Linux;

    /// <summary>The first refusal of a known kind in the error or in what caused it, outermost first.</summary>
    public static DiskRefusalKind KindOf(Exception error)
    {
        for (Exception? cause = error; cause is not null; cause = cause.InnerException)
        {
            if (Own(cause) is not DiskRefusalKind.Other and var kind)
                return kind;
        }
        return DiskRefusalKind.Other;
    }

    private static DiskRefusalKind Own(Exception error) =>
        error switch
        {
            PathTooLongException => DiskRefusalKind.NameTooLong,
            FileNotFoundException or DirectoryNotFoundException => DiskRefusalKind.NotFound,
            // The refusal's own code, as a read-only disk's, may say more than a plain "denied".
            UnauthorizedAccessException { InnerException: { } cause } when Own(cause) is not DiskRefusalKind.Other =>
                Own(cause),
            UnauthorizedAccessException => DiskRefusalKind.Denied,
            IOException when Codes.TryGetValue(error.HResult, out DiskRefusalKind kind) => kind,
            _ => DiskRefusalKind.Other,
        };

    /// <summary>The reason in the player's words, to follow "cannot be read: " and the like; null for another kind.</summary>
    public static string? Plain(DiskRefusalKind kind) =>
        kind switch
        {
            DiskRefusalKind.ReadOnly => "the disk it is on is read-only",
            DiskRefusalKind.Full => "the disk it is on is full",
            DiskRefusalKind.Denied => "the game is not allowed to use it",
            DiskRefusalKind.NameTooLong => "its name is too long for the disk",
            DiskRefusalKind.InUse => "another program is using it",
            DiskRefusalKind.NotFound => "it, or a folder on the way to it, is not there",
            DiskRefusalKind.InTheWay => "something else is in its place",
            _ => null,
        };

    /// <summary>The reason in the player's words where it is of a known kind, else in the system's.</summary>
    public static string Reason(Exception error) => Plain(KindOf(error)) ?? SystemReason.Of(error).TrimEnd('.');

    /// <summary>
    /// The place that the runtime names in its words for the error or for what caused it, outermost first: the name that
    /// the writer meant rather than a draft of its own. Null when none is named.
    /// </summary>
    public static string? PlaceOf(Exception error)
    {
        for (Exception? cause = error; cause is not null; cause = cause.InnerException)
        {
            if (cause is FileNotFoundException { FileName: { } file } && Path.IsPathFullyQualified(file))
                return file;
            int first = cause.Message.IndexOf('\'');
            int last = cause.Message.LastIndexOf('\'');
            if (first >= 0 && last > first + 1 && cause.Message[(first + 1)..last] is var quoted)
            {
                if (Path.IsPathFullyQualified(quoted))
                    return quoted;
            }
        }
        return null;
    }
}
