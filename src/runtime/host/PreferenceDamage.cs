namespace Lanes.Runtime;

/// <summary>What the last read of a preference store found.</summary>
public enum PreferenceState
{
    /// <summary>Nothing has been read yet.</summary>
    Unread,

    /// <summary>There was no file: a first start, or one that somebody removed.</summary>
    Missing,

    /// <summary>Read as it stood.</summary>
    Whole,

    /// <summary>
    /// Read, but entries of the wrong kind were taken as their text or left out, damaged ones were taken from the
    /// backup or lost, or only what came before a break could be read.
    /// </summary>
    Mended,

    /// <summary>It could not be read, and the copy kept before the last change was read in its place.</summary>
    Restored,

    /// <summary>It could not be read, nor any earlier copy: nothing of it is left but the damaged copy.</summary>
    Lost,

    /// <summary>
    /// The file, or the backup that would stand in for it, is there but may not be read (another user's, a folder):
    /// nothing is read from it, and nothing is written over either.
    /// </summary>
    Unreadable,
}

/// <summary>A damaged preference file: what was wrong with it, and where it was kept aside.</summary>
/// <param name="File">The file that was damaged, or that cannot be read.</param>
/// <param name="Problem">What was wrong and what became of it; for an unreadable file, the system's reason.</param>
/// <param name="Copy">Null when even the copy could not be written, and for a missing file.</param>
/// <param name="WasMissing">There was no file, only the backup beside it.</param>
public sealed record PreferenceDamage(
    PreferenceState State,
    string File,
    Wording Problem,
    string? Copy,
    bool WasMissing = false
)
{
    /// <summary>For the player: what was damaged, what became of it, and where its copy is.</summary>
    public Wording Words =>
        State == PreferenceState.Unreadable
            ? PreferenceWords.Say("prefs_unreadable", File, Problem)
            : Wording.Joined(
                PreferenceWords.Say("prefs_damaged", File, Problem),
                WasMissing ? null
                    : Copy is null ? PreferenceWords.Say("prefs_no_copy")
                    : PreferenceWords.Say("prefs_copy_kept", Path.GetFileName(Copy))
            );

    /// <summary>The words in English, as the log keeps them.</summary>
    public string Message => Words.English;
}
