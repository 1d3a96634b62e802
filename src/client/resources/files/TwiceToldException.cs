namespace Lanes.Client;

/// <summary>
/// A failure told twice: in the system's words as its message, for the log and the command line, and in the player's
/// words for the launch screen.
/// </summary>
/// <param name="playerWords">What the launch screen says when it offers only to quit.</param>
/// <param name="playerWordsOnTryAgain">What it says when it offers to try again, where that reads otherwise.</param>
public sealed class TwiceToldException(
    string message,
    string playerWords,
    string? playerWordsOnTryAgain = null,
    Exception? cause = null
) : IOException(message, cause)
{
    /// <summary>False where nothing that the player can do before trying again would help, so the start only ends.</summary>
    public bool TryingAgainCanHelp { get; init; } = true;

    public string Told(bool offersTryAgain) =>
        offersTryAgain && playerWordsOnTryAgain is not null ? playerWordsOnTryAgain : playerWords;
}
