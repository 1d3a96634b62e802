namespace Lanes.Runtime;

/// <summary>Why a file could not be read or written, in the system's own words, for a player to read.</summary>
public static class SystemReason
{
    /// <summary>
    /// The system's reason without the path that the message repeats ("Read-only file system : '/x'"). A refusal's
    /// own reason ("Permission denied") is inside it.
    /// </summary>
    public static string Of(Exception error)
    {
        if (error is UnauthorizedAccessException { InnerException: { } cause })
            return cause.Message;
        // The runtime's own words for it name the whole path twice over.
        if (error is PathTooLongException || error.InnerException is PathTooLongException)
            return "File name too long";
        string message = error.Message;
        int path = message.LastIndexOf(" : '", StringComparison.Ordinal);
        return path > 0 && message.EndsWith('\'') ? message[..path] : message;
    }
}
