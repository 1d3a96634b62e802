using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lanes.Client;

namespace Game.Launcher;

// The journal: the update's data version, a line for each of its files, and last a line that proves the others whole.
internal static partial class UpdateCommit
{
    /// <summary>
    /// Its first line is the update's data version, each other line a file to move into place, and the last one
    /// "count|digest": how many files the lines before it name, and the SHA-256 of those lines.
    /// </summary>
    public static string JournalPath => AppConst.LocalDownPath + "commit.txt";

    private static class Journal
    {
        public static byte[] Write(int version, IReadOnlyCollection<string> names)
        {
            var lines = new StringBuilder();
            lines.Append(version.ToString(CultureInfo.InvariantCulture)).Append('\n');
            foreach (string name in names)
                lines.Append(name).Append('\n');
            string body = lines.ToString();
            string proof = $"{names.Count.ToString(CultureInfo.InvariantCulture)}|{Digest(body)}\n";
            return Encoding.UTF8.GetBytes(body + proof);
        }

        /// <summary>
        /// What the file at the path names, when it proves itself whole; null when it does not, or is not there. With
        /// <paramref name="orUnproven"/>, also a journal as a launcher wrote it before journals carried their proof.
        /// </summary>
        public static (int Version, string[] Names)? ReadFrom(string path, bool orUnproven = false)
        {
            if (LauncherFile.ReadText(path) is not { } text)
                return null;
            return Read(text) ?? (orUnproven ? ReadUnproven(text) : null);
        }

        // Null for a journal that does not prove itself whole: cut, damaged, or written without its proof.
        private static (int Version, string[] Names)? Read(string text)
        {
            if (text.Length < 2 || !text.EndsWith('\n'))
                return null;
            int proofStart = text.LastIndexOf('\n', text.Length - 2) + 1;
            string body = text[..proofStart];
            if (
                text[proofStart..^1].Split('|') is not [var countText, var digest]
                || !int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out int count)
                || digest != Digest(body)
                || body.Split('\n') is not [var versionText, .. var names, ""]
                || names.Length != count
                || Version(versionText) is not { } version
            )
                return null;
            return (version, names);
        }

        // A launcher from before journals carried their proof wrote its journal whole, as the data version and a line
        // for each file, and kept no undo record: such a journal can only be finished. One that names no file has
        // moved nothing, and is not taken for one; nor is one with a line that no list could give as a name.
        private static (int Version, string[] Names)? ReadUnproven(string text) =>
            text.Split('\n') is [var versionText, .. var names, ""]
            && names.Length > 0
            && names.All(name => name.Length > 0 && !name.Contains('|'))
            && Version(versionText) is { } version
                ? (version, names)
                : null;

        private static int? Version(string text) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int version)
                ? version
                : null;

        private static string Digest(string lines) =>
            Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(lines)));
    }
}
