using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lanes.Client;

namespace Game.Launcher;

internal static partial class UpdateCommit
{
    /// <summary>
    /// Its first line is the update's data version, each other line a file to move into place or, after a "|", one of
    /// the installed release that the update drops, and the last one "count|digest": how many files the lines before it
    /// name, and the SHA-256 of those lines. No listed name holds a "|".
    /// </summary>
    public static string JournalPath => AppConst.LocalDownPath + JournalName;

    private const string JournalName = "commit.txt";

    private static class Journal
    {
        private const string DroppedMark = "|";

        public static byte[] Write(int version, IReadOnlyCollection<string> names) => Write(version, names, []);

        public static byte[] Write(int version, IReadOnlyCollection<string> names, IReadOnlyCollection<string> dropped)
        {
            string body = string.Concat(
                names
                    .Concat(dropped.Select(name => DroppedMark + name))
                    .Prepend(version.ToString(CultureInfo.InvariantCulture))
                    .Select(Line)
            );
            return Encoding.UTF8.GetBytes(body + Line(Proof(body, names.Count + dropped.Count)));
        }

        /// <summary>
        /// What the file at the path names, when it proves itself whole; null when it does not, or is not there. With
        /// <paramref name="orUnproven"/>, also a journal as a launcher wrote it before journals carried their proof.
        /// </summary>
        public static (int Version, string[] Names, string[] Dropped)? ReadFrom(string path, bool orUnproven = false)
        {
            if (LauncherFile.ReadText(path) is not { } text)
                return null;
            if (
                text.Split('\n') is not [var versionText, .. var lines, ""]
                || !int.TryParse(
                    versionText,
                    NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture,
                    out int version
                )
            )
                return null;
            if (lines is [.. var named, var proof] && proof == Proof(text[..^(proof.Length + 1)], named.Length))
            {
                return (
                    version,
                    [.. named.Where(name => !name.StartsWith(DroppedMark, StringComparison.Ordinal))],
                    [
                        .. named
                            .Where(name => name.StartsWith(DroppedMark, StringComparison.Ordinal))
                            .Select(name => name[DroppedMark.Length..]),
                    ]
                );
            }

            // Such a launcher wrote its journal whole, and kept no undo record: such a journal can only be finished.
            // One that names no file has moved nothing, and is not taken for one; nor is one with a line that no list
            // could give as a name.
            return orUnproven && lines.Length > 0 && lines.All(name => name.Length > 0 && !name.Contains('|'))
                ? (version, lines, [])
                : null;
        }

        private static string Line(string text) => text + "\n";

        private static string Proof(string lines, int count) =>
            $"{count.ToString(CultureInfo.InvariantCulture)}|{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(lines)))}";
    }
}
