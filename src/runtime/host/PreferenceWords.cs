using System.Globalization;

namespace Lanes.Runtime;

/// <summary>
/// What the preferences tell the player of a damaged file or a failed save, by the keys of their texts: a host words
/// them from its own texts under the same keys, and the English here is the log's.
/// </summary>
public static class PreferenceWords
{
    /// <summary>Every key, with its English.</summary>
    public static IReadOnlyDictionary<string, string> English => Texts;

    private static readonly Dictionary<string, string> Texts = new()
    {
        ["prefs_unreadable"] =
            "The preferences {1} cannot be read: {2}. Move it out of the way, or let the game read it, and start the game again.",
        ["prefs_damaged"] = "The file of your saved settings and progress, {1}, {2}.",
        ["prefs_no_copy"] = " No copy of the damaged file could be kept.",
        ["prefs_copy_kept"] = " The damaged file is kept beside it as {1}.",
        ["prefs_entries_1"] = "{1} entry",
        ["prefs_entries_n"] = "{1} entries",
        // A file that was missing beside its backup.
        ["prefs_missing_restored"] = "was missing, so the copy from before your last change, {1}, was used",
        ["prefs_missing_lost"] =
            "was missing, and the copy from before your last change could not be read: the game starts afresh",
        // Entries of the wrong kind, or checks that were damaged.
        ["prefs_checks_damaged"] =
            "had its checks damaged, so its entries were read as they stood, and may have been changed",
        ["prefs_checks_damaged_odd_1"] = "; {1} of an unexpected kind was read as text or left out",
        ["prefs_checks_damaged_odd_n"] = "; {1} of an unexpected kind were read as text or left out",
        ["prefs_odd_1"] = "had {1} of an unexpected kind, which was read as text or left out",
        ["prefs_odd_n"] = "had {1} of an unexpected kind, which were read as text or left out",
        ["prefs_also_taken_back_1"] = "; {1} was taken back from the copy from before your last change",
        ["prefs_also_taken_back_n"] = "; {1} were taken back from the copy from before your last change",
        ["prefs_rest_kept"] = "; everything else was kept",
        // Entries that the file's checks found damaged.
        ["prefs_damaged_past_end"] = "was damaged past its last entry; every entry was kept",
        ["prefs_unvouched_1"] =
            "had {1} that its checks do not vouch for, which was left out; everything else was kept",
        ["prefs_unvouched_n"] =
            "had {1} that its checks do not vouch for, which were left out; everything else was kept",
        ["prefs_damaged_taken_back_1"] =
            "had {1} damaged, which was taken back from the copy from before your last change",
        ["prefs_damaged_taken_back_n"] =
            "had {1} damaged, which were taken back from the copy from before your last change",
        ["prefs_damaged_as_found_1"] = "had {1} damaged, which was kept as found, and may have been changed",
        ["prefs_damaged_as_found_n"] = "had {1} damaged, which were kept as found, and may have been changed",
        ["prefs_damaged_lost_1"] = "had {1} damaged, which was lost",
        ["prefs_damaged_lost_n"] = "had {1} damaged, which were lost",
        ["prefs_lost_without_copy"] = ", as there was no earlier copy",
        ["prefs_lost_not_held_1"] = ", as the copy from before your last change did not hold it",
        ["prefs_lost_not_held_n"] = ", as the copy from before your last change did not hold them",
        ["prefs_damaged_in_parts"] = "had {1} damaged: {2}",
        ["prefs_part_taken_back_1"] = "{1} was taken back from the copy from before your last change",
        ["prefs_part_taken_back_n"] = "{1} were taken back from the copy from before your last change",
        ["prefs_part_as_found_1"] = "{1} was kept as found, and may have been changed",
        ["prefs_part_as_found_n"] = "{1} were kept as found, and may have been changed",
        ["prefs_part_lost_1"] = "{1} was lost",
        ["prefs_part_lost_n"] = "{1} were lost",
        ["prefs_two_parts"] = "{1}, and {2}",
        ["prefs_three_parts"] = "{1}, {2}, and {3}",
        // A whole file that could not be read, or was too large to be.
        ["prefs_restored"] = "could not be read, so the copy from before your last change was used",
        ["prefs_saved_in_backup"] =
            "could not be read, so the saves that an earlier game kept in its place, in {1}, were used",
        ["prefs_lost"] = "could not be read, {1}: the game starts afresh",
        ["prefs_read_to_break_1"] =
            "could not be read past a break, {1}: {2} before it was kept, and what came after it is lost",
        ["prefs_read_to_break_n"] =
            "could not be read past a break, {1}: {2} before it were kept, and what came after it is lost",
        ["prefs_no_backup"] = "and there was no earlier copy",
        ["prefs_nor_backup_kept"] = "nor could the copy from before your last change, which is kept beside it as {1}",
        ["prefs_nor_backup_stays"] = "nor could the copy from before your last change, {1}, which stays as it is",
        // A backup that was read in the file's place, or for some of its entries, and was damaged too.
        ["prefs_backup_unreadable"] = "; the copy from before your last change, {1}, could not be read at all, and {2}",
        ["prefs_backup_no_copy"] = "no copy of it could be kept",
        ["prefs_backup_kept"] = "is kept beside it as {1}",
        ["prefs_backup_damaged"] = "; it {1}; {2}",
        ["prefs_backup_broken"] = "was damaged too, and only what came before its break could be read",
        ["prefs_backup_odd_1"] = "had {1} of an unexpected kind too, which was read as text or left out",
        ["prefs_backup_odd_n"] = "had {1} of an unexpected kind too, which were read as text or left out",
        ["prefs_backup_it_kept"] = "it is kept beside it as {1}",
        // Saves that failed.
        ["prefs_not_written"] = "The preferences {1} could not be written: {2}.",
        ["prefs_not_read"] = "The preferences {1} were not read.",
        ["prefs_damaged_without_copy"] = "{1} is damaged and no copy of it could be kept",
        ["prefs_entry_too_long"] = "An entry holds more than the {1} characters that one may",
        ["prefs_too_large"] = "They would take {1} bytes, more than the {2} that their file may hold",
    };

    internal static Wording Say(string key, params object[] values) => Wording.Of(key, Texts[key], values);

    /// <summary>The key's form for a count of one or of more, as "_1" or "_n".</summary>
    internal static Wording SayCounted(string key, int count, params object[] values) =>
        Say(key + (count == 1 ? "_1" : "_n"), values);

    internal static Wording Entries(int count) =>
        SayCounted("prefs_entries", count, count.ToString(CultureInfo.InvariantCulture));

    /// <summary>A file's name without its folder.</summary>
    internal static string NameOf(string file) => Path.GetFileName(file);
}
