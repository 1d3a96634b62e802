using System.Globalization;
using System.Security.Cryptography;
using Lanes.Runtime;

namespace Engine.ThreadModule;

/// <summary>A file list's "digest@=size".</summary>
internal static class CheckField
{
    /// <summary>
    /// The size that the field gives, if it gives one, read as <see cref="Matches"/> reads it. A negative one, which no
    /// file can match, gives 0.
    /// </summary>
    public static long? SizeOf(string checkField) => Listed(checkField) is { } length ? Math.Max(length, 0) : null;

    /// <summary>The digest that the field gives, empty when it gives none.</summary>
    public static string DigestOf(string checkField) => checkField.Split('=')[0].TrimEnd('@');

    /// <summary>
    /// Whether two fields give the same digest and size, as <see cref="Matches"/> would read them: the digest in either
    /// case, the size as a number.
    /// </summary>
    public static bool Same(string? one, string? other) =>
        one is not null
        && other is not null
        && DigestOf(one).Equals(DigestOf(other), StringComparison.OrdinalIgnoreCase)
        && Listed(one) == Listed(other);

    /// <summary>Whether a file is there with the size that the field gives, if it gives one; its digest is not read.</summary>
    public static bool HasSize(string checkField, string path) =>
        new FileInfo(path) is { Exists: true } file && (SizeOf(checkField) is not { } size || file.Length == size);

    /// <summary>
    /// Whether a file has the digest and the size, each as far as the field gives it. It is opened on the judge of what
    /// is at a name, so a pipe in its place is never waited on.
    /// </summary>
    /// <exception cref="IOException">Nothing is there, or something that is no file, such as a pipe or a device.</exception>
    public static bool Matches(string checkField, string path)
    {
        using FileStream file =
            KeptFile.OpenFile(path, out string? unreadable)
            ?? throw new IOException($"{path} cannot be read: {unreadable ?? "nothing is there"}.");
        return Matches(checkField, file.Length, () => Convert.ToHexString(MD5.HashData(file)));
    }

    /// <summary>Whether a file is at the path and <see cref="Matches"/> the field; false also for one that cannot be read.</summary>
    public static bool IsMatchedAt(string checkField, string? path)
    {
        try
        {
            return File.Exists(path) && Matches(checkField, path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether a length and an MD5 digest in hex are those that the field gives, as far as it gives them.</summary>
    public static bool Matches(string checkField, long length, string digest) =>
        Matches(checkField, length, () => digest);

    // The digest is taken only when the size matches.
    private static bool Matches(string checkField, long length, Func<string> digestOf)
    {
        if (Listed(checkField) is { } listed && listed != length)
            return false;

        string digest = DigestOf(checkField);
        return digest.Length == 0 || digest.Equals(digestOf(), StringComparison.OrdinalIgnoreCase);
    }

    private static long? Listed(string checkField) =>
        checkField.Split('=') is [_, var size] && long.TryParse(size, CultureInfo.InvariantCulture, out long length)
            ? length
            : null;
}
