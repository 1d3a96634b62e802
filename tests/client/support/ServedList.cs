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
    public static string Write(TempFolder folder, string text) => Sign(folder.Write(Name, text));

    /// <inheritdoc cref="Write(TempFolder, string)"/>
    public static string Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return Sign(path);
    }

    /// <summary>Signs the list as it lies.</summary>
    public static string Sign(string path, PublisherKey? key = null)
    {
        (key ?? PublisherKey.Current).SignFile(path);
        return path;
    }

    /// <summary>Copies a signed list and its signature.</summary>
    public static void Copy(string from, string to)
    {
        File.Copy(from, to, overwrite: true);
        File.Copy(from + ".sig", to + ".sig", overwrite: true);
    }
}
