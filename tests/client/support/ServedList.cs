using Lanes.Builder;

namespace Lanes.Tests;

/// <summary>
/// A file list as its publisher wrote it: signed with the key of the test packages, its signature beside it. A test
/// that means a list to be hostile signs what it means the publisher to have written, and changes it after.
/// </summary>
internal static class ServedList
{
    public const string Name = "hotfix_ver.txt";

    public const string Signature = Name + ".sig";

    /// <summary>Writes the list's text and signs it, and gives the list's full path.</summary>
    public static string Write(TempFolder folder, string text) => Write(folder.PathOf(Name), text);

    /// <inheritdoc cref="Write(TempFolder, string)"/>
    /// <remarks>A list written again as it stands keeps its signature, as a publisher's would: each signing differs.</remarks>
    public static string Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        if (File.Exists(path + ".sig") && File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return path;
        File.WriteAllBytes(path, bytes);
        return Sign(path);
    }

    /// <summary>Signs the list as it lies.</summary>
    public static string Sign(string path, PublisherKey? key = null)
    {
        (key ?? PublisherKey.Current).SignFile(path);
        return path;
    }

    /// <summary>The list's line for a file of this content: its name, digest and size.</summary>
    public static string Line(string name, string content) => Line(name, System.Text.Encoding.UTF8.GetBytes(content));

    /// <inheritdoc cref="Line(string, string)"/>
    public static string Line(string name, byte[] content) =>
        $"{name}|{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(content))}@={content.Length}";

    /// <summary>Copies a signed list and its signature.</summary>
    public static void Copy(string from, string to)
    {
        File.Copy(from, to, overwrite: true);
        File.Copy(from + ".sig", to + ".sig", overwrite: true);
    }
}
