namespace Lanes.Runtime;

/// <summary>A save of the preferences that failed, told in words that a host may give in the player's language.</summary>
public sealed class PreferenceSaveException(Wording words, Exception? cause = null) : IOException(words.English, cause)
{
    public Wording Words => words;
}

/// <summary>Entries, or a whole file of them, longer than a preference file may hold.</summary>
internal sealed class PreferenceTooLongException(Wording words) : ArgumentException(words.English)
{
    public Wording Words => words;
}
